using System.Diagnostics;
using System.Globalization;

namespace Pitlane.Desktop.Diagnostics;

/// <summary>
/// Frame times and allocations of a run, printed at exit with --report. The first frame (start-up) and the
/// screenshot frame are left out of the frame figures; start-up has its own line.
/// </summary>
internal sealed class FrameReport
{
    // Frame times go into 10 µs buckets up to 200 ms (and one for longer), so an hour-long session keeps the same
    // few kilobytes and recording a frame never allocates.
    private const double BucketSeconds = 10e-6;
    private readonly int[] buckets = new int[20_001];
    private int count;
    private double longest;
    private long lastStamp;
    private long measureStartStamp;
    private long measureEndStamp;
    private long allocatedAtStart;
    private long allocatedAtEnd;
    private readonly int[] collectionsAtStart = new int[3];
    private readonly int[] collectionsAtEnd = new int[3];
    private bool measuring;

    public double StartToFirstFrameSeconds { get; private set; } = double.NaN;

    private (int DrawCalls, int Triangles, int Culled, int Groups, int GroupBuilds) lastScene;

    // The whole frame as the graphics device counted it (scene, canvases and clears), summed over the measured frames.
    private (long DrawCalls, long Triangles, long Clears) deviceFrame, deviceSums;
    private TimeSpan cpuAtStart, cpuAtEnd;

    /// <summary>What the renderer did in the frame just drawn; the last frame's figures are reported.</summary>
    public void SceneDrawn(int drawCalls, int triangles, int culled, int groups, int groupBuilds) =>
        lastScene = (drawCalls, triangles, culled, groups, groupBuilds);

    /// <summary>Everything the device drew in the frame just drawn: draw calls, triangles and clears.</summary>
    public void DeviceDrawn(long drawCalls, long triangles, long clears) => deviceFrame = (drawCalls, triangles, clears);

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
                // The process's own accounting of every thread (the driver's rasterizer threads included); no allocation.
                cpuAtStart = Environment.CpuUsage.TotalTime;
                allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
                for (int g = 0; g < 3; g++) collectionsAtStart[g] = GC.CollectionCount(g);
            }

            double seconds = Stopwatch.GetElapsedTime(lastStamp, now).TotalSeconds;
            buckets[Math.Min(buckets.Length - 1, (int)(seconds / BucketSeconds))]++;
            count++;
            longest = Math.Max(longest, seconds);
            measureEndStamp = now;
            cpuAtEnd = Environment.CpuUsage.TotalTime;
            deviceSums = (deviceSums.DrawCalls + deviceFrame.DrawCalls, deviceSums.Triangles + deviceFrame.Triangles, deviceSums.Clears + deviceFrame.Clears);
            allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
            for (int g = 0; g < 3; g++) collectionsAtEnd[g] = GC.CollectionCount(g);
        }

        lastStamp = now;
    }

    public IEnumerable<string> Lines()
    {
        var c = CultureInfo.InvariantCulture;
        int n = count;
        if (n > 0)
        {
            double wall = Stopwatch.GetElapsedTime(measureStartStamp, measureEndStamp).TotalSeconds;
            yield return string.Create(c, $"report: {n} measured frames, frame p50 {Percentile(0.50) * 1000:0.00} ms, p99 {Percentile(0.99) * 1000:0.00} ms, max {longest * 1000:0.00} ms, {n / wall:0.0} fps");
            double cpu = (cpuAtEnd - cpuAtStart).TotalSeconds;
            yield return string.Create(c, $"report: CPU {cpu * 1000 / n:0.00} ms per frame on all threads, {cpu / wall * 100:0} % of one core over the measured frames");
            yield return string.Create(c, $"report: per frame {deviceSums.DrawCalls / (double)n:0.0} draw calls, {deviceSums.Triangles / (double)n:0} triangles, {deviceSums.Clears / (double)n:0.0} clears (the whole frame, as the device counted it)");
            yield return string.Create(c, $"report: GC collections gen0 {collectionsAtEnd[0] - collectionsAtStart[0]}, gen1 {collectionsAtEnd[1] - collectionsAtStart[1]}, gen2 {collectionsAtEnd[2] - collectionsAtStart[2]}; allocated {(allocatedAtEnd - allocatedAtStart) / (double)n:0} bytes per frame on the game thread");
        }
        else
        {
            yield return "report: no measured frames (a run needs at least 3 frames to measure one)";
        }

        yield return string.Create(c, $"report: last frame {lastScene.DrawCalls} draw calls, {lastScene.Triangles} triangles, {lastScene.Culled} meshes culled, {lastScene.Groups} merged mesh groups (built {lastScene.GroupBuilds} times in the run)");
        yield return string.Create(c, $"report: peak RSS {PeakRssBytes() / (1024.0 * 1024.0):0.0} MB, process start to first drawn frame {StartToFirstFrameSeconds:0.000} s");
    }

    /// <summary>The middle of the bucket holding the q-th frame time; the top bucket reports the longest frame.</summary>
    private double Percentile(double q)
    {
        int rank = Math.Max(1, (int)Math.Ceiling(q * count));
        int seen = 0;
        for (int b = 0; b < buckets.Length; b++)
        {
            seen += buckets[b];
            if (seen >= rank) return b == buckets.Length - 1 ? longest : (b + 0.5) * BucketSeconds;
        }

        return longest;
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
