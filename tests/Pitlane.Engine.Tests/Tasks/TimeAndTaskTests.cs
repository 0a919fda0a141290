/*
 * Checks the game clock and what hangs on it: fixed steps, tasks written as iterators of waits,
 * and delayed or repeating calls. Tests step a runtime with chosen frame lengths and record what
 * ran, and when, in a list. Time scale governs the scaled clock, so a paused game still runs
 * frames while fixed steps and timed waits stand still. Tasks and delayed calls belong to the
 * component that started them and end when its object is destroyed.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Tasks;
using Pitlane.Engine.Time;

namespace Pitlane.Engine.Tests.Tasks;

public class TimeAndTaskTests
{
    /// <summary>
    /// A fixed step is 0.02 s. A 0.05 s frame gives two and keeps 0.01 s over; the 5 s stall
    /// becomes 0.333 s, and 0.333 / 0.02 = 16.7 gives 16.
    /// </summary>
    [Theory]
    [InlineData(0.02, 1f, 1)]
    [InlineData(0.05, 1f, 2)] // the remainder carries over
    [InlineData(0.1, 0f, 0)] // paused: no fixed steps
    [InlineData(5.0, 1f, 16)] // a stall is clipped to a third of a second
    public void Fixed_steps_follow_scaled_time_and_never_spiral(double frame, float scale, int expected)
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        rt.CreateObject("p").AddProbe("p", journal);
        rt.Time.TimeScale = scale;

        rt.Frame(frame);

        Assert.Equal(expected, journal.Count(l => l == "p.fixed"));
    }

    [Fact]
    public void Sixty_hertz_frames_average_fifty_fixed_steps_a_second()
    {
        var rt = TestRuntime.New();
        var journal = new List<string>();
        rt.CreateObject("p").AddProbe("p", journal);
        for (int i = 0; i < 600; i++) rt.Frame(1.0 / 60.0);
        // Ten seconds at 0.02 s a step is 500; one either way allows for rounding in the summed
        // frame times.
        Assert.InRange(journal.Count(l => l == "p.fixed"), 499, 501);
    }

    [Fact]
    public void Inside_a_fixed_step_the_clock_reads_fixed_time()
    {
        var rt = TestRuntime.New();
        var seen = new List<(float Dt, float Time)>();
        rt.Build(() => rt.CreateObject("x").Add<ClockReader>()).Seen = seen;
        rt.Frame(0.05);
        // The frame is 0.05 s long, yet each step reads a delta of 0.02 and its own time, 0.02 and
        // then 0.04.
        Assert.Equal(new[] { (0.02f, 0.02f), (0.02f, 0.04f) }, seen);
    }

    private sealed class ClockReader : Component
    {
        public List<(float, float)> Seen { get; set; } = new();
        protected internal override void FixedStep() => Seen.Add((Runtime.Time.DeltaTime, Runtime.Time.Time));
    }

    private sealed class Owner : Component { }

    /// <summary>
    /// The code between two yields runs in one go, so each log line marks the moment the wait
    /// before it ended.
    /// </summary>
    private static IEnumerator<Wait> Record(List<string> log, Runtime rt)
    {
        log.Add("begin");
        yield return Wait.Seconds(0.5f);
        log.Add("after 0.5 at " + rt.Time.TimeAsDouble.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture));
        yield return Wait.NextFrame;
        log.Add("next frame");
    }

    [Fact]
    public void A_task_runs_to_its_first_wait_at_once_and_its_waits_stand_still_while_paused()
    {
        var rt = TestRuntime.New();
        Owner owner = rt.CreateObject("o").Add<Owner>();
        var log = new List<string>();

        owner.StartTask(Record(log, rt));
        Assert.Equal(new[] { "begin" }, log);

        rt.Time.TimeScale = 0;
        for (int i = 0; i < 100; i++) rt.Frame(0.1);
        Assert.Single(log);

        rt.Time.TimeScale = 1;
        // Stops on the frame that ends the wait, so the next frame can be checked by itself. The
        // logged 0.50 also shows that the 100 paused frames, 10 s unscaled, added nothing to the
        // clock.
        for (int i = 0; i < 25 && log.Count < 2; i++) rt.Frame(0.02);
        Assert.Equal("after 0.5 at 0.50", log[1]);
        rt.Frame(0.02);
        Assert.Equal("next frame", log[2]);
    }

    [Fact]
    public void Tasks_and_delayed_calls_end_with_their_owner()
    {
        var rt = TestRuntime.New();
        Owner owner = rt.CreateObject("o").Add<Owner>();
        var log = new List<string>();
        GameTask task = owner.StartTask(Record(log, rt));
        int calls = 0;
        owner.InvokeRepeating(() => calls++, 0.1f, 0.1f);
        rt.Frame(0.1);
        Assert.Equal(1, calls);

        rt.Destroy(owner.Object);
        // Another 1.2 s is enough for the 0.5 s wait to end and for the call to repeat about a
        // dozen times, had either outlived the object.
        for (int i = 0; i < 60; i++) rt.Frame(0.02);

        Assert.False(task.IsRunning);
        Assert.Single(log);
        Assert.Equal(1, calls);
    }

    [Fact]
    public void A_nested_task_resumes_its_caller_in_the_frame_it_ends()
    {
        var rt = TestRuntime.New();
        Owner owner = rt.CreateObject("o").Add<Owner>();
        var log = new List<string>();

        IEnumerator<Wait> Inner()
        {
            yield return Wait.Frames(2);
            log.Add("inner done " + rt.Time.FrameCount);
        }

        IEnumerator<Wait> Outer()
        {
            // Waiting on a task must not cost an extra frame: the inner one ends in frame 2 and
            // this line's successor logs 2 as well.
            yield return Wait.For(owner.StartTask(Inner()));
            log.Add("outer resumed " + rt.Time.FrameCount);
        }

        owner.StartTask(Outer());
        for (int i = 0; i < 4; i++) rt.Frame(0.02);

        Assert.Equal(new[] { "inner done 2", "outer resumed 2" }, log);
    }

    [Fact]
    public void Delayed_calls_follow_scaled_time_and_can_be_cancelled()
    {
        var rt = TestRuntime.New();
        Owner owner = rt.CreateObject("o").Add<Owner>();
        var fired = new List<double>();
        // Rounded because adding 0.02 many times does not land exactly on 2.5.
        void Mark() => fired.Add(System.Math.Round(rt.Time.TimeAsDouble, 2));
        owner.InvokeRepeating(Mark, 2.5f, 3f);

        for (int i = 0; i < 500; i++) rt.Frame(0.02); // 10 s
        Assert.Equal(new[] { 2.5, 5.5, 8.5 }, fired);

        owner.CancelInvoke(Mark);
        Assert.False(owner.IsInvoking(Mark));
        // Four more seconds pass 11.5 s, when the fourth call would have been due.
        for (int i = 0; i < 200; i++) rt.Frame(0.02);
        Assert.Equal(3, fired.Count);
    }

    [Fact]
    public void Time_scale_rejects_bad_values()
    {
        var time = new GameTime();
        // NaN needs its own case because every comparison with it is false, so a plain "below
        // zero" test would let it through.
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = float.NaN);
        Assert.Throws<ArgumentOutOfRangeException>(() => time.TimeScale = -1);
    }
}
