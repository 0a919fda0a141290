/*
 * Times three advertising calls in isolation and prints microseconds and bytes for each. Run sets
 * up a runtime with local analytics and ad services in the static ServiceHub, steps frames so the
 * ads can load, then passes each call to Time as a delegate. The order matters: the manager's step
 * is timed first, the ads-removed preference is set only after it, and the debug-user flag is
 * raised last, just before the gesture step.
 */
using System.Diagnostics;
using System.Reflection;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Game.Ads;
using Pitlane.Game.Config;
using Pitlane.Game.Content.Menu;
using Pitlane.Services;
using Pitlane.Services.Ads;
using Pitlane.Services.Analytics;

namespace Pitlane.Bench;

/// <summary>
/// What advertising costs a frame: the manager's per-frame step with both ads loaded, a blocked interstitial request
/// (its analytics event included) and the debugger gesture's step on a debug device with no finger down.
/// </summary>
public sealed class AdsBench : IBenchmark
{
    private const int StepCalls = 5_000_000;
    private const int Batches = 20;
    private const int BatchSize = 20_000;

    public string Name => "ads";
    public string Usage => "the ad manager's frame step, a blocked interstitial and the gesture step, timed and counted";

    public int Run(string[] args)
    {
        string dir = Directory.CreateTempSubdirectory("pitlane-bench-ads-").FullName;
        try
        {
            var runtime = new Runtime();
            var dispatcher = new ServiceDispatcher(runtime);
            using var analytics = new LocalAnalyticsService(dispatcher, dir, new AnalyticsSettings { ReadyDelaySeconds = 0 });
            ServiceHub.Analytics = analytics;
            var client = new LocalAdClient(dispatcher, new AdSettings { InitDelaySeconds = 0, LoadLatencySeconds = 0 });
            ServiceHub.Ads = client;
            SceneObject root = runtime.CreateObject("Menu Root");
            GameParameters parameters = runtime.CreateObject("Game Parameters", root).Add<GameParameters>();
            MenuAdObjects.Build(runtime, root);
            // 600 frames of 1/60 s give the services ten simulated seconds to start and load; the
            // check that follows stops the run if that was not enough.
            for (int i = 0; i < 600; i++) runtime.Frame(1.0 / 60);
            AdManager manager = AdManager.instance!;
            if (!AdManager.isInitialized || manager.InterstitialState != AdManager.AdLoadState.Loaded || manager.RewardedTryRunning)
            {
                Console.Error.WriteLine("error: the ads did not load.");
                return 1;
            }

            // The step is called straight through a delegate, with no runtime frame between calls,
            // so the rest of the frame stays out of the figure.
            Action managerStep = FrameStepOf(manager);
            (double stepUs, long stepBytes) = Time(managerStep, StepCalls);

            // Blocked by the ads-removed flag: the gate's tests up to there, the analytics event and the callback.
            runtime.Preferences.SetInt(AdManager.RemoveAdsKey, 1);
            int completed = 0, asked = 0;
            Action onComplete = () => completed++;
            Action blocked = () =>
            {
                asked++;
                AdManager.ShowInterstitialAd("game_start_False_1", onComplete);
            };
            // Two rounds, so both of the event writer's swapped buffers have grown to a batch's size before timing.
            for (int round = 0; round < 2; round++)
            {
                for (int i = 0; i < BatchSize; i++) blocked();
                analytics.Flush();
            }

            double blockedSeconds = 0;
            long blockedBytes = 0;
            // The 400,000 calls are split into 20 batches with a flush after each, outside Time,
            // so the pending events are written out without the flush being counted.
            for (int b = 0; b < Batches; b++)
            {
                (double us, long bytes) = Time(blocked, BatchSize, warmUp: false);
                // Time returns an average per call, so this turns it back into the batch's
                // seconds: 2 us over 20,000 calls adds 0.04 s.
                blockedSeconds += us * BatchSize / 1e6;
                blockedBytes += bytes;
                analytics.Flush();
            }

            // Both counters include the 40,000 untimed calls, so a full run compares 440,000 with
            // 440,000.
            if (completed != asked)
            {
                Console.Error.WriteLine("error: a blocked interstitial did not complete.");
                return 1;
            }

            GameParameters.isDebugUser = true;
            Action gestureStep = FrameStepOf(parameters);
            (double gestureUs, long gestureBytes) = Time(gestureStep, StepCalls);

            long shows = (long)Batches * BatchSize;
            Console.WriteLine($"ads: manager step {stepUs:0.000} us/frame {stepBytes} B in {StepCalls} frames, blocked interstitial {Measure.Us(blockedSeconds, shows)} us {blockedBytes} B in {shows} calls, gesture step {gestureUs:0.000} us/frame {gestureBytes} B in {StepCalls} frames");
            return 0;
        }
        finally
        {
            // The analytics service is declared with using inside the try block, so it is already
            // disposed here, before its directory is deleted.
            ServiceHub.Analytics = null;
            ServiceHub.Ads = null;
            Directory.Delete(dir, recursive: true);
        }
    }

    /// <summary>
    /// Binds the component's non-public FrameStep once, so the timed loop pays for a delegate call
    /// and not for a reflective invoke. The method must take no arguments and return nothing, or
    /// CreateDelegate throws.
    /// </summary>
    private static Action FrameStepOf(Component c) =>
        c.GetType().GetMethod("FrameStep", BindingFlags.Instance | BindingFlags.NonPublic)!.CreateDelegate<Action>(c);

    /// <summary>Microseconds per call and bytes allocated by all the calls, after a warm-up.</summary>
    private static (double Us, long Bytes) Time(Action call, int count, bool warmUp = true)
    {
        for (int i = 0; warmUp && i < 10_000; i++) call();
        var watch = new Stopwatch();
        // The stopwatch is created before this reading, so its own allocation is not counted.
        long before = Measure.AllocatedBytes();
        watch.Start();
        for (int i = 0; i < count; i++) call();
        watch.Stop();
        long bytes = Measure.AllocatedBytes() - before;
        return (watch.Elapsed.TotalSeconds * 1e6 / count, bytes);
    }
}
