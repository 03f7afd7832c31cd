using System.Numerics;
using RushLanes.Engine;
using RushLanes.Game;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Tests;

/// <summary>
/// The one harness for tests of a run: a run started at once in the real scene with settings in memory, and the
/// handles those tests need, on the host itself. With <c>holdRunner</c> the runner is held still near the start
/// (speed 0; at score 0 the chaser leaves the pace alone), so that nothing but what a test places in front of her
/// meets her.
/// </summary>
internal static class RunFixture
{
    public static GameHost Start(int seed = 1, bool holdRunner = false)
    {
        var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Seed = seed });
        if (!holdRunner)
        {
            host.Step(2);
            return host;
        }
        host.Step(3);
        host.Player!.speed = 0f;
        host.Step(3);
        return host;
    }

    public static GamePlayGUI Gui => GamePlayGUI.instance ?? throw new InvalidOperationException("no score keeper");

    public static bool Over => RushLanes.Game.Game.gameState == RunState.GameOver;

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    extension(GameHost host)
    {
        public PlayerScript Runner => host.Player!;
        public PlayerPowerManager Power => PlayerPowerManager.instance!;
        public Player_Chaser Chaser => Player_Chaser.instance!;
        public PlayerCollisionDetector Detector => host.Runner.GetComponent<PlayerCollisionDetector>()!;
        public GamePlayManager Run => GamePlayManager.Instance;
        public Animation Girl => host.Runner.playerFBX.GetComponent<Animation>()!;
        public Animation ChaserAnim => host.Chaser.anim!;
        public Camera Camera => host.Run.mainCamera.GetComponent<Camera>()!;
        public SoundManager Sound => SoundManager.Instance!;
        public SilentAudioBackend Audio => (SilentAudioBackend)AudioSystem.Backend;
        public Transform World => host.Find("World")!.transform;

        public HudController Hud() =>
            (HudController)(host.Menus.LiveMenu(G.HUDController) ?? throw new InvalidOperationException("no HUD shown"));

        public GameOverPannel? GameOverPanel() => host.Menus.LiveMenu(G.GameOver) as GameOverPannel;

        public CharacterController Controller() => host.Player!.controller;

        /// <summary>Puts the runner at a z and keeps her there: the run state leaves Playing and nothing can hit her.</summary>
        public void HoldRunnerAt(float z)
        {
            RushLanes.Game.Game.ChangeState(RunState.Start);
            host.Controller().detectCollisions = false;
            var p = host.Player!.transform.position;
            host.Player.transform.position = new Vector3(p.X, p.Y, z);
        }

        /// <summary>Ends the run with the runner at a z and a coin count, and waits for the game-over panel.</summary>
        public GameOverPannel EndRunAt(float z, int runCoins = 0)
        {
            host.Controller().detectCollisions = false;
            var p = host.Player!.transform.position;
            host.Player.transform.position = new Vector3(p.X, p.Y, z);
            Gui.coinsCollected = runCoins;
            GamePlayManager.Instance.GameIsOver();
            host.StepSeconds(1.05f);
            return host.GameOverPanel() ?? throw new InvalidOperationException("no game-over panel shown");
        }

        /// <summary>Ends the run where the runner stands.</summary>
        public GameOverPannel EndRun() => host.EndRunAt(host.Player!.transform.position.Z, Gui.coinsCollected);

        /// <summary>A tagged box volume under the world root, at an offset from the runner's feet.</summary>
        public GameObject Place(string tag, Vector3 offset = default, Vector3? size = null)
        {
            var go = new GameObject("Test " + tag, host.World) { tag = tag };
            go.transform.position = host.Runner.transform.position + offset;
            ModelFactory.Volume(go, Vector3.Zero, size ?? new Vector3(2f, 2f, 2f));
            return go;
        }

        /// <summary>Places a tagged volume on the runner and steps until the physics has reported the overlap.</summary>
        public GameObject Meet(string tag)
        {
            var go = host.Place(tag, new Vector3(0f, 1f, 0f));
            host.StepPhysics();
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
            if (!host.Power.isUnicornRunPower) throw new InvalidOperationException("The ride did not start.");
        }

        /// <summary>Puts the chaser a distance behind his target.</summary>
        public void ChaserBehind(float distance) => host.Chaser.transform.position = host.Chaser.target!.position - new Vector3(0f, 0f, distance);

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
}
