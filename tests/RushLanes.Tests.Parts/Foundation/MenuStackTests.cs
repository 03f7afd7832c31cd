/*
 * Tests MenuManager on a hand-built scene instead of the full game. Build resets the runtime,
 * registers and loads a scene with a game controller, a canvas and three menus, then runs one
 * frame; the fields mm and gm point into that scene. Tests push and pop states, step a frame where
 * objects must start or vanish, and compare the navigation stack, the controller's states and the
 * live objects. TestMenu counts its starts, which tells a menu left standing from one built anew.
 */
using RushLanes.Engine;
using RushLanes.Game;
using Xunit;
using G = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Tests.Foundation;

/// <summary>
/// The menu stack over a small scene of its own: a main menu, a store (full menu) and an exit prompt (pop-up),
/// in both modes, so the rules show without the rest of the game.
/// </summary>
public class MenuStackTests : IDisposable
{
    sealed class TestMenu : BaseMenu
    {
        /// <summary>
        /// The counter is static, so it outlives a single test; Build sets it back to zero.
        /// </summary>
        public static int starts;
        protected override void Start() => starts++;
    }

    /// <summary>
    /// The prefab gets a builder function, which makes an object carrying one TestMenu with its
    /// state and pop-up flag.
    /// </summary>
    static Prefab MenuTemplate(string name, G state, bool popup) => new(name, () =>
    {
        var go = new GameObject(name);
        var m = go.AddComponent<TestMenu>();
        m.state = state;
        m.isPopup = popup;
        return go;
    });

    MenuManager mm = null!;
    GameManager gm = null!;

    /// <summary>
    /// Must run first in a test, since mm and gm are null until the scene has been loaded.
    /// </summary>
    void Build(MenuManager.Mode mode)
    {
        Runtime.Reset();
        TestMenu.starts = 0;
        SceneManager.Register(1, "Menus", () =>
        {
            var gmo = new GameObject("GameManager") { tag = GameManager.Tag };
            var stats = gmo.AddComponent<GameStats>();
            gm = gmo.AddComponent<GameManager>();
            gm.gameStats = stats;
            new GameObject("Canvas") { tag = "Canvas" };
            mm = new GameObject("MenuManager") { tag = MenuManager.Tag }.AddComponent<MenuManager>();
            mm.mode = mode;
            var templates = new[] { MenuTemplate("Main", G.MainMenu, false), MenuTemplate("Store", G.STORE, false), MenuTemplate("Exit", G.ExitPopUp, true) };
            // In template mode the manager receives prototypes and makes its own copies. In object
            // mode it receives menus that already stand in the scene.
            if (mode == MenuManager.Mode.Templates) mm.menus = templates.Select(t => t.Prototype.GetComponent<BaseMenu>()!).ToArray();
            else mm.menus = templates.Select(t => GameObject.Instantiate(t).GetComponent<BaseMenu>()!).ToArray();
        });
        SceneManager.LoadImmediately(1);
        // One frame lets the manager open its initial menu before the test looks.
        Runtime.Frame(1f / 60f);
    }

    /// <summary>
    /// The test runner calls this after each test, so objects and registered scenes do not leak
    /// into the next one.
    /// </summary>
    public void Dispose() => Runtime.Reset();

    /// <summary>
    /// Counts only objects active in the hierarchy, so a menu that exists but is hidden gives 0.
    /// </summary>
    static int LiveCopies(string name) { var list = new List<GameObject>(); Runtime.CollectObjects(list); return list.Count(o => o.name == name && o.activeInHierarchy); }

