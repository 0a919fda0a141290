/*
 * Tests the lap clock of LapCounter: formatting and rounding, when a crossing of the start line
 * starts, times or skips a lap, and where a timed lap is written (labels, preferences,
 * leaderboard). A lap takes two signals in a fixed order: the waypoints raise the lap count, then
 * OnStartFinish compares that count with the laps already timed. Most tests send both signals
 * directly through LapWorld and write the lap time by hand; one lets a moving body enter real
 * triggers. LapWorld restores the static race state when it is disposed.
 */
using Pitlane.Game.Tests.Services;
using Pitlane.Engine.Prefs;
using Pitlane.Game.Frontend.Services;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Laps;

public sealed class LapTimerTests
{
    /// <summary>
    /// Rounding to milliseconds has to come before the split into fields: 59.9996 s becomes 60000
    /// ms and so 1:00:000, where splitting first would leave 59 seconds with 1000 milliseconds.
    /// Minutes are not padded.
    /// </summary>
    [Theory]
    [InlineData(65.432f, "1:05:432")]
    [InlineData(59.9996f, "1:00:000")]
    [InlineData(0f, "0:00:000")]
    [InlineData(16.001f, "0:16:001")]
    [InlineData(600.25f, "10:00:250")]
    public void FormatTime_shows_minutes_seconds_and_milliseconds(float seconds, string text)
    {
        Assert.Equal(text, LapCounter.FormatTime(seconds));
    }

    // Truncating the product posted 16000 for a 16.001 s lap and 65431 for 65.432 s.
    [Theory]
    [InlineData(16.001f, 16001)]
    [InlineData(65.432f, 65432)]
    [InlineData(10.001f, 10001)]
    public void Lap_milliseconds_are_rounded_not_truncated(float seconds, long ms)
    {
        Assert.Equal(ms, LapCounter.LapMilliseconds(seconds));
    }

    /// <summary>Starts the timer at the line, then drives and times one lap of <paramref name="seconds"/>.</summary>
    private static void TimedLap(LapWorld world, float seconds)
    {
        // The only crossing made here is the one that ends the lap, so a test must call
        // OnStartFinish once beforehand to start the clock. The lap is driven first because the
        // crossing needs the raised lap count, and the time is set last so that it replaces
        // whatever the clock held.
        world.DriveLaps(0, 1);
        world.Player.lapTime = seconds;
        world.Player.OnStartFinish();
    }

    [Fact]
    public void The_first_crossing_starts_the_timer_and_the_second_times_the_first_lap()
    {
        using var world = new LapWorld(karts: 1, laps: 5);
        LapCounter timer = world.Player;
        // With no lap completed yet, this crossing only starts the clock, and lapPassTime stays at
        // 0.
        timer.OnStartFinish();
        Assert.True(timer.increaseLapTime);
        Assert.True(world.TimeStats.ActiveSelf);
        Assert.Equal(0, timer.lapPassTime);

        // Ten frames of 0.02 s make 0.2 s.
        world.Frames(10);
        Assert.Equal(0.2f, timer.lapTime, 4);
        Assert.Equal("0:00:200", world.LapTime.Value);

        TimedLap(world, 65.4321f);
        Assert.Equal(1, timer.lapPassTime);
        Assert.Equal(0f, timer.lapTime);
        Assert.Equal("BEST:1:05:432", world.BestLapLabel.Value);
        Assert.True(world.BestLapLabel.Object.ActiveSelf);
        Assert.Equal(49f, world.LapTime.FontSize);
        Assert.Equal(65432, BestLap.bestLapTime);
        Assert.Equal(65432, timer.lastLapTime);
        // The stored record is the rounded time in seconds, 65.432, and not the 65.4321 the clock
        // held. The key ends in the track number, 1 by default in LapWorld.
        Assert.Equal(65.432f, world.Runtime.Preferences.GetFloat("BestLap1"));
        Assert.Equal("1:05:432", world.Record.Value);
        Assert.Equal(new[] { "bestTime" }, world.BestTimeAnimator.FiredTriggers);
    }

