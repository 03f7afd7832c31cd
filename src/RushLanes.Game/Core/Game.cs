using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The run state and a few launch-wide values; they keep their values across scene loads.</summary>
public static class Game
{
    /// <summary>The state of the run: not started, starting, playing, over.</summary>
    public enum GameState { None = 0, Start = 1, Playing = 2, Pause = 3, GameOver = 4 }

    public static GameState gameState = GameState.None;
    public static int bestScore;
    public static int boostPowerCount;
    public static int MegnetPowerCount;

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
