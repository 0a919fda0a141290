using System.Diagnostics;
using System.Globalization;

namespace Pitlane.Desktop.Diagnostics;

/// <summary>
/// Frame times and allocations of a run, printed at exit with --report. The first frame (start-up) and the
/// screenshot frame are left out of the frame figures; start-up has its own line.
/// </summary>
internal sealed class FrameReport
{
    private readonly List<double> frameSeconds = new(4096);
    private long lastStamp;
    private long measureStartStamp;
    private long measureEndStamp;
    private long allocatedAtStart;
    private long allocatedAtEnd;
    private readonly int[] collectionsAtStart = new int[3];
    private readonly int[] collectionsAtEnd = new int[3];
    private bool measuring;

    public double StartToFirstFrameSeconds { get; private set; } = double.NaN;

    /// <summary>Called when a frame has been presented.</summary>
    public void FramePresented(bool measured)
    {
        long now = Stopwatch.GetTimestamp();
        if (double.IsNaN(StartToFirstFrameSeconds))
        {
            StartToFirstFrameSeconds = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;
            lastStamp = now;
            return;
        }

        if (measured)
        {
            if (!measuring)
            {
                measuring = true;
                measureStartStamp = lastStamp;
                allocatedAtStart = GC.GetTotalAllocatedBytes(precise: false);
                for (int g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
            }

            frameSeconds.Add(Stopwatch.GetElapsedTime(lastStamp, now).TotalSeconds);
            measureEndStamp = now;
            allocatedAtEnd = GC.GetTotalAllocatedBytes(precise: false);
            for (int g = 0; g < 3; g++) collectionsAtEnd[g] = GC.CollectionCount(g);
        }

        lastStamp = now;
    }

    /// <summary>Skips the time of work that is not part of a frame (a screenshot) before the next frame is measured.</summary>
    public void Restart() => lastStamp = Stopwatch.GetTimestamp();

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        int n = frameSeconds.Count;
        if (n > 0)
        {
            double[] sorted = frameSeconds.ToArray();
            Array.Sort(sorted);
            double wall = Stopwatch.GetElapsedTime(measureStartStamp, measureEndStamp).TotalSeconds;
            yield return string.Create(c, $"report: {n} measured frames, frame p50 {Percentile(sorted, 0.50) * 1000:0.00} ms, p99 {Percentile(sorted, 0.99) * 1000:0.00} ms, max {sorted[^1] * 1000:0.00} ms, {n / wall:0.0} fps");
            yield return string.Create(c, $"report: GC collections gen0 {collectionsAtEnd[0] - collectionsAtStart[0]}, gen1 {collectionsAtEnd[1] - collectionsAtStart[1]}, gen2 {collectionsAtEnd[2] - collectionsAtStart[2]}; allocated {(allocatedAtEnd - allocatedAtStart) / (double)n:0} bytes per frame");
        }
        else
        {
            yield return "report: no measured frames (a run needs at least 3 frames to measure one)";
        }

        yield return string.Create(c, $"report: peak RSS {PeakRssBytes() / (1024.0 * 1024.0):0.0} MB, process start to first drawn frame {StartToFirstFrameSeconds:0.000} s");
    }

    private static double Percentile(double[] sorted, double q)
    {
        double pos = q * (sorted.Length - 1);
        int lo = (int)Math.Floor(pos);
        int hi = Math.Min(sorted.Length - 1, lo + 1);
        return sorted[lo] + (sorted[hi] - sorted[lo]) * (pos - lo);
    }

    /// <summary>VmHWM from /proc (Linux); elsewhere the process's peak working set.</summary>
    private static long PeakRssBytes()
    {
        try
        {
            foreach (string line in File.ReadLines("/proc/self/status"))
            {
                if (!line.StartsWith("VmHWM:", StringComparison.Ordinal)) continue;
                string kb = line["VmHWM:".Length..].Trim().Split(' ')[0];
                return long.Parse(kb, CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }

        return Process.GetCurrentProcess().PeakWorkingSet64;
    }
}
