using System.Diagnostics;
using Pitlane.Engine.Core;
using Pitlane.Game.Config;
using Pitlane.Services;
using Pitlane.Services.Analytics;

namespace Pitlane.Bench;

/// <summary>
/// What one analytics event costs the frame that logs it: the game's call through the local service into the
/// event log's buffer. The disk write happens on the writer's timer thread and is measured apart, at the flush.
/// </summary>
public sealed class AnalyticsBench : IBenchmark
{
    // Batches stay well under the writer's backlog limit, so no line is dropped and every one is formatted.
    private const int Batches = 20;
    private const int BatchSize = 20_000;

    public string Name => "analytics";
    public string Usage => "log 400,000 typical events through the game into analytics.jsonl";

    public int Run(string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-bench-analytics-").FullName;
        try
        {
            var runtime = new Runtime();
            var dispatcher = new ServiceDispatcher(runtime);
            using var service = new LocalAnalyticsService(dispatcher, dir, new AnalyticsSettings { ReadyDelaySeconds = 0 });
            ServiceHub.Analytics = service;
            runtime.CreateObject("Game Parameters").Add<GameParameters>();
            for (int i = 0; i < 10 && !GameParameters.IsRemoteConfigInitialized; i++) runtime.Frame(1.0 / 60.0);
            if (!GameParameters.IsServiceInitialized)
            {
                Console.Error.WriteLine("error: the analytics service did not start.");
                return 1;
            }

            // Two rounds, so both of the writer's swapped buffers have grown to a batch's size before timing.
            for (int round = 0; round < 2; round++)
            {
                for (int i = 0; i < BatchSize; i++) LogOne(i);
                service.Flush();
            }

            double seconds = 0;
            double flushSeconds = 0;
            long allocated = 0;
            var watch = new Stopwatch();
            for (int b = 0; b < Batches; b++)
            {
                long before = Measure.AllocatedBytes();
                watch.Restart();
                for (int i = 0; i < BatchSize; i++) LogOne(i);
                watch.Stop();
                allocated += Measure.AllocatedBytes() - before;
                seconds += watch.Elapsed.TotalSeconds;

                watch.Restart();
                service.Flush();
                watch.Stop();
                flushSeconds += watch.Elapsed.TotalSeconds;
            }

            long events = (long)Batches * BatchSize;
            long fileBytes = new FileInfo(service.EventLogPath).Length;
            long lines = File.ReadLines(service.EventLogPath).LongCount();
            if (lines != events + 2 * BatchSize)
            {
                Console.Error.WriteLine($"error: {events + 2 * BatchSize} events logged but {lines} lines written.");
                return 1;
            }

            Console.WriteLine($"flush: {Measure.Us(flushSeconds, events)} us/event to disk (the timer thread does this in the game), {fileBytes / lines} B/line");
            Console.WriteLine($"analytics: {Measure.Us(seconds, events)} us/event, {allocated / events} B/event, {events} events");
            return 0;
        }
        finally
        {
            ServiceHub.Analytics = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    // The shape of the game's busiest event: an ad show with its trigger and load state.
    private static void LogOne(int i)
    {
        string trigger = (i & 1) == 0 ? "game_start_True_1" : "race_end_2";
        GameParameters.LogAnalyticsEvent("interstitial_shown", ("ad_trigger", trigger), ("ad_state", "Loaded"));
    }
}
