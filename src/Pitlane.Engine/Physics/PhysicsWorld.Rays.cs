using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pitlane.Engine.Physics;

/// <summary>
/// The wheels' ground probe. It gives the same nearest hit as <see cref="Raycast(Vector3, Vector3, float, out RaycastHit, int)"/>
/// over solid colliders, but finds it without walking the collision tree: static meshes answer from their ray grids,
/// and the few other shapes (bodies, static boxes) are tested one by one behind a box check. Forty-odd wheels on a
/// track of fifty thousand triangles cost a few microseconds per step that way instead of tens.
/// </summary>
public sealed partial class PhysicsWorld
{
    // Beyond this many static boxes, spheres and capsules the one-by-one test costs more than the tree walk.
    private const int MaxPrimitivesScanned = 64;

    private readonly List<MeshCollider> rayMeshes = new();
    private readonly List<Collider> rayPrimitives = new();
    private BodyBox[] bodyBoxes = new BodyBox[16];
    private int bodyBoxCount;

    // The track chunks near a spot, found with a kart's first wheel ray of the wheel phase and used by the next rays
    // while they stay inside the box they were found for: a kart's four rays look at two or three chunks instead of
    // every chunk of the track.
    private const float NearMargin = 4f;
    private int nearPhase = -1, wheelPhase;
    private Vector3 nearMin, nearMax;
    private int[] near = new int[16];
    private int nearCount;

    /// <summary>A body's shapes boxed together once per wheel phase, so each wheel ray checks a body with one box test.</summary>
    private struct BodyBox
    {
        public JVector Min, Max;
        public Rigidbody Body;
    }

