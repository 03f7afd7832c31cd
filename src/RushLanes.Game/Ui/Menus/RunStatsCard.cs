using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The main menu's card of what the kept runs add up to: how many, the coins they earned, the best and the
/// average score, and the longest she stayed alive. It stays hidden until there is a run to count.
/// </summary>
public sealed class RunStatsCard : Behaviour
{
    public GameObject? card;
    public Text? runs, coins, best, average, longest;

    protected override void OnEnable() => Show(RunHistory.Current.Stats());

    public void Show(in RunStats stats)
    {
        card?.SetActive(stats.Runs > 0);
        if (stats.Runs == 0) return;
        var inv = CultureInfo.InvariantCulture;
        if (runs != null) runs.text = stats.Runs.ToString(inv);
        if (coins != null) coins.text = stats.CoinsEarned.ToString("#,0", inv);
        if (best != null) best.text = stats.Best.ToString("#,0", inv);
        if (average != null) average.text = stats.Average.ToString("#,0", inv);
        if (longest != null) longest.text = Duration(stats.LongestSeconds);
    }

    /// <summary>Minutes and seconds, as "2:05".</summary>
    public static string Duration(float seconds)
    {
        int s = (int)MathF.Min(MathF.Floor(MathF.Max(0f, seconds)), int.MaxValue / 2);
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (s % 60).ToString("00", CultureInfo.InvariantCulture);
    }
}
