using RushLanes.Engine;
using Xunit;

namespace RushLanes.Tests.Engine;

/// <summary>A process that runs for days keeps exact game time, and its timers stay on time.</summary>
public class LongClockTests
{
    const float Frame = 1f / 60f;
    const int FramesInAMillionSeconds = 60_000_000;

    public LongClockTests() => World.Fresh();

    static IEnumerator<Wait> TenthOfASecond(Probe p)
    {
        yield return Wait.Seconds(0.1f);
        p.Note("Resumed");
    }

    [Fact]
    public void After_a_million_seconds_of_frames_the_clock_is_exact_and_timers_still_fire_on_their_frame()
    {
        Probe p = null!;
        World.Load(() => p = World.Object("p").With<Probe>(q => q.id = "p"));
        World.Frames(1, Frame);
        // Half of the frames run the game clock, the other half are frozen.
        for (int i = 0; i < FramesInAMillionSeconds / 2; i++) Time.Advance(Frame);
        RunClock.Hold(FreezeReason.PausePanel);
        for (int i = 0; i < FramesInAMillionSeconds / 2; i++) Time.Advance(Frame);
        RunClock.Release(FreezeReason.PausePanel);

        double expectedUnscaled = (FramesInAMillionSeconds + 1) * (double)Frame;
        Assert.Equal(expectedUnscaled, Time.unscaledTimeAsDouble, 3);
        Assert.Equal(Frame + expectedUnscaled / 2 - Frame / 2, Time.timeAsDouble, 3);
        Assert.Equal(1_000_000f, Time.unscaledTime, 0);

        // Half a second and a tenth on the game clock are still 30 and 6 frames, to the frame.
        Journal.Clear();
        p.Invoke(nameof(Probe.Delayed), 0.5f);
        p.StartRoutine(TenthOfASecond(p), nameof(TenthOfASecond));
        int delayedAt = -1, resumedAt = -1;
        for (int frame = 1; frame <= 40; frame++)
        {
            Runtime.Frame(Frame);
            if (delayedAt < 0 && Journal.Count("p.Delayed") == 1) delayedAt = frame;
            if (resumedAt < 0 && Journal.Count("p.Resumed") == 1) resumedAt = frame;
        }
        Assert.Equal(30, delayedAt);
        Assert.Equal(6, resumedAt);
        // Physics still takes its steps of 0.02 s: 40 frames of 1/60 s hold 33 of them.
        Assert.InRange(Journal.Count("p.FixedUpdate"), 33, 34);
        Assert.Equal(Frame, Time.deltaTime);
    }
}
