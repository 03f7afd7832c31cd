using System.Numerics;
using System.Runtime.CompilerServices;
using RushLanes.Engine;
using G = RushLanes.Game.GameManager.GameState;
using RunState = RushLanes.Game.Game.GameState;

namespace RushLanes.Game;

/// <summary>
/// A simple pilot that plays through the same input a player gives (the arrow keys and the space bar,
/// and button presses on the screens): it reads the obstacles ahead, changes lane away from trains and
/// water, jumps small barricades, rolls under large ones, calls the unicorn when a crash is near, revives
/// with coins when it can and otherwise starts a new run or goes home. Between runs it accepts the consent
/// prompt, and spends its coins on the menus: a store step, unicorn rides, the next girl, as far as they go.
/// </summary>
public sealed class Autopilot : Behaviour
{
    readonly List<BoxCollider> seen = new(128);
    readonly float[] blockedAt = new float[3];      // distance ahead to the first train or water in each lane
    readonly float[] barrierAt = new float[3];      // distance ahead to the first barricade in each lane
    readonly bool[] barrierLarge = new bool[3];
    readonly float[] besideFront = new float[3];    // distance ahead to the front of the nearest train or water not yet passed
    float glideSpeed;
    readonly int[] coinsAhead = new int[3];
    KeyCode heldKey = KeyCode.None;
    int waitFrames;
    int blinkFrames;
    Random lapses = new(1);

    /// <summary>
    /// Like a person, the pilot now and then looks away for a moment (about once every
    /// <see cref="SecondsBetweenLapses"/> on average, for half a second), so runs end and the whole loop is played.
    /// Its own generator keeps the game's random draws untouched.
    /// </summary>
    public float SecondsBetweenLapses = 45f;

    public void Seed(int seed) => lapses = new Random(seed);