    /// <summary>Boxes every body with colliders as the wheel phase begins; the wheels' pushes do not move anything until the solver runs.</summary>
    internal void BoxBodiesForWheels()
    {
        wheelPhase++;
        bodyBoxCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.Colliders.Count == 0) continue;
            JVector min = new(float.MaxValue), max = new(float.MinValue);
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                if (rb.Colliders[k].Shape is not { } shape) continue;
                JBoundingBox b = shape.WorldBoundingBox;
                min = JVector.Min(min, b.Min);
                max = JVector.Max(max, b.Max);
            }

            if (bodyBoxCount == bodyBoxes.Length) Array.Resize(ref bodyBoxes, bodyBoxes.Length * 2);
            bodyBoxes[bodyBoxCount++] = new BodyBox { Min = min, Max = max, Body = rb };
        }
    }

    /// <summary>
    /// Nearest solid hit along the unit <paramref name="dir"/> within <paramref name="maxDistance"/>, skipping
    /// <paramref name="ignore"/>. Valid in the wheel phase only, after <see cref="BoxBodiesForWheels"/>.
    /// </summary>
    internal bool WheelRaycast(Vector3 origin, Vector3 dir, float maxDistance, int layerMask, JRigidBody ignore, out RaycastHit hit)
    {
        EnsureTopology();
        if (rayPrimitives.Count > MaxPrimitivesScanned) return Raycast(origin, dir, maxDistance, out hit, layerMask, ignore);
        hit = default;
        float best = maxDistance;
        bool found = false;
        Vector3 end = origin + dir * maxDistance;
        Vector3 rayMin = Vector3.Min(origin, end), rayMax = Vector3.Max(origin, end);

        if (nearPhase != wheelPhase || !Inside(rayMin, rayMax, nearMin, nearMax)) FindNear(rayMin, rayMax);
        // The near chunks in the list's order, each tested as before: the same hit as a walk over every chunk.
        for (int j = 0; j < nearCount; j++)
        {
            MeshCollider m = rayMeshes[near[j]];
            // A track comes in many chunks; the ray's box passes over all but one or two of them.
            if (!Overlaps(m.RayMin, m.RayMax, rayMin, rayMax)) continue;
            if (!InMask(m.Object.Layer, layerMask) || m.StaticBody is null) continue;
            // Track meshes mostly sit at the origin unturned; then the ray needs no change of frame.
            Quaternion q = m.RayRotation;
            Vector3 p = m.RayPosition;
            bool moved = m.RayMoved;
            Quaternion inv = Quaternion.Conjugate(q);
            Vector3 localOrigin = moved ? Vector3.Transform(origin - p, inv) : origin;
            Vector3 localDir = moved ? Vector3.Transform(dir, inv) : dir;
            if (m.RayGrid!.RayCast(localOrigin, localDir, best, out float d, out Vector3 n, out bool tooLong))
            {
                best = d;
                hit.Normal = moved ? Vector3.Transform(n, q) : n;
                hit.Collider = m;
                found = true;
            }
            else if (tooLong)
            {
                return Raycast(origin, dir, maxDistance, out hit, layerMask, ignore);
            }
        }

        JVector min = rayMin.ToJ(), max = rayMax.ToJ();
        JVector o = origin.ToJ(), jd = dir.ToJ();
        for (int i = 0; i < bodyBoxCount; i++)
        {
            ref BodyBox box = ref bodyBoxes[i];
            if (!Overlaps(box.Min, box.Max, min, max)) continue;
            Rigidbody rb = box.Body;
            if (rb.Body == ignore || !InMask(rb.Object.Layer, layerMask)) continue;
            for (int k = 0; k < rb.Colliders.Count; k++)
            {
                Collider c = rb.Colliders[k];
                if (c.Shape is { } shape && HitShape(shape, o, jd, min, max, ref best, ref hit)) { hit.Collider = c; found = true; }
            }
        }

        for (int i = 0; i < rayPrimitives.Count; i++)
        {
            Collider c = rayPrimitives[i];
            if (!InMask(c.Object.Layer, layerMask) || c.StaticBody is not { } sb) continue;
            for (int k = 0; k < sb.Shapes.Count; k++)
            {
                if (HitShape(sb.Shapes[k], o, jd, min, max, ref best, ref hit)) { hit.Collider = c; found = true; }
            }
        }

        if (!found) return false;
        hit.Distance = best;
        hit.Point = origin + dir * best;
        return true;
    }

    private void FindNear(Vector3 rayMin, Vector3 rayMax)
    {
        nearPhase = wheelPhase;
        nearMin = rayMin - new Vector3(NearMargin);
        nearMax = rayMax + new Vector3(NearMargin);
        nearCount = 0;
        for (int i = 0; i < rayMeshes.Count; i++)
        {
            MeshCollider m = rayMeshes[i];
            if (!Overlaps(m.RayMin, m.RayMax, nearMin, nearMax)) continue;
            if (nearCount == near.Length) Array.Resize(ref near, near.Length * 2);
            near[nearCount++] = i;
        }
    }

    private static bool Inside(in Vector3 min, in Vector3 max, in Vector3 outerMin, in Vector3 outerMax) =>
        min.X >= outerMin.X && min.Y >= outerMin.Y && min.Z >= outerMin.Z && max.X <= outerMax.X && max.Y <= outerMax.Y && max.Z <= outerMax.Z;

    private static bool Overlaps(in JVector aMin, in JVector aMax, in JVector bMin, in JVector bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static bool Overlaps(in Vector3 aMin, in Vector3 aMax, in Vector3 bMin, in Vector3 bMax) =>
        aMin.X <= bMax.X && aMax.X >= bMin.X && aMin.Y <= bMax.Y && aMax.Y >= bMin.Y && aMin.Z <= bMax.Z && aMax.Z >= bMin.Z;

    private static bool InMask(int layer, int mask) => (uint)layer < Layers.Count && (mask & (1 << layer)) != 0;

    private static bool HitShape(RigidBodyShape shape, in JVector origin, in JVector dir, in JVector min, in JVector max, ref float best, ref RaycastHit hit)
    {
        JBoundingBox b = shape.WorldBoundingBox;
        if (!Overlaps(b.Min, b.Max, min, max)) return false;
        if (!shape.RayCast(origin, dir, out JVector normal, out float lambda) || !(lambda < best) || !(lambda >= 0f)) return false;
        best = lambda;
        hit.Normal = normal.ToV();
        return true;
    }
}
