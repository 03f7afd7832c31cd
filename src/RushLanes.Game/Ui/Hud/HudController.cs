using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The in-run screen.</summary>
public sealed class HudController : BaseMenu
{
    static HudController? instance;

    public Image[] fillBar = Array.Empty<Image>();
    public Image? doubleTapPowerBar;
    public GameObject? doubleTapPower;
    public GameObject? pausePanel;
    public GameObject? doubleTapSpriteAnim;

    /// <summary>The HUD of the run in progress, or null when none is shown.</summary>
    public static HudController? Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<HudController>();
            return instance;
        }
    }

    protected override void Start()
    {
        Game.gameState = Game.GameState.Start;
        Game.gameState = Game.GameState.Playing;
    }

    public GameObject? magnetText;
    public GameObject? text2x;
    public GameObject? dailyChallengePopUp;

    public void ShowMagnetPowerUpBar(float value) { }
    public void ShowDoubleCoinsPowerUpBar(float value) { }
    public void ShowFlyingPowerUpBar(float value) { }
    public void ShowDoubleTapPowerUpBar(float value) { }
    public void DoubleTapSavePlayer() { }
    public void DoubleTapBuyerPopUpActive() { }

    internal static void ResetForLaunch() => instance = null;
}
