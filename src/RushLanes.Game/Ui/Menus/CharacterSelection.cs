using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The character selection's place on the menu stack; its logic is <see cref="Character_Selection"/>.</summary>
public sealed class CharacterSelection : BaseMenu
{
}

/// <summary>
/// Pages through the girls, buys a locked one with coins and chooses the one to run with. Character 0 is free;
/// character k (1 to 5) is owned once its purchase key holds 1.
/// </summary>
public sealed class Character_Selection : Behaviour
{
    /// <summary>The purchase keys of characters 1 to 5 (index 0 unused: the first girl is free).</summary>
    public static readonly System.Collections.Immutable.ImmutableArray<string> PurchaseKeys = System.Collections.Immutable.ImmutableArray.Create("", "Purchase", "Purchase2", "Purchase3", "Purchase4", "Purchase5");

    public GameObject[] playerSelect = Array.Empty<GameObject>();
    public GameObject selectBtn = null!;
    public GameObject coinBtn = null!;
    public GameObject notEnoughCoin = null!;
    public int noOfCharacter = MenuValues.NoOfCharacter;
    int count;
    public int character1Cost = MenuValues.Character1Cost;
    public int character2Cost = MenuValues.Character2Cost;
    public int character3Cost = MenuValues.Character3Cost;
    public int character4Cost = MenuValues.Character4Cost;
    public int character5Cost = MenuValues.Character5Cost;
    public Text charcCoinText = null!;
    public Text coinText = null!;
    /// <summary>The name shown under the girl on the stand.</summary>
    public Text? nameText;

    /// <summary>The character shown now.</summary>
    public int Count => count;

    static GameStats Stats => GameManager.Instance.gameStats;

    public static bool IsOwned(int k) => k == 0 || (k >= 1 && k <= 5 && PlayerPrefs.GetInt(PurchaseKeys[k]) == 1);

    public int Price(int k) => k switch
    {
        1 => character1Cost, 2 => character2Cost, 3 => character3Cost, 4 => character4Cost, 5 => character5Cost, _ => 0,
    };

    protected override void OnEnable()
    {
        var canvas = GamePlayManager.Instance.mainCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.renderMode = RenderMode.ScreenSpaceCamera;
        count = 0;
        Show(0);
    }

    protected override void Start() => coinText.text = Stats.CoinsCount.ToString(CultureInfo.InvariantCulture);

    void Show(int c)
    {
        if (c > 2) return;
        for (int i = 0; i < playerSelect.Length && i < 3; i++) playerSelect[i]?.SetActive(i == c);
        if (nameText != null && c < MenuValues.CharacterNames.Length) nameText.text = MenuValues.CharacterNames[c];
        bool owned = IsOwned(c);
        selectBtn.SetActive(owned);
        coinBtn.SetActive(!owned);
        if (!owned) charcCoinText.text = Price(c).ToString(CultureInfo.InvariantCulture);
    }

    public void OnButtonPress(string btn)
    {
        switch (btn)
        {
            case "Next":
                if (count < noOfCharacter) count++;
                Show(count);
                count = Math.Min(count, noOfCharacter);
                break;
            case "Previous":
                if (count > 0) count--;
                Show(count);
                count = Math.Max(count, 0);
                break;
            case "Play":
                Play();
                break;
            default:
                Log.Error("The character selection has no button '" + btn + "'.");
                break;
        }
    }

    void Play()
    {
        var stats = Stats;
        if (count == 0)
        {
            Log.Error("Showing Interstitial In <Character_Selection> Script => Line <322>");
            AdsHandler.Instance?.ShowInterstitialAds();
            Log.Info("Select Pay Ad");
            stats.PlayerSelect = 0;
            MenuManager.Instance.PushMenu(GameManager.GameState.MainMenu);
            return;
        }
        if (count < 1 || count > 5) return;
        string key = PurchaseKeys[count];
        if (PlayerPrefs.GetInt(key) == 1)
        {
            stats.PlayerSelect = count;
            MenuManager.Instance.PushMenu(GameManager.GameState.MainMenu);
            return;
        }
        if (Purchases.BoughtThisFrame) return;
        int price = Price(count);
        if (Purchases.TrySpend(stats, price))
        {
            // The coins, the key and the choice change together, before the menu changes.
            PlayerPrefs.SetInt(key, 1);
            stats.PlayerSelect = count;
            MenuManager.Instance.PushMenu(GameManager.GameState.MainMenu);
            return;
        }
        notEnoughCoin.SetActive(true);
        CancelInvoke(nameof(disableNotEnoughCoin));
        Invoke(nameof(disableNotEnoughCoin), 0.5f);
    }

    public void HomeBtn()
    {
        Log.Error("Showing Interstitial In <Character_Selection> Script => Line <456>");
        var ads = AdsHandler.Instance;
        ads?.ShowInterstitialAds();
        ads?.HideBannerAds();
        MenuManager.Instance.PushMenu(GameManager.GameState.MainMenu);
    }

    public void GamePlayCallBack() => MenuManager.Instance.PushMenu(GameManager.GameState.MainMenu);

    public void disableNotEnoughCoin() => notEnoughCoin.SetActive(false);
}

/// <summary>
/// Turns a girl on the selection's stand: she faces the player and swings slowly a quarter turn each way, so
/// she is seen from the front and both sides.
/// </summary>
public sealed class TurnOnStand : Behaviour
{
    public float swingDegrees = 70f;
    public float secondsPerSwing = 5f;
    float t;

    protected override void OnEnable() => t = 0f;

    protected override void Update()
    {
        t += Time.unscaledDeltaTime;
        float angle = 180f + swingDegrees * MathF.Sin(t * MathF.Tau / secondsPerSwing);
        transform.localRotation = Mathf.Euler(0f, angle, 0f);
    }
}
