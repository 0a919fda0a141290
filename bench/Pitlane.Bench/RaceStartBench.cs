/*
 * Measures time and allocation over the start of a race in three phases: spawning the karts, the
 * countdown to the go, and the first racing frames. Run sets the static GameData fields that the
 * game reads, calls RunOnce for each run and puts the fields back. RunOnce builds a fresh runtime,
 * steps it frame by frame through the phases in order, and prints the figures of the last run.
 */
using System.Diagnostics;
using Pitlane.Engine.Core;
using Pitlane.Game.Content;
using Pitlane.Game.Race;

namespace Pitlane.Bench;

/// <summary>
/// The race start on "karting1" with 8 karts, headless at 60 frames a second: the spawn (the scene's first two
/// frames), then every frame from the built grid through the lights to the go, then two seconds of racing.
/// </summary>
public sealed class RaceStartBench : IBenchmark
{
    private const double FrameTime = 1.0 / 60.0;
    private const int RacingFrames = 120;

    public string Name => "racestart";
    public string Usage => "[runs] [detail]: karting1, 8 karts: spawn, grid to go, and 2 s of racing; bytes per frame (detail lists frames that allocate)";

    public int Run(string[] args)
    {
        // The count is read from the first argument alone, so "5 detail" gives 5 runs, while
        // "detail" on its own, zero or a negative number gives 3.
        int runs = args.Length > 0 && int.TryParse(args[0], out int n) && n > 0 ? n : 3;
        bool detail = args.Contains("detail");
        int savedPlayer = GameData.player;
        bool savedTrial = GameData.isTimeTrial;
        GameData.player = 8;
        GameData.isTimeTrial = false;
        try
        {
            // With more than one run, the earlier ones take the same path unprinted, so the
            // printed run meets code that has already executed.
            for (int run = 1; run <= runs; run++) RunOnce(run == runs, detail && run == runs);
        }
        finally
        {
            GameData.player = savedPlayer;
            GameData.isTimeTrial = savedTrial;
        }

        return 0;
    }

    private static void RunOnce(bool print, bool detail)
    {
        var runtime = new Runtime(new RuntimeOptions { Seed = 1 });
        Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(GameData.SceneName(1));
        GameManager manager = runtime.FindComponent<GameManager>()!;
        SpawnKarts spawner = runtime.FindComponent<SpawnKarts>()!;

        var watch = Stopwatch.StartNew();
        while (!spawner.IsFinished) runtime.Frame(FrameTime);
        // The spawn task ends one frame after the grid is built.
        runtime.Frame(FrameTime);
        double spawnMs = watch.Elapsed.TotalMilliseconds;

        long before = Measure.AllocatedBytes();
        int toGo = 0;
        watch.Restart();
        while (!manager.gameStarted)
        {
            // Read anew before each frame, so the text printed for one frame is not charged to the
            // next. That text still counts in the phase total when detail is on.
            long frameStart = detail ? Measure.AllocatedBytes() : 0;
            runtime.Frame(FrameTime);
            toGo++;
            if (detail && Measure.AllocatedBytes() - frameStart is > 0 and long b) Console.WriteLine($"racestart: frame {toGo} after the grid allocated {b} B");
        }

        double toGoSeconds = watch.Elapsed.TotalSeconds;
        long toGoBytes = Measure.AllocatedBytes() - before;

        before = Measure.AllocatedBytes();
        watch.Restart();
        for (int i = 0; i < RacingFrames; i++)
        {
            long frameStart = detail ? Measure.AllocatedBytes() : 0;
            runtime.Frame(FrameTime);
            if (detail && Measure.AllocatedBytes() - frameStart is > 0 and long b) Console.WriteLine($"racestart: racing frame {i + 1} allocated {b} B");
        }
        double racingSeconds = watch.Elapsed.TotalSeconds;
        long racingBytes = Measure.AllocatedBytes() - before;

        if (!print) return;
        int karts = runtime.FindAllWithTag("Kart").Count + runtime.FindAllWithTag("AIKart").Count;
        Console.WriteLine($"racestart: {karts} karts, spawn {spawnMs:0.0} ms over the first frames");
        // The byte division is integer, and Math.Max keeps it from dividing by zero if the race
        // had already started when the loop was reached.
        Console.WriteLine($"racestart: grid to go {toGo} frames, {Measure.Us(toGoSeconds, toGo)} us/frame, {toGoBytes} B total ({toGoBytes / Math.Max(1, toGo)} B/frame)");
        Console.WriteLine($"racestart: racing {RacingFrames} frames, {Measure.Us(racingSeconds, RacingFrames)} us/frame, {racingBytes} B total ({racingBytes / RacingFrames} B/frame)");
    }
}
