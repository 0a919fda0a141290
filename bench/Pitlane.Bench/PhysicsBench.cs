/*
 * Measures the physics step with several wheeled karts circling on one large static mesh. Run
 * reads the kart count, builds the mesh with Track and each vehicle with Kart, warms up, then
 * times 10,000 frames. Each kart carries a CircleDriver that sets wheel torque and steering in
 * every fixed step, so the bodies stay in motion. Afterwards it counts the karts still moving, as
 * a check that the load was real, and times a runtime without bodies for comparison.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Bench;

/// <summary>
/// The physics step under a full grid: karts (450 kg box, four wheels) driving circles over a static mesh of
/// 51,200 triangles, each in its own patch of the track so they never touch.
/// </summary>
public sealed class PhysicsBench : IBenchmark
{
    private const int DefaultKarts = 12;
    private const int Steps = 10_000;
    private const int Warmup = 3000; // long enough for the JIT to finish optimising the step
    private const int GridCells = 160;   // 160 × 160 quads = 51,200 triangles
    private const float CellSize = 2f;

    public string Name => "physics";
    public string Usage => "12 four-wheeled karts circling on a 51,200-triangle mesh for 10,000 steps [--karts N]";

    public int Run(string[] args)
    {
        int karts = DefaultKarts;
        int at = Array.IndexOf(args, "--karts");
        // The tests run left to right: a missing flag skips the rest, and the length test guards
        // the read of the next argument. On "--karts 0" the parse succeeds and the range test
        // rejects it.
        if (at >= 0 && (at + 1 >= args.Length || !int.TryParse(args[at + 1], NumberStyles.Integer, CultureInfo.InvariantCulture, out karts) || karts < 1 || karts > 64))
        {
            Console.Error.WriteLine("error: --karts takes a whole number from 1 to 64.");
            return 2;
        }

        var runtime = new Runtime();
        runtime.Build(() =>
        {
            SceneObject track = runtime.CreateObject("track");
            track.Add<MeshCollider>().Mesh = Track();
            for (int i = 0; i < karts; i++)
            {
                // A 4 × n grid of 60 m patches around the middle of the track.
                var centre = new Vector3((i % 4 - 1.5f) * 60f, 0f, (i / 4 - 1.5f) * 60f);
                // The kart starts 12 units to the side of its patch's centre and half a unit up.
                // Kart 0 has its centre at (-90, 0, -90) and so starts at (-78, 0.5, -90).
                Kart(runtime, "kart " + i, centre + new Vector3(12f, 0.5f, 0f), i);
            }

            return 0;
        });

        for (int i = 0; i < Warmup; i++) runtime.Frame(GameTimeStep);

        long allocBefore = Measure.AllocatedBytes();
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) runtime.Frame(GameTimeStep);
        watch.Stop();
        long allocated = Measure.AllocatedBytes() - allocBefore;

        int driving = 0;
        foreach (SceneObject o in runtime.Objects)
        {
            // Target speeds are 9 to 11, so a threshold of 3 tells a circling kart from one that
            // has stuck or stopped.
            if (o.Get<Rigidbody>() is { } rb && rb.Velocity.Length() > 3f) driving++;
        }

        Console.WriteLine($"{driving} of {karts} karts still driving after {Warmup + Steps} steps");
        Console.WriteLine($"broad-phase pair table: {runtime.Physics.PairTable.Slots} slots, {runtime.Physics.PairTable.Pairs} pairs");
        Console.WriteLine($"for scale, a runtime with no bodies at all: {EmptyStepUs()} us/step");
        Console.WriteLine($"physics: {karts} karts, {Measure.Us(watch.Elapsed.TotalSeconds, Steps)} us/step, {allocated / Steps} B/step");
        return 0;
    }

    /// <summary>
    /// Length of each simulated frame in seconds, used by both the loaded and the empty runtime so
    /// that their figures compare.
    /// </summary>
    private const double GameTimeStep = 0.02;

    // The solver's own floor: its pair table is walked every step however few bodies there are.
    private static string EmptyStepUs()
    {
        var empty = new Runtime();
        for (int i = 0; i < Warmup; i++) empty.Frame(GameTimeStep);
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < Steps; i++) empty.Frame(GameTimeStep);
        return Measure.Us(watch.Elapsed.TotalSeconds, Steps);
    }

    private static Mesh Track()
    {
        int n = GridCells + 1;
        // A row of 160 cells needs 161 vertices, so the grid holds 25,921, stored row by row:
        // vertex (x, z) sits at z * n + x.
        var positions = new Vector3[n * n];
        // Half the width, 160 units, is subtracted from both coordinates to centre the mesh on the
        // origin.
        float half = GridCells * CellSize * 0.5f;
        for (int z = 0; z < n; z++)
        for (int x = 0; x < n; x++)
        {
            // Gentle swells, so the wheels work their springs as they would on a track.
            float px = x * CellSize - half, pz = z * CellSize - half;
            positions[z * n + x] = new Vector3(px, 0.15f * MathF.Sin(px * 0.21f) * MathF.Cos(pz * 0.17f), pz);
        }

        var indices = new int[GridCells * GridCells * 6];
        int k = 0;
        for (int z = 0; z < GridCells; z++)
        for (int x = 0; x < GridCells; x++)
        {
            // The corners of one cell: b is one step along x from a, c one step along z, and d is
            // opposite a. The two triangles share the edge from b to c.
            int a = z * n + x, b = a + 1, c = a + n, d = c + 1;
            // Faces up: (c − a) × (b − a) points to +y.
            indices[k++] = a; indices[k++] = c; indices[k++] = b;
            indices[k++] = b; indices[k++] = c; indices[k++] = d;
        }

        // The normals are plain up vectors and do not follow the swells, whose height stays within
        // 0.15 of zero.
        var normals = new Vector3[positions.Length];
        Array.Fill(normals, Vector3.UnitY);
        return new Mesh("bench track", positions, normals, new Vector2[positions.Length], indices);
    }

    private static void Kart(Runtime runtime, string name, Vector3 position, int index)
    {
        SceneObject root = runtime.CreateObject(name);
        root.Tag = "AIKart";
        root.Layer = Layers.ComputerKart;
        root.Position = position;
        root.Add<BoxCollider>().Size = new Vector3(1.2f, 0.4f, 2f);
        Rigidbody rb = root.Add<Rigidbody>();
        rb.Mass = 450f;
        rb.LinearDamping = 0.075f;
        // The order matters: the two front mounts, at positive z, come first, and CircleDriver
        // picks its steered and driven wheels by index.
        Vector3[] mounts = { new(-0.6f, 0f, 0.8f), new(0.6f, 0f, 0.8f), new(-0.6f, 0f, -0.8f), new(0.6f, 0f, -0.8f) };
        var wheels = new WheelCollider[4];
        for (int w = 0; w < 4; w++)
        {
            SceneObject wo = runtime.CreateObject("wheel " + w, root);
            wo.Transform.LocalPosition = mounts[w];
            WheelCollider wc = wo.Add<WheelCollider>();
            wc.Radius = 0.25f;
            wc.SuspensionDistance = 0.2f;
            wheels[w] = wc;
        }

        CircleDriver driver = root.Add<CircleDriver>();
        driver.Wheels = wheels;
        driver.Body = rb;
        // Speeds repeat as 9, 10, 11 by index, so kart 4 gets 10 and the karts do not all circle
        // alike.
        driver.TargetSpeed = 9f + index % 3;
    }

    /// <summary>Holds a speed with the rear wheels and a fixed left-hand lock on the front ones.</summary>
    private sealed class CircleDriver : Component
    {
        public WheelCollider[] Wheels { get; set; } = Array.Empty<WheelCollider>();
        /// <summary>
        /// Set after the component is added; until then FixedStep returns without touching the
        /// wheels.
        /// </summary>
        public Rigidbody? Body { get; set; }
        public float TargetSpeed { get; set; }

        protected override void FixedStep()
        {
            if (Body is null) return;
            float speed = Vector3.Dot(Body.Velocity, Transform.Forward);
            // Torque is proportional to the speed error and reaches its limit when 2 units off.
            // With a target of 9, a speed of 8 gives 150, and a speed of 10 gives -150, which
            // slows the kart.
            float torque = Math.Clamp((TargetSpeed - speed) * 150f, -300f, 300f);
            for (int i = 0; i < Wheels.Length; i++)
            {
                // Wheels 0 and 1 hold a constant steering angle and get no torque; the others stay
                // straight and drive.
                Wheels[i].SteerAngle = i < 2 ? -12f : 0f;
                Wheels[i].MotorTorque = i >= 2 ? torque : 0f;
            }
        }
    }
}
