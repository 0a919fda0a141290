using System.Globalization;
using Pitlane.Engine.UI;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.AI;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Alloc;

/// <summary>
/// The HUD's numbers are formatted into buffers, not strings: they must read exactly as the string formats would,
/// and a running race must settle into frames that allocate nothing.
/// </summary>
public sealed class RaceAllocationTests
{
    [Theory]
    [InlineData(0L)]
    [InlineData(200L)]
    [InlineData(65432L)]
    [InlineData(599999L)]
    [InlineData(600250L)]
    [InlineData(-5L)]
    [InlineData(long.MaxValue)]
    public void Lap_times_written_into_a_buffer_read_as_the_string_format(long ms)
    {
        long m = Math.Max(0, ms);
        string expected = string.Format(CultureInfo.InvariantCulture, "{0:0}:{1:00}:{2:000}", m / 60000, m / 1000 % 60, m % 1000);
        Span<char> buffer = stackalloc char[LapCounter.MaxTimeLength];
        Assert.Equal(expected, new string(buffer[..LapCounter.FormatMilliseconds(ms, buffer)]));
        Assert.Throws<ArgumentException>(() => LapCounter.FormatMilliseconds(ms, new char[LapCounter.MaxTimeLength - 1]));
    }

    [Theory]
    [InlineData(0, "0:00")]
    [InlineData(5, "0:05")]
    [InlineData(65, "1:05")]
    [InlineData(3599, "59:59")]
    [InlineData(6000, "100:00")]
    public void Race_clock_reads_minutes_and_seconds(int seconds, string expected)
    {
        Assert.Equal(expected, RaceClock.Text(seconds));
    }

    [Theory]
    [InlineData(0f, SpeedReadout.Kph)]
    [InlineData(7.4f, SpeedReadout.Kph)]
    [InlineData(12.5f, SpeedReadout.Mph)]
    [InlineData(400f, SpeedReadout.Kph)]
    public void Speed_written_into_a_buffer_reads_as_the_cached_text(float metresPerSecond, int unit)
    {
        Span<char> buffer = stackalloc char[16];
        Assert.True(SpeedReadout.TryFormat(metresPerSecond, unit, buffer, out int n));
        Assert.Equal(SpeedReadout.Format(metresPerSecond, unit), new string(buffer[..n]));
        Assert.False(SpeedReadout.TryFormat(metresPerSecond, 2, buffer, out _));
    }

    [Theory]
    [InlineData(true, 0.0004f)]
    [InlineData(false, 1.2345f)]
    [InlineData(true, 12.0005f)]
    [InlineData(false, 30f)]
    [InlineData(true, 61f)]
    [InlineData(false, -200f)]
    public void Gap_panel_text_written_into_a_buffer_reads_as_the_gap_text(bool below, float gap, float averageLapTime = 26f)
    {
        Span<char> buffer = stackalloc char[LapManager.MaxGapLength];
        int n = LapManager.FormatGap(below, gap, averageLapTime, buffer);
        Assert.Equal(LapManager.GapText(below, gap, averageLapTime), new string(buffer[..n]));
    }

    // Karting1 with a full grid, the player's kart driven by a computer driver: once the start is behind it, a
    // frame makes no garbage while the lap timer, the race clock and the speed change under it. The standings may
    // make a label the first time a kart reaches a place, once a second at most; no more than that.
    [Fact]
    public void A_running_eight_kart_race_settles_into_frames_that_allocate_nothing()
    {
        // The race sets the process-wide race configuration; other tests read its defaults.
        (int track, int player, int lap, float difficulty) = (GameData.track, GameData.player, GameData.lap, GameData.difficulty);
        (bool trial, bool introduction) = (GameData.isTimeTrial, GameData.isIntroduction);
        try
        {
            RunningRace();
        }
        finally
        {
            (GameData.track, GameData.player, GameData.lap, GameData.difficulty) = (track, player, lap, difficulty);
            (GameData.isTimeTrial, GameData.isIntroduction) = (trial, introduction);
        }
    }

    private static void RunningRace()
    {
        using var race = new HeadlessRace(new RaceSetup(1, 8, 2, 0.5f, 1));
        const int settle = (int)(7f / HeadlessRace.FrameTime), window = (int)(8f / HeadlessRace.FrameTime);
        while (race.GoFrame < 0 || race.Frames - race.GoFrame < settle) race.Step();
        LapCounter player = race.Runtime.FindWithTag("Kart")!.Get<LapCounter>()!;
        Text lapTime = player.currentLapTimeText!;
        Text clock = race.Runtime.FindComponent<RaceClock>()!.label!;
        string lapBefore = lapTime.Value, clockBefore = clock.Value;

        int allocating = 0;
        long total = 0;
        for (int f = 0; f < window; f++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            race.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (bytes > 0) allocating++;
            total += bytes;
        }

        Assert.True(player.increaseLapTime, "the player's lap timer never started");
        Assert.NotEqual(lapBefore, lapTime.Value);
        Assert.Equal(LapCounter.FormatTime(player.lapTime), lapTime.Value);
        Assert.NotEqual(clockBefore, clock.Value);
        Assert.True(allocating <= window / 50, $"{allocating} of {window} frames allocated, {total} B in all");
    }
}
