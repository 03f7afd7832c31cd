using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// Progress values kept in stored settings, including booleans and boolean arrays, which are stored as
/// integers under prefixed keys: a flag as 1 or 0 under "bool:" + key; an array as its length under
/// "boolarray.length:" + key and each element as a flag under "bool:" + "boolarray.item:" + key + index.
/// </summary>
public sealed class DataManager : Behaviour
{
    public static DataManager? data;
    static DataManager() => FreshLaunch.Register(static () => data = null);

    const string BoolPrefix = "bool:";
    const string LengthPrefix = "boolarray.length:";
    const string ElementPrefix = "boolarray.item:";

    public string BuyPlayer = "Owned";
    public string BuyDress = "OwnedDresses";
    public string lastDay = "LastDay";
    public string isChallengeCompletePrefs = "isChallengeCompletePrefs";
    public string _currentAlphabetIndex = "_currentAlphabetIndex";
    public string _IsAlphabetPick = "IsAlphabetPick";
    public string GetCurrentChallenge = "GetCurrentDayChellengedPrefs";

    public const string totalCoins = "TotalCoins";
    public const string Total_score = "TotalDistance";
    public const string bestDistance = "BestDistance";

    protected override void Awake()
    {
        if (data != null && data.IsAlive)
        {
            Destroy(gameObject);
            return;
        }
        data = this;
    }

    // ---- stored booleans and arrays ----

    // The stored keys made from a prefix and a name (and an index), each made once: reading or writing a flag
    // in a run builds no string. A key's text depends on its parts only, so what is kept holds for every launch.
    static readonly Dictionary<string, string> boolKeys = new(), lengthKeys = new();
    static readonly Dictionary<string, string[]> elementKeys = new();

    static string BoolKey(string key)
    {
        if (!boolKeys.TryGetValue(key, out var k)) boolKeys[key] = k = BoolPrefix + key;
        return k;
    }

    static string LengthKey(string key)
    {
        if (!lengthKeys.TryGetValue(key, out var k)) lengthKeys[key] = k = LengthPrefix + key;
        return k;
    }

    /// <summary>The names (before the flag's own prefix) of an array's first <paramref name="n"/> elements.</summary>
    static string[] ElementKeys(string key, int n)
    {
        if (elementKeys.TryGetValue(key, out var keys) && keys.Length >= n) return keys;
        var grown = new string[Math.Max(n, 8)];
        for (int i = 0; i < grown.Length; i++)
            grown[i] = keys != null && i < keys.Length ? keys[i] : BoolKey(ElementPrefix + key + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        elementKeys[key] = grown;
        return grown;
    }

    public static bool GetBool(string key, bool defaultValue) => GetFlag(BoolKey(key), defaultValue);

    static bool GetFlag(string storedKey, bool defaultValue)
    {
        int v = PlayerPrefs.GetInt(storedKey, 2);
        if (v == 2) return defaultValue;
        return v == 1;
    }

    public static void SetBool(string key, bool value) => PlayerPrefs.SetInt(BoolKey(key), value ? 1 : 0);

    public static bool[] GetBoolArray(string key)
    {
        int n = PlayerPrefs.GetInt(LengthKey(key), 0);
        if (n <= 0) return Array.Empty<bool>();
        var keys = ElementKeys(key, n);
        var result = new bool[n];
        for (int i = 0; i < n; i++) result[i] = GetFlag(keys[i], false);
        return result;
    }

    /// <summary>The stored array read into a list the caller keeps (emptied first); false, and the list empty, when none is stored.</summary>
    public static bool ReadBoolArray(string key, List<bool> into)
    {
        into.Clear();
        int n = PlayerPrefs.GetInt(LengthKey(key), 0);
        if (n <= 0) return false;
        var keys = ElementKeys(key, n);
        for (int i = 0; i < n; i++) into.Add(GetFlag(keys[i], false));
        return true;
    }

    public static void SetBoolArray(string key, bool[] values) => SetBoolArray(key, (ReadOnlySpan<bool>)values);

    public static void SetBoolArray(string key, ReadOnlySpan<bool> values)
    {
        PlayerPrefs.SetInt(LengthKey(key), values.Length);
        var keys = ElementKeys(key, values.Length);
        for (int i = 0; i < values.Length; i++) PlayerPrefs.SetInt(keys[i], values[i] ? 1 : 0);
    }

    // ---- the daily challenge's state ----

    public int LastDayPlay { get => PlayerPrefs.GetInt(lastDay, 0); set => PlayerPrefs.SetInt(lastDay, value); }
    public int GetTodaysChallengedIndex { get => PlayerPrefs.GetInt(GetCurrentChallenge, -1); set => PlayerPrefs.SetInt(GetCurrentChallenge, value); }
    public bool isChallengeComplete { get => GetBool(isChallengeCompletePrefs, false); set => SetBool(isChallengeCompletePrefs, value); }
    public bool[] IsAlphabetPick { get => GetBoolArray(_IsAlphabetPick); set => SetBoolArray(_IsAlphabetPick, value); }
    public int currentAlphabetIndex { get => PlayerPrefs.GetInt(_currentAlphabetIndex, 0); set => PlayerPrefs.SetInt(_currentAlphabetIndex, value); }

    // ---- lifetime counters and ownership lists ----

    public bool[] currentPlayer { get => GetBoolArray(BuyPlayer); set => SetBoolArray(BuyPlayer, value); }
    public bool[] _newDress { get => GetBoolArray(BuyDress); set => SetBoolArray(BuyDress, value); }
    public int MusicIsOn { get => PlayerPrefs.GetInt("Music", 1); set => PlayerPrefs.SetInt("Music", value); }
    public int TotalCoins { get => PlayerPrefs.HasKey(totalCoins) ? PlayerPrefs.GetInt(totalCoins) : 0; set => PlayerPrefs.SetInt(totalCoins, value); }
    public int TotalScore { get => PlayerPrefs.HasKey(Total_score) ? PlayerPrefs.GetInt(Total_score) : 0; set => PlayerPrefs.SetInt(Total_score, value); }
    public int BestScore { get => PlayerPrefs.HasKey(bestDistance) ? PlayerPrefs.GetInt(bestDistance) : 0; set => PlayerPrefs.SetInt(bestDistance, value); }

    /// <summary>The first value written stays for good.</summary>
    public int FirstTimePlay
    {
        get => PlayerPrefs.GetInt("FTP", 0);
        set { if (!PlayerPrefs.HasKey("FTP")) PlayerPrefs.SetInt("FTP", value); }
    }

    public int LifeTimeCoins { get => PlayerPrefs.GetInt("LTC", 0); set => PlayerPrefs.SetInt("LTC", value); }
    public int LifeTimeDistance { get => PlayerPrefs.GetInt("LTD", 0); set => PlayerPrefs.SetInt("LTD", value); }
    public int GamesPlayed { get => PlayerPrefs.GetInt("GP", 0); set => PlayerPrefs.SetInt("GP", value); }
    public int BestDistance { get => PlayerPrefs.GetInt("BD", 0); set => PlayerPrefs.SetInt("BD", value); }
    public int HighestCoins { get => PlayerPrefs.GetInt("HCs", 0); set => PlayerPrefs.SetInt("HCs", value); }
    public int RedDiamonds { get => PlayerPrefs.GetInt("RedDiamonds", 0); set => PlayerPrefs.SetInt("RedDiamonds", value); }
    public int TotalDiamondsPick { get => PlayerPrefs.GetInt("TotalDiamonds", 0); set => PlayerPrefs.SetInt("TotalDiamonds", value); }
}
