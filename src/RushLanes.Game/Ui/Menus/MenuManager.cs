using RushLanes.Engine;
using GState = RushLanes.Game.GameManager.GameState;

namespace RushLanes.Game;

/// <summary>
/// The navigation stack of screen states. Pushing and popping decides which menus are visible and keeps
/// the game controller's current and previous state in step with the top of the stack.
/// In <see cref="Mode.Templates"/> each registered menu is a template: showing it shows a fresh copy
/// under the object tagged "Canvas", hiding it destroys the copy.
/// </summary>
public sealed class MenuManager : Behaviour
{
    public enum Mode { Templates = 0, Objects = 1 }

    public const string Tag = "MenuManager";

    static MenuManager? instance;
    static MenuManager() => FreshLaunch.Register(static () => instance = null);

    public GameObject? cam;
    public BaseMenu[] menus = Array.Empty<BaseMenu>();
    public Mode mode = Mode.Templates;
    public Dictionary<GState, BaseMenu> menuTable = new();
    public Stack<GState> navigationStack = new();
    public Dictionary<GState, BaseMenu> createdMenus = new();
    /// <summary>
    /// One copy of each template, built asleep while the scene loads so that showing a menu costs no building in the
    /// middle of play. Showing wakes it as a fresh copy would wake; hiding destroys it as before, and the next showing
    /// wakes the same copy again, put back first exactly as it was built. Only a copy that cannot be put back (still
    /// being destroyed in this frame) is built anew.
    /// </summary>
    readonly Dictionary<GState, DormantCopy> copies = new();

    public static MenuManager Instance
    {
        get
        {
            if (instance == null || !instance.IsAlive) instance = FindObjectOfType<MenuManager>();
            return instance ?? throw new InvalidOperationException("The scene has no menu stack.");
        }
    }

    protected override void Awake()
    {
        if (GameObject.CountWithTag(Tag) > 1) { Destroy(gameObject); return; }
        GameManager.Instance.GameStateChanged += HandleGameStateChanged;
    }

    protected override void OnDestroy()
    {
        if (GameManager.Instance is { } gm && gm.IsAlive) gm.GameStateChanged -= HandleGameStateChanged;
    }

    protected override void Start()
    {
        Screen.orientation = ScreenOrientation.Portrait;
        menuTable = new Dictionary<GState, BaseMenu>();
        createdMenus = new Dictionary<GState, BaseMenu>();
        foreach (var m in menus)
        {
            Log.Info("Creating Menu " + m.state);
            menuTable[m.state] = m;
            m.gameObject.SetActive(true);
            m.gameObject.SetActive(false);
        }
        copies.Clear();
        if (mode == Mode.Templates)
        {
            foreach (var m in menus) copies[m.state] = GameObject.InstantiateDormant(m.gameObject);
            // The copies are shown under the canvas: it has room for all of them at once, so showing one grows nothing.
            var canvas = GameObject.FindWithTag(Tags.Canvas)?.transform;
            canvas?.ReserveChildren(canvas.childCount + copies.Count);
        }
        string sceneName = SceneManager.GetActiveScene()?.name ?? "";
        var saved = GameManager.Instance.navigationManager.navigationStacks;
        if (saved.TryGetValue(sceneName, out var stack)) { navigationStack = stack; saved.Remove(sceneName); }
        else navigationStack = new Stack<GState>();
        HideAllMenus();
        if (navigationStack.Count > 0) ShowMenuAtState(navigationStack.Peek());
        else PushMenu(GameManager.Instance.initialState);
    }

    public void PushMenu(GState state)
    {
        var menu = GetMenuForState(state);
        if (menu == null)
        {
            Faults.Record("No menu is registered for the state " + state + ".");
            return;
        }
        if (!menu.isPopup && navigationStack.Count > 0) HideMenuAtState(navigationStack.Peek());
        navigationStack.Push(state);
        InformGameManager(state);
        ShowMenu(menu);
        var gm = GameManager.Instance;
        gm.previousState = gm.currentState;
        gm.currentState = state;
    }

