using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The best-score panel: the new best score and the chosen character's model, which stands in front of the
/// camera on the UI layer while the camera draws that layer alone.
/// </summary>
public sealed class HighScorePanelScript : BaseMenu
{
    /// <summary>The character models (indices 0 to 2), kept inactive in front of the main camera.</summary>
    public GameObject[] bestScoreCharacters = Array.Empty<GameObject>();
    public Text? bestScoreShow;
    /// <summary>The bars of the last runs' scores, oldest on the left, and the star over the best of them.</summary>
    public Image[] plotBars = Array.Empty<Image>();
    public GameObject? plotBest;
    /// <summary>Watches this run again (shown where the game can keep and play replays).</summary>
    public GameObject? watchButton;
    /// <summary>The line under the plot; it tells the player when the run cannot be watched.</summary>
    public Text? plotCaption;

    public const int PlotRuns = 30;
    public const float PlotWidth = 900f, PlotHeight = 170f;
    public const string WatchButtonName = "Watch Best Run Button";
    static readonly Color PlotBar = new(1f, 1f, 1f, 0.55f), PlotBestBar = new(1f, 0.776f, 0.161f, 1f), PlotThisRun = new(0.208f, 0.655f, 1f, 1f);

    /// <summary>Set when the player asks to watch the run: the host ends the run there and plays it back.</summary>
    public static bool watchBestRequested;
    /// <summary>The host can keep this run and play it back (a data folder on disk and a window to show it in).</summary>
    public static bool canWatch;
    /// <summary>Why the run the player asked to watch cannot be played (set by the host), or null.</summary>
    public static string? watchProblem;

    static HighScorePanelScript() => FreshLaunch.Register(static () => { watchBestRequested = false; canWatch = false; watchProblem = null; });

    protected override void Update()
    {
        if (watchProblem == null || plotCaption == null) return;
        // The reason goes to the log; the panel has room for the news itself.
        plotCaption.text = "THIS RUN CANNOT BE WATCHED";
        plotCaption.color = new Color(1f, 0.42f, 0.42f, 1f);
        watchProblem = null;
    }

    public const int UiLayerMask = 1 << 5;

    protected override void Start()
    {
        var stats = GameManager.Instance.gameStats;
        bestScoreShow?.SetNumber(stats.HighScore);

        var gpm = GamePlayManager.Instance;
        var canvas = gpm.mainCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var cam = gpm.mainCamera?.GetComponent<Camera>();
        if (cam != null) cam.cullingMask = UiLayerMask;

        ShowPlot(RunHistory.Current.Runs, GamePlayGUI.instance?.score ?? stats.HighScore);
        watchButton?.SetActive(canWatch);

        HideModels();
        int k = Math.Min(stats.PlayerSelect, 2);
        if (k >= 0 && k < bestScoreCharacters.Length) bestScoreCharacters[k]?.SetActive(true);
    }

    protected override void OnEnable() => HudSeen(false);

    /// <summary>The last runs kept and this one (not kept yet: it ends when the player leaves it), as bars.</summary>
    public void ShowPlot(IReadOnlyList<RunRecord> kept, int thisRun)
    {
        int fromKept = Math.Min(kept.Count, plotBars.Length - 1);
        int count = fromKept + 1;
        int best = thisRun, bestAt = count - 1;
        for (int i = 0; i < fromKept; i++)
        {
            int s = kept[kept.Count - fromKept + i].Score;
            if (s > best) { best = s; bestAt = i; }
        }
        float top = MathF.Max(best, 1);
        for (int i = 0; i < plotBars.Length; i++)
        {
            var bar = plotBars[i];
            bool used = i < count;
            bar.gameObject.SetActive(used);
            if (!used) continue;
            int score = i == count - 1 ? thisRun : kept[kept.Count - fromKept + i].Score;
            var rt = bar.GetComponent<RectTransform>()!;
            rt.sizeDelta = new System.Numerics.Vector2(rt.sizeDelta.X, MathF.Max(6f, (PlotHeight - 40f) * score / top));
            bar.color = i == bestAt ? PlotBestBar : i == count - 1 ? PlotThisRun : PlotBar;
        }
        if (plotBest == null) return;
        plotBest.SetActive(true);
        var star = plotBest.GetComponent<RectTransform>()!;
        var bestBar = plotBars[bestAt].GetComponent<RectTransform>()!;
        star.anchoredPosition = new System.Numerics.Vector2(bestBar.anchoredPosition.X, -12f - bestBar.sizeDelta.Y - 22f);
    }

    public void WatchBestRunCallBack()
    {
        if (!canWatch) return;
        watchBestRequested = true;
        watchButton?.SetActive(false);
    }

    // The models belong to the camera, not to this panel: they leave with it.
    protected override void OnDisable()
    {
        HideModels();
        HudSeen(true);
    }

    /// <summary>The run's HUD stays (its calls go on) but is not drawn behind the panel.</summary>
    static void HudSeen(bool seen)
    {
        var hud = HudController.Instance;
        if (hud == null) return;
        var group = hud.gameObject.GetComponent<CanvasGroup>() ?? hud.gameObject.AddComponent<CanvasGroup>();
        group.alpha = seen ? 1f : 0f;
    }

    void HideModels()
    {
        foreach (var model in bestScoreCharacters) model?.SetActive(false);
    }
}
