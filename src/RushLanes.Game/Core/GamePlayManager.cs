using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Ties one run together: the run's scene objects, starting a run at once after a restart reload,
/// ending the run on a fatal hit (the game-over panel follows a second later), and the runner's immunity:
/// after a revive or a crash the unicorn took, her collision detection stays off until a set time.
/// </summary>
public sealed class GamePlayManager : Behaviour
{
    public static GamePlayManager? instance;
    static GamePlayManager() => FreshLaunch.Register(static () => instance = null);

    public GameObject mainCanvas = null!;
    public GameObject mainCamera = null!;
    public int firstTimeSaveCoins;
    public GameObject player = null!;
    public GameObject aiPlayer = null!;
    public GameObject playerSaveParticle = null!;
    /// <summary>The small glint of a coin pickup; each coin starts it afresh.</summary>
    public GameObject? coinGlint;
    public bool isWaterSave;
    public GameObject player3 = null!;
    public GameObject[] unicornGirls = Array.Empty<GameObject>();
    /// <summary>What ended the run last (a train, a barricade, water), for the run history.</summary>
    public string endedBy = "";

    public static GamePlayManager Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<GamePlayManager>();
            return instance ?? throw new InvalidOperationException("The scene has no run controller.");
        }
    }

    /// <summary>Seconds a revive keeps the runner out of reach once she runs again.</summary>
    public const float ReviveImmunity = 1.1f;

    /// <summary>Game time (seconds) until which the runner detects no collisions; she is immune before it.</summary>
    public double immuneUntil { get; private set; } = double.NegativeInfinity;

    public bool IsImmune => Time.timeAsDouble < immuneUntil;

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Game.ChangeState(Game.GameState.Start);
        var sound = SoundManager.Instance;
        if (sound != null)
        {
            sound.BGM.volume = 1f;
            sound.otherLoop.Stop();
            sound.Play_BGM(sound.bgm);
        }
        var flags = ScriptDontDestory.Instance;
        if (flags.checkFromGameOver)
        {
            StartRunNow();
            flags.checkFromGameOver = false;
        }
    }

    /// <summary>Lays the track, shows the runner and the chaser and brings up the HUD.</summary>
    public void StartRunNow()
    {
        PlatformManager.instance?.gameStartFunction();
        player.SetActive(true);
        aiPlayer.SetActive(true);
        MenuManager.Instance.PushMenu(GameManager.GameState.HUDController);
    }

    public void StartGame()
    {
        if (Game.gameState != Game.GameState.Playing) Game.ChangeState(Game.GameState.Playing);
    }

    /// <summary>Ends the run; a second fatal hit while it is already over changes nothing.</summary>
    public void GameIsOver()
    {
        if (Game.gameState == Game.GameState.GameOver || !Game.ChangeState(Game.GameState.GameOver)) return;
        var gui = GamePlayGUI.instance;
        if (gui != null) gui.Invoke(nameof(GamePlayGUI.ShowGameOverPopup), 1f);
    }

    /// <summary>The runner's collision detection stays off for 1.1 s from now (a revive).</summary>
    public void PlayerColider() => ImmuneFor(ReviveImmunity);

    /// <summary>
    /// Switches the runner's collision detection off until <paramref name="seconds"/> of game time from now, or
    /// until a later end already asked for: of two overlapping requests the later end wins.
    /// </summary>
    public void ImmuneFor(float seconds)
    {
        SetDetection(false);
        double end = Time.timeAsDouble + seconds;
        if (end <= immuneUntil) return;
        immuneUntil = end;
        CancelInvoke(nameof(Collider));
        Invoke(nameof(Collider), seconds);
    }

    /// <summary>The immunity has run out: collision detection comes back on.</summary>
    public void Collider() => SetDetection(true);

    void SetDetection(bool on)
    {
        var cc = player != null ? player.GetComponent<CharacterController>() : null;
        if (cc != null) cc.detectCollisions = on;
    }

    public void MagnetOnCollider()
    {
        var coin = CoinScript.Instance;
        if (coin == null) return;
        coin.isMagnetOn = false;
        coin.moveCoinTowardsPlayer = true;
    }
}
