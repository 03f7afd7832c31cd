using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>What the daily and mission rewards show on the main menu beneath their panels: the new balance and the success effect.</summary>
public static class MainMenuEffects
{
    /// <summary>The main menu's balance shows the stored coins.</summary>
    public static void ShowBalance() => MainMenuScreen.Instance?.RefreshCounters();

    /// <summary>Whether the main menu's success effect is showing; false when there is none.</summary>
    public static bool SuccessShowing => MainMenuScreen.Instance?.doneParticle is { activeSelf: true };

    /// <summary>Shows or hides the main menu's success effect.</summary>
    public static void Success(bool on) => MainMenuScreen.Instance?.doneParticle?.SetActive(on);

    /// <summary>Starts (an unlocked mission waits) or stops the pulse of the main menu's mission button and its splash.</summary>
    public static void MissionPulse(bool on)
    {
        var menu = MainMenuScreen.Instance;
        if (menu == null) return;
        var pulse = menu.missionBtn?.GetComponent<ScaleTween>();
        if (pulse != null)
        {
            pulse.enabled = on;
            if (on) pulse.PlayForward();
            else pulse.ResetToBeginning();
        }
        menu.missionCompleteSplash?.SetActive(on);
    }
}
