/*
 * Measures a bare runtime frame by stepping many objects that each carry a small Spinner
 * component. Run builds the objects in one Build call, runs 500 untimed frames, then divides the
 * time and allocations of 10,000 frames by their number.
 */
using System.Diagnostics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;

namespace Pitlane.Bench;

/// <summary>The cost of the runtime's frame itself: 1,000 objects with one stepping component each.</summary>
public sealed class FrameBench : IBenchmark
{
    private const int ObjectCount = 1000;
    private const int Frames = 10_000;
    private const int Warmup = 500;

    public string Name => "frame";
    public string Usage => "1,000 components stepped for 10,000 frames";

    public int Run(string[] args)
    {
        var runtime = new Runtime();
        runtime.Build(() =>
        {
            for (int i = 0; i < ObjectCount; i++)
            {
                SceneObject o = runtime.CreateObject("spinner " + i);
                o.Add<Spinner>();
            }

            return 0;
        });

        for (int i = 0; i < Warmup; i++) runtime.Frame(1.0 / 60.0);

        long allocBefore = Measure.AllocatedBytes();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) runtime.Frame(1.0 / 60.0);
        watch.Stop();
        long allocated = Measure.AllocatedBytes() - allocBefore;

        // The byte figure is a whole-number division, so fewer than 10,000 bytes over the entire
        // run print as 0 B/frame.
        Console.WriteLine($"frame: {Measure.Us(watch.Elapsed.TotalSeconds, Frames)} us/frame, {allocated / Frames} B/frame, {ObjectCount} components");
        return 0;
    }

    /// <summary>A typical light component: reads the clock and moves its object a little every frame and step.</summary>
    private sealed class Spinner : Component
    {
        private float angle;

        /// <summary>
        /// The angle grows by rate times step, so a 0.02 s step adds 1.8. It is never wrapped;
        /// FrameStep turns the running total into a rotation.
        /// </summary>
        protected override void FixedStep() => angle += 90f * Runtime.Time.DeltaTime;

        protected override void FrameStep()
        {
            Transform.LocalRotation = Mathx.FromEuler(0, angle, 0);
        }
    }
}
