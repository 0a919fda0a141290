using System.Diagnostics;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Keeps a v-synced game at the display's refresh rate where the display does not wait (a virtual X server, some
/// drivers): when v-sync is on and a frame came back sooner than a refresh, the rest of the refresh is waited out,
/// asleep, then in a short spin for the last stretch the sleep cannot hit. A display that waits makes its frames a
/// refresh apart by itself, and then nothing is added.
/// </summary>
internal sealed class RefreshWait
{
    // The sleep overshoots by up to about a millisecond; the last stretch is spun.
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;

    private long lastEnd;
    private long lastWaited;

    /// <summary>Called right after a frame was presented.</summary>
    public void AfterPresent(bool vsync, int refreshRate)
    {
        long now = Stopwatch.GetTimestamp();
        long waited = 0;
        if (vsync && refreshRate > 0 && lastEnd != 0)
        {
            long period = Stopwatch.Frequency / refreshRate;
            // What the frame took on its own: a display that honours v-sync makes that a whole refresh.
            long natural = now - lastEnd - lastWaited;
            long target = lastEnd + period;
            if (natural < period - period / 10 && now < target)
            {
                Wait(target);
                waited = Stopwatch.GetTimestamp() - now;
            }
        }

        lastWaited = waited;
        lastEnd = now + waited;
    }

    private static void Wait(long target)
    {
        long sleepTicks = target - Stopwatch.GetTimestamp() - SpinTicks;
        if (sleepTicks > 0) Thread.Sleep(TimeSpan.FromTicks(sleepTicks * TimeSpan.TicksPerSecond / Stopwatch.Frequency));
        while (Stopwatch.GetTimestamp() < target) Thread.Yield();
    }
}
