namespace RushLanes.Engine;

/// <summary>A scene: an index, a name and the builder that makes its objects.</summary>
public sealed class SceneInfo
{
    public readonly int buildIndex;
    public readonly string name;
    internal readonly Action build;

    internal SceneInfo(int buildIndex, string name, Action build)
    {
        this.buildIndex = buildIndex;
        this.name = name;
        this.build = build;
    }
}

/// <summary>
/// Scenes built by code. Loads (plain or "in the background") switch at the end of the frame in
/// which they are asked for: every object not marked to survive is destroyed, then the builder runs.
/// </summary>
public static class SceneManager
{
    static readonly Dictionary<int, SceneInfo> byIndex = new();
    static SceneInfo? active, pending;

    public static event Action<SceneInfo>? sceneLoaded;

    /// <summary>Number of scene loads so far (a reload counts).</summary>
    public static int LoadCount { get; private set; }

    public static void Register(int buildIndex, string name, Action build) => byIndex[buildIndex] = new SceneInfo(buildIndex, name, build);

    public static SceneInfo? GetActiveScene() => active;

    public static void LoadScene(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out var s))
        {
            Faults.Record("No scene with build index " + buildIndex + ".");
            return;
        }
        pending = s;
    }

    public static void LoadScene(string name)
    {
        foreach (var s in byIndex.Values)
            if (s.name == name) { pending = s; return; }
        Faults.Record("No scene named '" + name + "'.");
    }

    /// <summary>Loads in the background: the switch happens at the end of this frame.</summary>
    public static void LoadSceneAsync(int buildIndex) => LoadScene(buildIndex);

    /// <summary>Loads a scene right now (the host uses this at start-up, outside any frame).</summary>
    public static void LoadImmediately(int buildIndex)
    {
        if (!byIndex.TryGetValue(buildIndex, out var s)) throw new ArgumentException("No scene with build index " + buildIndex);
        pending = null;
        Runtime.LoadNow(s);
    }

    public static bool IsLoadPending => pending != null;

    internal static bool TakePendingLoad(out SceneInfo scene)
    {
        scene = pending!;
        if (pending == null) return false;
        pending = null;
        return true;
    }

    internal static void SetActive(SceneInfo s) { active = s; LoadCount++; }
    internal static void RaiseLoaded(SceneInfo s) => sceneLoaded?.Invoke(s);

    static SceneManager() => FreshLaunch.Register(Reset);

    static void Reset()
    {
        byIndex.Clear();
        active = pending = null;
        sceneLoaded = null;
        LoadCount = 0;
    }
}

/// <summary>The platform's application services: quitting and opening addresses.</summary>
public static class Application
{
    public static bool QuitRequested { get; private set; }

    /// <summary>The last address handed on to be opened (a refused one is not recorded).</summary>
    public static string? LastOpenedUrl { get; private set; }

    /// <summary>Set by the host: how to open an address in the system browser or store. Without one nothing is started.</summary>
    public static Action<string>? UrlOpener { get; set; }

    public static void Quit() => QuitRequested = true;

    /// <summary>
    /// Opens a web or store address. Only a well-formed http, https or market address is handed on; anything
    /// else gets one error line and nothing happens.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!IsOpenableUrl(url))
        {
            Log.Error("Not opening '" + Printable(url) + "': only http, https and market addresses are opened.");
            return;
        }
        LastOpenedUrl = url;
        if (UrlOpener != null) UrlOpener(url);
        else Log.Info("Open address: " + url);
    }

    /// <summary>An absolute http or https address with a host, or "market://details?id=" with a package name; no blanks or control characters.</summary>
    public static bool IsOpenableUrl(string? url)
    {
        if (string.IsNullOrEmpty(url) || url.Length > 2000) return false;
        foreach (char c in url)
            if (c <= ' ' || c == 0x7F || c > 0x7E) return false;
        const string market = "market://details?id=";
        if (url.StartsWith(market, StringComparison.Ordinal))
        {
            string id = url.Substring(market.Length);
            if (id.Length == 0 || id[0] == '.' || id[^1] == '.') return false;
            foreach (char c in id)
                if (!(char.IsAsciiLetterOrDigit(c) || c == '.' || c == '_')) return false;
            return true;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)) return false;
        return (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0
            && url.StartsWith(uri.Scheme + "://", StringComparison.OrdinalIgnoreCase);
    }

    static string Printable(string? s)
    {
        if (s == null) return "(none)";
        var chars = s.Length > 80 ? s.Substring(0, 80).ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }

    static Application() => FreshLaunch.Register(Reset);
    static void Reset() { QuitRequested = false; LastOpenedUrl = null; UrlOpener = null; }
}

public enum ScreenOrientation { Portrait, LandscapeLeft }

/// <summary>The game's viewport in pixels, written by the host.</summary>
public static class Screen
{
    public static int width { get; set; }
    public static int height { get; set; }
    public static ScreenOrientation orientation { get; set; }

    static Screen() => FreshLaunch.Register(Reset);
    static void Reset() { width = 540; height = 960; orientation = ScreenOrientation.Portrait; }
}
