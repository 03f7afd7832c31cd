using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>The exit prompt the back key opens on the main menu: yes ends the game, no goes back to the menu.</summary>
public sealed class ExitMenuScript : BaseMenu
{
    public void ExitYesCallBack()
    {
        Log.Info("The player chose to leave the game.");
        PlayerPrefs.Save();
        Application.Quit();
    }

    public void ExitNoCallBack()
    {
        var menus = MenuManager.Instance;
        menus.PopMenu();
        menus.PushMenu(GameManager.GameState.MainMenu);
    }
}

/// <summary>The more-games panel: each game opens its page in the app store.</summary>
public sealed class MoreGames : Behaviour
{
    public const string StoreLinkPrefix = "market://details?id=";

    public void GameClicked(string id) => Application.OpenURL(StoreLinkPrefix + id);

    public void OnMoreGamesCross() => gameObject.SetActive(false);
}

/// <summary>
/// The leaderboard panel. The platform's game services are not signed in on this device, so its sign-in and
/// score operations do nothing; the panel shows the best score kept here.
/// </summary>
public sealed class LeaderBoardTest : Behaviour
{
    string leaderboadrId = MenuValues.LeaderboardId;
    public Text? bestText;

    public string LeaderboardId { get => leaderboadrId; set => leaderboadrId = value; }

    public void OnGPSSignInClicked() { }
    public void OnGPSHighScoreClicked() { }
    public void OnGPSShowScoreClicked() { }
    public void ShowConsoliAds() { }

    public void ShowBest(int best)
    {
        if (bestText != null) bestText.text = best.ToString(CultureInfo.InvariantCulture);
    }

    public void Close() => gameObject.SetActive(false);
}
