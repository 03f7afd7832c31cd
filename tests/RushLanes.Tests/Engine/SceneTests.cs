/*
 * Runs small scenes frame by frame and reads the journal of lifecycle calls to check when a scene
 * switch happens, what survives it and which objects the finder methods see. Register gives the
 * engine two scenes whose callbacks build their objects, and the first test moves between them by
 * index and by name. The second test builds its objects through World.Load instead. The static
 * build counter is reset in Register, so a test that reads it must call that first.
 */
using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

public class SceneTests
{
    /// <summary>
    /// xUnit makes a new instance for each test, so this gives each one a fresh world.
    /// </summary>
    public SceneTests() => World.Fresh();

    static int builds;

    static void Register()
    {
        builds = 0;
        SceneManager.Register(0, "Menu", () =>
        {
            builds++;
            World.Object("menu").With<Probe>(p => p.id = "menu");
            // This callback runs again on each load of the menu while the keeper survives, so
            // without the check a second keeper would appear.
            if (GameObject.Find("keeper") == null)
            {
                var keeper = World.Object("keeper");
                keeper.With<Probe>(p => p.id = "keeper");
                World.Object("keeper child", parent: keeper.transform);
                GameObject.DontDestroyOnLoad(keeper);
            }
        });
        SceneManager.Register(1, "Game", () => World.Object("level").With<Probe>(p => p.id = "level"));
    }

    [Fact]
    public void Loading_switches_at_the_end_of_the_frame_and_keeps_what_survives_loads()
    {
        Register();
        var loaded = new List<string>();
        SceneManager.sceneLoaded += s => loaded.Add(s.name);
        SceneManager.LoadImmediately(0);
        var menu = GameObject.Find("menu")!;
        var keeper = GameObject.Find("keeper")!;
        World.Frames(1);

        menu.GetComponent<Probe>()!.onUpdate = _ => SceneManager.LoadScene("Game");
        var before = Journal.Take();
        World.Frames(1);
        var frame = Journal.Take();
        // The load is asked for during Update, yet LateUpdate still runs before the teardown.
        // Skip(2) passes over the first two menu or level entries of the frame. Nothing follows
        // level.OnEnable, so level.Start has to wait for the next frame.
        Assert.Equal(new[] { "menu.LateUpdate", "menu.OnDisable", "menu.OnDestroy", "level.Awake", "level.OnEnable" },
            frame.Where(l => l.StartsWith("menu.", StringComparison.Ordinal) || l.StartsWith("level.", StringComparison.Ordinal)).Skip(2));
        Assert.Equal("Game", SceneManager.GetActiveScene()!.name);
        Assert.True(menu.isDestroyed);
        Assert.False(keeper.isDestroyed);
        Assert.NotNull(GameObject.Find("keeper child"));
        Assert.NotNull(GameObject.Find("level"));
        World.Frames(1);
        Assert.Contains("level.Start", Journal.Lines);

        // A reload of the menu builds it afresh; the kept object is not made twice.
        SceneManager.LoadScene(0);
        World.Frames(1);
        var firstMenu = GameObject.Find("menu")!;
        SceneManager.LoadScene(0);
        World.Frames(1);
        Assert.True(firstMenu.isDestroyed);
        Assert.NotSame(firstMenu, GameObject.Find("menu"));
        // The menu is built by LoadImmediately and by two LoadScene(0) calls, one of them made
        // while the menu was already active. LoadCount also includes the game scene, hence 4.
        Assert.Equal(3, builds);
        Assert.Same(keeper, GameObject.Find("keeper"));
        Assert.Equal(4, SceneManager.LoadCount);
        Assert.Equal(new[] { "Menu", "Game", "Menu", "Menu" }, loaded);
        var all = before.Concat(frame).Concat(Journal.Lines).ToList();
        Assert.Equal(1, all.Count(l => l == "keeper.Awake"));
        Assert.DoesNotContain("keeper.OnDestroy", all);
    }

    [Fact]
    public void Finding_sees_active_objects_only()
    {
        GameObject shown = null!, hidden = null!, underHidden = null!;
        Probe disabled = null!;
        World.Load(() =>
        {
            shown = World.Object("shown");
            shown.tag = "Coin";
            hidden = World.Object("hidden");
            hidden.tag = "Coin";
            hidden.With<Probe>();
            underHidden = World.Object("under hidden", parent: hidden.transform);
            underHidden.tag = "Player";
            disabled = World.Object("disabled").With<Probe>(p => p.enabled = false);
            hidden.SetActive(false);
        });
        Assert.Same(shown, GameObject.Find("shown"));
        Assert.Null(GameObject.Find("hidden"));
        Assert.Null(GameObject.Find("under hidden"));
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Equal(new[] { shown }, GameObject.FindGameObjectsWithTag("Coin"));
        Assert.Equal(1, GameObject.CountWithTag("Coin"));
        // Two probes exist, but one sits on an inactive object and the other is itself disabled,
        // so neither counts.
        Assert.Null(GameObject.FindObjectOfType<Probe>());
        Assert.Same(hidden, Runtime.FindAnyByName("hidden"));

        hidden.SetActive(true);
        Assert.Same(underHidden, GameObject.FindWithTag("Player"));
        Assert.Same(hidden.GetComponent<Probe>(), GameObject.FindObjectOfType<Probe>());
        GameObject.Destroy(hidden);
        disabled.enabled = true;
        World.Frames(1);
        Assert.Null(GameObject.FindWithTag("Player"));
        Assert.Same(disabled, GameObject.FindObjectOfType<Probe>());
    }
}
