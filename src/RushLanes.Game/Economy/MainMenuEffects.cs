using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>What the daily and mission rewards show on the main menu beneath their panels: the new balance and the success effect.</summary>
public static class MainMenuEffects
{
    /// <summary>The main menu's balance shows the stored coins.</summary>
    public static void ShowBalance()
    {
        var screen = GameObject.FindObjectOfType<StartScreen>();
        if (screen?.coinsText != null)
            screen.coinsText.text = GameManager.Instance.gameStats.CoinsCount.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the main menu's success effect is showing; false when there is none.</summary>
    public static bool SuccessShowing => false;

    /// <summary>Shows or hides the main menu's success effect.</summary>
    public static void Success(bool on) { }
}
