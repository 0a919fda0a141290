/*
 * Drives one kart round the test track and separates the cost of its own code from that of the
 * whole frame. A ClockStart and a ClockStop component share one KartClock and bracket the kart's
 * fixed and frame steps, while a wall-clock stopwatch covers the entire loop. Before each frame,
 * Step asks the Autopilot for a steering value and feeds it in as the horizontal axis. The start
 * clock must be created before the scene loads and the stop clock after it, so that the kart lies
 * between them.
 */
using System.Diagnostics;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Objects;
using Pitlane.Game.Content;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Kart;

namespace Pitlane.Bench;

/// <summary>
/// One player kart lapping the test track at full throttle, steered along the centre line, for 10,000 fixed steps
/// (one 0.02 s frame each). The kart's own code (driving input, vehicle controller, driver motion, wheel posing) is
/// timed between two clock components that run first and last in the fixed and frame steps; physics runs after
/// the fixed steps and is outside the brackets.
/// </summary>
public sealed class KartBench : IBenchmark
{
    private const int Steps = 10_000;
    private const int Warmup = 1_000;

    public string Name => "kart";
    public string Usage => "one kart driving the test loop, 10,000 fixed steps: kart code per step, bytes per step";

    public int Run(string[] args)
    {
        var runtime = new Runtime();
        PlayerKartTemplate.Register(runtime);
        TestTrack.Register(runtime);

        var clock = new KartClock();
        SceneObject first = runtime.CreateObject("bench clock start");
        first.Add<ClockStart>().Clock = clock;
        // Without this the scene load that follows could remove the start clock, and Stop would
        // then measure from a start that was never taken.
        runtime.KeepAcrossLoads(first);
        runtime.LoadSceneNow(TestTrack.SceneName);
        SceneObject kart = runtime.FindWithTag(KartController.KartTag) ?? throw new InvalidOperationException("no kart on the test track");
        runtime.CreateObject("bench clock stop").Add<ClockStop>().Clock = clock;

        var driver = new Autopilot(kart.Transform);
        runtime.Input.SetKey(Key.W, true);
        for (int i = 0; i < Warmup; i++) Step(runtime, driver);

        // Drops what the clock gathered during warm-up, so its totals cover the same 10,000 steps
        // as the stopwatch.
        clock.Reset();
        long allocBefore = Measure.AllocatedBytes();
        var wall = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) Step(runtime, driver);
        wall.Stop();
        long allocated = Measure.AllocatedBytes() - allocBefore;

        double kartSeconds = clock.Ticks / (double)Stopwatch.Frequency;
        float mph = kart.Require<CarController>().CurrentSpeed;
        Console.WriteLine($"kart: {Measure.Us(kartSeconds, Steps)} us/step kart code, {Measure.Us(wall.Elapsed.TotalSeconds, Steps)} us/step whole frame, "
            + $"{clock.Bytes / Steps} B/step kart code, {allocated / Steps} B/step whole frame, {driver.Laps(kart.Transform.Position):0.0} laps, {mph:0} mph at the end");
        return 0;
    }

    private static void Step(Runtime runtime, Autopilot driver)
    {
        // Steering is set before the frame runs, so the kart reads a value worked out from its
        // latest position.
        runtime.Input.SetVirtualAxis("Horizontal", driver.Steer());
        runtime.Frame(0.02);
    }

    private sealed class KartClock
    {
        /// <summary>
        /// Sums over both brackets of a frame, the fixed step and the frame step. Ticks are in
        /// Stopwatch units and become seconds only when divided by Stopwatch.Frequency.
        /// </summary>
        public long Ticks, Bytes;
        private long startTicks, startBytes;

        public void Reset() => Ticks = Bytes = 0;

        public void Start()
        {
            // The byte counter is read before the timestamp here and after it in Stop, which keeps
            // both counter reads out of the timed interval.
            startBytes = Measure.AllocatedBytes();
            startTicks = Stopwatch.GetTimestamp();
        }

        public void Stop()
        {
            Ticks += Stopwatch.GetTimestamp() - startTicks;
            Bytes += Measure.AllocatedBytes() - startBytes;
        }
    }

    private sealed class ClockStart : Component
    {
        public KartClock? Clock { get; set; }
        protected override void FixedStep() => Clock?.Start();
        protected override void FrameStep() => Clock?.Start();
    }

    private sealed class ClockStop : Component
    {
        public KartClock? Clock { get; set; }
        protected override void FixedStep() => Clock?.Stop();
        protected override void FrameStep() => Clock?.Stop();
    }

    /// <summary>Steers toward a point a little ahead on the centre line, as a steady driver would.</summary>
    private sealed class Autopilot(Transform kart)
    {
        /// <summary>
        /// Distance along the centre line that the kart has reached. It moves forward in Steer and
        /// drops only when a lap is taken off.
        /// </summary>
        private float s = 10f;
        private int wraps;

        public float Steer()
        {
            Vector3 p = kart.Position;
            // Moves s on in half-unit steps until the kart is no longer ahead of that point. The
            // cap of 40 steps limits one call to 20 units.
            for (int k = 0; k < 40; k++)
            {
                (Vector3 c, Vector3 f) = TestTrack.CentreLine(s);
                if (Vector3.Dot(p - c, f) <= 0f) break;
                s += 0.5f;
            }

            if (s > TestTrack.LapLength)
            {
                s -= TestTrack.LapLength;
                wraps++;
            }

            (Vector3 aim, _) = TestTrack.CentreLine(s + 12f);
            Vector3 local = kart.InverseTransformPoint(aim);
            // The bearing to the aim point, in degrees, is divided by 12 and clamped: 6 degrees
            // off gives half lock, 12 or more gives full lock.
            return Math.Clamp(MathF.Atan2(local.X, local.Z) * (180f / MathF.PI) / 12f, -1f, 1f);
        }

        /// <summary>
        /// Uses the progress kept by Steer, not the position passed in. Two wraps and half a lap
        /// give 2.5; warm-up driving and the starting 10 units are included.
        /// </summary>
        public float Laps(Vector3 _) => wraps + s / TestTrack.LapLength;
    }
}
