using System.Diagnostics;
using System.Globalization;
using Pitlane.Game.Kart.AI;
using Pitlane.Game.Race;

namespace Pitlane.Bench;

/// <summary>
/// A whole grand prix in the real race scene, headless, the player's kart driven by a computer driver, stepped as fast
/// as the machine goes. Prints the finishing order with each kart's lap times, then the figures. Everything above
/// the last line depends on the arguments only. Exit 1 when a kart has not finished within three times the track's
/// average lap time per lap.
/// </summary>
public sealed class RaceBench : IBenchmark
{
    /// <summary>Allocation is counted from this long after the go, once the race's one-off set-up is behind it.</summary>
    private const float SteadyAfter = 5f;

    public string Name => "race";
    public string Usage => "--track T --karts K --laps L --difficulty D --seed S: a headless grand prix to the end (defaults 2, 8, 3, 0.5, 1)";

    public int Run(string[] args)
    {
        if (!TryParse(args, out RaceSetup setup, out string? error))
        {
            Console.Error.WriteLine("error: " + error);
            Console.Error.WriteLine("usage: Pitlane.Bench race " + Usage);
            return 2;
        }

        WarmUp(setup);
        using var race = new HeadlessRace(setup);
        int steadyFrame = -1;
        long steadyBytes = 0;
        var wall = Stopwatch.StartNew();
        while (!race.IsOver)
        {
            race.Step();
            if (steadyFrame < 0 && race.GoFrame >= 0 && (race.Frames - race.GoFrame) * HeadlessRace.FrameTime >= SteadyAfter)
            {
                steadyFrame = race.Frames;
                steadyBytes = Measure.AllocatedBytes();
            }
        }

        wall.Stop();
        long bytes = steadyFrame < 0 ? 0 : Measure.AllocatedBytes() - steadyBytes;
        int steadyFrames = steadyFrame < 0 ? 0 : race.Frames - steadyFrame;

        Console.Write(race.Report());
        double seconds = wall.Elapsed.TotalSeconds;
        var c = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Create(c,
            $"race: track {setup.Track}, {setup.Karts} karts, {setup.Laps} laps, {race.SimulatedSeconds:0.00} s simulated, {race.SimulatedSeconds / seconds:0} x real time, "
            + $"{Measure.Us(seconds, race.Frames)} us/step, {(steadyFrames == 0 ? 0 : bytes / steadyFrames)} B/step"));
        return race.AllFinished ? 0 : 1;
    }

    /// <summary>Frames of the warm-up race, counted from the go, before it may stop.</summary>
    private const int WarmUpFrames = 1500;

    /// <summary>The warm-up stops once this many frames in a row have compiled no method.</summary>
    private const int QuietFrames = 1000;

    /// <summary>
    /// A race on the same track first, thrown away: the runtime compiles the game's code in stages while it runs
    /// (quickly, then with counters, then fully optimised from what the counters saw), and a race that lasts two
    /// seconds of wall time would otherwise be timed partly on the slower stages while the compiler thread is still
    /// busy. The warm-up runs until the compiler has had nothing new for <see cref="QuietFrames"/> frames (or its
    /// race ends), so the timed race runs on the final code throughout. The measured race starts from a fresh game and
    /// does not depend on it.
    /// </summary>
    private static void WarmUp(RaceSetup setup)
    {
        using var warm = new HeadlessRace(setup);
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount();
        int quietSince = 0;
        while (!warm.IsOver)
        {
            warm.Step();
            long now = System.Runtime.JitInfo.GetCompiledMethodCount();
            if (now != compiled)
            {
                compiled = now;
                quietSince = warm.Frames;
            }

            if (warm.GoFrame >= 0 && warm.Frames - warm.GoFrame >= WarmUpFrames && warm.Frames - quietSince >= QuietFrames) break;
        }
    }

    private static bool TryParse(string[] args, out RaceSetup setup, out string? error)
    {
        int track = 2, karts = 8, laps = 3, seed = 1;
        float difficulty = 0.5f;
        setup = new RaceSetup(track, karts, laps, difficulty, seed);
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            if (i + 1 >= args.Length)
            {
                error = $"'{name}' needs a value.";
                return false;
            }

            string value = args[++i];
            bool ok = name switch
            {
                "--track" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out track),
                "--karts" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out karts),
                "--laps" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out laps),
                "--seed" => int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out seed),
                "--difficulty" => float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out difficulty),
                _ => false,
            };
            if (!ok)
            {
                error = $"'{name} {value}' is not understood.";
                return false;
            }
        }

        setup = new RaceSetup(track, karts, laps, difficulty, seed);
        error = setup.Problem();
        return error is null;
    }
}
