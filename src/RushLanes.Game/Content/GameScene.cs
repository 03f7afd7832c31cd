using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Builds the game scene (build index 1): the launch-wide holders, the camera, the runner with her models,
/// the chaser, the track, the canvas with the menu stack, and the sound players.
/// </summary>
public static class GameScene
{
    public const int BuildIndex = 1;
    public const string Name = "GamePlay";

    public static void Register() => SceneManager.Register(BuildIndex, Name, Build);

    public static void Build()
    {
        var ctx = new SceneContext();
        RenderSettings.skyColor = Color.FromHex(0x6EC6FF);
        RenderSettings.fogColor = Color.FromHex(0xCDEBFF);

        // Launch-wide holders: they survive reloads; the copies a reload brings remove themselves.
        var gmObject = new GameObject("GameManager") { tag = GameManager.Tag };
        var stats = gmObject.AddComponent<GameStats>();
        var gm = gmObject.AddComponent<GameManager>();
        gm.gameStats = stats;
        gm.lanePositions = SceneValues.LanePositions.ToArray();
        gm.unicronPowerDuration = SceneValues.UnicronPowerDuration;
        gm.platformCurveAmount = SceneValues.PlatformCurveAmount;
        gm.initialState = GameManager.GameState.MainMenu;
        ctx.gameManager = gm;

        new GameObject("Cross Scene Flags") { tag = ScriptDontDestory.HolderTag }.AddComponent<ScriptDontDestory>();
        new GameObject("Data Manager").AddComponent<DataManager>();

        ServicesContent.Build(ctx);

        // The menu stack starts before the run controller, so a run started at once finds its menus.
        var mm = new GameObject("MenuManager") { tag = MenuManager.Tag }.AddComponent<MenuManager>();
        mm.mode = MenuManager.Mode.Templates;

        // The world's root sits at the origin without rotation or scale: coins and the runner share its frame.
        ctx.world = new GameObject("World");

        var gpm = new GameObject("GamePlayManager").AddComponent<GamePlayManager>();
        ctx.gamePlayManager = gpm;
        gpm.firstTimeSaveCoins = SceneValues.FirstTimeSaveCoins;

        BuildCamera(ctx);
        BuildRunner(ctx);
        BuildChaser(ctx);
        gpm.mainCamera = ctx.camera;
        gpm.player = ctx.player;
        gpm.aiPlayer = ctx.chaser;

        WorldContent.Build(ctx);

        // UI: one canvas tagged "Canvas" under which the menu stack places its menus.
        var canvas = UiBuilder.Node(null, "Main Canvas", out var canvasRect);
        canvas.tag = Tags.Canvas;
        canvasRect.Stretch();
        canvas.AddComponent<Canvas>();
        ctx.canvas = canvas;
        gpm.mainCanvas = canvas;

        MenuContent.Register(ctx);
        HudContent.Register(ctx);
        DailyContent.Build(ctx);
        MissionsContent.Register(ctx);
        mm.menus = ctx.menus.ToArray();
        NoticeContent.Build();
        SettingsContent.BuildControls();
    }

    static void BuildCamera(SceneContext ctx)
    {
        var camObject = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        camObject.transform.position = SceneValues.CameraOffset;
        camObject.transform.rotation = Mathf.Euler(SceneValues.CameraPitch, 0f, 0f);
        var cam = camObject.AddComponent<Camera>();
        cam.fieldOfView = SceneValues.CameraFieldOfView;
        cam.farClipPlane = ViewDistances.RunFarClip;
        ctx.camera = camObject;
    }

    static void BuildRunner(SceneContext ctx)
    {
        var player = new GameObject("Player", ctx.world.transform);
        player.SetActive(false);
        player.transform.localPosition = Vector3.Zero;
        var cc = player.AddComponent<CharacterController>();
        ModelFactory.Volume(player, new Vector3(0f, SceneValues.RunnerVolumeSize.Y * 0.5f, 0f), SceneValues.RunnerVolumeSize);

        var girls = new GameObject[3];
        var fliers = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            girls[i] = ModelFactory.Model(player.transform, "Girl " + i, ModelKeys.Girls[i], Vector3.Zero, ModelFactory.GirlClips, shadow: 1.3f);
            fliers[i] = ModelFactory.Model(player.transform, "Jetpack Girl " + i, ModelKeys.Flyers[i], new Vector3(0f, 1.2f, 0f), ModelFactory.LoopClip, shadow: 1.3f);
            fliers[i].SetActive(false);
        }
        var unicorn = ModelFactory.Model(player.transform, "Unicorn", ModelKeys.Unicorn, Vector3.Zero, ModelFactory.UnicornClips, shadow: 2.2f);
        var riders = new GameObject[3];
        for (int i = 0; i < 3; i++)
        {
            riders[i] = ModelFactory.Model(unicorn.transform, "Rider " + i, ModelKeys.Riders[i], new Vector3(0f, 3.0f, -0.5f), ModelFactory.RiderClips);
            riders[i].SetActive(false);
        }
        unicorn.SetActive(false);

