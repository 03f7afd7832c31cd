using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests.Pickups;

/// <summary>
/// A run started at once, with the runner held still near the start (speed 0; at score 0 the chaser leaves the
/// pace alone), so that nothing but what a test places in front of her meets her.
/// </summary>
sealed class PickupRun : IDisposable
{
    public readonly GameHost host;

    public PickupRun(int seed = 5)
    {
        host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = seed });
        host.Step(3);
        Runner.speed = 0f;
        host.Step(3);
    }

    public void Dispose() => host.Dispose();

    public PlayerScript Runner => host.Player!;
    public PlayerPowerManager Power => PlayerPowerManager.instance!;
    public Player_Chaser Chaser => Player_Chaser.instance!;
    public PlayerCollisionDetector Detector => Runner.GetComponent<PlayerCollisionDetector>()!;
    public GamePlayManager Run => GamePlayManager.Instance;
    public Animation Girl => Runner.playerFBX.GetComponent<Animation>()!;
    public Animation ChaserAnim => Chaser.anim!;
    public Camera Camera => Run.mainCamera.GetComponent<Camera>()!;
    public SoundManager Sound => SoundManager.Instance!;
    public SilentAudioBackend Audio => (SilentAudioBackend)AudioSystem.Backend;
    public Transform World => host.Find("World")!.transform;
    public static bool Over => RushLanes.Game.Game.gameState == RunState.GameOver;

    /// <summary>A tagged box volume under the world root, at an offset from the runner's feet.</summary>
    public GameObject Place(string tag, Vector3 offset = default, Vector3? size = null)
    {
        var go = new GameObject("Test " + tag, World) { tag = tag };
        go.transform.position = Runner.transform.position + offset;
        ModelFactory.Volume(go, Vector3.Zero, size ?? new Vector3(2f, 2f, 2f));
        return go;
    }

    /// <summary>Places a tagged volume on the runner and steps until the physics has reported the overlap.</summary>
    public GameObject Meet(string tag)
    {
        var go = Place(tag, new Vector3(0f, 1f, 0f));
        StepPhysics();
        return go;
    }

    /// <summary>Two frames of 1/60 s always hold at least one 0.02 s physics step; one frame may not.</summary>
    public void StepPhysics() => host.Step(2);

    /// <summary>Fixes the run's score: the score display is switched off so it does not recompute it from the runner's z.</summary>
    public void SetScore(int score)
    {
        var gui = GamePlayGUI.instance;
        if (gui == null || !gui.IsAlive) gui = new GameObject("Test Score").AddComponent<GamePlayGUI>();
        gui.enabled = false;
        gui.score = score;
    }

    /// <summary>Starts a unicorn ride the way a double tap does.</summary>
    public void Ride()
    {
        host.Stats.UnicornPurchase = 1;
        host.GameManager.UnicornActiveOnDoubleTap();
        if (!Power.isUnicornRunPower) throw new InvalidOperationException("The ride did not start.");
    }

    /// <summary>Puts the chaser a distance behind his target.</summary>
    public void ChaserBehind(float distance) => Chaser.transform.position = Chaser.target!.position - new Vector3(0f, 0f, distance);

    /// <summary>Gives the HUD four bars of its own, so the power-up bars can be read.</summary>
    public Image[] GiveHudBars()
    {
        var hud = HudController.Instance!;
        var bars = new Image[4];
        for (int i = 0; i < bars.Length; i++) bars[i] = new GameObject("Test Bar " + i, hud.transform).AddComponent<Image>();
        hud.fillBar = bars;
        return bars;
    }

    /// <summary>Steps frame by frame until the condition holds; false if it has not within the given seconds.</summary>
    public bool StepUntil(Func<bool> condition, float seconds)
    {
        int frames = (int)MathF.Ceiling(seconds / GameHost.FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            host.Step();
        }
        return condition();
    }
}
