/*
 * Checks the cached world poses of a transform tree and the two version counters that report
 * changes to it. Chain builds five nested transforms and a separate one to reparent to, and
 * AssertMatchesComposed recomputes the leaf's pose from local values alone as the reference.
 * Version must change when the transform or something above it moves, LocalVersion only for the
 * transform's own values and parent. Many assertions read a pose, which can refresh caches, so the
 * place of each read is part of the test.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Tests.Objects;

public class TransformTests
{
    private const float Tolerance = 1e-4f;

    // Each step changes something above or at the deep child; the deep child's cached pose must then match the one
    // composed from scratch from every local value up the chain. One tree is read after every step (its caches are
    // always fresh when the next change comes), the other only at the end (changes pile up on stale caches).
    private static readonly Action<Transform[], Transform>[] Steps =
    {
        (c, _) => c[0].LocalPosition = new Vector3(10f, -2f, 5f),
        (c, _) => c[1].LocalRotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.2f, -0.4f),
        (c, _) => c[2].LocalScale = new Vector3(2f, 0.5f, 1.5f),
        (c, _) => c[3].LocalEulerAngles = new Vector3(30f, -45f, 10f),
        (c, _) => c[0].SetPositionAndRotation(new Vector3(-3f, 1f, 8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1.1f)),
        (c, other) => c[2].SetParent(other),
        (c, _) => c[4].Position = new Vector3(1f, 2f, 3f),
        (c, other) => other.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, -0.6f),
        (c, _) => c[3].Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.9f),
        (c, _) => c[2].SetParent(c[1], keepWorldPose: false),
        (c, _) => c[1].LocalPosition += new Vector3(0.5f, 0f, -0.25f),
    };

    [Fact]
    public void Cached_world_pose_of_a_deep_child_matches_the_pose_composed_from_its_parents()
    {
        var rt = TestRuntime.New();
        (Transform[] eager, Transform eagerOther) = Chain(rt, "eager");
        (Transform[] lazy, Transform lazyOther) = Chain(rt, "lazy");
        Transform eagerLeaf = eager[^1], lazyLeaf = lazy[^1];
        AssertMatchesComposed(eagerLeaf);

        foreach (Action<Transform[], Transform> step in Steps)
        {
            // Version is read before the step so that every kind of change, including one to an
            // ancestor or its new parent, must alter it.
            int before = eagerLeaf.Version;
            step(eager, eagerOther);
            step(lazy, lazyOther);
            AssertMatchesComposed(eagerLeaf);
            Assert.NotEqual(before, eagerLeaf.Version);
        }

        // This is the first pose read of the lazy tree, after all steps have been applied to it.
        AssertMatchesComposed(lazyLeaf);
        AssertNear(eagerLeaf.Position, lazyLeaf.Position);
    }

    [Fact]
    public void Version_holds_still_while_nothing_above_moves_and_changes_after_a_parent_moves()
    {
        var rt = TestRuntime.New();
        (Transform[] chain, Transform other) = Chain(rt, "k");
        Transform leaf = chain[^1];
        int v = leaf.Version;
        // The other transform is not above the leaf, and the next line only reads an ancestor, so
        // neither may change the leaf's version.
        other.LocalPosition = new Vector3(4f, 0f, 0f);
        _ = chain[1].Position;
        Assert.Equal(v, leaf.Version);

        chain[0].LocalPosition = new Vector3(1f, 0f, 0f);
        // The second move comes with no read in between, so it lands on a pose already marked
        // stale; the version must still differ afterwards.
        chain[0].LocalPosition = new Vector3(2f, 0f, 0f);
        Assert.NotEqual(v, leaf.Version);
        v = leaf.Version;
        chain[1].LocalScale = new Vector3(3f, 3f, 3f);
        Assert.NotEqual(v, leaf.Version);
    }

    [Fact]
    public void Local_version_changes_with_the_transforms_own_values_and_parent_only()
    {
        var rt = TestRuntime.New();
        (Transform[] chain, Transform other) = Chain(rt, "k");
        Transform leaf = chain[^1];
        int v = leaf.LocalVersion;
        // These moves change the leaf's world pose but none of its own local values, so
        // LocalVersion has to stay the same.
        chain[0].SetPositionAndRotation(new Vector3(1f, 2f, 3f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.3f));
        chain[^2].LocalScale = new Vector3(2f, 2f, 2f);
        Assert.Equal(v, leaf.LocalVersion);

        // The changes run in order on the same leaf, and each is compared with the version left by
        // the one before it.
        var changes = new Action[]
        {
            () => leaf.LocalPosition = new Vector3(0f, 1f, 0f),
            () => leaf.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.2f),
            () => leaf.LocalScale = new Vector3(0.5f, 1f, 1f),
            () => leaf.Position = new Vector3(5f, 0f, 0f),
            () => leaf.Rotation = Quaternion.Identity,
            () => leaf.SetPositionAndRotation(Vector3.Zero, Quaternion.Identity),
            () => leaf.SetParent(other, keepWorldPose: false),
        };
        foreach (Action change in changes)
        {
            change();
            Assert.NotEqual(v, leaf.LocalVersion);
            v = leaf.LocalVersion;
        }
    }

    [Fact]
    public void A_zero_scale_flattens_the_axis_in_both_directions()
    {
        var rt = TestRuntime.New();
        (Transform[] chain, _) = Chain(rt, "flat");
        // A zero on the y axis makes the world matrix impossible to invert, so the original point
        // cannot be recovered.
        chain[2].LocalScale = new Vector3(1f, 0f, 1f);
        Transform leaf = chain[^1];
        Vector3 world = leaf.TransformPoint(new Vector3(1f, 2f, 3f));
        Vector3 local = leaf.InverseTransformPoint(world);
        Assert.True(float.IsFinite(local.X) && float.IsFinite(local.Y) && float.IsFinite(local.Z), $"{local}");
        // The local point may differ from (1, 2, 3), but it must be finite and map to the same
        // world point.
        AssertNear(world, leaf.TransformPoint(local));
        AssertMatchesComposed(leaf);
    }

    private static (Transform[] chain, Transform other) Chain(Runtime rt, string name)
    {
        var chain = new Transform[5];
        for (int i = 0; i < chain.Length; i++)
        {
            chain[i] = rt.CreateObject($"{name}{i}").Transform;
            // The parent is set first and the local values after it, so they are relative to the
            // parent. Link 2, for example, sits at (2, 1, -2) and is turned by 0.6 radians.
            if (i > 0) chain[i].SetParent(chain[i - 1], keepWorldPose: false);
            chain[i].LocalPosition = new Vector3(i, 0.5f * i, -i);
            chain[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.Normalize(new Vector3(1f, i, 2f)), 0.3f * i);
        }

        Transform other = rt.CreateObject(name + "-other").Transform;
        other.LocalPosition = new Vector3(-5f, 3f, 2f);
        // The scale differs from 1, so moving a branch under this transform also tests inherited
        // scale.
        other.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        return (chain, other);
    }

    private static void AssertMatchesComposed(Transform t)
    {
        Matrix4x4 m = Matrix4x4.Identity;
        Quaternion q = Quaternion.Identity;
        Vector3 s = Vector3.One;
        for (Transform? p = t; p is not null; p = p.Parent)
        {
            // System.Numerics transforms row vectors, so the leftmost factor acts first: scale,
            // rotation, translation, then the parent's.
            m *= Matrix4x4.CreateScale(p.LocalScale) * Matrix4x4.CreateFromQuaternion(p.LocalRotation) * Matrix4x4.CreateTranslation(p.LocalPosition);
            // Quaternions compose the other way round, so the parent's rotation goes on the left.
            q = p.LocalRotation * q;
            // Scales are multiplied per axis without regard to rotation, and LossyScale is
            // expected to do the same.
            s *= p.LocalScale;
        }

        // m was built child first, so it multiplies parents on the right as the world matrix does.
        AssertNear(m.Translation, t.Position);
        Assert.True(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(q), t.Rotation)) > 1f - Tolerance, $"rotation {t.Rotation} vs {q}");
        AssertNear(s, t.LossyScale);
        var local = new Vector3(0.3f, -1.2f, 2.5f);
        AssertNear(Vector3.Transform(local, m), t.TransformPoint(local));
        // With a zero scale on some axis there is no inverse to compare with, so this check is
        // skipped.
        if (s.X != 0f && s.Y != 0f && s.Z != 0f && Matrix4x4.Invert(m, out Matrix4x4 inv))
        {
            var world = new Vector3(7f, -1f, 4f);
            AssertNear(Vector3.Transform(world, inv), t.InverseTransformPoint(world));
        }
    }

    /// <summary>
    /// The allowed error is 1e-4 up to a length of 1 and grows with the expected vector beyond
    /// that, to 0.002 at length 20, because float error grows with size.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < Tolerance * MathF.Max(1f, expected.Length()), $"expected {expected}, got {actual}");
}