        // The sparkle shown on pickups, saves and revives is a burst: it goes out by itself.
        var sparkle = ModelFactory.Model(player.transform, "Save Sparkle", ModelKeys.Sparkle, Vector3.Zero, ModelFactory.LoopClip);
        sparkle.AddComponent<ParticleBurst>();
        sparkle.SetActive(false);
        // Each coin picked up gives a small, quick glint at her chest.
        var glint = ModelFactory.Model(player.transform, "Coin Glint", ModelKeys.Sparkle, new Vector3(0f, 1.6f, 0.8f), ModelFactory.LoopClip);
        glint.transform.localScale = new Vector3(0.45f);
        glint.AddComponent<ParticleBurst>().duration = 0.35f;
        glint.SetActive(false);

        var reach = new GameObject("Coin Collector", player.transform) { tag = Tags.CoinCollector };
        ModelFactory.Volume(reach, new Vector3(0f, SceneValues.MagnetReachSize.Y * 0.5f, SceneValues.MagnetReachSize.Z * 0.3f), SceneValues.MagnetReachSize);

        // The chaser's mark trails her on the ground (made before the chaser, so it moves first each frame).
        var chaserTarget = new GameObject("Chaser Target", ctx.world.transform);
        var mark = chaserTarget.AddComponent<ChaserMark>();
        mark.runner = player.transform;
        mark.offset = SceneValues.ChaserTargetOffset;
        mark.ground = player.transform.position.Y;
        mark.Follow();
        ctx.chaserTarget = chaserTarget.transform;

        var caught = ModelFactory.Model(player.transform, "Caught", ModelKeys.ChaserCaught, new Vector3(0f, 0f, -2.6f), ModelFactory.LoopClip, shadow: 1.6f);
        caught.SetActive(false);

        var ps = player.AddComponent<PlayerScript>();
        ps.controller = cc;
        ps.players = girls;
        ps.jetPackPlane = fliers;
        ps.BearFbx = unicorn;
        ps.playerFBX = girls[0];
        ps.jetPackObject = fliers[0];
        // The timed steps of the run (power-up ends, the end of a roll) live beside the runner, not on her: hiding
        // her (behind a loading overlay that may be given up) would end them, and a power-up would never stop.
        var timers = new GameObject("Runner Timers");
        timers.AddComponent<PlayerAnimationController>();
        timers.AddComponent<PlayerPowerManager>();
        PickupsContent.AddToRunner(player);

        var gestures = new GameObject("Gestures");
        gestures.AddComponent<SwipeControl>();

        var follow = ctx.camera.AddComponent<CameraFollowScript>();
        follow.target = player.transform;

        ctx.player = player;
        var gpm = ctx.gamePlayManager;
        gpm.unicornGirls = riders;
        gpm.playerSaveParticle = sparkle;
        gpm.coinGlint = glint;
        gpm.player3 = caught;
    }

    static void BuildChaser(SceneContext ctx)
    {
        var chaser = new GameObject("AI Player", ctx.world.transform);
        // He starts a little further back than he trails, at the runner's own start speed, so the run opens
        // at full speed and he only closes in (and sets the pace) after the runner stumbles.
        chaser.transform.localPosition = SceneValues.ChaserTargetOffset - new Vector3(0f, 0f, SceneValues.ChaserStartGap);
        var model = ModelFactory.Model(chaser.transform, "Chaser Model", ModelKeys.Chaser, Vector3.Zero, ModelFactory.ChaserClips, shadow: 1.5f * SceneValues.ChaserScale);
        model.transform.localScale = new Vector3(SceneValues.ChaserScale);
        var pc = chaser.AddComponent<Player_Chaser>();
        pc.target = ctx.chaserTarget;
        pc.speed = SceneValues.ChaserStartSpeed;
        chaser.SetActive(false);
        ctx.chaser = chaser;
    }
}
