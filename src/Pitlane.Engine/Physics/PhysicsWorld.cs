using System.Numerics;
using System.Reflection;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using JRigidBody = Jitter2.Dynamics.RigidBody;

namespace Pitlane.Engine.Physics;

/// <summary>
/// The physics world over Jitter2, stepped once per fixed step, single-threaded so that equal inputs give equal bits.
/// Per step: teleports and moved static colliders are taken over, queued forces applied, wheels simulated, the solver
/// stepped, damping applied, poses written back, then trigger and collision callbacks delivered.
/// Collision matrix defaults: every layer pair collides except <see cref="Layers.ComputerKartPutBack"/> (18) against
/// <see cref="Layers.ComputerKart"/> (17), <see cref="Layers.PlayerKart"/> (8) and itself; 18 still stands on layer 0.
/// </summary>
public sealed partial class PhysicsWorld
{
    public static readonly Vector3 DefaultGravity = new(0f, -9.81f, 0f);

    // Rounds of the damper and tyre solves per step: enough for four wheels sharing one body to agree.
    private const int SolverRounds = 4;

    private readonly Runtime runtime;
    private readonly World world;
    private readonly List<Rigidbody> bodies = new();
    private readonly List<Collider> colliders = new();
    private readonly List<Collider> staticColliders = new();
    private readonly List<Collider> triggers = new();
    private readonly List<WheelCollider> wheels = new();
    private readonly uint[] matrix = new uint[Layers.Count];
    private readonly List<Arbiter> arbiterScratch = new();
    private readonly DynamicTree.RayCastFilterPre rayFilter;
    private bool topologyDirty;
    private int nextId;
    private long stepCount;

    // Ray filter state: the filter delegate is made once, so a cast allocates nothing.
    private JRigidBody? rayIgnore;
    private int rayMask;

    internal PhysicsWorld(Runtime runtime)
    {
        this.runtime = runtime;
        world = new World
        {
            Gravity = DefaultGravity.ToJ(),
            AllowDeactivation = true,
            SubstepCount = 1,
            SolverIterations = (6, 2),
            // Jitter finds new touches by walking its table of broad-phase pairs, whose slot order changes from one
            // process to the next, and the regular solver takes contacts in the order they were found: karts that
            // meet in the same step would come out a few bits apart in another run. This mode fixes the solve order.
            SolveMode = SolveMode.Deterministic,
        };
        ShrinkPairTable(world.DynamicTree);
        world.DynamicTree.Filter = KeepsPair;
        var filter = new LayerFilter(this);
        world.BroadPhaseFilter = filter;
        world.NarrowPhaseFilter = filter;
        rayFilter = AcceptForRay;
        for (int i = 0; i < Layers.Count; i++) matrix[i] = uint.MaxValue;
        SetLayerCollision(Layers.ComputerKartPutBack, Layers.ComputerKart, false);
        SetLayerCollision(Layers.ComputerKartPutBack, Layers.PlayerKart, false);
        SetLayerCollision(Layers.ComputerKartPutBack, Layers.ComputerKartPutBack, false);
    }

    // Slots of the broad phase's pair table to start with: a race keeps about 20 to 150 pairs (karts against the road
    // and each other), twelve karts on a fine mesh about 600, and the table grows by itself past half full.
    private const int PairTableSlots = 2048;

    /// <summary>
    /// Jitter walks every slot of its broad-phase pair table in every step to find the pairs to test, and starts the
    /// table at 16,384 slots with no way to ask for fewer: about 10 us a step with nothing in the world. The table (an
    /// internal of Jitter's) is swapped for a small empty one before anything is added. Jitter grows it itself when it
    /// is half full (to its own minimum, never below), so a crowded world only loses the saving. A Jitter whose table
    /// is laid out otherwise keeps its own.
    /// </summary>
    private static void ShrinkPairTable(DynamicTree tree)
    {
        const BindingFlags Flags = BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public;
        if (tree.HashSetInfo.Count != 0 || tree.HashSetInfo.TotalSize <= PairTableSlots) return;
        object? table = typeof(DynamicTree).GetField("potentialPairs", Flags)?.GetValue(tree);
        FieldInfo? slots = table?.GetType().GetField("Slots", Flags);
        if (table is null || slots is null || !slots.FieldType.IsArray || slots.FieldType.GetElementType() is not { IsValueType: true } pair) return;
        slots.SetValue(table, Array.CreateInstance(pair, PairTableSlots));
    }

