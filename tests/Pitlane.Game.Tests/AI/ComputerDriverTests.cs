using Pitlane.Engine;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Content;
using Pitlane.Game.Content.Karts;
using Pitlane.Game.Content.Tracks;
using Pitlane.Game.Kart;
using Pitlane.Game.Kart.AI;
using Pitlane.Game.Kart.Route;
using Pitlane.Game.Race;

namespace Pitlane.Game.Tests.AI;

public sealed class ComputerDriverTests
{
    private static (Runtime Runtime, SceneObject Kart) KartOnTestTrack(Vector3 offset = default)
    {
        var runtime = new Runtime();
        Scenes.RegisterAll(runtime);
        runtime.LoadSceneNow(TestTrack.SceneName);
        SceneObject player = runtime.FindWithTag("Kart")!;
        Vector3 at = player.Transform.Position + player.Transform.Right * 4f + offset;
        SceneObject kart = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(AIKartTemplate.Path)!, at, player.Transform.Rotation);
        return (runtime, kart);
    }

    [Theory]
    [InlineData(false, true)]   // no target
    [InlineData(true, false)]   // not driving
    public void An_idle_driver_holds_the_kart_on_the_handbrake(bool withTarget, bool driving)
    {
        (Runtime runtime, SceneObject kart) = KartOnTestTrack();
        CarAIControl driver = kart.Get<CarAIControl>()!;
        if (!withTarget) driver.m_Target = null;
        driver.m_Driving = driving;
        driver.Enabled = true;
        for (int k = 0; k < 50; k++) runtime.Frame(0.02);

        CarController car = kart.Get<CarController>()!;
        for (int i = 2; i < 4; i++)
        {
            Assert.Equal(0f, car.m_WheelColliders[i]!.MotorTorque);
            Assert.Equal(float.MaxValue, car.m_WheelColliders[i]!.BrakeTorque);
        }

        Assert.True(kart.Get<Rigidbody>()!.Velocity.Length() < 0.1f);
        Assert.True(float.IsFinite(kart.Transform.Position.X));
    }

    [Fact]
    public void A_driver_that_reaches_its_target_stops_driving_when_told_to()
    {
        (Runtime runtime, SceneObject kart) = KartOnTestTrack();
        CarAIControl driver = kart.Get<CarAIControl>()!;
        SceneObject target = runtime.CreateObject("target");
        target.Transform.SetPositionAndRotation(kart.Transform.Position + kart.Transform.Forward * 12f, kart.Transform.Rotation);
        driver.SetTarget(target.Transform);
        driver.m_StopWhenTargetReached = true;
        driver.m_CautiousSpeedFactor = 0.3f;
        driver.Enabled = true;

        for (int k = 0; k < 500 && driver.m_Driving; k++) runtime.Frame(0.02);

        Assert.False(driver.m_Driving);
        Assert.True(Vector3.Distance(kart.Transform.Position, target.Transform.Position) < 3f);
    }

    // Two karts side by side, hulls overlapping: each keeps clear of the other for 0.8 s, half speed (the other is
    // alongside, within 96 degrees of the nose), the aim point one unit away from it.
    [Fact]
    public void Karts_that_touch_keep_clear_of_each_other()
    {
        (Runtime runtime, SceneObject left) = KartOnTestTrack();
        SceneObject right = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(AIKartTemplate.Path)!,
            left.Transform.Position + left.Transform.Right * 1.1f, left.Transform.Rotation);
        CarAIControl a = left.Get<CarAIControl>()!, b = right.Get<CarAIControl>()!;
        foreach (CarAIControl d in new[] { a, b })
        {
            d.m_Driving = false;
            d.Enabled = true;
        }

        for (int k = 0; k < 10 && a.m_AvoidOtherCarTime == 0f; k++) runtime.Frame(0.02);

        float now = runtime.Time.Time;
        Assert.InRange(a.m_AvoidOtherCarTime, now + 0.7f, now + 0.8f);
        Assert.Equal(0.5f, a.m_AvoidOtherCarSlowdown);
        Assert.Equal(-1f, a.m_AvoidPathOffset);
        Assert.Equal(0.5f, b.m_AvoidOtherCarSlowdown);
        Assert.Equal(1f, b.m_AvoidPathOffset);
    }

    /// <summary>
    /// A driving computer kart with a target 30 m straight ahead, the wander switched off and a throttle that stays
    /// below full for the speeds here, so a halved desired speed shows as a halved throttle.
    /// </summary>
    private static (Runtime Runtime, SceneObject Kart, CarAIControl Driver, SceneObject Target) SettledDriver()
    {
        (Runtime runtime, SceneObject kart) = KartOnTestTrack();
        CarAIControl driver = kart.Get<CarAIControl>()!;
        driver.m_Driving = false;
        driver.Enabled = true;
        for (int k = 0; k < 30; k++) runtime.Frame(0.02);

        SceneObject target = runtime.CreateObject("target");
        target.Transform.SetPositionAndRotation(kart.Transform.Position + kart.Transform.Forward * 30f, kart.Transform.Rotation);
        driver.SetTarget(target.Transform);
        driver.m_LateralWanderDistance = 0f;
        driver.m_AccelWanderAmount = 0f;
        driver.m_AccelSensitivity = 0.005f;
        driver.m_BrakeCondition = CarAIControl.BrakeCondition.TargetDistance;
        return (runtime, kart, driver, target);
    }

    // While keeping clear the driving step halves the desired speed and aims one unit to the given side of the
    // target; once the time is up it drives for the target itself again.
    [Theory]
    [InlineData(0.8f, -1f, 0.5f)]
    [InlineData(0.8f, 1f, 1f)]
    [InlineData(0f, -1f, 0.5f)] // the keep-clear time has run out: neither applies
    public void Keeping_clear_halves_the_speed_and_aims_aside_in_the_driving_step(float avoidFor, float offset, float slowdown)
    {
        (Runtime runtime, SceneObject kart, CarAIControl driver, _) = SettledDriver();
        CarController car = kart.Get<CarController>()!;
        float rest = car.CurrentSpeed;

        // The same step, once as it is and once keeping clear.
        (Runtime plainRuntime, SceneObject plainKart, _, _) = SettledDriver();
        plainRuntime.Frame(0.02);
        CarController plain = plainKart.Get<CarController>()!;

        driver.m_AvoidOtherCarTime = runtime.Time.Time + avoidFor;
        driver.m_AvoidOtherCarSlowdown = slowdown;
        driver.m_AvoidPathOffset = offset;
        runtime.Frame(0.02);

        Assert.True(plain.AccelInput is > 0.05f and < 0.9f, $"throttle {plain.AccelInput}");
        Assert.Equal(0f, plain.CurrentSteerAngle, 1);
        if (avoidFor == 0f)
        {
            Assert.Equal(plain.AccelInput, car.AccelInput, 4);
            Assert.Equal(plain.CurrentSteerAngle, car.CurrentSteerAngle, 3);
            return;
        }

        // The throttle is the missing speed times the sensitivity: half the desired speed, less the speed at rest.
        float desired = plain.AccelInput / driver.m_AccelSensitivity + rest;
        Assert.Equal((desired * slowdown - rest) * driver.m_AccelSensitivity, car.AccelInput, 3);
        // One unit aside at 30 m: atan(1/30) = 1.91 degrees toward that side, times the steering sensitivity.
        float steer = offset * MathF.Atan(1f / 30f) * Mathx.Rad2Deg * driver.m_SteerSensitivity;
        Assert.Equal(steer * car.m_MaximumSteerAngle, car.CurrentSteerAngle, 1);
    }

    // Sliding sideways, the corner caution compares the target's direction with the way the kart is going, not with
    // its nose: a target that faces along the slide asks for full speed, one that faces along the nose for caution.
    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void Once_moving_the_driver_takes_its_heading_from_the_velocity(bool targetAlongVelocity, bool fullThrottle)
    {
        (Runtime runtime, SceneObject kart, CarAIControl driver, SceneObject target) = SettledDriver();
        driver.m_BrakeCondition = CarAIControl.BrakeCondition.TargetDirectionDifference;
        driver.m_CautiousSpeedFactor = 0.3f;
        driver.m_AccelSensitivity = 0.04f;

        // In the air, so no tyre turns the slide before the driver looks at it: 12 m/s (27 mph) to the kart's right.
        kart.Transform.Position += new Vector3(0f, 3f, 0f);
        Vector3 slide = kart.Transform.Right;
        Rigidbody body = kart.Get<Rigidbody>()!;
        body.Velocity = slide * 12f;
        body.AngularVelocity = Vector3.Zero;
        Vector3 facing = targetAlongVelocity ? slide : kart.Transform.Forward;
        target.Transform.SetPositionAndRotation(kart.Transform.Position + kart.Transform.Forward * 30f, Mathx.LookRotation(facing, Vector3.UnitY));
        runtime.Frame(0.02);

        CarController car = kart.Get<CarController>()!;
        if (fullThrottle)
        {
            Assert.Equal(1f, car.AccelInput);
            Assert.Equal(0f, car.BrakeInput);
        }
        else
        {
            // Fully cautious: 78 × 0.3 = 23.4 mph wanted at 27 mph, so it brakes.
            Assert.Equal(0f, car.AccelInput);
            Assert.True(car.BrakeInput > 0.5f, $"brake {car.BrakeInput}");
        }
    }

    // The driver on its own, before any race: one computer kart on the route of "karting1", at middle difficulty,
    // must round a lap on the road in about the track's average lap time.
    [Fact]
    public void A_computer_kart_laps_karting1_on_the_road()
    {
        int players = GameData.player;
        float difficulty = GameData.difficulty;
        try
        {
            GameData.player = 2;
            GameData.difficulty = 0.5f;
            var runtime = new Runtime();
            Scenes.RegisterAll(runtime);
            runtime.LoadSceneNow(GameData.SceneName(1));
            SpawnKarts spawner = runtime.FindComponent<SpawnKarts>()!;
            Transform slot = spawner.gridPositions[^1];
            SceneObject kart = runtime.Assets.Instantiate(runtime.Assets.LoadTemplate(AIKartTemplate.Path)!, SpawnKarts.SpawnPosition(slot), spawner.spawnQuaternion);
            CarAIControl driver = kart.Get<CarAIControl>()!;
            driver.m_CautiousSpeedFactor = GameManager.CautionFactor(0.5f, 0f);
            driver.Enabled = true;
            WaypointProgressTracker tracker = kart.Get<WaypointProgressTracker>()!;
            TrackGeometry g = TrackBuilder.PlanOf(1).Geometry;
            float length = TrackData.LengthOf(1), average = TrackData.AverageLapTimeOf(1);

            float time = 0f, widestOff = 0f;
            while (tracker.progressDistance < length && time < 3f * average)
            {
                runtime.Frame(0.02);
                time += 0.02f;
                // The grid's outer slots stand beside the tarmac; the driving counts once the kart is under way.
                if (tracker.progressDistance < 30f) continue;
                (float s, float off) = g.Project(kart.Transform.Position);
                widestOff = MathF.Max(widestOff, off - g.FrameAt(s).HalfWidth);
            }

            Assert.InRange(time, 0.6f * average, 1.3f * average);
            Assert.True(widestOff < TrackSurfaces.KerbWidth, $"ran {widestOff:0.00} m wide of the tarmac");
            Assert.True(kart.Transform.Up.Y > 0.95f);
        }
        finally
        {
            GameData.player = players;
            GameData.difficulty = difficulty;
        }
    }

    // The same path as the benchmark: a whole grand prix in the real scene. Two races built apart from each other must
    // agree to the frame.
    [Fact]
    public void A_headless_race_runs_to_the_end_and_repeats_from_its_seed()
    {
        (int lap, int player, int track, float difficulty) = (GameData.lap, GameData.player, GameData.track, GameData.difficulty);
        try
        {
            var setup = new RaceSetup(1, 4, 1, 0.5f, 11);
            string first = RunToEnd(setup);
            string second = RunToEnd(setup);
            Assert.Equal(first, second);
            Assert.Contains("4. ", first);
            Assert.DoesNotContain("still running", first);
        }
        finally
        {
            (GameData.lap, GameData.player, GameData.track, GameData.difficulty) = (lap, player, track, difficulty);
        }
    }

    [Fact]
    public void A_race_not_finished_in_three_average_laps_per_lap_names_the_karts_still_running()
    {
        (int lap, int player, int track, float difficulty) = (GameData.lap, GameData.player, GameData.track, GameData.difficulty);
        try
        {
            using var race = new HeadlessRace(new RaceSetup(1, 2, 1, 0.5f, 3));
            var drivers = new List<CarAIControl>();
            while (race.GoFrame < 0) race.Step();
            race.Runtime.FindComponents(drivers);
            foreach (CarAIControl d in drivers) d.m_Driving = false;
            race.Run();

            Assert.True(race.TimedOut);
            Assert.False(race.AllFinished);
            Assert.Equal(3f * 26f, race.TimeLimit);
            string report = race.Report();
            Assert.Contains("not finished within 78 s: ", report);
            Assert.Contains("You", report[report.IndexOf("not finished", StringComparison.Ordinal)..]);
            Assert.Contains(race.Karts[1].name!, report[report.IndexOf("not finished", StringComparison.Ordinal)..]);
        }
        finally
        {
            (GameData.lap, GameData.player, GameData.track, GameData.difficulty) = (lap, player, track, difficulty);
        }
    }

    private static string RunToEnd(RaceSetup setup)
    {
        using var race = new HeadlessRace(setup);
        race.Run();
        Assert.True(race.AllFinished, race.Report());
        Assert.Equal(4, race.Karts.Count);
        // The race end ran as in the game when the player's kart completed its lap.
        Assert.True(race.Runtime.FindComponent<GameManager>()!.gameFinished);
        return race.Report();
    }

    [Theory]
    [InlineData(0, 4, 1, 0.5f)]
    [InlineData(1, 1, 1, 0.5f)]
    [InlineData(1, 9, 1, 0.5f)]
    [InlineData(1, 4, 0, 0.5f)]
    [InlineData(1, 4, 1, 1.5f)]
    [InlineData(1, 4, 1, float.NaN)]
    public void A_race_that_cannot_be_run_says_why(int track, int karts, int laps, float difficulty)
    {
        var setup = new RaceSetup(track, karts, laps, difficulty, 1);
        Assert.NotNull(setup.Problem());
        Assert.Throws<ArgumentException>(() => new HeadlessRace(setup));
    }
}
