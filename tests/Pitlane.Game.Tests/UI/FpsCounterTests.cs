using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.UI;

public sealed class FpsCounterTests
{
    [Theory]
    [InlineData(0.025f, 40)]
    [InlineData(1f / 60f, 59)]
    [InlineData(0.5f, 2)]
    [InlineData(0.3f, 3)]
    [InlineData(0f, int.MinValue)]
    [InlineData(float.NaN, int.MinValue)]
    [InlineData(1e-12f, int.MinValue)]
    public void The_rate_is_the_single_precision_reciprocal_truncated_with_one_value_for_no_number(float dt, int rate)
    {
        Assert.Equal(rate, FPSCounter.Rate(dt));
    }

    private static (SceneObject Label, FPSCounter Counter) Counter(UiWorld world, float refresh)
    {
        return world.Runtime.Build(() =>
        {
            SceneObject o = world.Runtime.CreateObject("FPS");
            o.Add<Text>();
            FPSCounter counter = o.Add<FPSCounter>();
            counter.refresh = refresh;
            return (o, counter);
        });
    }

    [Fact]
    public void With_a_refresh_time_the_value_changes_once_per_countdown()
    {
        using var world = new UiWorld();
        var (label, counter) = Counter(world, 0.5f);
        var updates = new List<int>();
        string shown = "";
        for (int frame = 0; frame < 200; frame++)
        {
            counter.avgFramerate = -1f;
            world.Runtime.Frame(0.025);
            if (counter.avgFramerate == -1f) continue;
            updates.Add(frame);
            shown = label.Get<Text>()!.Value;
        }

        // 0.5 s of countdown at 0.025 s a frame, then one frame to start the next countdown: about twice a second.
        Assert.InRange(updates.Count, 8, 10);
        for (int i = 1; i < updates.Count; i++) Assert.InRange(updates[i] - updates[i - 1], 20, 22);
        Assert.Equal("40 FPS", shown);
    }

    [Fact]
    public void A_frame_time_too_short_for_a_whole_number_rate_shows_the_defined_value()
    {
        using var world = new UiWorld();
        var (label, _) = Counter(world, 0f);
        world.Frames(5);
        Assert.Equal("56 FPS", label.Get<Text>()!.Value); // smoothing from 0.02 s toward 1/60 s

        // Paused, the smoothed frame time shrinks by a fifth a frame: after 40 frames it is about 2 microseconds, a
        // rate in the hundreds of thousands; after 100, some picoseconds, a rate beyond the integers. Both are
        // ordinary small floats, far from underflow.
        world.Runtime.Time.TimeScale = 0f;
        world.Frames(40);
        string shown = label.Get<Text>()!.Value;
        Assert.InRange(int.Parse(shown[..^4], System.Globalization.CultureInfo.InvariantCulture), 100_000, 10_000_000);
        world.Frames(60);
        Assert.True(world.Runtime.Time.SmoothDeltaTime > 1e-30f);
        Assert.Equal("-2147483648 FPS", label.Get<Text>()!.Value);
    }
}

public sealed class UiAllocationTests
{
    [Fact]
    public void A_changing_read_out_and_an_open_dialog_build_nothing_per_frame()
    {
        using var world = new UiWorld();
        var (counter, box) = world.Runtime.Build(() =>
        {
            SceneObject o = world.Runtime.CreateObject("FPS");
            o.Add<Text>();
            return (o.Add<FPSCounter>(), DialogBox.Create(world.Runtime));
        });
        DialogManager.ShowDialog("Hi", 0f, "Next", null);

        // Frame times that move the rate every frame, through every text the cache will hold.
        double[] times = { 0.02, 0.025, 0.03, 0.016, 0.033 };
        for (int i = 0; i < 400; i++) world.Runtime.Frame(times[i % times.Length]);

        long allocated = SteadyState.AllocatedBytes(() =>
        {
            for (int i = 0; i < 200; i++) world.Runtime.Frame(times[i % times.Length]);
        });

        Assert.True(box.IsOpen);
        Assert.Equal(0, allocated);
    }
}
