using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.Laps;

public sealed class LapBookkeepingTests
{
    // N = 10 lap waypoints. Each row: the waypoints a computer kart passes (negative = none), then the record it
    // ends with: lapStatus, lapCount, lapCountForNewLap, lapStatusForNewLap, dontCountLap.
    [Theory]
    [InlineData("0 1 2 3", 3, 0, 0, 3, false)]                                     // forward
    [InlineData("1", -1, 0, 0, -1, false)]                                         // from the start only 0 counts
    [InlineData("0 1 2 3 5", 3, 0, 0, 3, false)]                                   // a skipped waypoint is ignored
    [InlineData("0 1 2 3 5 4", 4, 0, 0, 4, false)]                                 // ... and the next one in order counts
    [InlineData("0 1 2 3 2", 2, 0, 0, 3, false)]                                   // backward: status only
    [InlineData("0 1 2 3 4 5 6 7 8 9", 0, 1, 1, 0, false)]                         // a lap
    [InlineData("0 1 2 3 4 5 6 7 8 9 5", 5, 1, 1, 0, false)]                       // from status 0 a far waypoint goes backward
    [InlineData("0 1 2 3 4 5 6 7 8 9 0", 0, 1, 1, 0, false)]                       // waypoint 0 again after the line
    [InlineData("0 1 2 3 4 5 6 7 8 9 9", 9, 0, 1, 0, false)]                       // backing over N - 1 takes the lap back
    [InlineData("0 1 2 3 4 5 6 7 8 9 9 8 9", 0, 1, 1, 0, true)]                    // ... and driving over it again does not count it twice
    [InlineData("0 1 2 3 4 5 6 7 8 9 9 9", 0, 1, 1, 0, true)]                       // ... also straight back over it: status N - 1 comes only from backing
    [InlineData("9", -1, 0, 0, -1, false)]                                          // N - 1 from the grid is a skip
    [InlineData("0 9", 9, -1, 0, 0, false)]                                         // backing over the line before any lap
    [InlineData("0 9 8 9", 0, 0, 0, 0, false)]                                      // ... and forward again: nothing counted
    public void The_waypoint_state_machine_follows_the_table(string passes, int status, int laps, int lapsForNewLap, int statusForNewLap, bool dontCount)
    {
        using var world = new LapWorld();
        world.Pass(1, passes.Split(' ').Select(int.Parse).ToArray());

        PlayerStat s = world.Stat(1);
        Assert.Equal((status, laps, lapsForNewLap, statusForNewLap, dontCount), (s.lapStatus, s.lapCount, s.lapCountForNewLap, s.lapStatusForNewLap, s.dontCountLap));
    }

    [Fact]
    public void Backing_over_the_line_twice_and_driving_forward_twice_ends_on_the_same_lap()
    {
        using var world = new LapWorld();
        world.DriveLaps(1, 3);
        PlayerStat s = world.Stat(1);

        // A whole lap backwards crosses N - 1 twice.
        world.Pass(1, 9, 8, 7, 6, 5, 4, 3, 2, 1, 0, 9);
        Assert.Equal(1, s.lapCount);

        world.DriveLaps(1, 1);
        Assert.Equal((2, 2, true), (s.lapCount, s.lapCountForNewLap, s.dontCountLap));
        world.DriveLaps(1, 1);
        Assert.Equal((3, 3), (s.lapCount, s.lapCountForNewLap));
    }

    [Fact]
    public void Race_labels_count_the_laps_and_the_last_lap_ends_the_race_once()
    {
        using var world = new LapWorld(laps: 3);
        Assert.Equal("LAP: 1/3", world.LapLabel.Value);
        Assert.Equal("POS: 1/4", world.Qualify.Value); // the first refresh ran at once: nobody has passed a waypoint

        world.DriveLaps(0, 1);
        Assert.Equal("LAP: 2/3", world.LapLabel.Value);
        world.DriveLaps(0, 1);
        Assert.Equal("LAP: 3/3", world.LapLabel.Value);
        Assert.False(world.Game.gameFinished);

        world.DriveLaps(0, 1);
        Assert.True(world.Game.gameFinished);
        Assert.True(world.Laps.RaceEnded);
        Assert.Equal("LAP: 3/3", world.LapLabel.Value);
    }

    [Fact]
    public void A_computer_kart_on_its_last_lap_neither_ends_the_race_nor_writes_a_label()
    {
        using var world = new LapWorld(laps: 1);
        world.DriveLaps(2, 2);
        Assert.False(world.Game.gameFinished);
        Assert.Equal("LAP: 1/1", world.LapLabel.Value);
    }

    [Fact]
    public void A_time_trial_counts_laps_in_the_position_label_and_never_ends()
    {
        using var world = new LapWorld(karts: 1, laps: 1, timeTrial: true);
        Assert.Equal("0 LAP", world.Qualify.Value);
        Assert.False(world.LapLabel.Object.Parent!.ActiveSelf);

        world.DriveLaps(0, 3);
        Assert.Equal("3 LAP", world.Qualify.Value);
        Assert.False(world.Game.gameFinished);
    }

