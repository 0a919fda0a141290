using System.Diagnostics;
using System.Globalization;
using System.Reflection;

namespace Pitlane.Bench;

/// <summary>One benchmark: its name on the command line and its run, which prints one last line "NAME: figure unit, ...".</summary>
public interface IBenchmark
{
    string Name { get; }
    string Usage { get; }
    int Run(string[] args);
}

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var benches = typeof(Program).Assembly.GetTypes()
            .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false })
            .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
            .OrderBy(b => b.Name, StringComparer.Ordinal)
            .ToList();
        IBenchmark? bench = args.Length > 0 ? benches.FirstOrDefault(b => b.Name == args[0]) : null;
        if (bench is null)
        {
            Console.Error.WriteLine(args.Length == 0 ? "error: name a benchmark." : $"error: unknown benchmark '{args[0]}'.");
            Console.Error.WriteLine("usage: Pitlane.Bench NAME [options]");
            foreach (IBenchmark b in benches) Console.Error.WriteLine($"  {b.Name,-10} {b.Usage}");
            return 2;
        }

        return bench.Run(args[1..]);
    }
}

/// <summary>Allocation and timing helpers shared by the benchmarks.</summary>
public static class Measure
{
    public static long AllocatedBytes() => GC.GetAllocatedBytesForCurrentThread();

    public static string Us(double seconds, long count) => (seconds * 1e6 / count).ToString("0.00", CultureInfo.InvariantCulture);

    /// <summary>One frame as the window runs it at 60 fps: the engine frame, then the draw list it draws from.</summary>
    public static void WindowFrame(Pitlane.Engine.Core.Runtime rt)
    {
        rt.Frame(1.0 / 60.0);
        rt.UI.BuildDrawList();
    }

    /// <summary>Microseconds and bytes a window frame costs, over <paramref name="frames"/> frames.</summary>
    public static (double Us, long Bytes) WindowFrames(Pitlane.Engine.Core.Runtime rt, int frames)
    {
        long before = AllocatedBytes();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) WindowFrame(rt);
        watch.Stop();
        return (watch.Elapsed.TotalSeconds * 1e6 / frames, (AllocatedBytes() - before) / frames);
    }
}
