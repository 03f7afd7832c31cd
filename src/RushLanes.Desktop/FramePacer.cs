using System.Diagnostics;

namespace RushLanes.Desktop;

/// <summary>
/// Holds the loop to a frame rate: sleeps most of the time left to the next frame and spins the last
/// moment. A loop that falls behind starts counting afresh instead of racing to catch up.
/// </summary>
internal sealed class FramePacer(int framesPerSecond)
{
    readonly long period = Stopwatch.Frequency / framesPerSecond;
    readonly long sleepMargin = Stopwatch.Frequency / 500;   // 2 ms
    long next;

    public void Wait()
    {
        long now = Stopwatch.GetTimestamp();
        next = next == 0 ? now + period : next + period;
        if (now >= next)
        {
            // Late: do not try to make up lost frames.
            if (now - next > period) next = now;
            return;
        }
        while (true)
        {
            long left = next - now;
            if (left <= 0) return;
            if (left > sleepMargin) Thread.Sleep(1);
            else Thread.SpinWait(64);
            now = Stopwatch.GetTimestamp();
        }
    }
}