    [Fact]
    public void The_wrong_way_sign_shows_on_a_backward_pass_and_goes_at_the_next_forward_one()
    {
        using var world = new LapWorld();
        SceneObject sign = world.WrongWay.wrongWayObj!;

        world.Pass(0, 0, 1, 2, 3);
        Assert.False(sign.ActiveSelf);
        world.Pass(0, 2);
        Assert.True(world.WrongWay.goingWrongWay);
        Assert.True(sign.ActiveSelf);
        world.Pass(0, 1);
        Assert.True(sign.ActiveSelf);
        world.Pass(0, 2);
        Assert.False(world.WrongWay.goingWrongWay);
        Assert.False(sign.ActiveSelf);

        // Right after a counted lap a backward pass (waypoint 0 behind the line) shows no sign.
        world.Pass(0, 3, 4, 5, 6, 7, 8, 9, 0);
        Assert.Equal(0, world.Stat(0).lapStatus);
        Assert.False(sign.ActiveSelf);
    }

    [Fact]
    public void The_sign_object_is_touched_only_when_its_state_changes()
    {
        using var world = new LapWorld();
        SceneObject sign = world.WrongWay.wrongWayObj!;
        world.Pass(0, 0, 1, 2, 1);
        Assert.True(sign.ActiveSelf);

        // Hidden behind the sign's back: a second backward pass must leave it alone.
        sign.SetActive(false);
        world.Pass(0, 0);
        Assert.False(sign.ActiveSelf);
    }

    [Theory]
    [InlineData("Waypoint 7", true, 7)]
    [InlineData("Waypoint 12 extra", true, 12)]
    [InlineData("Waypoint", false, 0)]
    [InlineData("Waypoint x", false, 0)]
    [InlineData("Waypoint  3", false, 0)]
    public void Waypoint_indexes_come_from_the_second_word_of_the_name(string name, bool ok, int index)
    {
        Assert.Equal(ok, LapCounter.TryWaypointIndex(name, out int w));
        if (ok) Assert.Equal(index, w);
    }

    // A kart made of two colliders touches a trigger with both; the lap just counted at N - 1 must stay counted.
    [Fact]
    public void A_kart_of_two_colliders_crossing_the_last_waypoint_counts_one_lap()
    {
        using var world = new LapWorld(waypoints: 3, karts: 2);
        Runtime rt = world.Runtime;
        SceneObject last = world.Waypoints[2];
        last.Add<BoxCollider>().IsTrigger = true;
        last.Get<BoxCollider>()!.Size = new Vector3(10f, 4f, 0.6f);
        SceneObject kart = world.Karts[1];
        kart.Position = new Vector3(0f, 0f, 50f);
        var body = kart.Add<Rigidbody>();
        body.UseGravity = false;
        kart.Add<BoxCollider>().Size = new Vector3(1f, 0.5f, 1f);
        SceneObject nose = rt.CreateObject("Nose", kart);
        nose.Transform.LocalPosition = new Vector3(0f, 0f, 0.8f);
        nose.Add<BoxCollider>().Size = new Vector3(0.6f, 0.4f, 0.6f);
        world.Pass(1, 0, 1);

        body.Velocity = new Vector3(0f, 0f, 10f);
        for (int i = 0; i < 150 && kart.Position.Z < 70f; i++) rt.Frame(0.02);

        Assert.True(kart.Position.Z > 62f, "the kart did not cross the trigger");
        Assert.Equal((1, 0), (world.Stat(1).lapCount, world.Stat(1).lapStatus));
    }

    [Fact]
    public void A_badly_named_waypoint_is_reported_once_and_not_counted()
    {
        using var world = new LapWorld(karts: 2);
        Runtime rt = world.Runtime;
        SceneObject bad = rt.CreateObject("Waypoint-0");
        bad.Tag = LapCounter.WaypointTag;
        bad.Position = new Vector3(0f, 0f, -20f);
        var box = bad.Add<BoxCollider>();
        box.IsTrigger = true;
        box.Size = new Vector3(10f, 4f, 0.6f);
        SceneObject kart = world.Karts[1];
        kart.Position = new Vector3(0f, 0f, -25f);
        var body = kart.Add<Rigidbody>();
        body.UseGravity = false;
        kart.Add<BoxCollider>().Size = Vector3.One;

        for (int lap = 0; lap < 2; lap++)
        {
            kart.Position = new Vector3(0f, 0f, -25f);
            body.Velocity = new Vector3(0f, 0f, 10f);
            for (int i = 0; i < 60; i++) rt.Frame(0.02);
        }

        Assert.Equal(-1, world.Stat(1).lapStatus);
        Assert.Single(world.Lines, l => l.Contains("'Waypoint-0'"));
    }
}
