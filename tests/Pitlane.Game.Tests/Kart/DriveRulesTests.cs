using System.Numerics;
using Pitlane.Game.Kart;

namespace Pitlane.Game.Tests.Kart;

/// <summary>The drive step's arithmetic: rear-wheel torques, speed cap, traction control, steering assist, read-out.</summary>
public sealed class DriveRulesTests
{
    [Theory]
    [InlineData(1f, 0f, 150f, 0f)]
    [InlineData(-1f, 0f, -150f, 0f)]
    [InlineData(0.5f, 0.5f, 0f, 350f)] // equal pedals brake
    [InlineData(0.6f, 0.5f, 90f, 0f)]
    [InlineData(-0.4f, 0.5f, 0f, 350f)]
    [InlineData(0f, 0f, 0f, 0f)]
    public void Rear_wheel_torques(float accel, float footbrake, float motor, float brake)
    {
        float thrust = DriveRules.Thrust(accel, 1f, 1f);
        (float m, float b) = DriveRules.RearWheelTorques(accel, footbrake, thrust, 700f, 1f);
        Assert.Equal(motor, m, 3);
        Assert.Equal(brake, b, 3);
    }

    [Theory]
    [InlineData(SpeedType.MPH, 85f, 50f, 85f / 2.2369363f)]
    [InlineData(SpeedType.KPH, 85f, 50f, 85f / 3.6f)]
    [InlineData(SpeedType.MPH, 85f, 20f, 20f)]
    [InlineData((SpeedType)5, 85f, 50f, 50f)] // an unknown unit caps nothing
    public void Speed_cap_in_either_unit(SpeedType unit, float topSpeed, float speed, float expected)
    {
        Vector3 v = Vector3.Normalize(new Vector3(1f, 0.2f, 3f)) * speed;
        Vector3 capped = DriveRules.CapSpeed(v, unit, topSpeed);
        Assert.Equal(expected, capped.Length(), 3);
        Assert.True(Vector3.Dot(Vector3.Normalize(capped), Vector3.Normalize(v)) > 0.9999f);
    }

    [Fact]
    public void A_speed_exactly_at_the_cap_is_left_alone()
    {
        var v = new Vector3(0f, 0f, 85f / 3.6f);
        Assert.Equal(v, DriveRules.CapSpeed(v, SpeedType.KPH, v.Z * 3.6f));
    }

    [Theory]
    [InlineData(1f, 0.5f, 0.35f, 1f, 0.96f)]  // spinning: cut by 0.04·TC
    [InlineData(0.02f, 0.5f, 0.35f, 1f, 0f)]  // never below 0: a negative share would turn throttle into reverse
    [InlineData(0.5f, 0.35f, 0.35f, 0.5f, 0.48f)] // at the limit counts as spinning
    [InlineData(0.5f, 0.1f, 0.35f, 1f, 0.54f)]    // gripping: back up by 0.04·TC
    [InlineData(0.99f, 0f, 0.35f, 1f, 1f)]        // capped at 1
    [InlineData(1f, 2f, 0.35f, 0f, 1f)]           // no traction control
    public void Traction_control_adjustment(float current, float forwardSlip, float slipLimit, float tc, float expected) =>
        Assert.Equal(expected, DriveRules.AdjustTorque(current, forwardSlip, slipLimit, tc), 5);

    [Theory]
    [InlineData(350f, 355f, 0.5f, 2.5f)]
    [InlineData(10f, 2f, 1f, -8f)]
    [InlineData(0f, 9.99f, 1f, 9.99f)]
    [InlineData(0f, 10f, 1f, 0f)]     // the window is strict
    [InlineData(355f, 5f, 1f, 0f)]    // a wrap over 0/360 looks like a big jump: no assist that step
    public void Steering_assist_follows_small_yaw_changes_only(float oldYaw, float yaw, float helper, float expected) =>
        Assert.Equal(expected, DriveRules.SteerAssistTurn(oldYaw, yaw, helper), 4);

    [Theory]
    [InlineData(7.6f, SpeedReadout.Kph, "027")]
    [InlineData(7.6f, SpeedReadout.Mph, "017")]
    [InlineData(0f, SpeedReadout.Kph, "000")]
    [InlineData(100f, SpeedReadout.Kph, "360")]
    [InlineData(38f, SpeedReadout.Mph, "085")]
    [InlineData(300f, SpeedReadout.Kph, "1080")]
    [InlineData(44.946f, SpeedReadout.Mph, "100")] // 100.499 at 2.236 per m/s; the physics' 2.2369363 would read 101
    public void Speed_read_out(float metresPerSecond, int unit, string expected) =>
        Assert.Equal(expected, SpeedReadout.Format(metresPerSecond, unit));

    [Fact]
    public void An_unknown_unit_gives_no_read_out()
    {
        Assert.Null(SpeedReadout.Format(10f, 2));
        Assert.Same(SpeedReadout.Format(12.5f, SpeedReadout.Kph), SpeedReadout.Format(12.5f, SpeedReadout.Kph));
    }

    // Worked values: t = 10 × frame time (at most 1) of the shortest way from the yaw to the target.
    [Theory]
    [InlineData(0f, 20f, 0f, 0f)]
    [InlineData(0f, 20f, 0.02f, 4f)]       // a fifth of the way at 50 fps
    [InlineData(0f, 20f, 2f, 20f)]         // a long frame closes the gap, never overshoots
    [InlineData(350f, 10f, 0.02f, 354f)]   // shortest way across 0/360: forward through 360, not back
    [InlineData(10f, 350f, 0.05f, 0f)]     // and back across it: halfway, at 0
    [InlineData(0f, 190f, 0.1f, -170f)]    // more than half a turn away: the other way round
    [InlineData(0f, -75f, 0.02f, -15f)]    // 2.5 × a 30° lock to the left
    public void Cockpit_wheel_eases_toward_its_target(float yaw, float target, float frameTime, float expected) =>
        Assert.Equal(expected, DriveRules.SteeringWheelYaw(yaw, target, frameTime), 3);
}
