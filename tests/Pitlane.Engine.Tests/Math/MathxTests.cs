/*
 * Pins down the conventions of the engine's math helpers: Euler order and angle ranges, axis
 * directions, rounding, degenerate vectors, damping, seeded random numbers and noise. The tests
 * are independent and share no state. Rotations are compared by the absolute dot product of their
 * quaternions, because q and -q are the same rotation and a plain comparison could fail on the
 * sign.
 */
using System.Numerics;

namespace Pitlane.Engine.Tests.Math;

public class MathxTests
{
    [Theory]
    [InlineData(10f, 0f, 0f)]
    [InlineData(0f, 30f, 0f)]
    [InlineData(350f, 200f, 15f)]
    [InlineData(45f, 90f, 270f)]
    public void Euler_angles_round_trip_in_0_to_360(float x, float y, float z)
    {
        // In a System.Numerics quaternion product the right-hand factor is applied first, so this
        // turns about z, then x, then y.
        Quaternion composed = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad)
            * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        Assert.True(MathF.Abs(Quaternion.Dot(composed, Mathx.FromEuler(x, y, z))) > 0.99999f, "z first, then x, then y");
        Vector3 back = Mathx.ToEuler(Mathx.FromEuler(x, y, z));
        // The angles are turned back into a rotation before comparing, since different Euler
        // triples can describe the same one.
        Quaternion a = Mathx.FromEuler(x, y, z), b = Mathx.FromEuler(back);
        Assert.True(MathF.Abs(Quaternion.Dot(a, b)) > 0.9999f, $"{back}");
        Assert.All(new[] { back.X, back.Y, back.Z }, v => Assert.InRange(v, 0f, 359.9999f));
    }

    [Fact]
    public void A_positive_yaw_turns_forward_toward_right()
    {
        // Forward is +Z and right is +X, so a yaw of 90 must carry one onto the other.
        Vector3 f = Vector3.Transform(Vector3.UnitZ, Mathx.FromEuler(0, 90, 0));
        Assert.True(Vector3.Distance(f, Vector3.UnitX) < 1e-5f);
        Vector3 pitched = Vector3.Transform(Vector3.UnitZ, Mathx.FromEuler(30, 0, 0));
        Assert.True(pitched.Y < 0, "a positive pitch points the nose down");
    }

    [Fact]
    public void Look_rotation_points_forward_and_keeps_identity_for_zero()
    {
        Quaternion q = Mathx.LookRotation(new Vector3(1, 0, 1));
        Vector3 f = Vector3.Transform(Vector3.UnitZ, q);
        Assert.True(Vector3.Distance(f, Vector3.Normalize(new Vector3(1, 0, 1))) < 1e-5f);
        Assert.Equal(Quaternion.Identity, Mathx.LookRotation(Vector3.Zero));
    }

    /// <summary>
    /// From 350 to 10 is +20 across the wrap, not -340. At exactly half a turn the positive result,
    /// 180, is expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 10f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(10f, 350f, -20f)]
    [InlineData(0f, 180f, 180f)]
    public void Delta_angle_takes_the_short_way(float from, float to, float expected) =>
        Assert.Equal(expected, Mathx.DeltaAngle(from, to), 4);

    /// <summary>
    /// 2.5 goes down to 2 and 3.5 up to 4, where rounding halves away from zero would give 3 and 4.
    /// </summary>
    [Theory]
    [InlineData(2.5, 2.0)]
    [InlineData(3.5, 4.0)]
    [InlineData(386.448, 386.0)]
    [InlineData(2108.5, 2108.0)]
    public void Rounding_takes_halves_to_even(double v, double expected) => Assert.Equal(expected, Mathx.RoundHalfEven(v));

    [Fact]
    public void Small_vectors_normalise_to_zero_and_angles_of_zero_vectors_are_zero()
    {
        Assert.Equal(Vector3.Zero, Mathx.NormalizeSafe(new Vector3(1e-6f, 0, 0)));
        Assert.Equal(0f, Mathx.AngleBetween(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(90f, Mathx.AngleBetween(Vector3.UnitX, Vector3.UnitZ), 3);
        // With both ends at 2 the range is empty, and the result must be 0 instead of a division
        // by zero.
        Assert.Equal(0f, Mathx.InverseLerp(2f, 2f, 5f));
    }

    [Fact]
    public void Smooth_damp_settles_on_the_target_without_overshoot()
    {
        Vector3 v = Vector3.Zero, x = Vector3.Zero, target = new(1, 0, 0);
        float max = 0;
        // 500 steps of 0.02 make 10 seconds, over 30 times the smoothing time of 0.3, so the value
        // has time to settle.
        for (int i = 0; i < 500; i++)
        {
            x = Mathx.SmoothDamp(x, target, ref v, 0.3f, 0.02f);
            max = MathF.Max(max, x.X);
        }

        Assert.True(max <= 1f);
        Assert.Equal(1f, x.X, 4);
    }

    [Fact]
    public void The_random_generator_repeats_from_its_seed_and_keeps_its_ranges()
    {
        var a = new GameRandom(42);
        var b = new GameRandom(42);
        for (int i = 0; i < 1000; i++)
        {
            float fa = a.Range(0.2f, 3.0f);
            Assert.Equal(fa, b.Range(0.2f, 3.0f));
            Assert.InRange(fa, 0.2f, 3.0f);
            // The integer upper bound is exclusive: Range(0, 71) gives 0 to 70.
            int n = a.Range(0, 71);
            Assert.Equal(n, b.Range(0, 71));
            Assert.InRange(n, 0, 70);
        }

        Assert.NotEqual(new GameRandom(1).NextUInt(), new GameRandom(2).NextUInt());
    }

    [Fact]
    public void Noise_is_smooth_in_0_to_1_and_half_on_lattice_points()
    {
        // Perlin noise is zero at whole coordinates, which is the middle of the 0 to 1 range.
        Assert.Equal(0.5f, Noise.Perlin(3, 7), 5);
        float prev = Noise.Perlin(0.1f, 0.5f);
        for (float t = 0.1f; t < 20; t += 0.01f)
        {
            float n = Noise.Perlin(t, 0.5f);
            Assert.InRange(n, 0f, 1f);
            Assert.True(MathF.Abs(n - prev) < 0.05f);
            prev = n;
        }
    }
}
