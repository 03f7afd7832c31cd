/*
 * Runs the missions panel inside a GameHost and checks its layout, its locks and its payments. A
 * test starts a host, steps it until the scene is up, opens the panel through OpenPanel, then
 * compares what the panel shows with MissionState and the coin count. Layout is judged from the
 * rectangles in the draw list. The restart test runs two hosts one after the other on the same
 * data folder, so what the second one sees must have been stored by the first.
 */
using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Storage;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Economy;

/// <summary>The missions panel: locked goals cannot pay, a reached goal pays its reward once, for good.</summary>
public class MissionsTests
{
    /// <summary>
    /// Two frames pass between the push and the lookup. If no live copy exists the result is null
    /// despite the exclamation mark, and the caller fails on its first use of it.
    /// </summary>
    static MissionsPanel OpenPanel(GameHost host)
    {
        host.Menus.PushMenu(G.MissionsPanel);
        host.Step(2);
        return (MissionsPanel)host.Menus.LiveMenu(G.MissionsPanel)!;
    }

    static Button Collect(MissionsPanel panel, int i) => panel.mission[i].coinsBtn!.GetComponent<Button>()!;

    /// <summary>The drawn rectangle of a shown UI object, in reference units.</summary>
    static UiRect DrawnRect(string name)
    {
        var items = UiSystem.CollectDrawList();
        // The first drawn object with this name wins. A hidden object is not in the list, so it
        // ends in the exception below rather than in an empty rectangle that would overlap
        // nothing.
        for (int i = 0; i < items.Count; i++)
            if (items[i].graphic.gameObject.name == name) return items[i].rect;
        throw new InvalidOperationException(name + " is not drawn");
    }

    /// <summary>
    /// The comparisons are strict, so touching edges do not count: a rectangle from 0 to 10 and one
    /// starting at 10 stand apart.
    /// </summary>
    static bool Overlap(UiRect a, UiRect b) => a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;

    [Fact]
    public void The_coin_the_reward_and_the_collect_button_of_each_row_and_of_the_daily_reward_stand_apart()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, NoAds = true });
        host.Step(2);
        OpenPanel(host);
        for (int i = 0; i < 10; i++)
        {
            var coin = DrawnRect("Mission Coin " + i);
            var reward = DrawnRect("Mission Reward " + i);
            var collect = DrawnRect(MissionsContent.CollectButtonName(i));
            Assert.False(Overlap(coin, reward), "row " + i + ": the coin " + coin + " runs into the reward " + reward);
            Assert.False(Overlap(reward, collect), "row " + i + ": the reward " + reward + " runs into COLLECT " + collect);
        }
        host.Menus.PopMenu();
        host.Menus.PushMenu(G.DailyChallengePannel);
        host.Step(2);
        Assert.False(Overlap(DrawnRect("Daily Reward Coin"), DrawnRect("Daily Reward Coins")));
    }

    [Fact]
    public void On_a_fresh_installation_every_mission_is_locked_and_no_collect_button_can_be_pressed()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true });
        host.Step(2);
        var panel = OpenPanel(host);
        Assert.Equal(10, panel.mission.Length);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(MissionState.Locked, MissionState.Get(i));
            Assert.False(Collect(panel, i).interactable);
            // The host refuses the press as well, so the lock holds for input and not only for the
            // button's flag.
            Assert.False(host.Press(MissionsContent.CollectButtonName(i)));
        }
        Assert.Equal(0, host.Stats.CoinsCount);
    }

    [Fact]
    public void A_reached_mission_pays_once_shows_its_tick_and_stays_collected_after_a_restart()
    {
        using var folder = new TempFolder();
        int reward = MissionsContent.Rows[4].Reward;
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root }))
        {
            host.Step(2);
            // Both goals are reached before the panel opens. Mission 0 stays locked for contrast,
            // and mission 1 stays uncollected to show that paying mission 4 leaves it alone.
            MissionState.Unlock(4);
            MissionState.Unlock(1);
            var panel = OpenPanel(host);
            Assert.True(Collect(panel, 4).interactable);
            Assert.False(Collect(panel, 0).interactable);

            Assert.True(host.Press(MissionsContent.CollectButtonName(4)));
            Assert.Equal(reward, host.Stats.CoinsCount);
            Assert.Equal(MissionState.Completed, MissionState.Get(4));
            Assert.False(panel.mission[4].coinsBtn!.activeSelf);
            Assert.True(panel.mission[4].tick!.activeSelf);
            Assert.False(host.Press(MissionsContent.CollectButtonName(4)), "the button is gone after the first press");
            // Calling the handler directly goes round the hidden button, so the unchanged coin
            // count shows that the payout itself checks the state.
            panel.mission[4].MissionClick(4);
            Assert.Equal(reward, host.Stats.CoinsCount);
            Assert.Equal(MissionState.Unlocked, MissionState.Get(1));
        }
        using (var host = GameHost.Start(new GameHostOptions { DataDir = folder.Root }))
        {
            host.Step(2);
            var panel = OpenPanel(host);
            Assert.False(panel.mission[4].coinsBtn!.activeSelf);
            Assert.True(panel.mission[4].tick!.activeSelf);
            panel.mission[4].MissionClick(4);
            // The coins survived the restart, and the direct click above added no second reward.
            Assert.Equal(reward, host.Stats.CoinsCount);
            // Reaching the goal again does not reopen it.
            MissionState.Unlock(4);
            Assert.Equal(MissionState.Completed, MissionState.Get(4));
            Assert.True(Collect(panel, 1).interactable);
        }
    }
}
