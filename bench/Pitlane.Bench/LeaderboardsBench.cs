using System.Diagnostics;
using System.Globalization;
using Pitlane.Engine.Core;
using Pitlane.Game;
using Pitlane.Game.Frontend;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;

namespace Pitlane.Bench;

/// <summary>
/// What the leaderboards cost the menu: the frames while a lap post and the track list's four loads are out, the
/// frame their replies arrive on, and the leaderboard screen's cost a frame (engine side: the frame and the draw
/// list the window draws from).
/// </summary>
public sealed class LeaderboardsBench : IBenchmark
{
    private const int Rounds = 40;
    private const int Warmup = 300;
    private const int Frames = 3000;
    private const double FrameTime = 1.0 / 60.0;
    private const double Latency = 0.5; // 30 frames at 60 fps between a request and its reply

    public string Name => "leaderboards";
    public string Usage => "the menu's frames while leaderboard requests are out, the reply frame, the leaderboard screen's cost";

    public int Run(string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-bench-leaderboards-").FullName;
        try
        {
            GameApp app = GameApp.Create(new GameAppOptions
            {
                DataDirectory = dir,
                InMemoryPreferences = true,
                ServiceOverrides = new[]
                {
                    "gameServices.signInLatencySeconds=0",
                    "gameServices.latencySeconds=" + Latency.ToString(CultureInfo.InvariantCulture),
                },
            });
            Runtime rt = app.Runtime;
            rt.LoadSceneNow(GameApp.FirstScene);
            for (int i = 0; i < Warmup; i++) Measure.WindowFrame(rt);
            TrackSelection? tracks = rt.FindComponent<TrackSelection>();
            if (!GameServices.IsInitialized() || tracks is null)
            {
                Console.Error.WriteLine("error: the menu did not sign in, or has no track list.");
                return 1;
            }

            (BestLap.bestLapTime, GameData.track) = (61_234, 4);
            var waitingBytes = new List<long>();
            var replyMs = new List<double>();
            var quietMs = new List<double>();
            for (int round = 0; round < Rounds; round++)
            {
                tracks.loadedTimeCount = 0;
                PlayServices.PostBestLap();
                tracks.LoadLapTimes();
                int waitFrames = (int)(Latency / FrameTime) - 4;
                long before = Measure.AllocatedBytes();
                for (int i = 0; i < waitFrames; i++) Measure.WindowFrame(rt);
                waitingBytes.Add((Measure.AllocatedBytes() - before) / waitFrames);

                // The scores come after one latency, the drivers' names after a second: the slowest frame of the
                // round is a reply frame, the median one a quiet frame.
                var frames = new List<double>();
                for (int i = 0; i < 2 * (waitFrames + 4) + 10; i++) frames.Add(TimedStep(rt));
                if (tracks.loadedTimeCount != 4)
                {
                    Console.Error.WriteLine($"error: {tracks.loadedTimeCount} of 4 leaderboard names arrived.");
                    return 1;
                }

                if (round == 0) continue; // the first round pays for the JIT
                replyMs.Add(frames.Max());
                quietMs.Add(Median(frames));
            }

            (double menuUs, long menuBytes) = Measure.WindowFrames(rt, Frames);
            GameServices.ShowLeaderboardUI();
            for (int i = 0; i < Warmup; i++) Measure.WindowFrame(rt);
            if (!rt.UI.Overlay.IsOpen(Pitlane.Engine.UI.OverlayOrder.Leaderboard))
            {
                Console.Error.WriteLine("error: the leaderboard screen did not open.");
                return 1;
            }

            (double screenUs, long screenBytes) = Measure.WindowFrames(rt, Frames);
            app.Shutdown();

            string F(double v) => v.ToString("0.000", CultureInfo.InvariantCulture);
            Console.WriteLine($"menu frames: {F(menuUs)} us, {menuBytes} B; with the leaderboard screen: {F(screenUs)} us, {screenBytes} B");
            Console.WriteLine($"leaderboards: {Median(waitingBytes)} B/frame while waiting (max {waitingBytes.Max()}), reply frame {F(Median(replyMs))} ms median "
                + $"(max {F(replyMs.Max())}, quiet frames {F(Median(quietMs))} ms), screen adds {F((screenUs - menuUs) / 1000)} ms/frame");
            return 0;
        }
        finally
        {
            Directory.Delete(dir, recursive: true);
        }
    }

    private static double TimedStep(Runtime rt)
    {
        long start = Stopwatch.GetTimestamp();
        Measure.WindowFrame(rt);
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static T Median<T>(List<T> values)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[sorted.Count / 2];
    }
}
