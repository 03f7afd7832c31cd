using System.Globalization;
using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The game-wide controller: the screen state (which menu is in front), the tuning constants of a run,
/// a few per-launch counters, the exit prompt on the back key and the unicorn ride.
/// It lives on an object tagged "GameManager" that survives scene loads; a copy brought by a reload removes itself.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The screen state: one value per menu or panel.</summary>
    public enum GameState
    {
        MainMenu = 0, STORE = 1, RATEUSPOPUP = 2, DOUBLETAPPOPUP = 3, PAUSEMENU = 4, HUDController = 5,
        CharacterSelection = 6, GameOver = 7, HighScorePanel = 8, MissionsPanel = 9, DailyChallengePannel = 10, ExitPopUp = 11,
    }

    public delegate void OnGameStateChange(GameState g);

    public const string Tag = "GameManager";

    static GameManager? instance;
    public static bool is2xRewardedEnabled;
    public static bool isPopupOpen;

    public GameStats gameStats = null!;
    public Vector4 platformCurveAmount;
    public int powerDuration = 7;
    public int unicronPowerDuration;
    public float[] lanePositions = SceneValues.LanePositions.ToArray();
    public float jumpHeight = 40f;
    public float gravity = 120f;
    public float jetPackHeight = 30f;
    public float playerStartSpeed = 50f;
    public float speedBoostDueToJetPack = 2f;
    public float playerLeftRightSpeed = 30f;
    public float gapBetweenCoins = 6f;
    public int numberOfUpperCoins;
    public GameState initialState = GameState.MainMenu;
    public GameState previousState = GameState.MainMenu;
    public event OnGameStateChange? GameStateChanged;
    public GameState currentState = GameState.MainMenu;
    public int missionThreeCounter;
    public int missionSixCounter;
    public int missionSevenCounter;
    public int missionEightCounter;
    Vector3 pos;
    public NavigationManager navigationManager = new();

    public static GameManager Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<GameManager>();
            return instance ?? throw new InvalidOperationException("The scene has no game controller.");
        }
    }

    protected override void Awake()
    {
        currentState = initialState;
        if (GameObject.CountWithTag(Tag) > 1) Destroy(gameObject);
        else GameObject.DontDestroyOnLoad(gameObject);
        Instance.GameStateChanged += HandleGameStateChanged;
    }

    protected override void Start()
    {
        for (int i = 0; i < 10; i++)
        {
            string key = "Mission" + i.ToString(CultureInfo.InvariantCulture);
            if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetString(key, "locked");
        }
    }

    protected override void Update()
    {
        // The exit prompt opens only in a scene that has one.
        // A pop-up over the main menu takes the back key for its own close button first.
        if (Controls.BackDown() && currentState == GameState.MainMenu && MenuFocus.BackButton() == null
            && MenuManager.Instance.GetMenuForState(GameState.ExitPopUp) != null && Controls.TakeBack())
            MenuManager.Instance.PushMenu(GameState.ExitPopUp);
    }

    public void ChangeGameStateTo(GameState g)
    {
        GameStateChanged?.Invoke(g);
        previousState = currentState;
    }

    public void HandleGameStateChanged(GameState g) { }

    /// <summary>Loads the scene named like the state.</summary>
    public void BackToState(GameState g) => SceneManager.LoadScene(g.ToString());

    public void SetStateAndLoad(string name, GameState state)
    {
        SceneManager.LoadScene(name);
        Invoke(nameof(PushMenu), 0.1f);
        Log.Info("SetStateAndLoad" + state);
    }

    void PushMenu() { }

    /// <summary>Places one power-up 200 units ahead of the camera in a random lane.</summary>
    public void PowerUpCreate()
    {
        var generator = PowerUpGenerator.instance;
        var cam = GamePlayManager.Instance.mainCamera;
        if (generator == null || generator.powerUps.Count == 0) return;
        float x = lanePositions[GameRandom.Range(0, 3)];
        pos = new Vector3(x, -1.2f, cam.transform.position.Z + 200f);
        generator.Place(GameRandom.Range(0, generator.powerUps.Count), pos);
    }

    public void TotalCoinsUpdate(int value) { }

    // ================= the unicorn ride =================

    /// <summary>Starts a ride when one is in stock and the jetpack is not flying; with none in stock shows the HUD's count.</summary>
    public void UnicornActiveOnDoubleTap()
    {
        var power = PlayerPowerManager.instance;
        if (gameStats.UnicornPurchase > 0 && (power == null || !power.isJetpackEnabled))
        {
            var bar = HudController.Instance?.doubleTapPowerBar;
            if (bar != null) bar.fillAmount = 1f;
            gameStats.UnicornPurchase = Saturating.Subtract(gameStats.UnicornPurchase, 1);
            if (power != null) power.isUnicornRunPower = true;
            girlsSittingOnUnicornAnim();
            var player = PlayerScript.instance;
            if (player != null)
            {
                player.playerFBX?.SetActive(false);
                player.BearFbx?.SetActive(true);
                player.BearFbx?.GetComponent<Animation>()?.Play("BearRun");
            }
            CancelInvoke(nameof(DisableUnicornRun));
            Invoke(nameof(DisableUnicornRun), unicronPowerDuration);
        }
        else if (gameStats.UnicornPurchase <= 0)
        {
            HudController.Instance?.DoubleTapBuyerPopUpActive();
        }
    }

    /// <summary>Shows the rider that matches the chosen character.</summary>
    public void girlsSittingOnUnicornAnim()
    {
        var girls = GamePlayManager.Instance.unicornGirls;
        foreach (var g in girls) g?.GetComponent<Animation>()?.Play("Flying");
        int k = Math.Min(gameStats.PlayerSelect, 5);
        if (k < 0) return;
        int shown = k / 2;
        for (int i = 0; i < girls.Length && i < 3; i++) girls[i]?.SetActive(i == shown);
    }

    /// <summary>Ends the ride (a delayed call after the ride's duration).</summary>
    public void DisableUnicornRun()
    {
        var hud = HudController.Instance;
        hud?.doubleTapPower?.SetActive(false);
        if (PlayerPowerManager.instance != null) PlayerPowerManager.instance.isUnicornRunPower = false;
        hud?.doubleTapSpriteAnim?.SetActive(false);
        var player = PlayerScript.instance;
        if (player != null)
        {
            // A ride that ends under a flight leaves the flying model alone: the flight's end brings the girl back.
            // Shown again, the girl runs: what she last played (a jump on the unicorn) would stay frozen on its end.
            var girl = player.playerFBX;
            if (girl != null && !girl.activeSelf && !(PlayerPowerManager.instance is { isJetpackEnabled: true }))
            {
                girl.SetActive(true);
                girl.GetComponent<Animation>()?.Play("Run");
            }
            player.BearFbx?.SetActive(false);
        }
    }

    static GameManager() => FreshLaunch.Register(ResetForLaunch);
    static void ResetForLaunch()
    {
        instance = null;
        is2xRewardedEnabled = false;
        isPopupOpen = false;
    }
}

/// <summary>Saved navigation stacks per scene name; the game never stores one, so it stays empty.</summary>
public sealed class NavigationManager
{
    public readonly Dictionary<string, Stack<GameManager.GameState>> navigationStacks = new();
}
