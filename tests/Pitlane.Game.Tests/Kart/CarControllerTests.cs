/*
 * Checks how one call of CarController.Move turns steering, throttle, footbrake and handbrake into
 * wheel torques, steer angles and body velocity. Parked gives each test the same start: a kart
 * resting on its springs with a full traction share. The tests then set velocity, rotation,
 * friction or tuning fields directly, call Move and read the wheel colliders and the body. Move
 * writes some results at once, such as the speed cap, while wheel contact and slip change only
 * when Step runs the physics, so the order of the two calls matters.
 */
using System.Numerics;
using Pitlane.Engine;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Tests.Kart;

/// <summary>
/// The vehicle controller on the real kart template, with the player's input switched off so each test drives
/// <see cref="CarController.Move"/> itself.
/// </summary>
public sealed class CarControllerTests
{
    /// <summary>
    /// At 0.16 a step the traction share passes 1 on the seventh step and is held there; the rest
    /// of the 25 steps let the springs come to rest.
    /// </summary>
    private static KartWorld Parked()
    {
        var w = new KartWorld();
        w.Input.Enabled = false;
        w.Kart.Require<DesktopDriveInput>().Enabled = false;
        w.Step(); // first-frame steps
        Assert.Equal(0f, w.Car.m_CurrentTorque);
        // Settle on the springs. Full traction control starts the drive share at 0; each gripping step adds 0.16.
        for (int i = 0; i < 25; i++)
        {
            w.Car.Move(0f, 0f, 0f, 0f, 0f);
            if (i == 0) Assert.Equal(0.16f, w.Car.m_CurrentTorque, 5);
            w.Step();
        }

        return w;
    }

    [Fact]
    public void The_idle_call_locks_the_rear_wheels_with_the_huge_handbrake_and_everything_stays_finite()
    {
        KartWorld w = Parked();
        w.Body.Velocity = new Vector3(0f, 0f, 15f);
        for (int i = 0; i < 150; i++)
        {
            w.Car.Move(0f, 0f, 0f, -1f, 1f);
            // A footbrake of -1 comes out as no brake input, so the braking seen here is the
            // handbrake's alone.
            Assert.Equal(0f, w.Car.BrakeInput);
            w.Step();
        }

        // With a torque this large, further arithmetic can overflow to infinity or NaN, which is
        // why the position and spin are tested for being finite.
        Assert.Equal(float.MaxValue, w.Car.m_MaxHandbrakeTorque);
        for (int i = 2; i < 4; i++)
        {
            WheelCollider rear = w.Car.m_WheelColliders[i]!;
            Assert.Equal(0f, rear.MotorTorque);
            Assert.Equal(float.MaxValue, rear.BrakeTorque);
            Assert.Equal(0f, rear.Rpm);
        }

        // One sum covers three components, because an infinite or NaN part makes the sum
        // non-finite too.
        Assert.True(float.IsFinite(w.Position.X + w.Position.Y + w.Position.Z));
        Assert.True(float.IsFinite(w.Body.AngularVelocity.Length()));
        Assert.True(w.Speed < 0.3f, $"the locked kart still moves at {w.Speed} m/s");
        // An up vector above 0.95 means a tilt of less than about 18 degrees, so the kart has not
        // tipped over while sliding.
        Assert.True(w.Kart.Transform.Up.Y > 0.95f);
    }

    /// <summary>
    /// Throttle and brake do not act together. Half of each gives a brake torque of 700 * 0.5 * 1.2
    /// = 420 and no drive, whereas full throttle with a light brake of 0.2 gives a drive of 150 *
    /// 1.1 = 165 and no brake. Negative throttle gives the same drive in reverse.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0.5f, 0f, 700f * 0.5f * 1.2f)]
    [InlineData(-1f, 0f, -150f * 1.1f, 0f)]
    [InlineData(1f, 0.2f, 150f * 1.1f, 0f)]
    public void Rear_wheels_get_the_drive_and_the_front_wheels_nothing(float accel, float footbrake, float motor, float brake)
    {
        KartWorld w = Parked();
        w.Car.engineModifier = 1.1f;
        w.Car.brakeModifier = 1.2f;
        w.Car.m_BrakeTorque = 700f;
        w.Car.Move(0f, 0f, accel, footbrake, 0f);
        // Full traction share after the settling steps: no wheel spun.
        Assert.Equal(1f, w.Car.m_CurrentTorque);
        for (int i = 2; i < 4; i++)
        {
            Assert.Equal(motor, w.Car.m_WheelColliders[i]!.MotorTorque, 3);
            Assert.Equal(brake, w.Car.m_WheelColliders[i]!.BrakeTorque, 3);
        }

        for (int i = 0; i < 2; i++)
        {
            Assert.Equal(0f, w.Car.m_WheelColliders[i]!.MotorTorque);
            Assert.Equal(0f, w.Car.m_WheelColliders[i]!.BrakeTorque);
        }
    }

