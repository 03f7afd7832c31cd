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

    public const int UiLayerMask = 1 << 5;

    protected override void Start()
    {
        var stats = GameManager.Instance.gameStats;
        if (bestScoreShow != null) bestScoreShow.text = stats.HighScore.ToString(CultureInfo.InvariantCulture);

        var gpm = GamePlayManager.Instance;
        var canvas = gpm.mainCanvas?.GetComponent<Canvas>();
        if (canvas != null) canvas.renderMode = RenderMode.ScreenSpaceCamera;
        var cam = gpm.mainCamera?.GetComponent<Camera>();
        if (cam != null) cam.cullingMask = UiLayerMask;

        HideModels();
        int k = Math.Min(stats.PlayerSelect, 2);
        if (k >= 0 && k < bestScoreCharacters.Length) bestScoreCharacters[k]?.SetActive(true);
    }

    protected override void OnEnable() => HudSeen(false);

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
