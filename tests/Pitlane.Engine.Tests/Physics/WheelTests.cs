/*
 * Runs a kart in a small physics world and checks what its wheels do and report: ride height,
 * grip, braking, steering, sleep, ground probing and world pose. Most tests take a resting kart
 * from Settled, change one input through Drive, a wheel property or the body's velocity, step the
 * fixture, and then read the body, GetGroundHit, GetWorldPose or Rpm. Wheels 0 and 1 are the
 * steered, free-rolling front pair, and 2 and 3 the driven rear pair. The friction curve is tested
 * on its own at the end, with no world around it.
 */
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Tests.Physics;

public class WheelTests
{
    /// <summary>
    /// Drops the kart from a height of 0.4 and gives it 100 steps to come to rest, on a box or on a
    /// mesh, since the two kinds of ground are probed differently. The body may already be asleep
    /// when it is returned.
    /// </summary>
    private static (PhysicsFixture F, KartRig Kart) Settled(bool meshGround = false)
    {
        var f = new PhysicsFixture();
        if (meshGround) f.MeshGround();
        else f.BoxGround();
        KartRig kart = f.Kart(new Vector3(0f, 0.4f, 0f));
        f.Step(100);
        return (f, kart);
    }

    private static bool AllFinite(KartRig kart)
    {
        Rigidbody b = kart.Body;
        if (!PhysicsFixture.Finite(b.Position) || !PhysicsFixture.Finite(b.Velocity) || !PhysicsFixture.Finite(b.AngularVelocity)) return false;
        foreach (WheelCollider w in kart.Wheels)
        {
            // The return value can be ignored: a wheel in the air gives an all-zero hit, which
            // passes as finite.
            w.GetGroundHit(out WheelHit h);
            w.GetWorldPose(out Vector3 p, out Quaternion q);
            if (!float.IsFinite(w.Rpm) || !float.IsFinite(h.ForwardSlip) || !float.IsFinite(h.SidewaysSlip) || !float.IsFinite(h.Force)) return false;
            // One sum covers four components, because a NaN or an infinity in one of them cannot
            // add up to a finite number.
            if (!PhysicsFixture.Finite(p) || !float.IsFinite(q.X + q.Y + q.Z + q.W)) return false;
        }

        return true;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kart_settles_at_its_suspension_height_and_does_not_creep(bool meshGround)
    {
        (PhysicsFixture f, KartRig kart) = Settled(meshGround);
        Vector3 before = kart.Body.Position;
        f.Step(200);
        Vector3 after = kart.Body.Position;

        // The last argument is a number of decimals, so the height has to agree to about a
        // millimetre.
        Assert.Equal(KartRig.RideHeight(SuspensionSpring.Default), after.Y, 3);
        Assert.True(new Vector2(after.X - before.X, after.Z - before.Z).Length() < 1e-3f, $"crept from {before} to {after}");
        // The dot product is the cosine of half the angle between the rotations, so this allows a
        // tilt of about half a degree.
        Assert.True(Quaternion.Dot(Quaternion.Identity, kart.Body.Rotation) > 0.99999f);
        foreach (WheelCollider w in kart.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out WheelHit hit));
            // At rest the four wheels share the weight equally, compared here to the whole newton.
            Assert.Equal(KartRig.BodyMass * 9.81f / 4f, hit.Force, 0);
            Assert.Equal(Vector3.UnitY, hit.Normal);
            Assert.Equal("Ground", hit.Collider!.Tag);
        }
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_kart_pressed_below_the_ground_still_finds_it_and_rises_back(bool meshGround)
    {
        var f = new PhysicsFixture();
        if (meshGround) f.MeshGround();
        else f.BoxGround();
        // Mounts 5 cm under the surface, as a hard landing or a kart resting on its hull can leave them.
        KartRig kart = f.Kart(new Vector3(0f, -0.05f, 0f));
        // One step has to be enough: the probe must find a surface that lies above the wheel
        // mounts at the start.
        f.Step();
        foreach (WheelCollider w in kart.Wheels)
        {
            Assert.True(w.IsGrounded);
            Assert.True(w.GetGroundHit(out WheelHit hit));
            // A quarter of the weight per wheel would only hold the kart where it is; it takes
            // more than that to lift it.
            Assert.True(hit.Force > KartRig.BodyMass * 9.81f / 4f, $"only {hit.Force} N from a sunk wheel");
        }

        kart.Drive(150f);
        f.Step(100);
        Assert.True(kart.Body.Position.Y > KartRig.RideHeight(SuspensionSpring.Default) - 0.02f, $"still down at {kart.Body.Position.Y}");
        Assert.True(kart.Speed > 0.5f, $"a sunk kart answers no gas: {kart.Speed} m/s");
    }

