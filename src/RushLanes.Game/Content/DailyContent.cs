using System.Numerics;
using RushLanes.Engine;
using static RushLanes.Game.UiBuilder;

namespace RushLanes.Game;

/// <summary>
/// The daily word challenge of the game scene: the manager with the word list, the letter pickups of A to Z,
/// and the rows of letter tiles the screens show.
/// </summary>
public static class DailyContent
{
    public const string AlphabetTag = Tags.Alphabet;
    public const string LetterModel = ModelKeys.Letter;

    /// <summary>A letter's volume: the bubble floats 2 above its origin.</summary>
    public static readonly Vector3 LetterSize = new(2.4f, 3f, 2.4f);

    public const float LetterModelScale = 1.5f;

    /// <summary>The longest word: every row of tiles has this many.</summary>
    public const int TileCount = DailyWords.MaxLetters;

    static readonly Prefab[] letterTemplates = MakeLetterTemplates();
    static readonly Lazy<IReadOnlyList<string>> shippedWords = new(DailyWords.LoadShipped);

    /// <summary>The words the game offers, in order.</summary>
    public static IReadOnlyList<string> ShippedWords => shippedWords.Value;

    static Prefab[] MakeLetterTemplates()
    {
        var t = new Prefab[26];
        for (int i = 0; i < 26; i++)
        {
            char c = (char)('A' + i);
            t[i] = new Prefab("Letter " + c, () => BuildLetter(c));
        }
        return t;
    }

    /// <summary>The pickup template of a letter.</summary>
    public static Prefab LetterTemplate(char letter) => letterTemplates[char.ToUpperInvariant(letter) - 'A'];

    public static readonly Prefab DailyPanelTemplate = new("DailyChallengePannel", BuildDailyPanel);

    public static void Build(SceneContext ctx)
    {
        ctx.AddMenu(DailyPanelTemplate);
        var go = new GameObject("Daily Challenge Manager");
        var manager = go.AddComponent<_DailyChallengeManager>();
        var words = ShippedWords;
        for (int i = 0; i < words.Count; i++) manager._AllWords.Add(DailyWords.Build(words[i], LetterTemplate));
    }

    static GameObject BuildLetter(char c)
    {
        var root = new GameObject("Letter " + c) { tag = AlphabetTag };
        ModelFactory.Volume(root, new Vector3(0f, LetterSize.Y * 0.5f + 0.5f, 0f), LetterSize);
        // A letter that lands on a train lifts itself onto it; clearing volumes remove it.
        root.AddComponent<Rigidbody>().isKinematic = true;
        root.AddComponent<AlphabetsTouchHurdle>();
        var model = new GameObject("Letter Model", root.transform);
        // Bigger than a power-up: a letter is the thing to look out for.
        model.transform.localScale = new Vector3(LetterModelScale);
        var r = model.AddComponent<MeshRenderer>();
        r.model = LetterModel;
        r.label = c.ToString();
        r.sharedMaterial = WorldContent.WorldMaterial;
        r.shadowRadius = 0.9f;
        // A letter that was passed is cleared like a power-up.
        var despawn = new GameObject("Destroy Letter", root.transform);
        despawn.transform.localPosition = new Vector3(0f, 0f, 2f);
        despawn.AddComponent<DestroyPowerUp>();
        return root;
    }

    // ================= letter tiles on the screens =================

    /// <summary>A row of tile slots centred in its parent; the challenge gives each shown tile its letter.</summary>
    public static Image[] LetterRow(Transform parent, string name, float ax, float ay, float tile)
    {
        var row = Place(parent, name, ax, ay, tile * 1.12f * TileCount, tile);
        var tiles = new Image[TileCount];
        for (int i = 0; i < TileCount; i++)
        {
            var t = Place(row.transform, name + " Tile " + i, 0.5f, 0.5f, tile, tile);
            tiles[i] = AddImage(t, Color.white, LetterSprites.Grey('A'), tile * 0.2f);
            t.SetActive(false);
        }
        return tiles;
    }

    // ================= the daily-challenge panel =================

