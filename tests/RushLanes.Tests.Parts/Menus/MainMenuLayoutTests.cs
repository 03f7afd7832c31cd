/*
 * Checks that the main menu's active buttons keep clear of one another once the side buttons have
 * slid out, by comparing the rectangles of each pair.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;

namespace RushLanes.Tests.Menus;

public class MainMenuLayoutTests
{
    [Fact]
    public void With_the_side_buttons_out_no_two_buttons_of_the_main_menu_overlap()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Seed = 2 });
        host.StepSeconds(1f);
        Assert.True(host.Click("Characters Home Button"));   // the selection opens by itself once a launch
        host.StepSeconds(0.5f);
        Assert.True(host.Click("Menu Toggle Button"));
        host.StepSeconds(1f);

        var buttons = new List<Button>();
        UiSystem.CollectButtons(buttons);
        var rects = buttons.Where(b => b.gameObject.activeInHierarchy).Select(b => (b.gameObject.name, rect: b.gameObject.GetComponent<RectTransform>()!.GetRect())).ToList();
        // Without this the pairs could pass simply because the side buttons were missing from the
        // list.
        Assert.Contains(rects, r => r.name == "Leaderboard Button");
        for (int i = 0; i < rects.Count; i++)
            for (int j = i + 1; j < rects.Count; j++)
            {
                var (a, b) = (rects[i].rect, rects[j].rect);
                // The comparisons are strict, so touching edges are allowed: 0 to 10 beside 10 to
                // 20 is no overlap.
                bool overlap = a.x < b.x + b.width && b.x < a.x + a.width && a.y < b.y + b.height && b.y < a.y + a.height;
                Assert.False(overlap, rects[i].name + " overlaps " + rects[j].name);
            }
    }
}
