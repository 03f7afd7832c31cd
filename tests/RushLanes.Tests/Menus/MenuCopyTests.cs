using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Engine;
using Xunit;

namespace RushLanes.Tests.Menus;

public class MenuCopyTests
{
    /// <summary>
    /// The pilot's seed 4 goes home after a game over and, in the reloaded scene, visits the missions, the store and
    /// the girls before its next run: those screens come back from a copy that was shown and used.
    /// </summary>
    [Fact]
    public void Every_menu_shown_again_is_put_back_exactly_as_a_fresh_copy_is_built()
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Autoplay = true, Seed = 4 });
        host.StepSeconds(243f);
        var menus = host.Menus;
        var usedByPilot = menus.menus.Where(m => menus.KeptCopy(m.state)!.root.isDestroyed).Select(m => m.state).ToList();
        Assert.Superset(new HashSet<GameManager.GameState> { GameManager.GameState.STORE, GameManager.GameState.CharacterSelection, GameManager.GameState.MissionsPanel }, usedByPilot.ToHashSet());

        foreach (var menu in menus.menus)
        {
            var copy = menus.KeptCopy(menu.state)!;
            // The screens the pilot did not use this time are shown for a while here.
            if (!copy.root.isDestroyed && menus.LiveMenu(menu.state) == null)
            {
                menus.ShowMenu(menu);
                host.StepSeconds(2f);
            }
            menus.HideMenu(menu);
            host.Step(1);
            Assert.True(copy.IsUsable, menu.state + " cannot be shown again from its copy");

            Runtime.PutBackAsBuilt(copy);
            var fresh = GameObject.InstantiateDormant(menu.gameObject);
            Assert.Empty(CopyComparison.Differences(fresh.root, copy.root).Select(d => menu.state + ": " + d));
        }
    }
}
