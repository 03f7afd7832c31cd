namespace RushLanes.Engine;

/// <summary>
/// The game's stored settings, through the current <see cref="SettingsStore"/>. Until the host calls
/// <see cref="Use"/> it works on a store in memory. Each key holds one int, float or string; reading it
/// as another type gives the default of that read.
/// </summary>
public static class PlayerPrefs
{
    static SettingsStore store = null!;

    // A fresh launch starts on an empty store in memory until the host hands over its own.
    static PlayerPrefs() => FreshLaunch.Register(static () => store = SettingsStore.InMemory());

    /// <summary>The store all calls go to.</summary>
    public static SettingsStore Store => store;

    /// <summary>Switches to another store; the previous one is flushed first so nothing set on it is lost.</summary>
    public static void Use(SettingsStore newStore)
    {
        ArgumentNullException.ThrowIfNull(newStore);
        if (ReferenceEquals(newStore, store)) return;
        store.Flush();
        store = newStore;
    }

    public static bool HasKey(string key) => store.HasKey(key);

    public static int GetInt(string key) => store.GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) => store.GetInt(key, defaultValue);
    public static void SetInt(string key, int value) => store.SetInt(key, value);

    public static float GetFloat(string key) => store.GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) => store.GetFloat(key, defaultValue);
    public static void SetFloat(string key, float value) => store.SetFloat(key, value);

    public static string GetString(string key) => store.GetString(key, "");
    public static string GetString(string key, string defaultValue) => store.GetString(key, defaultValue);
    public static void SetString(string key, string value) => store.SetString(key, value);

    public static void DeleteKey(string key) => store.DeleteKey(key);
    public static void DeleteAll() => store.DeleteAll();

    /// <summary>Writes pending changes now.</summary>
    public static void Save() => store.Flush();
}
