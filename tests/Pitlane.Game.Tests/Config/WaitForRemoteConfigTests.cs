using Pitlane.Game.Config;
using Pitlane.Services.Analytics;

namespace Pitlane.Game.Tests.Config;

public sealed class WaitForRemoteConfigTests
{
    // 0.125 s is exact in binary: a 0.5 s wait is four frames.
    private const double Dt = 0.125;

    [Theory]
    [InlineData(0)]
    [InlineData(12)]
    public void Without_readiness_it_ends_one_frame_after_six_half_second_waits(int pausedFrames)
    {
        using var world = new ConfigWorld(new AnalyticsSettings { FailToStart = true });
        world.AddGameParameters();
        var reader = world.Runtime.CreateObject("Reader").Add<RemoteConfigReader>();
        reader.Begin();

        world.Frames(10, Dt);
        // A paused game holds the wait where it is; only frames of scaled time count.
        world.Runtime.Time.TimeScale = 0f;
        world.Frames(pausedFrames, Dt);
        world.Runtime.Time.TimeScale = 1f;
        // Frame 24 ends the sixth wait at 3.0 s of scaled time; the one closing frame is still to come.
        world.Frames(14, Dt);
        Assert.Equal(-1, reader.EndedOnFrame);
        Assert.Equal(3.0, world.Runtime.Time.TimeAsDouble, 9);

        world.Frames(1, Dt);
        Assert.Equal(24 + 1 + pausedFrames, reader.EndedOnFrame);
        Assert.Equal(3.0 + Dt, world.Runtime.Time.TimeAsDouble, 9);
        Assert.False(GameParameters.IsRemoteConfigInitialized);
        Assert.Equal(2000f, reader.StartingMoney);
    }

    [Fact]
    public void When_already_ready_it_ends_on_the_next_frame()
    {
        using var world = new ConfigWorld();
        world.AddGameParameters();
        world.RunUntilReady(dt: Dt);

        var reader = world.Runtime.CreateObject("Reader").Add<RemoteConfigReader>();
        long startFrame = world.Runtime.Time.FrameCount;
        reader.Begin();
        world.Frames(1, Dt);

        Assert.Equal(startFrame + 1, reader.EndedOnFrame);
        Assert.False(reader.Task!.IsRunning);
    }

    [Fact]
    public void Readiness_during_a_step_is_noticed_at_the_end_of_that_step()
    {
        using var world = new ConfigWorld(new AnalyticsSettings { ReadyDelaySeconds = 1.0 });
        world.AddGameParameters();
        var reader = world.Runtime.CreateObject("Reader").Add<RemoteConfigReader>();
        reader.Begin();

        int readyFrame = world.RunUntilReady(dt: Dt);
        world.Frames(8, Dt);

        // Tests fall on frames 4, 8, 12, ...; the first one at or after readiness ends the waits, one frame follows.
        int firstTest = (readyFrame + 3) / 4 * 4;
        Assert.InRange(readyFrame, 5, 23);
        Assert.Equal(firstTest + 1, reader.EndedOnFrame);
        Assert.Equal(2000f, reader.StartingMoney);
        Assert.DoesNotContain(world.Warnings, w => w.StartsWith(ConfigWorld.NotInitialized, StringComparison.Ordinal));
    }
}
