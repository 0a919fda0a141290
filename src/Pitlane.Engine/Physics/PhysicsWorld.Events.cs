using System.Numerics;
using Jitter2.Dynamics;
using Pitlane.Engine.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pitlane.Engine.Physics;

/// <summary>
/// Trigger and collision callbacks. Triggers are ours: each body's colliders are swept, as boxes, along the body's
/// displacement of the step, in every trigger's frame. The sweep gives the fraction of the step at which the body
/// entered or left, so enters of two triggers crossed in one step arrive in the order they were crossed, and a
/// (body, trigger) pair gets one enter however many colliders the body has. Teleports do not sweep.
/// Collisions come from the solver's contacts, merged per (body, other collider): enter on the first step in
/// contact, stay on every step after.
/// </summary>
public sealed partial class PhysicsWorld
{
    private enum EventKind : byte { TriggerEnter, TriggerExit, CollisionEnter, CollisionStay }

    // Added all round to the boxes that cull trigger sweeps, so rounding never culls a sweep that would touch.
    private const float SweepMargin = 0.01f;

    private struct PendingEvent
    {
        public float Time;
        public int Seq;
        public EventKind Kind;
        public SceneObject Receiver;
        public Collider Other;
        public Vector3 RelativeVelocity;
        public int ContactStart;
        public int ContactCount;
    }

    private readonly Dictionary<long, long> triggerPairs = new();
    private readonly Dictionary<long, long> contactPairs = new();
    private readonly List<long> staleKeys = new();
    private readonly List<long> insideAtStart = new();
    private int[] insideIds = new int[8];
    private TriggerBox[] triggerBoxes = new TriggerBox[64];
    private readonly Collision collision = new();
    private PendingEvent[] events = new PendingEvent[64];
    private Touch[] touches = new Touch[16];
    private int touchCount;
    private int eventCount;
    private ContactPoint[] contactBuffer = new ContactPoint[64];
    private int contactCount;
    private bool delivering;

    /// <summary>One arbiter of a body, with what puts it in a fixed place among the body's contacts.</summary>
    private struct Touch
    {
        public Collider Other;
        public int OtherId;
        public ulong Key1, Key2;
        public Arbiter Arbiter;

        public readonly bool Before(in Touch b) =>
            OtherId != b.OtherId ? OtherId < b.OtherId : Key1 != b.Key1 ? Key1 < b.Key1 : Key2 < b.Key2;
    }

    // Few contacts per body, so insertion sort.
    private void SortTouches()
    {
        for (int i = 1; i < touchCount; i++)
        {
            Touch t = touches[i];
            int j = i - 1;
            while (j >= 0 && t.Before(in touches[j]))
            {
                touches[j + 1] = touches[j];
                j--;
            }

            touches[j + 1] = t;
        }
    }

    /// <summary>A trigger's world box, copied into one array each step so the cull walks memory in order.</summary>
    private struct TriggerBox
    {
        public Vector3 Min, Max;
        public int Id;
    }

    private static long PairKey(int bodyId, int colliderId) => ((long)bodyId << 32) | (uint)colliderId;

    private void DropTriggerPairs(int bodyId, int colliderId) => DropPairs(triggerPairs, bodyId, colliderId);

    private void DropContactPairs(int bodyId, int colliderId) => DropPairs(contactPairs, bodyId, colliderId);

    private void DropPairs(Dictionary<long, long> pairs, int bodyId, int colliderId)
    {
        if (pairs.Count == 0) return;
        staleKeys.Clear();
        foreach (long key in pairs.Keys)
        {
            if ((int)(key >> 32) == bodyId || (int)key == colliderId) staleKeys.Add(key);
        }

        foreach (long key in staleKeys) pairs.Remove(key);
    }

    // ---- triggers --------------------------------------------------------------------------------