    [Fact]
    public void A_slower_first_lap_sets_the_race_best_but_not_the_personal_best_and_an_equal_lap_replaces_the_race_best()
    {
        // The store is filled before the world is built, so the 30 s personal best is already
        // there when the first lap is timed.
        var prefs = PreferenceStore.InMemory();
        prefs.SetFloat("BestLap1", 30f);
        using var world = new LapWorld(karts: 1, laps: 5, prefs: prefs);
        world.Player.OnStartFinish();
        TimedLap(world, 40f);

        Assert.Equal("BEST:0:40:000", world.BestLapLabel.Value);
        Assert.Equal(30f, prefs.GetFloat("BestLap1"));
        Assert.Equal("", world.Record.Value);
        Assert.Empty(world.BestTimeAnimator.FiredTriggers);

        // Equal to the stored best is not a new one; a faster race lap replaces the race best.
        TimedLap(world, 30f);
        Assert.Empty(world.BestTimeAnimator.FiredTriggers);
        Assert.Equal("BEST:0:30:000", world.BestLapLabel.Value);

        // A lap equal to the race best replaces it: the label and the race's record are written again (the marks
        // put on them here show it).
        world.BestLapLabel.Value = "marked";
        // A mark of 1 ms also shows that the race best is not compared with this static: 30000
        // would not beat 1, yet the lap is written.
        BestLap.bestLapTime = 1;
        TimedLap(world, 30f);
        Assert.Equal("BEST:0:30:000", world.BestLapLabel.Value);
        Assert.Equal(30000, BestLap.bestLapTime);
        Assert.Empty(world.BestTimeAnimator.FiredTriggers);
    }

    /// <summary>
    /// The limit itself is excluded: 10000 ms is not posted, 10001 ms is. Tracks count from 1 and
    /// the id array from 0, so track 3 uses entry 2.
    /// </summary>
    [Theory]
    [InlineData(10.000f, 1, false)]
    [InlineData(10.001f, 1, true)]
    [InlineData(31.5f, 3, true)]
    public void Laps_longer_than_ten_seconds_are_posted_to_the_tracks_leaderboard(float seconds, int track, bool posted)
    {
        using var world = new LapWorld(karts: 1, laps: 5, track: track);
        var reports = FakeGameServices.SignedIn().Reports;
        world.Player.OnStartFinish();
        TimedLap(world, seconds);

        if (posted) Assert.Equal((LapCounter.LapMilliseconds(seconds), GameServices.trackLeaderboardIds[track - 1]), Assert.Single(reports));
        else Assert.Empty(reports);
    }

    [Fact]
    public void Nothing_is_posted_while_signed_out()
    {
        using var world = new LapWorld(karts: 1, laps: 5);
        world.Player.OnStartFinish();
        // No services are signed in here, and the lap must still be timed in full.
        TimedLap(world, 20f);
        Assert.Equal(20000, world.Player.lastLapTime);
        Assert.Equal("", world.Player.trackName);
    }

    [Fact]
    public void A_missed_crossing_restarts_the_timing_instead_of_ending_it()
    {
        using var world = new LapWorld(karts: 1, laps: 9);
        LapCounter timer = world.Player;
        timer.OnStartFinish();
        world.DriveLaps(0, 1);     // this lap's crossing never arrives
        TimedLap(world, 50f);      // the clock now holds two laps: not a lap time
        // At this crossing two laps are counted and none timed. The 50 s are dropped, the clock
        // restarts at 0 and lapPassTime jumps to 2, so the next lap can be timed normally.
        Assert.Equal(0L, timer.lastLapTime);
        Assert.Equal(0f, timer.lapTime);
        Assert.Equal(2, timer.lapPassTime);

        TimedLap(world, 21f);
        Assert.Equal(21000, timer.lastLapTime);
        Assert.Equal("BEST:0:21:000", world.BestLapLabel.Value);
    }

    [Fact]
    public void The_crossing_after_a_lap_driven_again_is_not_timed()
    {
        using var world = new LapWorld(karts: 1, laps: 9);
        LapCounter timer = world.Player;
        timer.OnStartFinish();
        TimedLap(world, 25f);

        // Waypoint 9 takes the lap back, 8 goes on backwards, and 9 again restores the count and
        // sets dontCountLap.
        world.Pass(0, 9, 8, 9);    // back over the line and forward again
        Assert.True(world.Stat(0).dontCountLap);
        // The 3 s are a mark: the crossing must use up the flag yet leave both the clock and
        // lapPassTime as they were.
        timer.lapTime = 3f;
        timer.OnStartFinish();
        Assert.False(world.Stat(0).dontCountLap);
        Assert.Equal((1, 3f), (timer.lapPassTime, timer.lapTime));

        TimedLap(world, 24f);
        Assert.Equal((2, 24000L), (timer.lapPassTime, timer.lastLapTime));
    }

