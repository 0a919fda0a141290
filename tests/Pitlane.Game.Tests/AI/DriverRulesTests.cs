using System.Numerics;
using Pitlane.Game.Kart.AI;

namespace Pitlane.Game.Tests.AI;

public sealed class DriverRulesTests
{
    // Corner-angle mode at a top speed of 78 and a caution of 0.3: up to the knee at 0.8 the fixed 120 is the
    // reference, past it the kart's own top speed, so the desired speed drops there.
    [Theory]
    [InlineData(0f, 120f)]
    [InlineData(40f, 52.8f)]        // c = 0.8: 120 × (1 − 0.8 × 0.7)
    [InlineData(40.5f, 33.774f)]    // c = 0.81: 78 × (1 − 0.81 × 0.7)
    [InlineData(50f, 23.4f)]        // fully cautious: 78 × 0.3
    [InlineData(90f, 23.4f)]
    public void Corner_mode_desired_speed(float cornerAngle, float expected)
    {
        Assert.Equal(expected, DriverRules.CornerDesiredSpeed(78f, 0.3f, 50f, cornerAngle, 0f), 3);
    }

    [Fact]
    public void Corner_mode_takes_the_larger_of_spin_and_corner()
    {
        Assert.Equal(52.8f, DriverRules.CornerDesiredSpeed(78f, 0.3f, 50f, 10f, 40f), 3);
        Assert.Equal(52.8f, DriverRules.CornerDesiredSpeed(78f, 0.3f, 50f, 40f, 10f), 3);
    }

    // Target-distance mode: c = max(spin / max angle, 1 − distance / max distance).
    [Theory]
    [InlineData(100f, 0f, 78f)]          // target at the caution distance: full speed
    [InlineData(150f, 0f, 78f)]
    [InlineData(50f, 0f, 50.7f)]         // c 0.5: 78 × (1 − 0.5 × 0.7)
    [InlineData(0f, 0f, 23.4f)]          // on the target: fully cautious
    [InlineData(100f, 25f, 50.7f)]       // spinning at half the max angle
    [InlineData(80f, 25f, 50.7f)]        // the spin term is the larger
    public void Distance_mode_desired_speed(float distance, float spin, float expected)
    {
        Assert.Equal(expected, DriverRules.DistanceDesiredSpeed(78f, 0.3f, 50f, 100f, distance, spin), 3);
    }

    [Fact]
    public void A_zero_caution_angle_gives_no_caution_from_angle_or_spin()
    {
        // No caution in the corner mode means the fixed reference, which the speed cap then holds to the top speed.
        Assert.Equal(120f, DriverRules.CornerDesiredSpeed(78f, 0.3f, 0f, 170f, 170f));
        Assert.Equal(78f, DriverRules.DistanceDesiredSpeed(78f, 0.3f, 0f, 100f, 200f, 170f));
    }

    [Theory]
    [InlineData(40f, 50f, -1f)]     // too fast by 10: brake sensitivity 1, clamped
    [InlineData(49.5f, 50f, -0.5f)]
    [InlineData(60f, 50f, 0.4f)]    // too slow by 10: accel sensitivity 0.04
    [InlineData(100f, 0f, 1f)]
    [InlineData(50f, 50f, 0f)]
    public void Throttle_before_the_wander(float desired, float current, float expected)
    {
        Assert.Equal(expected, DriverRules.Throttle(desired, current, 0.04f, 1f), 5);
    }

    [Theory]
    [InlineData(0f, 0.9f)]
    [InlineData(0.5f, 0.95f)]
    [InlineData(1f, 1f)]
    public void Throttle_wander_factor_runs_from_0_9_to_1(float noise, float expected)
    {
        Assert.Equal(expected, DriverRules.AccelWander(noise, 0.1f), 5);
    }

    [Theory]
    [InlineData(0.6f, 30f, 0.6f, 0f)]     // throttle
    [InlineData(0f, 30f, 0f, 0f)]         // coast
    [InlineData(-0.7f, 50f, 0f, 0.7f)]    // rolling: brake
    [InlineData(-0.7f, 5f, -0.7f, 0f)]    // at 5 mph and below: reverse
    [InlineData(-1f, 3f, -1f, 0f)]
    public void Pedals_brake_while_rolling_and_reverse_when_nearly_stopped(float accel, float speed, float pedal, float footbrake)
    {
        Assert.Equal((pedal, footbrake), DriverRules.Pedals(accel, speed));
    }

    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(1f, 1f, 1f)]          // 45 degrees right × 0.05 = 2.25: full lock
    [InlineData(-1f, 1f, -1f)]
    [InlineData(0.17632698f, 1f, 0.5f)] // 10 degrees right
    [InlineData(0f, -5f, 1f)]         // dead behind: 180°, full lock
    public void Steering_is_the_angle_times_the_sensitivity_within_full_lock(float x, float z, float expected)
    {
        Assert.Equal(expected, DriverRules.Steer(new Vector3(x, 0f, z), 0.05f), 4);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 5f, 0.5f, -1f)]     // straight ahead: half speed, aim one unit left
    [InlineData(2f, 0.2f, 2f, 0.2f, 0.5f, -1f)] // alongside on the right
    [InlineData(-2f, 0.2f, -2f, 0.2f, 0.5f, 1f)] // alongside on the left: aim right
    [InlineData(1f, -4f, 1f, -4f, 1f, -1f)]     // behind (about 166°): speed kept, only the offset
    [InlineData(-1f, -4f, -1f, -4f, 1f, 1f)]
    public void Avoidance_slows_for_karts_ahead_and_steps_away(float dx, float dz, float lx, float lz, float slowdown, float offset)
    {
        (float s, float o) = DriverRules.Avoid(Vector3.UnitZ, new Vector3(dx, 0f, dz), new Vector3(lx, 0f, lz));
        Assert.Equal(slowdown, s);
        Assert.Equal(offset, o);
    }

    [Fact]
    public void The_ahead_test_turns_at_96_degrees()
    {
        Vector3 at(float degrees) => new(MathF.Sin(degrees * MathF.PI / 180f), 0f, MathF.Cos(degrees * MathF.PI / 180f));
        Assert.Equal(0.5f, DriverRules.Avoid(Vector3.UnitZ, at(95.9f), at(95.9f)).Slowdown);
        Assert.Equal(1f, DriverRules.Avoid(Vector3.UnitZ, at(96.1f), at(96.1f)).Slowdown);
    }

    [Theory]
    [InlineData(0f, -3f)]
    [InlineData(0.5f, 0f)]
    [InlineData(1f, 3f)]
    public void Lateral_wander_spans_the_wander_distance(float noise, float expected)
    {
        Assert.Equal(expected, DriverRules.LateralWander(noise, 3f), 5);
    }
}
