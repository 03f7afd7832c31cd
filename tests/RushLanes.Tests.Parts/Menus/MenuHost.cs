using RushLanes.Engine;
using RushLanes.Game;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Menus;

/// <summary>The screens between runs, reached as a launch reaches them: the game scene's main menu, settings in memory.</summary>
internal static class MenuHost
{
    /// <summary>
    /// A launch on the main menu with the given balance. The character selection's opening by itself is taken as
    /// done unless <paramref name="autoCharacters"/> asks for it.
    /// </summary>
    public static GameHost Start(int coins = 0, bool autoCharacters = false, bool noAds = false)
    {
        var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 1, NoAds = noAds });
        PlayerPrefs.SetInt("coins", coins);
        if (!autoCharacters) GameManager.isPopupOpen = true;
        host.Step(2);
        return host;
    }

    public static MainMenuScreen Menu => MainMenuScreen.Instance ?? throw new InvalidOperationException("no main menu shown");

    public static bool Shown(GameObject? go) => go != null && go.activeInHierarchy;

    public static G State(this GameHost host) => host.GameManager.currentState;

    public static T Live<T>(this GameHost host, G state) where T : BaseMenu =>
        (T)(host.Menus.LiveMenu(state) ?? throw new InvalidOperationException("no menu shown for " + state));

    /// <summary>Analytics events logged so far, as "name parameter=value".</summary>
    public static List<string> Events(this GameHost host) =>
        host.Analytics.Events.Select(e => e.Name + (e.Parameter == null ? "" : " " + e.Parameter + "=" + (e.IntValue?.ToString() ?? e.StringValue))).ToList();
}
