/*
 * Drives the game host to a named moment through its Stage option and checks that the game really
 * stands there. Moments inside a run start with Play on and get a fixed stretch of game time,
 * while screens between runs start from the loading scene and are stepped until the host reports
 * the stage reached. Each moment is then judged by live game state, such as a power flag, a panel
 * or the menu state, and the run must have logged no exception or fault.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Game;

public class StageDirectorTests
{
    [Theory]
    [InlineData("jetpack")]
    [InlineData("unicorn")]
    [InlineData("pause")]
    [InlineData("gameover")]
    public void Each_moment_is_reached_through_the_games_own_operations(string moment)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, NoAds = true, Stage = moment });
        host.StepSeconds(2.7f);
        var power = PlayerPowerManager.instance!;
        switch (moment)
        {
            case "jetpack": Assert.True(power.isJetpackEnabled); break;
            case "unicorn": Assert.True(power.isUnicornRunPower); break;
            // A pause never enters the run state, so the open panel and the stopped clock are what
            // prove it.
            case "pause": Assert.True(HudController.Instance!.pausePanel!.activeInHierarchy); Assert.Equal(0f, Time.timeScale); break;
            case "gameover": Assert.Equal(RushLanes.Game.Game.GameState.GameOver, RushLanes.Game.Game.gameState); break;
        }
        Assert.Equal(0, Runtime.ExceptionCount);
    }

    [Theory]
    [InlineData("consent")]
    [InlineData("loading")]
    [InlineData("mainmenu")]
    [InlineData("characters")]
    [InlineData("store")]
    [InlineData("unicornshop")]
    [InlineData("exit")]
    [InlineData("moregames")]
    [InlineData("leaderboard")]
    [InlineData("play")]
    public void Each_screen_between_runs_is_reached_from_a_first_launch(string moment)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, LoadingScene = true, Stage = moment });
        Assert.False(StageDirector.StartsRun(moment));
        // Stops at the first step that reaches the stage; the cap of 1200 steps turns a stage that
        // never comes into a failed assertion instead of an endless loop.
        for (int i = 0; i < 60 * 20 && !host.StageReached; i++) host.Step();
        Assert.True(host.StageReached);
        host.Step(2);
        var loader = GameObject.FindObjectOfType<AutoLoadNextScene>();
        var menu = MainMenuScreen.Instance;
        // Stays null when no GameManager is found, so a menu case then fails on its comparison
        // rather than on a null reference.
        var state = GameObject.FindObjectOfType<GameManager>()?.currentState;
        switch (moment)
        {
            case "consent": Assert.True(loader!.GDPR_PopUp.activeInHierarchy); break;
            case "loading": Assert.True(loader!.IsLoading); break;
            case "mainmenu": Assert.Equal(GameManager.GameState.MainMenu, state); break;
            case "characters": Assert.Equal(GameManager.GameState.CharacterSelection, state); break;
            case "store": Assert.Equal(GameManager.GameState.STORE, state); break;
            case "unicornshop": Assert.True(menu!.doulbeTapClick!.activeInHierarchy); break;
            case "exit": Assert.Equal(GameManager.GameState.ExitPopUp, state); break;
            case "moregames": Assert.True(menu!.moreGamesPanel!.activeInHierarchy); break;
            case "leaderboard": Assert.True(menu!.leaderboardPanel!.activeInHierarchy); break;
            // Play ends at the loading pop-up, still short of a run, which is why StartsRun is
            // false for it too.
            case "play": Assert.True(menu!.popup2xLoading!.activeInHierarchy); break;
        }
        Assert.Equal(0, Faults.Total);
    }
}