    static GameObject BuildDailyPanel()
    {
        var root = Fill(null, "DailyChallengePannel");
        var panel = root.AddComponent<DailyMissionPanelScript>();
        panel.state = GameManager.GameState.DailyChallengePannel;
        // A pop-up: the main menu stays beneath, so its balance and success effect show the reward.
        panel.isPopup = true;
        var r = root.transform;
        Dimmer(r, "Daily Dimmer");
        // Below the standard banner of the main menu.
        var card = Place(r, "Daily Card", 0.5f, 0.54f, 920, 1420);
        AddImage(card, Panel, SpriteKeys.Panel, 60);
        var c = card.transform;

        Label(c, "Daily Title", "DAILY WORD", 0.5f, 0.06f, 700, 120, 96, Ink);
        var close = Button(c, "Daily Close Button", "", 0.92f, 0.05f, 120, 120, Coral, panel.CloseDailyChallengeBtn, sprite: SpriteKeys.Round);
        Icon(close.transform, "Daily Close Icon", SpriteKeys.Close, 80);

        // The word with its letters, or the countdown once it is complete.
        var word = Place(c, "Daily Word Panel", 0.5f, 0.24f, 840, 340);
        AddImage(word, Sky.WithAlpha(0.16f), null, 40);
        Label(word.transform, "Daily Word Caption", "Pick up today's letters on the track", 0.5f, 0.2f, 800, 80, 42, Ink.WithAlpha(0.75f));
        panel.letterTiles = LetterRow(word.transform, "Daily Letters", 0.5f, 0.62f, 108);
        panel.wordPanel = word;

        var timer = Place(c, "Daily Timer Panel", 0.5f, 0.24f, 840, 340);
        AddImage(timer, Grass.WithAlpha(0.2f), null, 40);
        Label(timer.transform, "Daily Timer Title", "WORD COMPLETE!", 0.5f, 0.2f, 800, 90, 64, Ink);
        Label(timer.transform, "Daily Timer Caption", "NEXT WORD IN", 0.5f, 0.45f, 800, 60, 40, Ink.WithAlpha(0.7f));
        var countdown = timer.AddComponent<_Timer>();
        countdown.timerText = Label(timer.transform, "Daily Countdown", "", 0.5f, 0.74f, 800, 120, 96, Ink);
        timer.SetActive(false);
        panel.timerPanel = timer;

        // The reward on offer and its button, locked until the word is complete.
        Label(c, "Daily Reward Caption", "REWARD", 0.5f, 0.44f, 600, 70, 48, Ink.WithAlpha(0.6f));
        var reward = Place(c, "Daily Reward", 0.5f, 0.52f, 600, 130);
        var coin = Icon(reward.transform, "Daily Reward Coin", SpriteKeys.Coin, 110, 0.22f);
        panel.coinImage = coin.gameObject;
        panel.rewardText = Label(reward.transform, "Daily Reward Coins", "1000", 0.66f, 0.5f, 380, 130, 100, Gold, align: TextAnchor.MiddleLeft);

        // Beneath the button and its lock: what shows once today's reward is collected and both are gone.
        Label(c, "Daily Reward Collected", "COLLECTED TODAY!", 0.5f, 0.66f, 800, 120, 64, Grass);
        var collect = Button(c, "Daily Reward Button", "COLLECT", 0.5f, 0.66f, 620, 170, Grass, panel.rewardBtnClick, textSize: 76);
        panel.rewardBtn = collect.gameObject;
        // The lock lies over the button and takes its presses while the word is still to find.
        var lockCover = Place(c, "Daily Reward Lock", 0.5f, 0.66f, 640, 180);
        AddImage(lockCover, Color.FromHex(0x9AA3B5), SpriteKeys.Button, 54, raycast: true);
        Label(lockCover.transform, "Daily Reward Lock Caption", "FIND EVERY LETTER", 0.5f, 0.5f, 600, 120, 50, Color.white);
        panel.lockbtn = lockCover;

        // One tick for every word completed in the cycle of seven.
        Label(c, "Daily Ticks Caption", "WORDS COMPLETED", 0.5f, 0.79f, 700, 60, 40, Ink.WithAlpha(0.6f));
        panel.doneTick = new GameObject[7];
        for (int i = 0; i < 7; i++)
        {
            float x = (i - 3) * 112f;
            var slot = Place(c, "Daily Tick Slot " + i, 0.5f, 0.88f, 96, 96, x);
            AddImage(slot, Ink.WithAlpha(0.12f), SpriteKeys.Round);
            var tick = Place(c, "Daily Tick " + i, 0.5f, 0.88f, 96, 96, x);
            AddImage(tick, Grass, SpriteKeys.Round);
            Icon(tick.transform, "Daily Tick Mark " + i, SpriteKeys.Check, 64, color: Color.white);
            tick.SetActive(false);
            panel.doneTick[i] = tick;
        }
        return root;
    }

    static Image Icon(Transform parent, string name, string sprite, float size, float ax = 0.5f, Color? color = null)
    {
        var go = Place(parent, name, ax, 0.5f, size, size);
        return AddImage(go, color ?? Color.white, sprite);
    }
}