    /// <summary>
    /// 85 mph is about 38.0 m/s. 85 km/h is about 23.6 m/s, which is 52.8 mph. The start speed of
    /// 60 m/s lies above both caps.
    /// </summary>
    [Theory]
    [InlineData(SpeedType.MPH, 85f, 85f)]
    [InlineData(SpeedType.KPH, 85f, 52.8f)] // held at 85 km/h, reported in mph
    public void The_cap_holds_the_body_at_top_speed_and_reports_mph(SpeedType unit, float topSpeed, float reportedMph)
    {
        KartWorld w = Parked();
        w.Car.m_SpeedType = unit;
        w.Car.m_Topspeed = topSpeed;
        w.Body.Velocity = new Vector3(0f, 0f, 60f);
        // No Step follows, so the lower speed must come from Move itself.
        w.Car.Move(0f, 0f, 0f, 0f, 0f);
        Assert.Equal(topSpeed / (unit == SpeedType.MPH ? 2.2369363f : 3.6f), w.Speed, 3);
        Assert.Equal(reportedMph, w.Car.CurrentSpeed, 1);
    }

    [Fact]
    public void Steering_turns_the_front_wheels_and_the_cockpit_wheel_two_and_a_half_times_further()
    {
        KartWorld w = Parked();
        // The first argument is clamped, so -3 gives full lock at -max. The second sets the
        // cockpit wheel and is not clamped: 2 * 2.5 * max = 5 * max.
        w.Car.Move(-3f, 2f, 0f, 0f, 0f);
        float max = w.Car.m_MaximumSteerAngle;
        Assert.Equal(-max, w.Car.m_WheelColliders[0]!.SteerAngle);
        Assert.Equal(-max, w.Car.m_WheelColliders[1]!.SteerAngle);
        Assert.Equal(0f, w.Car.m_WheelColliders[2]!.SteerAngle);
        Assert.Equal(5f * max, w.Car.steeringWheelTargetAngle);

        // The cockpit wheel eases toward it frame by frame about the column and ends there.
        for (int i = 0; i < 200; i++)
        {
            w.Car.Move(-3f, 2f, 0f, 0f, 0f);
            w.Step();
        }

        Vector3 e = w.Car.steeringWheel!.Transform.LocalEulerAngles;
        // The target may lie beyond one turn and Euler angles wrap, so both are compared within a
        // circle, where 359.9 and 0.1 are only 0.2 apart.
        Assert.Equal(0f, Mathx.DeltaAngle(Mathx.Wrap360(5f * max), e.Y), 1);
    }

    [Fact]
    public void Steering_assist_turns_the_velocity_with_the_body_only_while_every_wheel_is_down()
    {
        // The first Move records the current yaw. The body is then turned by 6 degrees with its
        // velocity unchanged, so the second Move sees that turn and rotates the velocity by the
        // m_SteerHelper share of it. The result is the velocity's heading in degrees from the
        // forward axis.
        float Turned(KartWorld w)
        {
            w.Body.Velocity = new Vector3(0f, 0f, 10f);
            w.Car.Move(0f, 0f, 0f, 0f, 0f);
            w.Kart.Transform.Rotation = Mathx.AngleAxis(6f, Vector3.UnitY);
            w.Car.Move(0f, 0f, 0f, 0f, 0f);
            Vector3 v = w.Body.Velocity;
            return MathF.Atan2(v.X, v.Z) * Mathx.Rad2Deg;
        }

        KartWorld grounded = Parked();
        Assert.Equal(6f * grounded.Car.m_SteerHelper, Turned(grounded), 2);

        KartWorld airborne = Parked();
        airborne.Kart.Transform.Position += new Vector3(0f, 3f, 0f);
        // Contact is only found again by a physics step; without it the wheels would still report
        // the road.
        airborne.Step();
        Assert.False(airborne.Car.m_WheelColliders[0]!.IsGrounded);
        Assert.Equal(0f, Turned(airborne), 2);
    }

