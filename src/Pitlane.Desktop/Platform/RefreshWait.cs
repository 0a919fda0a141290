using System.Diagnostics;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Holds the window to its frame rate after each present, so every drawn frame is one engine frame:
/// <list type="bullet">
/// <item>A frame-rate cap (v-sync off with a target frame rate): a frame that came back sooner than the cap's period
/// waits out the rest of it.</item>
/// <item>V-sync on where the display does not wait (a virtual X server, some drivers): a frame that came back sooner
/// than a refresh waits out the rest of the refresh. A display that waits makes its frames a refresh apart by itself,
/// and then nothing is added.</item>
/// </list>
/// The wait sleeps, then spins the last stretch the sleep cannot hit.
/// </summary>
internal sealed class RefreshWait
{
    // The sleep overshoots by up to about a millisecond; the last stretch is spun.
    private static readonly long SpinTicks = Stopwatch.Frequency / 1000;

    private long lastEnd;
    private long lastWaited;

    /// <summary>Called right after a frame was presented. <paramref name="capRate"/> 0 means no cap.</summary>
    public void AfterPresent(bool vsync, int refreshRate, int capRate)
    {
        long now = Stopwatch.GetTimestamp();
        long waited = 0;
        if (lastEnd != 0)
        {
            long target = 0;
            if (!vsync && capRate > 0)
            {
                target = lastEnd + Stopwatch.Frequency / capRate;
            }
            else if (vsync && refreshRate > 0)
            {
                long period = Stopwatch.Frequency / refreshRate;
                // What the frame took on its own: a display that honours v-sync makes that a whole refresh.
                long natural = now - lastEnd - lastWaited;
                if (natural < period - period / 10) target = lastEnd + period;
            }

            if (now < target)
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
