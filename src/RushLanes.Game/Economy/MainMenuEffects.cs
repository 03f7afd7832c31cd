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
}
