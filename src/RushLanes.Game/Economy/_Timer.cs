using System.Globalization;
using RushLanes.Engine;

namespace RushLanes.Game;

/// <summary>
/// The countdown to the next daily word: when shown it reads the time of day from the day clock, then
/// advances its own copy by a second every second and shows the time left until midnight, "1 : 29 : 45".
/// It ticks on unscaled time, so the countdown on the pause panel runs on while the run stands still.
/// </summary>
public sealed class _Timer : Behaviour
{
    int hours, mints, seconds;
    public Text? timerText;

    const float FirstTick = 0.1f, Every = 1f;
    float untilTick;

    protected override void OnEnable()
    {
        var now = DayClock.Now;
        hours = now.Hour;
        mints = now.Minute;
        seconds = now.Second;
        untilTick = FirstTick;
        // Shown at once, so the countdown is never blank while it waits for its first tick.
        if (timerText != null) timerText.text = Countdown(hours, mints, seconds);
    }

    protected override void Update()
    {
        untilTick -= Time.unscaledDeltaTime;
        if (untilTick > 0f) return;
        untilTick += Every;
        UpdateTimer();
    }

    /// <summary>One second on: the held time advances and the text shows what is left of the day.</summary>
    public void UpdateTimer()
    {
        seconds++;
        if (seconds > 59) { seconds = 0; mints++; }
        if (mints > 59) { mints = 0; hours++; }
        if (hours > 23) hours = 0;
        if (timerText != null) timerText.text = Countdown(hours, mints, seconds);
    }

    /// <summary>The time left until midnight from a time of day: hours without leading zeros, minutes and seconds as two digits.</summary>
    public static string Countdown(int hours, int mints, int seconds)
    {
        int left = 24 * 3600 - (hours * 3600 + mints * 60 + seconds);
        int h = left / 3600, m = left / 60 % 60, s = left % 60;
        var inv = CultureInfo.InvariantCulture;
        return h.ToString(inv) + " : " + m.ToString("00", inv) + " : " + s.ToString("00", inv);
    }

    /// <summary>The held time of day, for tests.</summary>
    public (int hours, int minutes, int seconds) Held => (hours, mints, seconds);
}