    private void CollectTriggerEvents()
    {
        eventCount = 0;
        contactCount = 0;
        if (triggers.Count == 0) return;
        int triggerCount = triggers.Count;
        if (triggerBoxes.Length < triggerCount) triggerBoxes = new TriggerBox[Math.Max(triggerCount, 2 * triggerBoxes.Length)];
        for (int ti = 0; ti < triggerCount; ti++)
        {
            Collider trig = triggers[ti];
            RefreshTriggerPose(trig);
            triggerBoxes[ti] = new TriggerBox { Min = trig.TriggerMin, Max = trig.TriggerMax, Id = trig.Id };
        }

        // The pairs inside at the start of the step: a body can only leave a trigger it is not near if it was in it.
        insideAtStart.Clear();
        foreach (long key in triggerPairs.Keys) insideAtStart.Add(key);

        int seq = 0;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            Rigidbody rb = bodies[bi];
            if (rb.Colliders.Count == 0) continue;
            Vector3 bodyPos = rb.Transform.Position;
            Quaternion bodyRot = rb.Transform.Rotation;
            Vector3 moved = bodyPos - rb.StepStartPosition;
            int layer = rb.Object.Layer;
            int inside = 0;
            for (int k = 0; k < insideAtStart.Count; k++)
            {
                if ((int)(insideAtStart[k] >> 32) != rb.Id) continue;
                if (inside == insideIds.Length) Array.Resize(ref insideIds, inside * 2);
                insideIds[inside++] = (int)insideAtStart[k];
            }

            SweptBounds(rb, bodyPos, bodyRot, moved, out Vector3 sweptMin, out Vector3 sweptMax);
            for (int ti = 0; ti < triggerCount; ti++)
            {
                // Most bodies are nowhere near most triggers: a box test settles those, and the sweep runs for the rest.
                ref TriggerBox box = ref triggerBoxes[ti];
                bool near = sweptMin.X <= box.Max.X && sweptMax.X >= box.Min.X
                    && sweptMin.Y <= box.Max.Y && sweptMax.Y >= box.Min.Y
                    && sweptMin.Z <= box.Max.Z && sweptMax.Z >= box.Min.Z;
                if (!near && !Listed(insideIds, inside, box.Id)) continue;
                Collider trig = triggers[ti];
                if (trig.BoundBody == rb || trig.BoxHalf == Vector3.Zero) continue;
                long key = PairKey(rb.Id, trig.Id);
                bool wasInside = triggerPairs.ContainsKey(key);
                if (!near && !wasInside) continue;
                float t0 = 0f, t1 = 0f;
                bool hit = near && LayersCollide(layer, trig.Object.Layer) && Sweep(rb, trig, bodyPos, bodyRot, moved, out t0, out t1);
                bool insideAtEnd = hit && t1 >= 1f;
                if (!wasInside && hit)
                {
                    AddTriggerEvents(EventKind.TriggerEnter, t0, rb, trig, ref seq);
                    if (insideAtEnd) triggerPairs[key] = stepCount;
                    else AddTriggerEvents(EventKind.TriggerExit, t1, rb, trig, ref seq);
                }
                else if (wasInside && !insideAtEnd)
                {
                    triggerPairs.Remove(key);
                    AddTriggerEvents(EventKind.TriggerExit, hit ? t1 : 0f, rb, trig, ref seq);
                }
            }
        }

