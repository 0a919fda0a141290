using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Tests.Physics;

public class TyreLimitTests
{
    // The tyre's impulse in a step is the j at which the curve's grip for the slip left after j equals j
    // (or the impulse that cancels the slip outright when the grip would allow more).
    [Theory]
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 1f, 1100f, 0.05f, 10f, 5f)]     // small slip at speed: rising part
    [InlineData(0.4f, 1f, 0.8f, 0.5f, 1f, 1100f, 3f, 10f, 1f)]        // wheel-spin from a standstill: past the extremum
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 2f, 1100f, 0.3f, 150f, 8f)]   // a heavy body sliding sideways
    [InlineData(0.21f, 0.99f, 0.8f, 0.5f, 1.8f, 900f, 12f, 150f, 14f)] // a locked wheel at speed: on the asymptote
    [InlineData(0.2f, 1f, 0.5f, 0.75f, 1f, 5f, 20f, 150f, 1f)]       // almost no load
    public void The_limit_is_where_the_grip_of_the_remaining_slip_equals_the_impulse(
        float es, float ev, float asl, float av, float stiffness, float load, float slipSpeed, float mass, float speedRef)
    {
        var curve = new WheelFrictionCurve(es, ev, asl, av, stiffness);
        float loadImpulse = load * 0.02f;
        float j = WheelCollider.TyreLimit(curve, loadImpulse, slipSpeed, mass, speedRef);

        float full = slipSpeed * mass;
        Assert.InRange(j, 0f, full);
        float grip = curve.Evaluate((slipSpeed - j / mass) / speedRef) * stiffness * loadImpulse;
        Assert.True(MathF.Abs(grip - j) <= 2e-3f * full + 1e-4f, $"j {j}, grip after it {grip}");
    }

    [Theory]
    [InlineData(float.NaN, 1f, 1f)]
    [InlineData(float.PositiveInfinity, 1f, 1f)]
    [InlineData(1f, 0f, 1f)]
    [InlineData(1f, 1f, 0f)]
    [InlineData(-1f, 1f, 1f)]
    public void Degenerate_inputs_give_no_grip(float slipSpeed, float mass, float loadImpulse)
    {
        Assert.Equal(0f, WheelCollider.TyreLimit(WheelFrictionCurve.DefaultForward, loadImpulse, slipSpeed, mass, 1f));
    }
}
