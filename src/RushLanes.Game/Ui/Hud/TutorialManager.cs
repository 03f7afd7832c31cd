using System.Numerics;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The gesture hints of a player's first runs: an up arrow before the first small barricade, a down arrow
/// before the first large one, a left-right sign before the first train, each for 2 s when the track asks
/// for it. The tutorial switches itself off once the player has seen every hint and, in one run, made each
/// of the three gestures; switched off it stays off for good.
/// </summary>
public sealed class TutorialManager : Behaviour
{
    public static TutorialManager? Instance;
    static TutorialManager() => FreshLaunch.Register(static () => Instance = null);

    public Image? upArrow;
    public Image? DownArrow;
    public GameObject? LeftRight;
    public bool isTutorialPlay = true;
    public string value = "Tutorial";

    /// <summary>The hints shown so far, over all runs (1 jump, 2 roll, 4 lane change).</summary>
    public const string HintsShownKey = "TutorialHintsShown";
    public const int JumpBit = 1, RollBit = 2, LaneBit = 4, AllBits = 7;

    /// <summary>The gestures made in this run, same bits.</summary>
    public int gesturesThisRun;

    public const float HintSeconds = 2f;

    protected override void Awake()
    {
        Instance = this;
        if (!PlayerPrefs.HasKey(value)) PlayerPrefs.SetInt(value, 0);
        else isTutorialPlay = PlayerPrefs.GetInt(value) == 0;
    }

    protected override void Update()
    {
        // A run that ends takes its hints with it.
        if (Game.gameState == Game.GameState.GameOver && AnyShown) GameOver();
    }

    bool AnyShown => (upArrow != null && upArrow.gameObject.activeSelf) || (DownArrow != null && DownArrow.gameObject.activeSelf) || (LeftRight != null && LeftRight.activeSelf);

    public void JumpText() => Show(upArrow?.gameObject, JumpBit);

    public void SlideText() => Show(DownArrow?.gameObject, RollBit);

    public void TiltLeftRight() => Show(LeftRight, LaneBit);

    void Show(GameObject? hint, int bit)
    {
        if (!isTutorialPlay) return;
        // The gesture hint takes the place of the double-tap hint of the first run.
        HudController.Instance?.doubleTapGamePlayIcon?.SetActive(false);
        hint?.SetActive(true);
        PlayerPrefs.SetInt(HintsShownKey, PlayerPrefs.GetInt(HintsShownKey, 0) | bit);
        Invoke(nameof(DisAbleText), HintSeconds);
    }

    public void DisAbleText() => HideAll();

    public void GameOver() => HideAll();

    void HideAll()
    {
        LeftRight?.SetActive(false);
        DownArrow?.gameObject.SetActive(false);
        upArrow?.gameObject.SetActive(false);
    }

    public void TutorailOff()
    {
        PlayerPrefs.SetInt(value, 1);
        isTutorialPlay = false;
    }

    /// <summary>The runner was told to jump, roll or change lanes.</summary>
    public void GestureMade(SwipeDirection d)
    {
        if (!isTutorialPlay) return;
        gesturesThisRun |= d switch
        {
            SwipeDirection.Up => JumpBit,
            SwipeDirection.Down => RollBit,
            _ => LaneBit,
        };
        if (gesturesThisRun == AllBits && PlayerPrefs.GetInt(HintsShownKey, 0) == AllBits) TutorailOff();
    }
}

/// <summary>
/// A volume across the track that asks for a hint when the runner runs into it: the lane-change hint, or the
/// hint for the barricade that stands ahead in her lane (jump for a small one, roll for a large one).
/// </summary>
public sealed class TutorialTrigger : Behaviour
{
    public enum Hint { LaneChange, Barricade }

    public Hint hint;
    /// <summary>How far ahead the barricade this volume announces stands.</summary>
    public float lookAhead = 80f;

    readonly List<BoxCollider> found = new(16);

    protected override void OnTriggerEnter(Collider other)
    {
        var runner = PlayerScript.instance;
        if (runner == null || other.gameObject != runner.gameObject) return;
        var tutorial = TutorialManager.Instance;
        if (tutorial == null || !tutorial.isTutorialPlay) return;
        if (hint == Hint.LaneChange) { tutorial.TiltLeftRight(); return; }

        var p = runner.transform.position;
        found.Clear();
        Physics.OverlapBox(new Vector3(p.X - 1f, -1f, p.Z), new Vector3(p.X + 1f, 8f, p.Z + lookAhead), found);
        float nearest = float.MaxValue;
        string? tag = null;
        foreach (var c in found)
        {
            string t = c.gameObject.tag;
            if (t != Tags.SmallBarigade && t != Tags.LargeBarigade) continue;
            c.GetBounds(out var mn, out _);
            if (mn.Z < nearest) { nearest = mn.Z; tag = t; }
        }
        if (tag == Tags.SmallBarigade) tutorial.JumpText();
        else if (tag == Tags.LargeBarigade) tutorial.SlideText();
    }
}