    /// <summary>
    /// One front wheel and one rear wheel, to show that either of them stops the assist.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    public void A_step_with_one_wheel_in_the_air_keeps_the_last_yaw_for_the_next_grounded_step(int liftedWheel)
    {
        KartWorld w = Parked();
        w.Kart.Transform.Rotation = Mathx.AngleAxis(10f, Vector3.UnitY);
        w.Car.Move(0f, 0f, 0f, 0f, 0f);
        Assert.Equal(10f, w.Car.m_OldRotation, 3);

        // One wheel's mount raised out of reach of the road: that wheel alone is off the ground.
        Transform wheel = w.Car.m_WheelColliders[liftedWheel]!.Transform;
        Vector3 mount = wheel.LocalPosition;
        wheel.LocalPosition = mount + new Vector3(0f, 2f, 0f);
        w.Step();
        for (int i = 0; i < 4; i++) Assert.Equal(i != liftedWheel, w.Car.m_WheelColliders[i]!.IsGrounded);

        w.Body.Velocity = new Vector3(0f, 0f, 10f);
        w.Kart.Transform.Rotation = Mathx.AngleAxis(14f, Vector3.UnitY);
        w.Car.Move(0f, 0f, 0f, 0f, 0f);
        // The yaw stays at 10 although the body stands at 14, and the velocity is not turned.
        // Storing 14 here would lose the 4 degrees that the next grounded step has to make up.
        Assert.Equal(10f, w.Car.m_OldRotation, 3);
        Assert.Equal(0f, MathF.Atan2(w.Body.Velocity.X, w.Body.Velocity.Z) * Mathx.Rad2Deg, 2);

        // Back on four wheels, the assist turns the velocity by the whole turn since the last grounded step.
        wheel.LocalPosition = mount;
        w.Step();
        // The physics step may have changed velocity and rotation, so both are set again to make
        // the expected turn exactly 14 - 10 = 4 degrees.
        w.Body.Velocity = new Vector3(0f, 0f, 10f);
        w.Kart.Transform.Rotation = Mathx.AngleAxis(14f, Vector3.UnitY);
        w.Car.Move(0f, 0f, 0f, 0f, 0f);
        Assert.Equal(14f, w.Car.m_OldRotation, 3);
        Assert.Equal(4f * w.Car.m_SteerHelper, MathF.Atan2(w.Body.Velocity.X, w.Body.Velocity.Z) * Mathx.Rad2Deg, 2);
    }

    [Fact]
    public void Traction_control_backs_the_throttle_off_while_the_rear_wheels_spin()
    {
        KartWorld w = Parked();
        var ice = new WheelFrictionCurve(0.24f, 0.05f, 0.8f, 0.04f, 0.2f);
        w.Car.m_WheelColliders[2]!.ForwardFriction = ice;
        w.Car.m_WheelColliders[3]!.ForwardFriction = ice;
        // With rear drive only the two slippery wheels are watched, so the gripping front wheels
        // cannot raise the share.
        w.Car.m_CarDriveType = CarDriveType.RearWheelDrive;
        float lowest = 1f;
        for (int i = 0; i < 50; i++)
        {
            w.Car.Move(0f, 0f, 1f, 0f, 0f);
            w.Step();
            // Keeps the minimum over the run, since the share can climb again once the spin dies
            // down.
            lowest = MathF.Min(lowest, w.Car.m_CurrentTorque);
        }

        Assert.True(lowest < 0.5f, $"the traction share only fell to {lowest}");
        Assert.True(lowest >= 0f);

        // On grip again the share climbs back to 1 by 0.04 a watched wheel a step.
        w.Car.m_WheelColliders[2]!.ForwardFriction = Content.Karts.KartBuilder.ForwardFriction;
        w.Car.m_WheelColliders[3]!.ForwardFriction = Content.Karts.KartBuilder.ForwardFriction;
        // Two watched wheels restore 0.08 a step, so even from 0 the share needs 13 steps; the
        // others give the braked wheels time to stop spinning.
        for (int i = 0; i < 60; i++)
        {
            w.Car.Move(0f, 0f, 0f, 1f, 0f);
            w.Step();
        }

        Assert.Equal(1f, w.Car.m_CurrentTorque);
    }
}
