/*
 * Exposes a player's counters, purchase values, power-up values and sound setting as properties
 * over PlayerPrefs, each tied to its entry by a literal key. Integer properties pass their key and
 * backing field by reference to ReadInt and WriteInt, and float ones to ReadFloat and WriteFloat;
 * IsSoundOn follows the same steps inline for text. No setup call is needed, since a getter fills
 * in a missing entry itself. Two instances would share the stored values but hold separate mirror
 * fields.
 */
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The player's lasting statistics. Every property reads stored settings afresh (creating the entry with
/// its default the first time) and writes through at once; the fields only mirror the last value seen.
/// </summary>
public sealed class GameStats : Behaviour
{
    int coinsCount, highScore, playerSelect, unicornPurchase, firstTimeDoubleTapPower, firstTimeDoubleTapIconShow;
    string isSoundOn = "True";
    int magnetPowerUpClickCount, doubleCoinPowerUpClickCount, jetPowerUpClickCount;
    int validBuyMagnetCoins, validBuyFlyingJetCoins, validBuyDoubleCoinsDis;
    float magnetValue, jetFlyingValue, doubleCoinsValue;
    int rewardDailyChallenge, getRewardDailyChallenge;

    /// <summary>
    /// A first read also writes, so a key's presence shows only that the property was used, not
    /// that a value was ever set.
    /// </summary>
    static int ReadInt(string key, ref int field)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, 0);
        // Refreshes the mirror and returns the value in one expression; no getter answers from the
        // mirror alone.
        return field = PlayerPrefs.GetInt(key);
    }

    /// <summary>
    /// Stores the value as given, without clamping, so any limit has to be kept by the caller.
    /// </summary>
    static int WriteInt(string key, ref int field, int value)
    {
        field = value;
        PlayerPrefs.SetInt(key, value);
        return value;
    }

    // The float statistics start as an integer entry 0; a float read of it gives 0.0 until the first float write.
    static float ReadFloat(string key, ref float field)
    {
        if (!PlayerPrefs.HasKey(key)) PlayerPrefs.SetInt(key, 0);
        return field = PlayerPrefs.GetFloat(key);
    }

    /// <summary>
    /// Once this has run the key exists, so ReadFloat no longer puts the integer 0 there and
    /// returns the float written here.
    /// </summary>
    static void WriteFloat(string key, ref float field, float value)
    {
        field = value;
        PlayerPrefs.SetFloat(key, value);
    }

    /// <summary>
    /// Kept under "coins", apart from DataManager.TotalCoins under "TotalCoins": writing one leaves
    /// the other unchanged.
    /// </summary>
    public int CoinsCount { get => ReadInt("coins", ref coinsCount); set => WriteInt("coins", ref coinsCount, value); }
    public int HighScore { get => ReadInt("highScore", ref highScore); set => WriteInt("highScore", ref highScore, value); }
    public int PlayerSelect { get => ReadInt("playerSelect", ref playerSelect); set => WriteInt("playerSelect", ref playerSelect, value); }
    /// <summary>
    /// The key's spelling differs from the property's; changing a key's text would leave the saved
    /// value behind and start again from 0.
    /// </summary>
    public int UnicornPurchase { get => ReadInt("unicornpurchase", ref unicornPurchase); set => WriteInt("unicornpurchase", ref unicornPurchase, value); }
    public int FirstTimeDoubleTapPower { get => ReadInt("firstTimeDoubleTapPower", ref firstTimeDoubleTapPower); set => WriteInt("firstTimeDoubleTapPower", ref firstTimeDoubleTapPower, value); }

    /// <summary>Stored as the integer 0 or 1.</summary>
    public bool FirstTimeDoubleTapIconShow
    {
        // A missing entry reads as false, and any stored number other than 0 reads as true.
        get => ReadInt("firsttimeDoubleTapIconShow", ref firstTimeDoubleTapIconShow) != 0;
        set => WriteInt("firsttimeDoubleTapIconShow", ref firstTimeDoubleTapIconShow, value ? 1 : 0);
    }

    /// <summary>"True" when sound is on, "False" when it is off.</summary>
    public string IsSoundOn
    {
        get
        {
            if (!PlayerPrefs.HasKey("issoundon")) PlayerPrefs.SetString("issoundon", "True");
            return isSoundOn = PlayerPrefs.GetString("issoundon");
        }
        // The text is stored unchecked, so callers must pass exactly "True" or "False", the forms
        // bool.ToString() gives.
        set { isSoundOn = value; PlayerPrefs.SetString("issoundon", value); }
    }

    /// <summary>
    /// An increment runs the getter and then the setter: on a new key it stores 0, reads 0 and
    /// stores 1.
    /// </summary>
    public int MagnetPowerUpClickCount { get => ReadInt("magnetpowerupclickCount", ref magnetPowerUpClickCount); set => WriteInt("magnetpowerupclickCount", ref magnetPowerUpClickCount, value); }
    public int DoubleCoinPowerUpClickCount { get => ReadInt("doublecoinpowerupclickcount", ref doubleCoinPowerUpClickCount); set => WriteInt("doublecoinpowerupclickcount", ref doubleCoinPowerUpClickCount, value); }
    public int JetPowerUpClickCount { get => ReadInt("jetpowerupclickcount", ref jetPowerUpClickCount); set => WriteInt("jetpowerupclickcount", ref jetPowerUpClickCount, value); }
    public int VALIDBuyMagnetCoins { get => ReadInt("validBuyMagnetCoins", ref validBuyMagnetCoins); set => WriteInt("validBuyMagnetCoins", ref validBuyMagnetCoins, value); }
    public int VALIDBuyFlyingJetCoins { get => ReadInt("validBuyFlyingJetCoins", ref validBuyFlyingJetCoins); set => WriteInt("validBuyFlyingJetCoins", ref validBuyFlyingJetCoins, value); }
    public int VALIDBuyDoubleCoinsDis { get => ReadInt("validBuyDoubleCoinsDis", ref validBuyDoubleCoinsDis); set => WriteInt("validBuyDoubleCoinsDis", ref validBuyDoubleCoinsDis, value); }
    public float Magnet_Value { get => ReadFloat("magnetValue", ref magnetValue); set => WriteFloat("magnetValue", ref magnetValue, value); }
    public float JetFlying_Value { get => ReadFloat("jetValue", ref jetFlyingValue); set => WriteFloat("jetValue", ref jetFlyingValue, value); }
    public float DoubleCoins_Value { get => ReadFloat("doubleCoinValue", ref doubleCoinsValue); set => WriteFloat("doubleCoinValue", ref doubleCoinsValue, value); }
    public int RewardDailyChallenge { get => ReadInt("rewardDailyChallenge", ref rewardDailyChallenge); set => WriteInt("rewardDailyChallenge", ref rewardDailyChallenge, value); }
    /// <summary>
    /// A separate entry from "rewardDailyChallenge" despite the similar name; setting either does
    /// not update the other.
    /// </summary>
    public int GetRewardDailyChallenge { get => ReadInt("getRewardDailyChallenge", ref getRewardDailyChallenge); set => WriteInt("getRewardDailyChallenge", ref getRewardDailyChallenge, value); }
}
