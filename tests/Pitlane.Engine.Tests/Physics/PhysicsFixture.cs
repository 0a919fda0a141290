/*
 * Gives the physics tests their scenes, a test kart and a log of contact callbacks. A test creates
 * a PhysicsFixture, which holds one runtime, adds grounds, boxes, triggers or karts to it, and
 * then calls Step to advance the world. KartRig wraps the body and wheels that Kart builds, so a
 * test can drive them and compute the expected ride height. ContactRecorder is added to an object
 * before stepping and stores what its callbacks deliver, for the test to compare afterwards.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests.Physics;

/// <summary>Builds small physics scenes on a headless runtime and steps them one 0.02 s fixed step per frame.</summary>
public sealed class PhysicsFixture
{
    public const float Dt = 0.02f;

    public PhysicsFixture(int seed = 1) => Runtime = TestRuntime.New(seed);

    public Runtime Runtime { get; }

    public void Step(int steps = 1)
    {
        for (int i = 0; i < steps; i++) Runtime.Frame(Dt);
    }

    /// <summary>A static box whose top face lies at y = <paramref name="top"/>.</summary>
    public SceneObject BoxGround(float top = 0f, float size = 200f, int layer = Layers.Default)
    {
        SceneObject g = Runtime.CreateObject("ground");
        g.Tag = "Ground";
        g.Layer = layer;
        // The box is 1 m thick and placed by its centre, so that lies half a metre below the top:
        // top = 0 gives a centre at −0.5. Without a Rigidbody it stays static.
        g.Position = new Vector3(0f, top - 0.5f, 0f);
        g.Add<BoxCollider>().Size = new Vector3(size, 1f, size);
        return g;
    }

    /// <summary>A static flat grid mesh at y = <paramref name="height"/>, cells × cells quads of <paramref name="cell"/> m, faces up.</summary>
    public SceneObject MeshGround(float height = 0f, int cells = 20, float cell = 10f, bool flipWinding = false)
    {
        SceneObject g = Runtime.CreateObject("track");
        g.Tag = "Ground";
        g.Add<MeshCollider>().Mesh = GridMesh(cells, cell, height, flipWinding);
        return g;
    }

    /// <summary>
    /// Builds a grid centred on the origin in x and z. With 20 cells of 10 m it has 21 × 21 = 441
    /// vertices from −100 to 100 and 20 × 20 × 6 = 2400 indices.
    /// </summary>
    public static Mesh GridMesh(int cells, float cell, float height = 0f, bool flipWinding = false)
    {
        // A row of cells needs one more vertex than it has cells.
        int n = cells + 1;
        var positions = new Vector3[n * n];
        float half = cells * cell * 0.5f;
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
            positions[z * n + x] = new Vector3(x * cell - half, height, z * cell - half);
        var indices = new int[cells * cells * 6];
        int k = 0;
        for (int z = 0; z < cells; z++)
        for (int x = 0; x < cells; x++)
        {
            // Corners of one cell: b is one step along x from a, c one row along z, d both. With 2
            // cells per side n is 3, so cell (1, 1) has a = 4, b = 5, c = 7, d = 8.
            int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
            // (c − a) × (b − a) points up; flipped, the triangles face down.
            if (!flipWinding) { indices[k++] = a; indices[k++] = c; indices[k++] = b; indices[k++] = b; indices[k++] = c; indices[k++] = d; }
            else { indices[k++] = a; indices[k++] = b; indices[k++] = c; indices[k++] = b; indices[k++] = d; indices[k++] = c; }
        }

        // The normals point up even when the winding is flipped, so the index order is the only
        // thing flipWinding changes.
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("grid", positions, normals, new Vector2[positions.Length], indices);
    }

    public Rigidbody Box(Vector3 position, Vector3 size, float mass = 1f, string name = "box")
    {
        SceneObject o = Runtime.CreateObject(name);
        o.Position = position;
        o.Add<BoxCollider>().Size = size;
        Rigidbody rb = o.Add<Rigidbody>();
        rb.Mass = mass;
        return rb;
    }

    public Collider Trigger(Vector3 position, Vector3 size, string name = "trigger", string tag = "Untagged")
    {
        SceneObject o = Runtime.CreateObject(name);
        o.Tag = tag;
        o.Position = position;
        BoxCollider b = o.Add<BoxCollider>();
        b.Size = size;
        b.IsTrigger = true;
        return b;
    }

    /// <summary>A 450 kg box kart with four wheels (front left, front right, rear left, rear right) on child objects.</summary>
    public KartRig Kart(Vector3 position, string name = "kart", int layer = Layers.Default, Quaternion? rotation = null)
    {
        return Runtime.Build(() =>
        {
            SceneObject root = Runtime.CreateObject(name);
            root.Tag = "Kart";
            root.Layer = layer;
            root.Position = position;
            // The parameter is nullable because Quaternion.Identity cannot be a default argument,
            // and a default Quaternion is all zeros, which is no rotation.
            root.Rotation = rotation ?? Quaternion.Identity;
            root.Add<BoxCollider>().Size = KartRig.BodySize;
            Rigidbody rb = root.Add<Rigidbody>();
            rb.Mass = KartRig.BodyMass;
            // Filled in the order of WheelNames and WheelMounts. Drive relies on it: indices 0 and
            // 1 are the front wheels, 2 and 3 the rear.
            var wheels = new WheelCollider[4];
            for (int i = 0; i < 4; i++)
            {
                SceneObject w = Runtime.CreateObject(KartRig.WheelNames[i], root);
                w.Transform.LocalPosition = KartRig.WheelMounts[i];
                WheelCollider wc = w.Add<WheelCollider>();
                wc.Radius = KartRig.WheelRadius;
                wc.SuspensionDistance = KartRig.Travel;
                wheels[i] = wc;
            }

            return new KartRig(rb, wheels);
        });
    }

    public static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

public sealed class KartRig(Rigidbody body, WheelCollider[] wheels)
{
    public const float BodyMass = 450f;
    public const float WheelRadius = 0.25f;
    public const float Travel = 0.2f;
    public static readonly Vector3 BodySize = new(1.2f, 0.4f, 2f);
    public static readonly string[] WheelNames = { "wheel FL", "wheel FR", "wheel RL", "wheel RR" };
    public static readonly Vector3[] WheelMounts = { new(-0.6f, 0f, 0.8f), new(0.6f, 0f, 0.8f), new(-0.6f, 0f, -0.8f), new(0.6f, 0f, -0.8f) };

    public Rigidbody Body { get; } = body;
    public WheelCollider[] Wheels { get; } = wheels;
    public SceneObject Root => Body.Object;

    /// <summary>Height of the mount points above flat ground at rest: radius + travel left after the static load.</summary>
    public static float RideHeight(SuspensionSpring s)
    {
        float load = BodyMass * 9.81f / 4f;
        // The spring pushes in proportion to the compression beyond its target, so at rest that
        // excess is load / Spring. Each wheel carries 450 × 9.81 / 4 ≈ 1104 N; with a target of
        // 0.5 and a spring of 22072.5 N/m the compression is 0.1 + 0.05 = 0.15 m and the ride
        // height 0.25 + 0.2 − 0.15 = 0.3 m. The result is not clamped to the travel.
        float compression = s.TargetPosition * Travel + load / s.Spring;
        return WheelRadius + Travel - compression;
    }

    /// <summary>
    /// Signed speed along the kart's nose: negative in reverse, and sideways sliding does not
    /// count.
    /// </summary>
    public float Speed => Vector3.Dot(Body.Velocity, Root.Transform.Forward);

    /// <summary>
    /// Sets motor, brake and steering on all four wheels at each call, so leaving out brake or
    /// steer puts them back to 0. The motor value goes to each rear wheel in full, not split
    /// between them.
    /// </summary>
    public void Drive(float rearMotor, float brake = 0f, float steer = 0f)
    {
        for (int i = 0; i < 4; i++)
        {
            Wheels[i].MotorTorque = i >= 2 ? rearMotor : 0f;
            Wheels[i].BrakeTorque = brake;
            Wheels[i].SteerAngle = i < 2 ? steer : 0f;
        }
    }
}

/// <summary>Writes every contact callback its object gets: "enter trigger-name", "exit ...", "collide ...", "stay ...".</summary>
public sealed class ContactRecorder : Component
{
    public List<string> Events { get; } = new();
    public List<Collision> Collisions { get; } = new();
    public List<(string Tag, string Name, Vector3 Point, int Contacts)> Hits { get; } = new();
    /// <summary>
    /// Grows together with Hits, one entry per collision callback. Trigger callbacks go to Events
    /// alone, so the indices of Events match these lists only while no trigger event has been
    /// written.
    /// </summary>
    public List<long> Steps { get; } = new();

    protected internal override void OnTriggerEnter(Collider other) => Events.Add("enter " + other.Name);
    protected internal override void OnTriggerExit(Collider other) => Events.Add("exit " + other.Name);

    protected internal override void OnCollisionEnter(Collision c) => Record("collide", c);
    protected internal override void OnCollisionStay(Collision c) => Record("stay", c);

    private void Record(string kind, Collision c)
    {
        Events.Add(kind + " " + c.Name);
        // A collision without contacts gets a NaN point, which cannot be mistaken for a real one
        // at the origin.
        Hits.Add((c.Tag, c.Name, c.ContactCount > 0 ? c.GetContact(0).Point : new Vector3(float.NaN), c.ContactCount));
        Steps.Add(Runtime.Physics.StepCount);
    }
}