    [Fact]
    public void A_resting_kart_sleeps_and_a_drive_torque_wakes_it()
    {
        (PhysicsFixture f, KartRig kart) = Settled();
        f.Step(60);
        Assert.True(kart.Body.IsSleeping);
        // Exactly zero, not just small: a sleeping body keeps no leftover velocity, while its
        // wheels still count as grounded.
        Assert.Equal(Vector3.Zero, kart.Body.Velocity);
        Assert.True(kart.Wheels[0].IsGrounded);

        // Nothing touches the body itself here, so the wheel torque alone has to wake it.
        kart.Drive(150f);
        f.Step(25);
        Assert.False(kart.Body.IsSleeping);
        Assert.True(kart.Speed > 0.5f);
        Assert.Equal(KartRig.RideHeight(SuspensionSpring.Default), kart.Body.Position.Y, 2);
    }

    [Fact]
    public void A_raised_wheel_centre_lowers_the_kart_by_as_much()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        KartRig kart = f.Kart(new Vector3(0f, 0.4f, 0f));
        // The wheel now sits 0.1 higher on the body, so for the same spring compression the body
        // comes to rest 0.1 lower.
        foreach (WheelCollider w in kart.Wheels) w.Center = new Vector3(0f, 0.1f, 0f);
        f.Step(150);
        Assert.Equal(KartRig.RideHeight(SuspensionSpring.Default) - 0.1f, kart.Body.Position.Y, 3);
    }

    [Theory]
    [InlineData(200f)]
    [InlineData(-200f)]
    public void Motor_torque_drives_the_kart_straight_with_the_rear_wheels_spinning_ahead_of_the_ground(float torque)
    {
        (PhysicsFixture f, KartRig kart) = Settled();
        kart.Drive(torque);
        f.Step(100);

        // Multiplying by the sign lets the same comparisons serve forward and reverse.
        float sign = MathF.Sign(torque);
        Assert.True(kart.Speed * sign > 3f, $"speed {kart.Speed}");
        Assert.True(MathF.Abs(kart.Body.Position.X) < 0.01f, $"drifted to {kart.Body.Position}");
        Assert.True(Vector3.Dot(kart.Root.Transform.Forward, Vector3.UnitZ) > 0.9999f);
        kart.Wheels[2].GetGroundHit(out WheelHit driven);
        kart.Wheels[0].GetGroundHit(out WheelHit rolling);
        // Drive wheel-spin reads positive forward, a braking or reversing drive wheel negative.
        Assert.True(driven.ForwardSlip * sign > 0.01f, $"slip {driven.ForwardSlip}");
        Assert.True(MathF.Abs(rolling.ForwardSlip) < 0.05f && MathF.Abs(rolling.ForwardSlip) < MathF.Abs(driven.ForwardSlip) / 2f, $"free wheel slip {rolling.ForwardSlip}");
        Assert.True(kart.Wheels[2].Rpm * sign > kart.Wheels[0].Rpm * sign);
        // A free wheel turns with the ground: rpm = v / r in rev/min, signed.
        float rolled = kart.Speed / KartRig.WheelRadius * 60f / (2f * MathF.PI);
        // Only ground friction spins a free wheel, so it lags a little while the kart gains speed;
        // the band therefore reaches further below 1 than above it. In reverse both values are
        // negative and the ratio stays positive.
        Assert.InRange(kart.Wheels[0].Rpm / rolled, 0.96f, 1.01f);
        Assert.Equal(kart.Wheels[2].Rpm, kart.Wheels[3].Rpm, 0); // left and right alike
    }

    [Theory]
    [InlineData(1500f)]
    [InlineData(3.4028235e38f)]
    [InlineData(float.PositiveInfinity)]
    public void Brake_torque_stops_the_kart_and_a_locking_torque_of_any_size_stays_finite(float brake)
    {
        (PhysicsFixture f, KartRig kart) = Settled();
        kart.Drive(400f);
        f.Step(150);
        Assert.True(kart.Speed > 7f, $"speed {kart.Speed}");

        kart.Drive(0f, brake);
        f.Step(1);
        // Only the two huge torques are held to locking within a single step; the 1500 case is
        // checked for staying finite and for stopping.
        if (brake > 1e6f)
        {
            // Locked: the wheel stands still and the tread slides over the ground.
            Assert.Equal(0f, kart.Wheels[2].Rpm);
            kart.Wheels[2].GetGroundHit(out WheelHit locked);
            // With the tread at rest and the ground passing at v, the slip is (0 − v) / v = −1.
            Assert.InRange(locked.ForwardSlip, -1f, -0.95f);
        }

        for (int i = 0; i < 300; i++)
        {
            f.Step();
            // Checked after each step, so a failure names the step at which the values first went
            // bad.
            Assert.True(AllFinite(kart), $"step {i}");
        }

        Assert.True(MathF.Abs(kart.Speed) < 0.02f, $"speed {kart.Speed}");
        Assert.Equal(KartRig.RideHeight(SuspensionSpring.Default), kart.Body.Position.Y, 2);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    [InlineData(-3.4028235e38f)]
    public void Non_finite_or_huge_wheel_inputs_keep_everything_finite(float bad)
    {
        (PhysicsFixture f, KartRig kart) = Settled();
        // The bad value goes into drive torque, brake torque and steer angle at once.
        kart.Drive(bad, bad, bad);
        for (int i = 0; i < 100; i++)
        {
            f.Step();
            Assert.True(AllFinite(kart), $"step {i}");
        }

        // Finite inputs again, with the largest float as the brake. The kart must still come to a
        // stop, which it could not do if a bad value had stayed behind in its state.
        kart.Drive(0f, 3.4028235e38f, 0f);
        f.Step(400);
        Assert.True(AllFinite(kart));
        Assert.True(kart.Body.Velocity.Length() < 0.1f, kart.Body.Velocity.ToString());
    }

    [Fact]
    public void An_airborne_wheel_reports_an_all_zero_hit_and_spins_freely()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        // From 50 m up, ten steps are far too few to reach the ground.
        KartRig kart = f.Kart(new Vector3(0f, 50f, 0f));
        kart.Drive(50f);
        f.Step(10);

        foreach (WheelCollider w in kart.Wheels)
        {
            Assert.False(w.IsGrounded);
            Assert.False(w.GetGroundHit(out WheelHit hit));
            Assert.Equal(default, hit);
            Assert.Null(hit.Collider);
        }

        // Without ground contact only torque changes the spin: the driven rear wheel turns, while
        // the undriven front one stays at exactly zero.
        Assert.True(kart.Wheels[2].Rpm > 0f);
        Assert.Equal(0f, kart.Wheels[0].Rpm);
    }

    [Theory]
    [InlineData(3f, 1f)]   // sliding to the right
    [InlineData(-3f, 1f)]
    [InlineData(3f, 0f)]   // no sideways grip: the slide goes on
    public void A_sideways_slide_reads_a_slip_of_the_slides_sign_and_the_tyres_stop_it(float sideSpeed, float stiffness)
    {
        (PhysicsFixture f, KartRig kart) = Settled();
        // Only the sideways stiffness changes; the shape of the curve and the forward friction
        // stay as they were.
        foreach (WheelCollider w in kart.Wheels) w.SidewaysFriction = w.SidewaysFriction with { Stiffness = stiffness };
        kart.Body.Velocity = new Vector3(sideSpeed, 0f, 0f);
        f.Step(2); // the push wakes the sleeping kart as the next step begins; its wheels act from the one after

        kart.Wheels[0].GetGroundHit(out WheelHit hit);
        Assert.True(hit.SidewaysSlip * MathF.Sign(sideSpeed) > 0.05f, $"slip {hit.SidewaysSlip}");
        // The kart has not turned yet, so the contact's axes still match the world's x and z.
        Assert.True(Vector3.Distance(Vector3.UnitX, hit.SidewaysDir) < 1e-4f && Vector3.Distance(Vector3.UnitZ, hit.ForwardDir) < 1e-4f);
        f.Step(100);
        // With zero stiffness no sideways force acts, so a slide of 3 m/s must still read 3.0
        // after 100 more steps.
        if (stiffness > 0f) Assert.True(kart.Body.Velocity.Length() < 0.02f, kart.Body.Velocity.ToString());
        else Assert.Equal(sideSpeed, kart.Body.Velocity.X, 1);
    }

    [Fact]
    public void Steered_front_wheels_turn_the_kart_toward_positive_angles_on_the_right()
    {
        (PhysicsFixture f, KartRig kart) = Settled();
        kart.Drive(150f, 0f, 20f);
        f.Step(150);
        Assert.True(kart.Body.Position.X > 1f, kart.Body.Position.ToString());
        // The x part of the forward direction is the sine of the heading, so 0.2 means a turn of
        // more than about 11 degrees.
        Assert.True(kart.Root.Transform.Forward.X > 0.2f);
        Assert.True(AllFinite(kart));
    }

    [Fact]
    public void The_wheel_ray_ignores_the_karts_own_colliders_and_triggers()
    {
        var f = new PhysicsFixture();
        f.BoxGround();
        // A trigger around the wheels, as a pit-lane zone would be.
        f.Trigger(new Vector3(0f, 0.15f, 0f), new Vector3(10f, 0.3f, 10f), "zone");
        KartRig kart = f.Kart(new Vector3(0f, 0.4f, 0f));
        // An undertray of the kart's own right across every wheel's ray.
        SceneObject tray = f.Runtime.CreateObject("undertray", kart.Root);
        tray.Transform.LocalPosition = new Vector3(0f, -0.1f, 0f);
        tray.Add<BoxCollider>().Size = new Vector3(1.6f, 0.05f, 2.2f);
        f.Step(150);

        // The zone's top is at 0.3, so wheels standing on the trigger would hold the kart 0.3 too
        // high; rays stopped by the undertray would spoil the height as well.
        Assert.Equal(KartRig.RideHeight(SuspensionSpring.Default), kart.Body.Position.Y, 3);
        kart.Wheels[0].GetGroundHit(out WheelHit hit);
        Assert.Equal("ground", hit.Collider!.Name);
    }

    [Fact]
    public void The_world_pose_sits_on_the_ground_turned_by_the_steer_and_rolled_by_the_spin()
    {
        (PhysicsFixture f, KartRig kart) = Settled();
        WheelCollider front = kart.Wheels[1];
        front.SteerAngle = 30f;
        // Read without a step in between: the pose has to follow the steer angle as soon as it is
        // set.
        front.GetWorldPose(out Vector3 pos, out Quaternion rot);
        Assert.Equal(KartRig.WheelRadius, pos.Y, 3);
        Assert.Equal(KartRig.WheelMounts[1].X, pos.X, 3);
        // The wheel has not rolled yet, so only the steer turns this vector. At 30 degrees it is
        // (0.5, 0, 0.866), which puts positive angles toward +x.
        Vector3 heading = Vector3.Transform(Vector3.UnitZ, rot);
        Assert.Equal(MathF.Sin(MathF.PI / 6f), heading.X, 3);
        Assert.Equal(MathF.Cos(MathF.PI / 6f), heading.Z, 3);

        front.SteerAngle = 0f;
        kart.Drive(150f);
        f.Step(50);
        WheelCollider rear = kart.Wheels[2];
        rear.GetWorldPose(out _, out Quaternion q0);
        f.Step();
        rear.GetWorldPose(out Vector3 p1, out Quaternion q1);
        // The angle between two rotations is twice the arc cosine of their dot product. The
        // absolute value is needed because q and −q are the same rotation, and the cap at 1 keeps
        // a rounding excess from turning Acos into NaN.
        float turned = 2f * MathF.Acos(MathF.Min(1f, MathF.Abs(Quaternion.Dot(q0, q1))));
        // Rev/min times 2π / 60 is rad/s, and times the step length it is the turn made in one
        // step.
        Assert.Equal(rear.Rpm * 2f * MathF.PI / 60f * PhysicsFixture.Dt, turned, 3);
        // Rolling forward turns the top of the wheel toward +z: a turn about +x.
        Vector3 top0 = Vector3.Transform(Vector3.UnitY, q0), top1 = Vector3.Transform(Vector3.UnitY, q1);
        // The angle above has no sign, so the direction of the roll needs this check of its own.
        Assert.True(Vector3.Cross(top0, top1).X > 0f);
        Assert.Equal(kart.Body.Transform.TransformPoint(KartRig.WheelMounts[2]).Z, p1.Z, 2);
    }

    /// <summary>
    /// The extremum is at (0.2, 1) and the asymptote at (0.5, 0.75). Slip 0.1 is half the extremum
    /// slip: 1 − (1 − 0.5)² = 0.75. Slip 0.35 is midway between the two points, where half the drop
    /// is done: 1 − 0.25 / 2 = 0.875. Infinite slip lands on the flat tail, and NaN gives no grip.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.1f, 0.75f)]       // rising: 1 − (1 − s/se)²
    [InlineData(0.2f, 1f)]          // the extremum
    [InlineData(-0.2f, 1f)]         // sign ignored
    [InlineData(0.35f, 0.875f)]     // halfway to the asymptote, eased
    [InlineData(0.5f, 0.75f)]       // the asymptote
    [InlineData(3f, 0.75f)]         // flat beyond
    [InlineData(float.PositiveInfinity, 0.75f)]
    [InlineData(float.NaN, 0f)]
    public void The_friction_curve_rises_to_the_extremum_and_eases_to_the_asymptote(float slip, float expected)
    {
        var curve = new WheelFrictionCurve(0.2f, 1f, 0.5f, 0.75f, 1f);
        Assert.Equal(expected, curve.Evaluate(slip), 5);
    }

    [Fact]
    public void The_friction_curve_is_flat_at_the_extremum_and_at_the_asymptote()
    {
        var curve = new WheelFrictionCurve(0.21f, 0.99f, 0.8f, 0.5f, 1.8f);
        // On the parabola, a step of h below the extremum costs 0.99 × (0.001 / 0.21)², about
        // 0.00002, which four decimals hide. A straight rise would lose about 0.005 and fail.
        const float h = 1e-3f;
        Assert.Equal(curve.Evaluate(0.21f), curve.Evaluate(0.21f - h), 4);
        Assert.Equal(curve.Evaluate(0.21f), curve.Evaluate(0.21f + h), 4);
        Assert.Equal(curve.Evaluate(0.8f), curve.Evaluate(0.8f - h), 4);
    }
}
