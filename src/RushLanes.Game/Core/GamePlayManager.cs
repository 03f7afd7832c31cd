using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Ties one run together: the run's scene objects, starting a run at once after a restart reload,
/// ending the run on a fatal hit (the game-over panel follows a second later) and the collision
/// detection that comes back after a revive.
/// </summary>
public sealed class GamePlayManager : Behaviour
{
    public static GamePlayManager? instance;

    public GameObject mainCanvas = null!;
    public GameObject mainCamera = null!;
    public int firstTimeSaveCoins;
    public GameObject player = null!;
    public GameObject aiPlayer = null!;
    public GameObject playerSaveParticle = null!;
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

    protected override void Awake() => instance = this;

    protected override void Start()
    {
        Game.gameState = Game.GameState.Start;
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
        if (Game.gameState != Game.GameState.Playing) Game.gameState = Game.GameState.Playing;
    }

    /// <summary>Ends the run; a second fatal hit while it is already over changes nothing.</summary>
    public void GameIsOver()
    {
        if (Game.gameState == Game.GameState.GameOver) return;
        Game.gameState = Game.GameState.GameOver;
        var gui = GamePlayGUI.instance;
        if (gui != null) gui.Invoke(nameof(GamePlayGUI.ShowGameOverPopup), 1f);
    }

    public void PlayerColider() => Invoke(nameof(Collider), 1.1f);

    public void Collider()
    {
        var cc = player.GetComponent<CharacterController>();
        if (cc != null) cc.detectCollisions = true;
    }

    public void MagnetOnCollider()
    {
        var coin = CoinScript.Instance;
        if (coin == null) return;
        coin.isMagnetOn = false;
        coin.moveCoinTowardsPlayer = true;
    }

    internal static void ResetForLaunch() => instance = null;
}
