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
    private readonly Collision collision = new();
    private PendingEvent[] events = new PendingEvent[64];
    private int eventCount;
    private ContactPoint[] contactBuffer = new ContactPoint[64];
    private int contactCount;
    private bool delivering;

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
        for (int ti = 0; ti < triggers.Count; ti++) RefreshTriggerPose(triggers[ti]);
        int seq = 0;
        for (int bi = 0; bi < bodies.Count; bi++)
        {
            Rigidbody rb = bodies[bi];
            if (rb.Colliders.Count == 0) continue;
            Vector3 bodyPos = rb.Transform.Position;
            Quaternion bodyRot = rb.Transform.Rotation;
            Vector3 moved = bodyPos - rb.StepStartPosition;
            int layer = rb.Object.Layer;
            for (int ti = 0; ti < triggers.Count; ti++)
            {
                Collider trig = triggers[ti];
                if (trig.BoundBody == rb || trig.BoxHalf == Vector3.Zero) continue;
                long key = PairKey(rb.Id, trig.Id);
                bool wasInside = triggerPairs.ContainsKey(key);
                bool hit = LayersCollide(layer, trig.Object.Layer) & Sweep(rb, trig, bodyPos, bodyRot, moved, out float t0, out float t1);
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

    private static void RefreshTriggerPose(Collider trig)
    {
        Transform t = trig.Object.Transform;
        int version = PoseVersion(t);
        if (version == trig.TriggerVersion) return;
        trig.TriggerVersion = version;
        trig.TriggerPosition = t.Position;
        trig.TriggerInverseRotation = Quaternion.Inverse(t.Rotation);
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
    private static Vector3 RotatedHalf(Quaternion q, Vector3 half)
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
            foreach (Arbiter arbiter in body.Contacts)
            {
                ref ContactData cd = ref arbiter.Handle.Data;
                if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
                bool first = arbiter.Body1 == body;
                JRigidBody otherBody = first ? arbiter.Body2 : arbiter.Body1;
                Collider? other = otherBody.Tag switch
                {
                    Collider c => c,
                    Rigidbody orb when orb.Colliders.Count > 0 => orb.Colliders[0],
                    _ => null,
                };
                if (other is null) continue;
                long key = PairKey(rb.Id, other.Id);
                bool known = contactPairs.TryGetValue(key, out long last);
                if (known && last == stepCount) continue;
                contactPairs[key] = stepCount;
                EventKind kind = known && last == stepCount - 1 ? EventKind.CollisionStay : EventKind.CollisionEnter;

                int start = contactCount;
                AddContacts(ref cd, arbiter.Body1, first ? -1f : 1f);
                int count = contactCount - start;
                Vector3 relative = body.Velocity.ToV() - (otherBody.MotionType == MotionType.Static ? Vector3.Zero : otherBody.Velocity.ToV());
                PushEvent(new PendingEvent { Kind = kind, Receiver = rb.Object, Other = other, RelativeVelocity = relative, ContactStart = start, ContactCount = count });
                if (otherBody.Tag is Collider)
                {
                    // A static collider's own components hear of it too, with the normal turned toward them.
                    int mirrored = contactCount;
                    for (int i = 0; i < count; i++) PushContact(new ContactPoint(contactBuffer[start + i].Point, -contactBuffer[start + i].Normal));
                    PushEvent(new PendingEvent { Kind = kind, Receiver = other.Object, Other = rb.Colliders[0], RelativeVelocity = -relative, ContactStart = mirrored, ContactCount = count });
                }
            }
        }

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
                        Report(c, ex, "contact callback");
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