    /// <summary>
    /// Which overlapping proxies the broad phase keeps as a pair: not two shapes of one body (Jitter's own rule), and
    /// not two static colliders (their bodies are tagged with the collider; a rigid body's with the rigid body). A
    /// mesh's triangles are added while its body is still dynamic, so the meshes that meet at their edges (road, kerbs,
    /// run-off) would otherwise fill the table with some 15,000 pairs that never collide.
    /// </summary>
    private static bool KeepsPair(IDynamicTreeProxy a, IDynamicTreeProxy b)
    {
        if (a is not RigidBodyShape sa || b is not RigidBodyShape sb) return true;
        JRigidBody? ba = sa.RigidBody, bb = sb.RigidBody;
        return ba != bb && !(ba?.Tag is Collider && bb?.Tag is Collider);
    }

    public Vector3 Gravity
    {
        get => world.Gravity.ToV();
        set => world.Gravity = value.ToJ();
    }

    /// <summary>Fixed steps taken so far.</summary>
    public long StepCount => stepCount;

    public int BodyCount => bodies.Count;

    /// <summary>Slots of the broad phase's pair table and the pairs in it.</summary>
    public (int Slots, int Pairs) PairTable => world.DynamicTree.HashSetInfo;

    // ---- collision matrix ------------------------------------------------------------------------

    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a);
        CheckLayer(b);
        if (collide)
        {
            matrix[a] |= 1u << b;
            matrix[b] |= 1u << a;
        }
        else
        {
            matrix[a] &= ~(1u << b);
            matrix[b] &= ~(1u << a);
        }
    }

    public bool LayersCollide(int a, int b) =>
        (uint)a < Layers.Count && (uint)b < Layers.Count && (matrix[a] & (1u << b)) != 0;

    /// <summary>Bit mask of the layers that collide with <paramref name="layer"/>.</summary>
    public int CollisionMask(int layer) => (uint)layer < Layers.Count ? (int)matrix[layer] : 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= Layers.Count) throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are 0 to 31.");
    }

    // ---- ray casts -------------------------------------------------------------------------------

    /// <summary>Nearest hit of solid colliders (triggers excluded) on the layers of <paramref name="layerMask"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask = Layers.AllMask) =>
        Raycast(origin, direction, maxDistance, out hit, layerMask, null);

    internal bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit, int layerMask, JRigidBody? ignore)
    {
        hit = default;
        EnsureTopology();
        float len = direction.Length();
        if (!(len > 1e-9f) || !(maxDistance > 0) || !JitterMath.IsFinite(origin) || !float.IsFinite(len)) return false;
        Vector3 dir = direction / len;
        rayIgnore = ignore;
        rayMask = layerMask;
        bool found = world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), MathF.Min(maxDistance, 1e6f), rayFilter, null,
            out IDynamicTreeProxy? proxy, out JVector normal, out float lambda);
        rayIgnore = null;
        if (!found || proxy is not RigidBodyShape shape) return false;
        hit.Distance = lambda;
        hit.Point = origin + dir * lambda;
        hit.Normal = normal.ToV();
        hit.Collider = ColliderOf(shape);
        return true;
    }

    private bool AcceptForRay(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape { RigidBody: { } body } || body == rayIgnore) return false;
        int layer = LayerOf(body);
        return layer >= 0 && (rayMask & (1 << layer)) != 0;
    }

    internal static int LayerOf(JRigidBody body) => body.Tag switch
    {
        Rigidbody rb => rb.Object.Layer,
        Collider c => c.Object.Layer,
        _ => -1,
    };

    internal static Collider? ColliderOf(RigidBodyShape shape)
    {
        switch (shape.RigidBody?.Tag)
        {
            case Collider c:
                return c;
            case Rigidbody rb:
                foreach (Collider c in rb.Colliders)
                {
                    if (c.Shape == shape) return c;
                }

                return rb.Colliders.Count > 0 ? rb.Colliders[0] : null;
            default:
                return null;
        }
    }

    // ---- registration ----------------------------------------------------------------------------

    internal void Register(Rigidbody rb)
    {
        if (rb.World == this) return;
        rb.World = this;
        if (rb.Id == 0) rb.Id = ++nextId;
        rb.CreateBody(world);
        bodies.Add(rb);
        topologyDirty = true;
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.World != this) return;
        for (int i = rb.Colliders.Count - 1; i >= 0; i--) Detach(rb.Colliders[i]);
        foreach (WheelCollider w in wheels)
        {
            if (w.BoundBody == rb) w.BoundBody = null;
        }

        DropTriggerPairs(rb.Id, -1);
        DropContactPairs(rb.Id, -1);
        // The body's velocities are read before it leaves the world: a removed body's data is gone.
        JRigidBody? body = rb.Body;
        rb.DropBody();
        if (body is not null) world.Remove(body);
        rb.World = null;
        bodies.Remove(rb);
        topologyDirty = true;
    }

    internal void Register(Collider c)
    {
        if (c.World == this) return;
        c.World = this;
        if (c.Id == 0) c.Id = ++nextId;
        if (c is WheelCollider w) wheels.Add(w);
        else colliders.Add(c);
        topologyDirty = true;
    }

    internal void Unregister(Collider c)
    {
        if (c.World != this) return;
        if (c is WheelCollider w)
        {
            wheels.Remove(w);
            w.BoundBody = null;
        }
        else
        {
            Detach(c);
            colliders.Remove(c);
            DropTriggerPairs(-1, c.Id);
            DropContactPairs(-1, c.Id);
        }

        c.World = null;
        topologyDirty = true;
    }

    internal void MarkDirty(Collider c)
    {
        if (c.World != this) return;
        Detach(c);
        topologyDirty = true;
    }

    internal void MarkBodyDirty(Rigidbody rb) => topologyDirty |= rb.World == this;

    internal void OnCenterOfMassChanged(Rigidbody rb)
    {
        if (rb.World != this) return;
        // Shapes sit relative to the centre of mass, so they are all placed again.
        for (int i = rb.Colliders.Count - 1; i >= 0; i--) Detach(rb.Colliders[i]);
        rb.PlaceBodyAtTransform();
        topologyDirty = true;
    }

    internal void OnComponentDestroyed(Component c)
    {
        // Disable runs before destroy, so the component has normally left already.
        if (c is Rigidbody rb) Unregister(rb);
        else if (c is Collider col) Unregister(col);
    }

    // ---- topology --------------------------------------------------------------------------------

    /// <summary>Binds colliders to their bodies and builds shapes after registrations or shape edits.</summary>
    internal void EnsureTopology()
    {
        if (!topologyDirty) return;
        topologyDirty = false;
        nearPhase = -1;
        foreach (Collider c in colliders)
        {
            Rigidbody? body = c is MeshCollider ? null : FindBody(c.Object);
            bool bound = c.IsTrigger ? c.BoundBody == body && c.Shape is null && c.StaticBody is null && c.BoxHalf != Vector3.Zero
                : body is null ? c.StaticBody is not null : c.BoundBody == body && c.Shape is not null;
            if (bound) continue;
            Detach(c);
            Attach(c, body);
        }

        foreach (WheelCollider w in wheels) w.BoundBody = FindBody(w.Object);
        foreach (Rigidbody rb in bodies)
        {
            if (rb.MassDirty) rb.UpdateMass();
        }

        staticColliders.Clear();
        triggers.Clear();
        rayMeshes.Clear();
        rayPrimitives.Clear();
        foreach (Collider c in colliders)
        {
            if (c.IsTrigger) triggers.Add(c);
            else if (c.StaticBody is not null) staticColliders.Add(c);
            if (c.StaticBody is null || c.IsTrigger) continue;
            if (c is MeshCollider { RayGrid: not null } mc) rayMeshes.Add(mc);
            else if (c.StaticBody.Shapes.Count > 0) rayPrimitives.Add(c);
        }
    }

    private static Rigidbody? FindBody(SceneObject o)
    {
        for (Transform? t = o.Transform; t is not null; t = t.Parent)
        {
            foreach (Component c in t.Object.Components)
            {
                if (c is Rigidbody { Body: not null } rb) return rb;
            }
        }

        return null;
    }

    private void Attach(Collider c, Rigidbody? body)
    {
        Transform t = c.Object.Transform;
        Vector3 scale = t.LossyScale;
        if (c.IsTrigger || body is null)
        {
            // Triggers keep their box in their own frame: the sweep reads their pose from the transform.
            c.BoxCenter = c.LocalCenter * scale;
            c.BoxRotation = Quaternion.Identity;
            c.BoxHalf = c.HalfExtents(scale);
            c.BoundBody = body;
            c.TriggerVersion = int.MinValue;
            if (c.IsTrigger) return;
            JRigidBody sb = world.CreateRigidBody();
            sb.Tag = c;
            sb.Position = t.Position.ToJ();
            sb.Orientation = t.Rotation.ToJ();
            if (c is MeshCollider mc)
            {
                AddTriangles(sb, mc, scale);
                mc.PlaceRayGrid(sb.Position.ToV(), sb.Orientation.ToQ());
            }
            else sb.AddShape(new TransformedShape(c.CreateShape(scale), (c.LocalCenter * scale).ToJ()), MassInertiaUpdateMode.Preserve);
            // Static last: shapes added to a static body stay active proxies, and the broad phase would then walk every
            // triangle of a track in every step.
            sb.MotionType = MotionType.Static;
            c.StaticBody = sb;
            c.StaticVersion = PoseVersion(t);
            return;
        }

        // Pose of the collider in the body object's frame, fixed at attach time.
        Transform bt = body.Transform;
        Quaternion inv = Quaternion.Inverse(bt.Rotation);
        Quaternion relRot = Quaternion.Normalize(inv * t.Rotation);
        Vector3 relPos = Vector3.Transform(t.Position - bt.Position, inv) + Vector3.Transform(c.LocalCenter * scale, relRot);
        c.BoxCenter = relPos;
        c.BoxRotation = relRot;
        c.BoxHalf = c.HalfExtents(scale);
        c.BoundBody = body;
        var shape = new TransformedShape(c.CreateShape(scale), (relPos - body.CenterOfMass).ToJ(), JMatrix.CreateFromQuaternion(relRot.ToJ()));
        body.Body!.AddShape(shape, MassInertiaUpdateMode.Preserve);
        c.Shape = shape;
        body.Colliders.Add(c);
        body.MassDirty = true;
    }

    private static void AddTriangles(JRigidBody sb, MeshCollider mc, Vector3 scale)
    {
        Rendering.Mesh? mesh = mc.Mesh;
        if (mesh is null || mesh.TriangleCount == 0) return;
        var vertices = new JVector[mesh.Positions.Length];
        var scaled = new Vector3[mesh.Positions.Length];
        for (int i = 0; i < vertices.Length; i++)
        {
            scaled[i] = mesh.Positions[i] * scale;
            vertices[i] = scaled[i].ToJ();
        }

        TriangleMesh tm;
        try
        {
            tm = TriangleMesh.Create<JVector>(vertices, mesh.Indices, true);
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            Log.Error($"Mesh collider on '{mc.Object.Name}': mesh '{mesh.Name}' has no usable triangles ({e.Message}); it does not collide.");
            return;
        }

        var shapes = new List<RigidBodyShape>(tm.Indices.Length);
        for (int i = 0; i < tm.Indices.Length; i++) shapes.Add(new TriangleShape(tm, i));
        sb.AddShapes(shapes, MassInertiaUpdateMode.Preserve);
        mc.RayGrid = MeshRayGrid.Build(scaled, mesh.Indices);
    }

    private void Detach(Collider c)
    {
        if (c.StaticBody is not null)
        {
            world.Remove(c.StaticBody);
            c.StaticBody = null;
        }

        if (c is MeshCollider mc) mc.RayGrid = null;

        if (c.Shape is not null)
        {
            Rigidbody? rb = c.BoundBody;
            if (rb?.Body is not null)
            {
                rb.Body.RemoveShape(c.Shape, MassInertiaUpdateMode.Preserve);
                rb.MassDirty = true;
            }

            rb?.Colliders.Remove(c);
            c.Shape = null;
        }

        c.BoundBody = null;
        c.BoxHalf = Vector3.Zero;
        topologyDirty = true;
    }

    // ---- the step --------------------------------------------------------------------------------

    internal void Step(float dt)
    {
        if (!(dt > 0)) return;
        EnsureTopology();
        stepCount++;
        TakeOverTransforms();
        ApplyQueuedForces(dt);
        SimulateWheels(dt);
        world.Step(dt, false);
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            rb.ApplyDamping(dt);
            rb.StepStartPosition = rb.Transform.Position;
            if (rb.Body!.IsActive || rb.IsKinematic) rb.WritePoseToTransform();
            else rb.ClearSleepingVelocity();
        }

        CollectTriggerEvents();
        CollectContactEvents();
        DeliverEvents();
    }

    /// <summary>
    /// Every wheel is prepared from the velocities at the start of the wheel phase, the springs push, the dampers and
    /// then the tyres are solved together a few rounds (so no wheel's place in the list tilts a kart), then the wheels
    /// brake and record their hits.
    /// </summary>
    private void SimulateWheels(float dt)
    {
        if (wheels.Count == 0) return;
        BoxBodiesForWheels();
        for (int i = 0; i < wheels.Count; i++) wheels[i].Prepare(this, dt);
        for (int i = 0; i < wheels.Count; i++) wheels[i].ApplySpring();
        for (int round = 0; round < SolverRounds; round++)
        {
            for (int i = 0; i < wheels.Count; i++) wheels[i].SolveDamper(dt);
        }

        for (int i = 0; i < wheels.Count; i++) wheels[i].PrepareTyre(dt);
        for (int round = 0; round < SolverRounds; round++)
        {
            for (int i = 0; i < wheels.Count; i++) wheels[i].SolveTyre();
        }

        for (int i = 0; i < wheels.Count; i++) wheels[i].Finish(dt);
    }

    private void TakeOverTransforms()
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            if (rb.Transform.Version != rb.WrittenVersion) rb.PlaceBodyAtTransform();
            if (rb.Object.Layer != rb.Layer) OnLayerChanged(rb);
        }

        for (int i = 0; i < staticColliders.Count; i++)
        {
            Collider c = staticColliders[i];
            Transform t = c.Object.Transform;
            int version = PoseVersion(t);
            if (version == c.StaticVersion || c.StaticBody is null) continue;
            c.StaticBody.Position = t.Position.ToJ();
            c.StaticBody.Orientation = t.Rotation.ToJ();
            c.StaticVersion = version;
            if (c is MeshCollider mc) mc.PlaceRayGrid(c.StaticBody.Position.ToV(), c.StaticBody.Orientation.ToQ());
        }
    }

    // Contacts made under the old layer would hold on while the shapes touch; a put-back kart must let go at once.
    private void OnLayerChanged(Rigidbody rb)
    {
        rb.Layer = rb.Object.Layer;
        JRigidBody body = rb.Body!;
        if (body.Contacts.Count == 0) return;
        arbiterScratch.Clear();
        foreach (Arbiter a in body.Contacts) arbiterScratch.Add(a);
        // Removed in a fixed order (the set's order follows hash codes): removal reorders Jitter's contact arrays.
        SortArbiters(arbiterScratch);
        foreach (Arbiter a in arbiterScratch)
        {
            int la = LayerOf(a.Body1), lb = LayerOf(a.Body2);
            if (la >= 0 && lb >= 0 && !LayersCollide(la, lb)) world.Remove(a);
        }

        arbiterScratch.Clear();
        body.SetActivationState(true);
    }

    private static void SortArbiters(List<Arbiter> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            Arbiter a = list[i];
            ArbiterKey ka = a.Handle.Data.Key;
            int j = i - 1;
            while (j >= 0 && Before(ka, list[j].Handle.Data.Key))
            {
                list[j + 1] = list[j];
                j--;
            }

            list[j + 1] = a;
        }

        static bool Before(ArbiterKey a, ArbiterKey b) => a.Key1 != b.Key1 ? a.Key1 < b.Key1 : a.Key2 < b.Key2;
    }

    /// <summary>
    /// A number that changes whenever the world pose of <paramref name="t"/> may have changed, its parents' moves and a
    /// new parent included: static colliders and triggers under a moved parent follow it.
    /// </summary>
    internal static int PoseVersion(Transform t) => t.Version;

    private void ApplyQueuedForces(float dt)
    {
        for (int i = 0; i < bodies.Count; i++)
        {
            Rigidbody rb = bodies[i];
            JRigidBody b = rb.Body!;
            Vector3 f = rb.PendingForce, tq = rb.PendingTorque;
            rb.PendingForce = Vector3.Zero;
            rb.PendingTorque = Vector3.Zero;
            if (rb.IsKinematic || (f == Vector3.Zero && tq == Vector3.Zero)) continue;
            // Jitter turns forces into velocity one step late; impulses act in this step.
            JVector j = (f * dt).ToJ();
            b.ApplyImpulse(j, true);
            if (tq != Vector3.Zero)
            {
                ref RigidBodyData d = ref b.Data;
                JVector l = (tq * dt).ToJ();
                d.AngularVelocity += JVector.Transform(l, d.InverseInertiaWorld);
            }
        }
    }

    /// <summary>
    /// Impulse at a world point on an awake body, in this step (no one-step delay). Written to the body's data directly:
    /// Jitter's own impulse call restarts the sleep timer, so a kart resting on its wheels could never sleep.
    /// </summary>
    internal static void ApplyImpulse(JRigidBody body, Vector3 impulse, Vector3 point)
    {
        ref RigidBodyData d = ref body.Data;
        if (!d.IsActive || d.MotionType != MotionType.Dynamic) return;
        Vector3 invMass = d.InverseMassVector.ToV();
        d.Velocity += (impulse * invMass).ToJ();
        Vector3 r = point - d.Position.ToV();
        d.AngularVelocity += JVector.Transform(Vector3.Cross(r, impulse).ToJ(), d.InverseInertiaWorld);
    }

    /// <summary>Velocity of an awake or sleeping body at a world point, read straight from its data.</summary>
    internal static Vector3 PointVelocity(JRigidBody body, Vector3 point)
    {
        ref RigidBodyData d = ref body.Data;
        return d.Velocity.ToV() + Vector3.Cross(d.AngularVelocity.ToV(), point - d.Position.ToV());
    }

    /// <summary>Mass a unit impulse along <paramref name="dir"/> at <paramref name="point"/> sees: 1 / (1/m + (r×n)·I⁻¹(r×n)).</summary>
    internal static float EffectiveMass(JRigidBody body, Vector3 point, Vector3 dir)
    {
        ref RigidBodyData d = ref body.Data;
        Vector3 r = point - d.Position.ToV();
        JVector rn = Vector3.Cross(r, dir).ToJ();
        Vector3 ang = JVector.Transform(rn, d.InverseInertiaWorld).ToV();
        float inv = Vector3.Dot(dir * dir, d.InverseMassVector.ToV()) + Vector3.Dot(rn.ToV(), ang);
        return inv > 1e-9f ? 1f / inv : 0f;
    }

    private sealed class LayerFilter(PhysicsWorld owner) : IBroadPhaseFilter, INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter edges = new();

        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB) =>
            proxyA is not RigidBodyShape a || proxyB is not RigidBodyShape b || Allowed(a, b);

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration) =>
            Allowed(shapeA, shapeB) && edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration);

        // Checked in both phases: the narrow phase catches a layer change (a put-back) while shapes already overlap.
        // Called for every touching pair of bounding boxes in every step, so it reads the matrix row first: most layers
        // collide with everything and need no second look.
        private bool Allowed(RigidBodyShape a, RigidBodyShape b)
        {
            if (a.RigidBody?.Tag is not Component ca || b.RigidBody?.Tag is not Component cb) return true;
            int la = ca.Object.Layer;
            uint row = (uint)la < Layers.Count ? owner.matrix[la] : uint.MaxValue;
            if (row == uint.MaxValue) return true;
            int lb = cb.Object.Layer;
            return (uint)lb >= Layers.Count || (row & (1u << lb)) != 0;
        }
    }
}
