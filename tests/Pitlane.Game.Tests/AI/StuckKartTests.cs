using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.AI;

public sealed class StuckKartTests
{
    /// <summary>
    /// A lap manager with records, a route of four points along +x and one weightless computer kart floating at rest,
    /// carrying its lap counter, route tracker and the stuck-kart reset: nothing pushes it, so its speed is whatever
    /// the test gives it.
    /// </summary>
    private sealed class World
    {
        public const int CarId = 2;

        public World(Vector3 velocity = default, int carId = CarId)
        {
            Runtime = new Runtime();
            SceneObject managerObject = Runtime.CreateObject("LapManager");
            managerObject.Tag = LapManager.ObjectTag;
            Manager = managerObject.Add<LapManager>();

            Route = Runtime.CreateObject("WaypointCircuit");
            Route.Tag = WaypointCircuit.ObjectTag;
            for (int k = 0; k < 4; k++)
            {
                SceneObject point = Runtime.CreateObject("Point " + k, Route);
                point.Transform.SetPositionAndRotation(new Vector3(20f * k, 0.5f, 0f), Mathx.AngleAxis(90f, Vector3.UnitY));
            }

            Kart = Runtime.CreateObject("AIKart1");
            Kart.Tag = "AIKart";
            Kart.Layer = Layers.ComputerKart;
            Kart.Transform.Position = new Vector3(5f, 0f, 30f);
            Body = Kart.Add<Rigidbody>();
            Body.UseGravity = false;
            Body.Mass = 425f;
            Tracker = Kart.Add<WaypointProgressTracker>();
            Kart.Add<LapCounter>().carId = carId;
            Buffer = Runtime.CreateObject("buffer", Kart);
            Stuck = Kart.Add<StuckAIDetect>();
            Stuck.buffer = Buffer;

            for (int i = 0; i <= CarId; i++) Manager.playerStats.Add(new PlayerStat());
            Record.kart = Kart;
            Runtime.Frame(0.02);
            Body.Velocity = velocity;
        }

        public Runtime Runtime { get; }
        public LapManager Manager { get; }
        public SceneObject Route { get; }
        public SceneObject Kart { get; }
        public Rigidbody Body { get; }
        public WaypointProgressTracker Tracker { get; }
        public SceneObject Buffer { get; }
        public StuckAIDetect Stuck { get; }
        public PlayerStat Record => Manager.playerStats[CarId];

        public float Time => Runtime.Time.Time;

        public void RunUntil(float seconds)
        {
            while (Runtime.Time.TimeAsDouble < seconds - 1e-4) Runtime.Frame(0.02);
        }

        public bool PutBack => Kart.Layer == Layers.ComputerKartPutBack;

        /// <summary>Steps until the first put-back, which must come with the check at 2.5 s.</summary>
        public void RunUntilPutBack()
        {
            while (!PutBack && Runtime.Time.TimeAsDouble < 3.0) Runtime.Frame(0.02);
            Assert.True(PutBack);
            Assert.InRange(Runtime.Time.TimeAsDouble, 2.5, 2.55);
        }
    }

    [Fact]
    public void A_standing_kart_is_checked_at_2_5_s_and_every_3_s_and_put_back_for_2_s_each_time()
    {
        var w = new World();
        // (time, on the put-back layer): checks fall at 2.5, 5.5, 8.5 s after the first frame; each lasts 2 s.
        (float At, bool PutBack)[] timeline =
        {
            (2.4f, false), (2.6f, true), (4.4f, true), (4.6f, false), (5.4f, false), (5.6f, true), (7.4f, true), (7.6f, false), (8.6f, true),
        };
        foreach ((float at, bool putBack) in timeline)
        {
            w.RunUntil(at + 0.02f);
            Assert.True(putBack == w.PutBack, $"at {at} s the kart should {(putBack ? "" : "not ")}be on the put-back layer");
            Assert.Equal(!putBack, w.Buffer.ActiveSelf);
        }
    }

    [Fact]
    public void A_stuck_kart_goes_back_to_the_route_point_before_its_last_waypoint_with_its_velocity_kept()
    {
        var w = new World();
        w.Record.lapStatus = 3;
        w.Record.lastWaypointProgressDistance = 123.5f;
        w.Tracker.progressDistance = 400f;
        // Set just before the check: a body this slow would be put to sleep (and stopped) if left long enough.
        w.RunUntil(2.46f);
        w.Body.Velocity = new Vector3(0.03f, 0f, -0.05f);

        w.RunUntilPutBack();

        Transform point = w.Route.Transform.GetChild(2);
        Assert.Equal(point.Position, w.Kart.Transform.Position);
        Assert.Equal(point.Rotation, w.Kart.Transform.Rotation);
        Assert.Equal(123.5f, w.Tracker.progressDistance, 0);
        // The teleport kept the velocity: the body has moved on from the point at the same speed.
        Assert.Equal(new Vector3(0.03f, 0f, -0.05f), w.Body.Velocity);
        w.Runtime.Frame(0.02);
        Vector3 moved = w.Body.Position - point.Position;
        Assert.True(Vector3.Distance(moved, new Vector3(0.03f, 0f, -0.05f) * 0.02f) < 1e-4f, $"moved {moved}");
    }

    [Theory]
    [InlineData(0)]   // waypoint 0 just passed
    [InlineData(-1)]  // no waypoint passed yet
    public void A_kart_stuck_before_waypoint_1_stays_where_it_is(int lapStatus)
    {
        var w = new World();
        w.Record.lapStatus = lapStatus;
        w.Tracker.progressDistance = 50f;
        Vector3 before = w.Kart.Transform.Position;

        w.RunUntilPutBack();

        Assert.False(w.Buffer.ActiveSelf);
        Assert.Equal(before, w.Kart.Transform.Position);
        Assert.Equal(0f, w.Tracker.progressDistance);
    }

    [Fact]
    public void A_rolling_kart_is_left_alone()
    {
        var w = new World(new Vector3(0f, 0f, 0.5f));
        w.Record.lapStatus = 3;
        w.RunUntil(6f);
        Assert.False(w.PutBack);
        Assert.True(w.Buffer.ActiveSelf);
    }

    [Fact]
    public void The_players_kart_is_never_put_back()
    {
        var w = new World(carId: 0);
        w.Manager.playerStats[0].kart = w.Kart;
        w.Manager.playerStats[0].lapStatus = 3;
        Vector3 before = w.Kart.Transform.Position;
        w.RunUntil(6f);
        Assert.False(w.PutBack);
        Assert.Equal(before, w.Kart.Transform.Position);
    }

    [Fact]
    public void A_route_without_the_point_leaves_the_kart_in_place_but_still_lets_it_through()
    {
        var w = new World();
        w.Record.lapStatus = 9;
        Vector3 before = w.Kart.Transform.Position;
        w.RunUntilPutBack();
        Assert.Equal(before, w.Kart.Transform.Position);
    }

    // While put back, the kart passes through the other karts but still stands on the ground.
    [Fact]
    public void The_put_back_layer_passes_through_karts_but_not_the_ground()
    {
        var physics = new Runtime().Physics;
        Assert.False(physics.LayersCollide(Layers.ComputerKartPutBack, Layers.ComputerKart));
        Assert.False(physics.LayersCollide(Layers.ComputerKartPutBack, Layers.PlayerKart));
        Assert.False(physics.LayersCollide(Layers.ComputerKartPutBack, Layers.ComputerKartPutBack));
        Assert.True(physics.LayersCollide(Layers.ComputerKartPutBack, Layers.Default));
    }
}