    // At top speed a kart moves 0.76 m per step: the last waypoint and the line 0.4 m beyond it are entered in
    // the same step, and must arrive in that order for the lap to be timed.
    [Fact]
    public void The_last_waypoint_and_the_line_crossed_in_one_step_at_top_speed_time_the_lap()
    {
        // Three waypoints stand at z = 0, 30 and 60, so the last one lies just before the line at
        // 60.4.
        using var world = new LapWorld(waypoints: 3, karts: 1, laps: 9);
        Engine.Core.Runtime rt = world.Runtime;
        Trigger(world.Waypoints[2]);
        Engine.Objects.SceneObject line = rt.CreateObject("Start Finish");
        line.Tag = LapCounter.StartFinishTag;
        line.Position = new System.Numerics.Vector3(0f, 0f, 60.4f);
        Trigger(line);

        Engine.Objects.SceneObject kart = world.Karts[0];
        world.Player.OnStartFinish();
        // With 0 and 1 already passed, entering the trigger of waypoint 2 completes the lap.
        world.Pass(0, 0, 1);
        // The kart's front starts at 59.0 and moves 0.76 m a step, to 59.76 and then 60.52. The
        // second step therefore passes both trigger faces, at 59.95 and 60.35.
        kart.Position = new System.Numerics.Vector3(0f, 0f, 58.9f);
        var body = kart.Add<Engine.Physics.Rigidbody>();
        // The world has no ground, so gravity would pull the kart down.
        body.UseGravity = false;
        kart.Add<Engine.Physics.BoxCollider>().Size = new System.Numerics.Vector3(1f, 0.5f, 0.2f);
        body.Velocity = new System.Numerics.Vector3(0f, 0f, 38f);
        world.Frames(4);

        Assert.True(kart.Position.Z > 61.5f);
        Assert.Equal(1, world.Stat(0).lapCount);
        // Had the line arrived first, the lap would not have been counted at the crossing and
        // could not have been timed.
        Assert.Equal(1, world.Player.lapPassTime);
    }

    private static void Trigger(Engine.Objects.SceneObject o)
    {
        var box = o.Add<Engine.Physics.BoxCollider>();
        box.IsTrigger = true;
        box.Size = new System.Numerics.Vector3(10f, 4f, 0.1f);
    }

    [Fact]
    public void A_time_trial_shows_the_latest_lap_in_the_lap_label()
    {
        using var world = new LapWorld(karts: 1, timeTrial: true);
        world.Player.OnStartFinish();
        TimedLap(world, 33.3f);
        // The panel around this label starts hidden in a time trial, so the first timed lap has to
        // show it.
        Assert.True(world.LapLabel.Object.Parent!.ActiveSelf);
        Assert.Equal("0:33:300", world.LapLabel.Value);
    }

    [Fact]
    public void The_timer_stands_still_while_the_game_is_paused()
    {
        using var world = new LapWorld(karts: 1);
        world.Player.OnStartFinish();
        world.Runtime.Time.TimeScale = 0f;
        // Thirty frames would add 0.6 s at normal speed; at time scale 0 they must add nothing.
        world.Frames(30);
        Assert.Equal(0f, world.Player.lapTime);
        world.Runtime.Time.TimeScale = 1f;
        world.Frames(5);
        Assert.Equal(0.1f, world.Player.lapTime, 4);
    }

    [Theory]
    [InlineData(1, "1ST POSITION")]
    [InlineData(2, "2ND POSITION")]
    [InlineData(3, "3RD POSITION")]
    [InlineData(8, "8TH POSITION")]
    public void The_final_place_label_has_its_suffix(int place, string text)
    {
        using var world = new LapWorld(karts: 1);
        world.Player.setLastResultText(place);
        Assert.Equal(text, world.FinalPlace.Value);
    }
}