    // The tables the pilot reads at a game over (the missions' keys, the store's prices, the girls' keys) are made
    // now, with the pilot, not in the frame of its first game over, where a revive goes on running.
    protected override void Awake()
    {
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MissionState).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(MenuValues).TypeHandle);
        System.Runtime.CompilerServices.RuntimeHelpers.RunClassConstructor(typeof(Character_Selection).TypeHandle);
    }
    float lastUnicornCall = -10f;

    public int KeysPressed { get; private set; }

    const int LetterWorth = 6;

    protected override void Update()
    {
        // What the pilot gives from here is recorded as a player's input is, for the run's replay.
        var log = InputLog.Active;
        log?.BeginPilot();
        try { Act(); }
        finally { log?.EndPilot(); }
    }

    // The scene's loader and game controller, looked up when a scene has been loaded (or the controller went)
    // instead of searched for among every object each frame.
    int sceneSeen = -1;
    AutoLoadNextScene? sceneLoader;
    GameManager? sceneController;

    void FindSceneObjects()
    {
        if (SceneManager.LoadCount == sceneSeen && sceneController is { IsAlive: true }) return;
        sceneSeen = SceneManager.LoadCount;
        sceneLoader = FindObjectOfType<AutoLoadNextScene>();
        sceneController = FindObjectOfType<GameManager>();
    }

    void Act()
    {
        if (heldKey != KeyCode.None) { Input.SetKey(heldKey, false); heldKey = KeyCode.None; return; }
        if (waitFrames > 0) { waitFrames--; return; }

        FindSceneObjects();
        var loader = sceneLoader is { isActiveAndEnabled: true } ? sceneLoader : null;
        if (loader != null)
        {
            // The first launch asks for consent: accept, then confirm; the bar does the rest.
            if (loader.GDPR_PopUp.activeInHierarchy && (UiSystem.Press("Accept Button") | UiSystem.Press("Ok Button"))) waitFrames = 20;
            return;
        }
        var gm = sceneController is { isActiveAndEnabled: true } ? sceneController : null;
        if (gm == null) return;
        switch (gm.currentState)
        {
            case G.HUDController:
                if (Game.gameState != RunState.Playing) break;
                errands = Errands.None;
                if (blinkFrames > 0) { blinkFrames--; break; }
                if (SecondsBetweenLapses > 0f && lapses.NextDouble() < 1.0 / (60.0 * SecondsBetweenLapses))
                {
                    blinkFrames = 24 + lapses.Next(18);
                    break;
                }
                Drive(gm);
                break;
            case G.GameOver:
                OnGameOver(gm);
                break;
            case G.MainMenu:
                OnMainMenu(gm.gameStats);
                break;
            case G.CharacterSelection:
                OnCharacters(gm.gameStats);
                break;
            case G.STORE:
                OnStore(gm.gameStats);
                break;
            case G.ExitPopUp:
                if (UiSystem.Press("Exit No Button")) waitFrames = 20;
                break;
            case G.DailyChallengePannel:
                OnDailyPanel(gm.gameStats);
                break;
            case G.MissionsPanel:
                OnMissions();
                break;
        }
    }

    // ================= rewards =================

    public int DailyRewardsCollected { get; private set; }
    public int MissionsCollected { get; private set; }

    static bool DailyRewardReady(GameStats stats) => stats.RewardDailyChallenge == 1;

    static bool MissionWaiting()
    {
        for (int i = 0; i < MissionState.Count; i++) if (MissionState.Get(i) == MissionState.Unlocked) return true;
        return false;
    }

    /// <summary>A reward waits on the menus: the day's word or a mission reached.</summary>
    static bool RewardWaiting(GameStats stats) => DailyRewardReady(stats) || MissionWaiting();

    void OnDailyPanel(GameStats stats)
    {
        waitFrames = 20;
        if (DailyRewardReady(stats) && UiSystem.Press("Daily Reward Button")) { DailyRewardsCollected++; waitFrames = 90; return; }
        UiSystem.Press("Daily Close Button");
    }

    void OnMissions()
    {
        waitFrames = 15;
        for (int i = 0; i < MissionState.Count; i++)
        {
            if (MissionState.Get(i) != MissionState.Unlocked) continue;
            if (UiSystem.Press(MissionsContent.CollectButtonName(i))) { MissionsCollected++; return; }
        }
        UiSystem.Press("Missions Close Button");
    }

    // ================= between runs =================

    [Flags]
    enum Errands { None = 0, Store = 1, Unicorn = 2, Characters = 4 }

    /// <summary>What the pilot has already done on the menus since its last run.</summary>
    Errands errands;

    /// <summary>The pilot buys a ride a visit while it has fewer than the four a first launch gives.</summary>
    const int RidesWanted = 4;

    bool rideBoughtThisVisit;

    public int StoreStepsBought { get; private set; }
    public int RidesBought { get; private set; }
    public int GirlsBought { get; private set; }

    static int NextStorePrice(GameStats stats, out string button)
    {
        // The cheapest step of the least upgraded track.
        int magnet = stats.MagnetPowerUpClickCount, jet = stats.JetPowerUpClickCount, twice = stats.DoubleCoinPowerUpClickCount;
        int level = Math.Min(magnet, Math.Min(jet, twice));
        button = level == magnet ? "Magnet Buy Button" : level == jet ? "Jetpack Buy Button" : "Double Coins Buy Button";
        return level < 6 ? MenuValues.StoreStepPrices[level] : int.MaxValue;
    }

    static int NextGirl(out int price)
    {
        for (int k = 1; k <= MenuValues.NoOfCharacter; k++)
        {
            if (Character_Selection.IsOwned(k)) continue;
            price = k == 1 ? MenuValues.Character1Cost : MenuValues.Character2Cost;
            return k;
        }
        price = int.MaxValue;
        return -1;
    }

    /// <summary>Something on the menus is worth going home for: a store step, a ride or a girl the coins cover.</summary>
    bool ShoppingWorthwhile(GameStats stats)
    {
        int coins = stats.CoinsCount;
        if (coins >= NextStorePrice(stats, out _)) return true;
        if (coins >= MenuValues.UnicornRidePrice && stats.UnicornPurchase < RidesWanted) return true;
        return NextGirl(out int girlPrice) > 0 && coins >= girlPrice;
    }

    void OnMainMenu(GameStats stats)
    {
        var menu = MainMenuScreen.Instance;
        if (menu == null || menu.IsStartingRun) return;
        waitFrames = 15;
        // The play sequence's offer: now and then the double-coins video, else straight to the run.
        if (menu.popup2xLoading != null && menu.popup2xLoading.activeInHierarchy)
        {
            if (lapses.NextDouble() < 0.3 && UiSystem.Press("Play 2x Video Button")) { waitFrames = 60; return; }
            UiSystem.Press("Play Now Button");
            return;
        }
        if (menu.doulbeTapClick != null && menu.doulbeTapClick.activeInHierarchy)
        {
            if (!rideBoughtThisVisit && stats.UnicornPurchase < RidesWanted && stats.CoinsCount >= MenuValues.UnicornRidePrice && UiSystem.Press("Unicorn Buy Button"))
            {
                RidesBought++;
                rideBoughtThisVisit = true;
                return;
            }
            rideBoughtThisVisit = false;
            UiSystem.Press("Unicorn Close Button");
            return;
        }
        // Rewards first: the day's word, then the missions reached.
        if (DailyRewardReady(stats) && UiSystem.Press(MainMenuScreen.DailyChallengeButtonName)) return;
        if (MissionWaiting() && UiSystem.Press(MainMenuScreen.MissionsButtonName)) return;
        int coins = stats.CoinsCount;
        // Rides first while the stock is low, then a store step, then the next girl.
        if ((errands & Errands.Unicorn) == 0 && coins >= MenuValues.UnicornRidePrice && stats.UnicornPurchase < RidesWanted)
        {
            errands |= Errands.Unicorn;
            UiSystem.Press("Unicorn Button");
            return;
        }
        if ((errands & Errands.Store) == 0 && coins >= NextStorePrice(stats, out _))
        {
            errands |= Errands.Store;
            UiSystem.Press("Store Button");
            return;
        }
        if ((errands & Errands.Characters) == 0 && NextGirl(out int girlPrice) > 0 && coins >= girlPrice)
        {
            errands |= Errands.Characters;
            UiSystem.Press("Characters Button");
            return;
        }
        if (UiSystem.Press(MainMenuScreen.PlayButtonName)) waitFrames = 20;
    }

    void OnCharacters(GameStats stats)
    {
        var logic = FindObjectOfType<Character_Selection>();
        if (logic == null) return;
        waitFrames = 12;
        int target = NextGirl(out int price);
        if (target > 0 && stats.CoinsCount >= price)
        {
            if (logic.Count < target) { UiSystem.Press("Next Button"); return; }
            if (logic.Count == target && UiSystem.Press("Buy Character Button")) { GirlsBought++; return; }
        }
        UiSystem.Press("Characters Home Button");
    }

    void OnStore(GameStats stats)
    {
        waitFrames = 15;
        // One step a visit: the rest of the coins go to rides and revives.
        if (storeBoughtThisVisit || stats.CoinsCount < NextStorePrice(stats, out string button))
        {
            storeBoughtThisVisit = false;
            UiSystem.Press("Store Close Button");
            return;
        }
        if (UiSystem.Press(button))
        {
            StoreStepsBought++;
            storeBoughtThisVisit = true;
        }
    }

    bool storeBoughtThisVisit;

    void Press(KeyCode key)
    {
        Input.SetKey(key, true);
        heldKey = key;
        KeysPressed++;
    }

    void OnGameOver(GameManager gm)
    {
        // Answer the rate-us prompt, then revive with coins while the offer lasts; once it is over, go home when the
        // coins would buy something on the menus, else start a new run.
        if (UiSystem.Press("Rate No Button")) { waitFrames = 20; return; }
        var gui = GamePlayGUI.instance;
        var gpm = GamePlayManager.Instance;
        // Coins revive only when the menus have nothing they would buy and no reward waits there.
        bool shopping = ShoppingWorthwhile(gm.gameStats) || RewardWaiting(gm.gameStats);
        // A run beating the best score is worth its coins all the same.
        bool keepRun = !shopping || (gui != null && gui.score >= gm.gameStats.HighScore);
        if (keepRun && gui != null && gm.gameStats.CoinsCount >= gpm.firstTimeSaveCoins && UiSystem.Press("Save Me Coins Button")) { waitFrames = 40; return; }
        if (shopping && UiSystem.Press("Game Over Home Button")) { waitFrames = 60; return; }
        if (UiSystem.Press("New Run Button")) waitFrames = 60;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    void Drive(GameManager gm)
    {
        var player = PlayerScript.instance;
        var power = PlayerPowerManager.instance;
        if (player == null || !player.gameObject.activeInHierarchy) return;
        if (power != null && power.isJetpackEnabled) return;

        var pos = player.transform.position;
        float speed = MathF.Max(player.speed, 30f);
        float look = speed * 1.6f + 20f;
        for (int i = 0; i < 3; i++) { blockedAt[i] = float.MaxValue; barrierAt[i] = float.MaxValue; barrierLarge[i] = false; besideFront[i] = float.MaxValue; coinsAhead[i] = 0; }

        seen.Clear();
        Physics.OverlapBox(new Vector3(-12f, -1f, pos.Z - 3f), new Vector3(12f, 12f, pos.Z + look), seen);
        var lanes = gm.lanePositions;
        float waterAcrossAt = float.MaxValue;
        glideSpeed = speed;
        foreach (var c in seen)
        {
            string tag = c.gameObject.tag;
            bool train = tag == Tags.Train, water = tag == Tags.Water, small = tag == Tags.SmallBarigade, large = tag == Tags.LargeBarigade, coin = tag == Tags.Coin, letter = tag == Tags.Alphabet;
            if (!train && !water && !small && !large && !coin && !letter) continue;
            c.GetBounds(out var mn, out var mx);
            float front = mn.Z - pos.Z, back = mx.Z - pos.Z;
            if (water && mx.X - mn.X > 12f)
            {
                // Water across the whole track is jumped; what lies beyond it still decides the lane.
                if (back > 0f) waterAcrossAt = MathF.Min(waterAcrossAt, MathF.Max(front, 0f));
                continue;
            }
            for (int l = 0; l < 3; l++)
            {
                if (lanes[l] < mn.X - 0.5f || lanes[l] > mx.X + 0.5f) continue;
                if (coin) { if (front > 0f) coinsAhead[l]++; continue; }
                // A letter of the day's word is worth a detour: it counts as a row of coins.
                if (letter) { if (front > 0f) coinsAhead[l] += LetterWorth; continue; }
                if (train || water)
                {
                    if (back >= -2f) besideFront[l] = MathF.Min(besideFront[l], front);
                    if (back > 0f) blockedAt[l] = MathF.Min(blockedAt[l], MathF.Max(front, 0f));
                }
                else if (back > -0.5f && front < barrierAt[l])
                {
                    barrierAt[l] = front;
                    barrierLarge[l] = large;
                }
            }
        }

        int lane = player.currentLane;
        // Whole-track water: jump it like a barricade.
        if (player.controller.isGrounded && waterAcrossAt < speed * 0.2f && waterAcrossAt > 1.5f)
        {
            Press(KeyCode.UpArrow);
            return;
        }

        float danger = speed * 0.7f + 6f;
        int best = lane;
        float bestScore = Score(lane, lane, speed);
        for (int l = 0; l < 3; l++)
        {
            if (l == lane || !Reachable(lane, l)) continue;
            float s = Score(l, lane, speed);
            if (s > bestScore + 0.5f) { best = l; bestScore = s; }
        }

        bool crashNear = blockedAt[lane] < danger;
        if (best != lane && (crashNear || blockedAt[best] > blockedAt[lane] + 10f || (blockedAt[lane] > danger && coinsAhead[best] > coinsAhead[lane] + 1)))
        {
            Press(best < lane ? KeyCode.LeftArrow : KeyCode.RightArrow);
            return;
        }

        // Trapped: call the unicorn while one is in stock.
        if (blockedAt[lane] < speed * 0.35f && power != null && !power.isUnicornRunPower && gm.gameStats.UnicornPurchase > 0 && Time.time - lastUnicornCall > 1f)
        {
            lastUnicornCall = Time.time;
            Press(KeyCode.Space);
            return;
        }

        float b = barrierAt[lane];
        if (b < float.MaxValue && b > 0.5f)
        {
            bool grounded = player.controller.isGrounded;
            if (barrierLarge[lane])
            {
                // A roll passes under it, on the ground or from the air (which also drops her fast).
                if (b < speed * 0.5f && !player.isRolling) { Press(KeyCode.DownArrow); return; }
            }
            else if (grounded)
            {
                if (b < speed * 0.24f) { Press(KeyCode.UpArrow); return; }
            }
            else if (b < speed * 0.45f && player.moveDirection.Y < 0f && player.transform.position.Y > 1f && !player.isRolling)
            {
                // Coming down too late for a small one: drop at once, then jump from the ground.
                Press(KeyCode.DownArrow);
                return;
            }
        }
    }

    float Score(int l, int from, float speed)
    {
        float clear = MathF.Min(blockedAt[l], speed * 1.6f + 20f);
        float s = clear - MathF.Abs(l - from) * 4f + coinsAhead[l] * 1.5f;
        if (barrierAt[l] < clear) s -= 3f;
        return s;
    }

    /// <summary>
    /// Each lane on the way must stay free while the runner glides through it (0.2 s a lane): the k-th lane
    /// is reached 0.2 k s from now and, when she goes on past it, left 0.1 s later.
    /// </summary>
    bool Reachable(int from, int to)
    {
        int step = to > from ? 1 : -1;
        int k = 0;
        for (int l = from + step; ; l += step)
        {
            k++;
            // A lane passed through is left only once the glide is past its far side, 0.1 s after its middle.
            float seconds = 0.2f * k + (l == to ? 0.05f : 0.15f);
            if (besideFront[l] <= glideSpeed * seconds + 2f) return false;
            if (l == to) return true;
        }
    }
}