    [Theory]
    [InlineData(MenuManager.Mode.Templates)]
    [InlineData(MenuManager.Mode.Objects)]
    public void Opens_on_the_initial_state_and_a_popup_keeps_the_menu_below_without_rebuilding_it(MenuManager.Mode mode)
    {
        Build(mode);
        Assert.Equal(G.MainMenu, mm.NavigationStackPeek());
        Assert.Equal(G.MainMenu, gm.currentState);
        int startsBefore = TestMenu.starts;

        mm.PushMenu(G.ExitPopUp);
        Runtime.Frame(1f / 60f);
        Assert.Equal(1, LiveCopies("Main"));
        Assert.Equal(1, LiveCopies("Exit"));
        Assert.Equal(G.ExitPopUp, gm.currentState);

        mm.PopMenu();
        Runtime.Frame(1f / 60f);
        Assert.Equal(1, LiveCopies("Main"));
        Assert.Equal(0, LiveCopies("Exit"));
        Assert.Equal(startsBefore + 1, TestMenu.starts);   // only the pop-up started; the main menu was not rebuilt
    }

    [Fact]
    public void A_full_menu_destroys_the_copy_below_in_template_mode_and_popping_shows_a_fresh_one()
    {
        Build(MenuManager.Mode.Templates);
        var firstCopy = mm.LiveMenu(G.MainMenu);
        mm.PushMenu(G.STORE);
        Runtime.Frame(1f / 60f);
        // The copy is destroyed and not just hidden, so a reference kept from before the push is
        // dead.
        Assert.False(firstCopy!.IsAlive);
        Assert.Equal(0, LiveCopies("Main"));
        int startsBefore = TestMenu.starts;

        mm.PopMenu();
        Runtime.Frame(1f / 60f);
        var secondCopy = mm.LiveMenu(G.MainMenu);
        Assert.NotNull(secondCopy);
        Assert.Equal(1, LiveCopies("Main"));
        Assert.Equal(startsBefore + 1, TestMenu.starts);   // the main menu starts again, as a fresh copy does
        Assert.Single(mm.navigationStack);
        Assert.Equal(G.MainMenu, gm.currentState);
        Assert.Equal(G.STORE, gm.previousState);
    }

    [Fact]
    public void No_on_the_exit_prompt_leaves_the_main_menu_twice_on_the_stack()
    {
        Build(MenuManager.Mode.Templates);
        mm.PushMenu(G.ExitPopUp);
        mm.PopMenu();
        // The push does not look for the state already on the stack: popping leaves one MainMenu
        // and this adds another.
        mm.PushMenu(G.MainMenu);
        Assert.Equal(new[] { G.MainMenu, G.MainMenu }, mm.navigationStack.ToArray());
    }

    [Fact]
    public void Purge_then_push_leaves_one_state_and_hides_nothing()
    {
        Build(MenuManager.Mode.Templates);
        mm.PushMenu(G.ExitPopUp);
        mm.PurgeNavigationStack();
        mm.PushMenu(G.ExitPopUp);
        Runtime.Frame(1f / 60f);
        Assert.Single(mm.navigationStack);
        // The purge empties only the list of states. The main menu's object stays live, and the
        // pop-up pushed afterwards does not hide it.
        Assert.Equal(1, LiveCopies("Main"));
    }

    [Fact]
    public void Pushing_an_unregistered_state_changes_nothing_and_popping_the_last_state_reports_an_error()
    {
        Build(MenuManager.Mode.Templates);
        Log.Clear();
        mm.PushMenu(G.GameOver);
        Assert.Single(mm.navigationStack);
        Assert.Equal(G.MainMenu, gm.currentState);
        Assert.Contains(Log.Lines(), l => l.StartsWith("ERROR") && l.Contains("GameOver"));

        // Popping the last state does empty the stack, but it is reported as an error. With the
        // refused push before it, that makes two.
        mm.PopMenu();
        Assert.Empty(mm.navigationStack);
        Assert.Equal(2, Log.ErrorCount);
        Assert.Equal(2, Faults.Count);
    }

    [Fact]
    public void A_second_menu_manager_removes_itself()
    {
        Build(MenuManager.Mode.Templates);
        var second = new GameObject("Second") { tag = MenuManager.Tag };
        second.AddComponent<MenuManager>();
        Runtime.Frame(1f / 60f);
        // The newcomer's whole object goes, not only its component, and Instance still points to
        // the first manager.
        Assert.True(second.isDestroyed);
        Assert.Same(mm, MenuManager.Instance);
    }
}
