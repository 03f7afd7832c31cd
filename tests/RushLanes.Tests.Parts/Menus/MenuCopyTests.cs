using RushLanes.Engine;
using RushLanes.Game;
using RushLanes.Tests.Engine;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Menus;

public class MenuCopyTests
{
    /// <summary>
    /// The pilot's seed 4 revives after its game overs at 116 s and 205 s, so by 215 s the game-over panel has been
    /// shown twice from its copy; later it goes home and, in the reloaded scene, visits the missions, the store and
    /// the girls before its next run. Every other screen is shown here for a while before it is compared.
    /// </summary>
    [Theory]
    [InlineData(215f, new[] { G.GameOver })]
    [InlineData(243f, new[] { G.STORE, G.CharacterSelection, G.MissionsPanel })]
    public void Every_menu_shown_again_is_put_back_exactly_as_a_fresh_copy_is_built(float seconds, G[] usedByThePilot)
    {
        using var host = GameHost.Start(new GameHostOptions { InMemorySettings = true, Play = true, Autoplay = true, Seed = 4 });
        host.StepSeconds(seconds);
        var menus = host.Menus;
        var putAway = menus.menus.Where(m => menus.KeptCopy(m.state)!.root.isDestroyed).Select(m => m.state).ToHashSet();
        Assert.Superset(usedByThePilot.ToHashSet(), putAway);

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