    public void PopMenu()
    {
        if (navigationStack.Count == 0) { Faults.Record("The menu stack is empty."); return; }
        HideMenuAtState(navigationStack.Peek());
        navigationStack.Pop();
        if (navigationStack.Count == 0) { Faults.Record("The menu stack is empty."); return; }
        var top = navigationStack.Peek();
        InformGameManager(top);
        ShowMenuAtState(top);
        var gm = GameManager.Instance;
        gm.previousState = gm.currentState;
        gm.currentState = top;
    }

    public void PopMenuToState(GState state)
    {
        if (navigationStack.Count > 0) HideMenuAtState(navigationStack.Peek());
        while (navigationStack.Count > 0 && navigationStack.Peek() != state)
        {
            navigationStack.Pop();
            if (navigationStack.Count == 0) break;
            HideMenuAtState(navigationStack.Peek());
        }
        if (navigationStack.Count == 0) { Faults.Record("The menu stack is empty."); return; }
        InformGameManager(state);
        ShowMenuAtState(state);
    }

    public void PurgeNavigationStack()
    {
        navigationStack.Clear();
        string sceneName = SceneManager.GetActiveScene()?.name ?? "";
        GameManager.Instance.navigationManager.navigationStacks.Remove(sceneName);
    }

    public void ShowMenu(BaseMenu bm)
    {
        if (mode == Mode.Objects)
        {
            bm.MenuWillAppear();
            bm.gameObject.SetActive(true);
            bm.MenuDidAppear();
            return;
        }
        if (createdMenus.TryGetValue(bm.state, out var live) && live.IsAlive)
        {
            live.MenuWillAppear();
            live.gameObject.SetActive(true);
            live.MenuDidAppear();
            return;
        }
        cam = GameObject.FindWithTag(Tags.Canvas);
        var copy = copies.TryGetValue(bm.state, out var kept) && kept.IsUsable
            ? kept.Wake(cam?.transform)
            : GameObject.Instantiate(bm.gameObject, cam?.transform);
        copy.transform.localScale = System.Numerics.Vector3.One;
        copy.transform.localPosition = System.Numerics.Vector3.Zero;
        var menu = copy.GetComponent<BaseMenu>()!;
        menu.MenuWillAppear();
        copy.SetActive(true);
        menu.MenuDidAppear();
        createdMenus[bm.state] = menu;
    }

    public void HideMenu(BaseMenu bm)
    {
        if (mode == Mode.Objects)
        {
            bm.MenuWillDisappear();
            bm.gameObject.SetActive(false);
            bm.MenuDidDisappear();
            return;
        }
        if (!createdMenus.TryGetValue(bm.state, out var live)) return;
        live.MenuWillDisappear();
        live.gameObject.SetActive(false);
        live.MenuDidDisappear();
        createdMenus.Remove(bm.state);
        Destroy(live.gameObject);
    }

    public void ShowMenuAtState(GState state) { var m = GetMenuForState(state); if (m != null) ShowMenu(m); }
    public void HideMenuAtState(GState state) { var m = GetMenuForState(state); if (m != null) HideMenu(m); }

    public void HideAllMenus()
    {
        foreach (var m in menuTable.Values) HideMenu(m);
    }

    public BaseMenu? GetMenuForState(GState state) => menuTable.TryGetValue(state, out var m) ? m : null;

    public GState NavigationStackPeek() => navigationStack.Peek();

    /// <summary>The live menu shown for a state (its copy in template mode), if any.</summary>
    public BaseMenu? LiveMenu(GState state)
    {
        if (mode == Mode.Objects) return GetMenuForState(state);
        return createdMenus.TryGetValue(state, out var m) && m.IsAlive ? m : null;
    }

    /// <summary>The copy kept for a state in template mode, shown or asleep (for tools and tests).</summary>
    public DormantCopy? KeptCopy(GState state) => copies.GetValueOrDefault(state);

    public void InformGameManager(GState state) => GameManager.Instance.ChangeGameStateTo(state);

    public void HandleGameStateChanged(GState state) { }
}
