/*
 * Tests karts together with the real scenes and tracks: how the computer kart's template is put
 * together, whether karts come to rest on the grid, and whether each track can be driven at its
 * average speed. Scenes.RegisterAll must come first, because templates and scenes are then loaded
 * by path or name. The driving tests step the runtime in frames of 0.02 s and compare the rigid
 * body with the track's planned geometry. HoldSpeed, at the end, is the simple driver used for the
 * lap.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;
using Pitlane.Game.Race.Hud;

namespace Pitlane.Game.Tests.Race;

public sealed class KartOnTrackTests
{
    [Fact]
    public void The_computer_kart_template_carries_its_driver_disabled_and_aimed_at_the_trackers_target()
    {
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        SceneObject kart = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(AIKartTemplate.Path)!);

        Assert.Equal("AIKart", kart.Tag);
        Assert.Equal(17, kart.Layer);
        Assert.NotNull(kart.Get<Rigidbody>());
        var wheels = new List<WheelCollider>();
        kart.GetAllInChildren(wheels);
        Assert.Equal(4, wheels.Count);
        Assert.NotNull(kart.FindChild("centerOfMass"));

        CarAIControl driver = kart.Get<CarAIControl>()!;
        WaypointProgressTracker tracker = kart.Get<WaypointProgressTracker>()!;
        // The driver arrives switched off, so a new kart stands still until something enables it,
        // although m_Driving is already set.
        Assert.False(driver.Enabled);
        Assert.True(driver.m_Driving);
        Assert.Equal(CarAIControl.BrakeCondition.TargetDistance, driver.m_BrakeCondition);
        Assert.NotNull(tracker.target);
        // It has to be the very same object: the tracker moves its target along the route and the
        // driver steers towards it.
        Assert.Same(tracker.target, driver.m_Target);
        Assert.Equal(WaypointProgressTracker.ProgressStyle.SmoothAlongRoute, tracker.progressStyle);

        Assert.NotEqual(0, kart.Get<LapCounter>()!.carId);
        Assert.NotNull(kart.Get<StuckAIDetect>()!.buffer);
        StatTextUpdater stat = kart.Get<StatTextUpdater>()!;
        Assert.NotNull(stat.statText);
        Assert.NotNull(stat.statTextTransform);
        Assert.Equal(SpeedType.MPH, kart.Get<CarController>()!.m_SpeedType);
    }

    // Track 3 zeroes every wheel collider's centre at the go: the karts must stay standing on the road.
    [Theory]
    [InlineData(3, true)]
    [InlineData(2, false)]
    public void Karts_on_the_grid_settle_on_the_road(int track, bool zeroWheelCentres)
    {
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(GameData.SceneName(track));
        SpawnKarts spawner = runtime.FindComponent<SpawnKarts>()!;
        // The spawner fills the grid in the scene's first frames; computer kart 1 and the player's kart are watched.
        while (!spawner.IsSpawned) runtime.Frame(0.02);
        SceneObject ai = spawner.lapManager!.playerStats[1].kart!;
        SceneObject player = runtime.FindWithTag("Kart")!;
        runtime.Frame(0.02);

        if (zeroWheelCentres)
        {
            // The test makes this change itself, so the karts are seen settling with the moved
            // wheels without waiting for the start of the race.
            foreach (SceneObject kart in new[] { ai, player })
            {
                foreach (WheelCollider? w in kart.Get<CarController>()!.m_WheelColliders) w!.Center = Vector3.Zero;
            }
        }

        // Three seconds for the suspension to come to rest.
        for (int k = 0; k < 150; k++) runtime.Frame(0.02);

        TrackGeometry g = TrackBuilder.PlanOf(track).Geometry;
        foreach (SceneObject kart in new[] { ai, player })
        {
            Vector3 p = kart.Get<Rigidbody>()!.Position;
            // Project gives the distance along the track nearest to the kart, and FrameAt the
            // road's centre point there, whose Y is the road height.
            float road = g.FrameAt(g.Project(p).S).Position.Y;
            Assert.InRange(p.Y - road, -0.05f, 0.3f);
            // An up vector with Y above 0.98 means a tilt of less than about 11.5 degrees.
            Assert.True(kart.Transform.Up.Y > 0.98f, $"{kart.Name} tipped: up {kart.Transform.Up}");
            Assert.True(kart.Get<Rigidbody>()!.Velocity.Length() < 0.5f);
        }
    }

    // A plain driver holding the average speed of the track's table: the corners must let it round on the tarmac,
    // in about the table's lap time (the standing start costs a couple of seconds).
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void A_kart_held_at_the_average_speed_laps_on_the_road(int track)
    {
        var runtime = new Runtime();
        Pitlane.Game.Content.Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(GameData.SceneName(track));
        SpawnKarts spawner = runtime.FindComponent<SpawnKarts>()!;
        SceneObject kart = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(AIKartTemplate.Path)!,
            SpawnKarts.SpawnPosition(spawner.gridPositions[0]), spawner.spawnQuaternion, spawner.AICar);
        // The template's own driver is disabled, so it does not compete with this one for the
        // controls.
        kart.Add<HoldSpeed>().speed = TrackData.AverageSpeedOf(track);
        WaypointProgressTracker tracker = kart.Get<WaypointProgressTracker>()!;
        Rigidbody body = kart.Get<Rigidbody>()!;
        TrackGeometry g = TrackBuilder.PlanOf(track).Geometry;

        float lapTime = 0f, widestOff = 0f;
        // Ends after one lap's length, or after three times the average lap time, so that a stuck
        // kart fails the range check below instead of looping forever.
        while (tracker.progressDistance < TrackData.LengthOf(track) && lapTime < 3f * TrackData.AverageLapTimeOf(track))
        {
            runtime.Frame(0.02);
            lapTime += 0.02f;
            (float s, float off) = g.Project(body.Position);
            // How far the kart's centre lies beyond the edge: 5.3 from the middle of a road with
            // half width 5 gives 0.3. Starting at 0, it stays there while the kart keeps to the
            // tarmac.
            widestOff = MathF.Max(widestOff, off - g.FrameAt(s).HalfWidth);
        }

        // For an average lap of 60 s this accepts 54 to 69 s.
        Assert.InRange(lapTime, 0.9f * TrackData.AverageLapTimeOf(track), 1.15f * TrackData.AverageLapTimeOf(track));
        Assert.True(widestOff < TrackSurfaces.KerbWidth, $"ran {widestOff:0.00} m wide of the tarmac");
        Assert.True(kart.Transform.Up.Y > 0.95f);
    }

    private sealed class HoldSpeed : Component
    {
        public float speed;
        private CarController? car;
        private WaypointProgressTracker? tracker;
        private Rigidbody? body;

        protected override void Start()
        {
            car = Get<CarController>();
            tracker = Get<WaypointProgressTracker>();
            body = Get<Rigidbody>();
        }

        protected override void FixedStep()
        {
            // Without a car, a body or a target to aim at, the step leaves the controls untouched.
            if (car is null || tracker?.target is null || body is null) return;
            Vector3 local = Transform.InverseTransformPoint(tracker.target.Position);
            // The angle to the target in the kart's own space, in degrees, with full lock from 20
            // degrees on: a target 10 degrees to the right gives 0.5.
            float steer = Math.Clamp(MathF.Atan2(local.X, local.Z) * 180f / MathF.PI / 20f, -1f, 1f);
            // Half a pedal for each unit of speed missing, so full from 2 units on; driving too
            // fast makes it negative.
            float pedal = Math.Clamp((speed - body.Velocity.Length()) * 0.5f, -1f, 1f);
            // The sign splits the pedal into two arguments that are never above zero together: the
            // positive part speeds up, the negative part brakes.
            car.Move(steer, 0f, MathF.Max(pedal, 0f), MathF.Max(-pedal, 0f), 0f);
        }
    }
}