        // Spatial order within the step; ties keep body-then-trigger order. Few events per step, so insertion sort.
        for (int i = 1; i < eventCount; i++)
        {
            PendingEvent e = events[i];
            int j = i - 1;
            while (j >= 0 && (events[j].Time > e.Time || (events[j].Time == e.Time && events[j].Seq > e.Seq)))
            {
                events[j + 1] = events[j];
                j--;
            }

            events[j + 1] = e;
        }
    }

    private static bool Listed(int[] ids, int count, int id)
    {
        for (int i = 0; i < count; i++)
        {
            if (ids[i] == id) return true;
        }

        return false;
    }

    private static void RefreshTriggerPose(Collider trig)
    {
        Transform t = trig.Object.Transform;
        int version = PoseVersion(t);
        if (version == trig.TriggerVersion) return;
        trig.TriggerVersion = version;
        Quaternion rotation = t.Rotation;
        trig.TriggerPosition = t.Position;
        trig.TriggerInverseRotation = Quaternion.Inverse(rotation);
        // World box around the trigger's box, for the cull in front of the sweep.
        Vector3 centre = t.Position + Vector3.Transform(trig.BoxCenter, rotation);
        Vector3 half = RotatedHalf(rotation, trig.BoxHalf);
        trig.TriggerMin = centre - half;
        trig.TriggerMax = centre + half;
    }

    /// <summary>
    /// A world box that holds every point at which <see cref="Sweep"/> could find the body touching a trigger: the
    /// colliders' centres at both ends of the step, grown by what a collider's box can reach in any frame
    /// (√3 × its half diagonal, which bounds its box turned onto any trigger's axes) and a rounding margin. A trigger
    /// whose world box misses it cannot be touched in the step.
    /// </summary>
    private static void SweptBounds(Rigidbody rb, Vector3 bodyPos, Quaternion bodyRot, Vector3 moved, out Vector3 min, out Vector3 max)
    {
        min = new Vector3(float.MaxValue);
        max = new Vector3(float.MinValue);
        List<Collider> colliders = rb.Colliders;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Vector3 end = bodyPos + Vector3.Transform(c.BoxCenter, bodyRot);
            Vector3 start = end - moved;
            float reach = 1.7320508f * c.BoxHalf.Length() + SweepMargin + 1e-5f * MathF.Max(end.Length(), start.Length());
            min = Vector3.Min(min, Vector3.Min(start, end) - new Vector3(reach));
            max = Vector3.Max(max, Vector3.Max(start, end) + new Vector3(reach));
        }

        // Anything not finite must not cull: the sweep then decides as it always has.
        if (!JitterMath.IsFinite(min) || !JitterMath.IsFinite(max))
        {
            min = new Vector3(float.NegativeInfinity);
            max = new Vector3(float.PositiveInfinity);
        }
    }

    /// <summary>Fractions of the step [t0, t1] during which any collider of the body overlaps the trigger's box.</summary>
    private static bool Sweep(Rigidbody rb, Collider trig, Vector3 bodyPos, Quaternion bodyRot, Vector3 moved, out float t0, out float t1)
    {
        t0 = float.MaxValue;
        t1 = float.MinValue;
        Quaternion inv = trig.TriggerInverseRotation;
        Vector3 d = Vector3.Transform(moved, inv);
        Quaternion toTrigger = inv * bodyRot;
        bool any = false;
        foreach (Collider c in rb.Colliders)
        {
            Vector3 end = Vector3.Transform(bodyPos + Vector3.Transform(c.BoxCenter, bodyRot) - trig.TriggerPosition, inv) - trig.BoxCenter;
            Vector3 half = RotatedHalf(Quaternion.Normalize(toTrigger * c.BoxRotation), c.BoxHalf) + trig.BoxHalf;
            if (!SlabInterval(end - d, d, half, out float a, out float b)) continue;
            any = true;
            t0 = MathF.Min(t0, a);
            t1 = MathF.Max(t1, b);
        }

        return any;
    }

    /// <summary>Half extents, on the frame's axes, of a box of half extents <paramref name="half"/> turned by <paramref name="q"/>.</summary>
    internal static Vector3 RotatedHalf(Quaternion q, Vector3 half)
    {
        Matrix4x4 m = Matrix4x4.CreateFromQuaternion(q);
        return new Vector3(
            MathF.Abs(m.M11) * half.X + MathF.Abs(m.M21) * half.Y + MathF.Abs(m.M31) * half.Z,
            MathF.Abs(m.M12) * half.X + MathF.Abs(m.M22) * half.Y + MathF.Abs(m.M32) * half.Z,
            MathF.Abs(m.M13) * half.X + MathF.Abs(m.M23) * half.Y + MathF.Abs(m.M33) * half.Z);
    }

    /// <summary>Times in [0, 1] at which the point start + d·t lies within ±<paramref name="half"/> of the origin.</summary>
    private static bool SlabInterval(Vector3 start, Vector3 d, Vector3 half, out float t0, out float t1)
    {
        t0 = 0f;
        t1 = 1f;
        for (int axis = 0; axis < 3; axis++)
        {
            float s = start[axis], v = d[axis], h = half[axis];
            if (MathF.Abs(v) < 1e-9f)
            {
                if (MathF.Abs(s) > h) return false;
                continue;
            }

            float a = (-h - s) / v, b = (h - s) / v;
            if (a > b) (a, b) = (b, a);
            t0 = MathF.Max(t0, a);
            t1 = MathF.Min(t1, b);
            if (t0 > t1) return false;
        }

        return true;
    }

    private void AddTriggerEvents(EventKind kind, float time, Rigidbody rb, Collider trig, ref int seq)
    {
        Collider self = rb.Colliders[0];
        PushEvent(new PendingEvent { Time = time, Seq = seq++, Kind = kind, Receiver = rb.Object, Other = trig });
        if (trig.Object != rb.Object) PushEvent(new PendingEvent { Time = time, Seq = seq++, Kind = kind, Receiver = trig.Object, Other = self });
    }

    private void PushEvent(in PendingEvent e)
    {
        if (eventCount == events.Length) Array.Resize(ref events, events.Length * 2);
        events[eventCount++] = e;
    }

    // ---- collisions ------------------------------------------------------------------------------

    private void CollectContactEvents()
    {
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            Rigidbody rb = bodies[bi];
            JRigidBody body = rb.Body!;
            if (body.Contacts.Count == 0 || rb.Colliders.Count == 0) continue;

            // Jitter keeps a body's contacts in a hash set whose order follows object hash codes, which change from run
            // to run. They are put in a fixed order first: by the other collider's id, then by Jitter's shape ids.
            touchCount = 0;
            foreach (Arbiter arbiter in body.Contacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                JRigidBody otherBody = arbiter.Body1 == body ? arbiter.Body2 : arbiter.Body1;
                Collider? other = otherBody.Tag switch
                {
                    Collider c => c,
                    Rigidbody orb when orb.Colliders.Count > 0 => orb.Colliders[0],
                    _ => null,
                };
                if (other is null) continue;
                if (touchCount == touches.Length) Array.Resize(ref touches, touches.Length * 2);
                touches[touchCount++] = new Touch { Other = other, OtherId = other.Id, Key1 = cd.Key.Key1, Key2 = cd.Key.Key2, Arbiter = arbiter };
            }

            SortTouches();
            for (int i = 0; i < touchCount;)
            {
                // All the arbiters against one collider (a mesh's triangles, say) make one event with all their points.
                Collider other = touches[i].Other;
                JRigidBody otherBody = touches[i].Arbiter.Body1 == body ? touches[i].Arbiter.Body2 : touches[i].Arbiter.Body1;
                int start = contactCount;
                int j = i;
                for (; j < touchCount && touches[j].Other == other; j++)
                {
                    Arbiter arbiter = touches[j].Arbiter;
                    AddContacts(ref arbiter.Handle.Data, arbiter.Body1, arbiter.Body1 == body ? -1f : 1f);
                }

                i = j;
                long key = PairKey(rb.Id, other.Id);
                bool known = contactPairs.TryGetValue(key, out long last);
                if (known && last == stepCount)
                {
                    contactCount = start;
                    continue;
                }

                contactPairs[key] = stepCount;
                EventKind kind = known && last == stepCount - 1 ? EventKind.CollisionStay : EventKind.CollisionEnter;
                int count = contactCount - start;
                Vector3 relative = body.Velocity.ToV() - (otherBody.MotionType == MotionType.Static ? Vector3.Zero : otherBody.Velocity.ToV());
                PushEvent(new PendingEvent { Kind = kind, Receiver = rb.Object, Other = other, RelativeVelocity = relative, ContactStart = start, ContactCount = count });
                if (otherBody.Tag is Collider)
                {
                    // A static collider's own components hear of it too, with the normal turned toward them.
                    int mirrored = contactCount;
                    for (int k = 0; k < count; k++) PushContact(new ContactPoint(contactBuffer[start + k].Point, -contactBuffer[start + k].Normal));
                    PushEvent(new PendingEvent { Kind = kind, Receiver = other.Object, Other = rb.Colliders[0], RelativeVelocity = -relative, ContactStart = mirrored, ContactCount = count });
                }
            }
        }

        Array.Clear(touches, 0, touchCount);
        touchCount = 0;
        if (contactPairs.Count == 0) return;
        staleKeys.Clear();
        foreach (KeyValuePair<long, long> pair in contactPairs)
        {
            if (pair.Value != stepCount) staleKeys.Add(pair.Key);
        }

        foreach (long key in staleKeys) contactPairs.Remove(key);
    }

    private void AddContacts(ref ContactData cd, JRigidBody body1, float normalSign)
    {
        Vector3 origin = body1.Position.ToV();
        uint mask = cd.UsageMask;
        if ((mask & ContactData.MaskContact0) != 0) PushContact(new ContactPoint(origin + cd.Contact0.RelativePosition1.ToV(), cd.Contact0.Normal.ToV() * normalSign));
        if ((mask & ContactData.MaskContact1) != 0) PushContact(new ContactPoint(origin + cd.Contact1.RelativePosition1.ToV(), cd.Contact1.Normal.ToV() * normalSign));
        if ((mask & ContactData.MaskContact2) != 0) PushContact(new ContactPoint(origin + cd.Contact2.RelativePosition1.ToV(), cd.Contact2.Normal.ToV() * normalSign));
        if ((mask & ContactData.MaskContact3) != 0) PushContact(new ContactPoint(origin + cd.Contact3.RelativePosition1.ToV(), cd.Contact3.Normal.ToV() * normalSign));
    }

    private void PushContact(in ContactPoint p)
    {
        if (contactCount == contactBuffer.Length) Array.Resize(ref contactBuffer, contactBuffer.Length * 2);
        contactBuffer[contactCount++] = p;
    }

    // ---- delivery --------------------------------------------------------------------------------

    private void DeliverEvents()
    {
        if (eventCount == 0 || delivering) return;
        delivering = true;
        try
        {
            for (int i = 0; i < eventCount; i++)
            {
                ref PendingEvent e = ref events[i];
                if (e.Receiver.IsDestroyed || e.Other.IsDestroyed) continue;
                IReadOnlyList<Component> list = e.Receiver.Components;
                int n = list.Count;
                for (int k = 0; k < n && k < list.Count; k++)
                {
                    Component c = list[k];
                    if (!c.LiveState || c.IsDestroyed) continue;
                    try
                    {
                        switch (e.Kind)
                        {
                            case EventKind.TriggerEnter: c.OnTriggerEnter(e.Other); break;
                            case EventKind.TriggerExit: c.OnTriggerExit(e.Other); break;
                            case EventKind.CollisionEnter: c.OnCollisionEnter(Fill(in e)); break;
                            case EventKind.CollisionStay: c.OnCollisionStay(Fill(in e)); break;
                        }
                    }
                    catch (Exception ex)
                    {
                        Core.Runtime.Report(c, ex, "contact callback");
                    }
                }
            }
        }
        finally
        {
            delivering = false;
            eventCount = 0;
        }
    }

    private Collision Fill(in PendingEvent e)
    {
        collision.Collider = e.Other;
        collision.Rigidbody = e.Other.BoundBody;
        collision.RelativeVelocity = e.RelativeVelocity;
        collision.ClearContacts();
        for (int i = 0; i < e.ContactCount; i++) collision.AddContact(contactBuffer[e.ContactStart + i]);
        return collision;
    }
}
