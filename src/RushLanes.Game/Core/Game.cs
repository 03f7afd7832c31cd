using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The run state and a few launch-wide values; they keep their values across scene loads.</summary>
public static class Game
{
    /// <summary>The state of the run: not started, starting, playing, over.</summary>
    public enum GameState { None = 0, Start = 1, Playing = 2, Pause = 3, GameOver = 4 }

    /// <summary>The run state every gameplay component tests; it changes only through <see cref="ChangeState"/>.</summary>
    public static GameState gameState { get; private set; } = GameState.None;
    public static int bestScore;
    public static int boostPowerCount;
    public static int MegnetPowerCount;

    /// <summary>
    /// Moves the run to <paramref name="next"/>. A run can always be (re)started; it plays and ends only once
    /// started; nothing but a fresh launch goes back to <see cref="GameState.None"/>, and
    /// <see cref="GameState.Pause"/> is never entered (a pause freezes the clock instead). An impossible change
    /// is refused, leaves the state as it was and is recorded as a fault.
    /// </summary>
    public static bool ChangeState(GameState next)
    {
        if (!CanChange(gameState, next))
        {
            Faults.Record($"Refused run state change {gameState} -> {next}");
            return false;
        }
        gameState = next;
        return true;
    }

    /// <summary>A run starts or resumes: through the momentary <see cref="GameState.Start"/> into <see cref="GameState.Playing"/>.</summary>
    public static void BeginPlaying()
    {
        ChangeState(GameState.Start);
        ChangeState(GameState.Playing);
    }

    public static bool CanChange(GameState from, GameState to) => to switch
    {
        GameState.Start => true,
        GameState.Playing or GameState.GameOver => from is GameState.Start or GameState.Playing,
        _ => false,
    };

    public static void LoadGameSettings()
    {
        bestScore = PlayerPrefs.GetInt("Best Score", bestScore);
        boostPowerCount = PlayerPrefs.GetInt("Boost Power", boostPowerCount);
        MegnetPowerCount = PlayerPrefs.GetInt("Megnet Power", MegnetPowerCount);
    }

    public static void SaveGameSettings()
    {
        PlayerPrefs.SetInt("Best Score", bestScore);
        PlayerPrefs.SetInt("Boost Power", boostPowerCount);
        PlayerPrefs.SetInt("Megnet Power", MegnetPowerCount);
    }

    public static void Reset()
    {
        bestScore = 0;
        SaveGameSettings();
    }

    static Game() => FreshLaunch.Register(ResetForLaunch);
    static void ResetForLaunch()
    {
        gameState = GameState.None;
        bestScore = boostPowerCount = MegnetPowerCount = 0;
    }
}
