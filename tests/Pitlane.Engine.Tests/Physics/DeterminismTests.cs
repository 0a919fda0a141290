using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;

namespace Pitlane.Engine.Tests.Physics;

public class DeterminismTests
{
    /// <summary>Three karts driving curves over a mesh track among boxes and gates; returns every body's final state as bits.</summary>
    private static List<int> Run(int steps)
    {
        var f = new PhysicsFixture();
        f.MeshGround(cells: 30, cell: 10f);
        var karts = new List<KartRig>();
        for (int i = 0; i < 3; i++) karts.Add(f.Kart(new Vector3(i * 4f - 4f, 0.5f, 0f), "kart " + i));
        var boxes = new List<Rigidbody>();
        for (int i = 0; i < 6; i++) boxes.Add(f.Box(new Vector3(i * 3f - 8f, 1f + i, 15f), Vector3.One, 20f, "box " + i));
        for (int i = 0; i < 5; i++) f.Trigger(new Vector3(0f, 1f, 10f + 10f * i), new Vector3(30f, 4f, 0.5f), "gate " + i);
        int enters = 0;
        foreach (KartRig k in karts) k.Root.Add<ContactRecorder>();

        for (int s = 0; s < steps; s++)
        {
            for (int i = 0; i < karts.Count; i++)
            {
                float t = s * PhysicsFixture.Dt;
                karts[i].Drive(120f + 40f * i, s % 700 > 600 ? 800f : 0f, 25f * MathF.Sin(0.4f * t + i));
            }

            f.Step();
        }

        var bits = new List<int>();
        void Add(Vector3 v) { bits.Add(BitConverter.SingleToInt32Bits(v.X)); bits.Add(BitConverter.SingleToInt32Bits(v.Y)); bits.Add(BitConverter.SingleToInt32Bits(v.Z)); }
        foreach (KartRig k in karts)
        {
            Add(k.Body.Position);
            Add(k.Body.Velocity);
            Add(k.Body.AngularVelocity);
            Quaternion q = k.Body.Rotation;
            Add(new Vector3(q.X, q.Y, q.Z));
            foreach (WheelCollider w in k.Wheels) bits.Add(BitConverter.SingleToInt32Bits(w.Rpm));
            enters += k.Root.Get<ContactRecorder>()!.Events.Count;
        }

        foreach (Rigidbody b in boxes) Add(b.Position);
        bits.Add(enters);
        return bits;
    }

    [Fact]
    public void Two_runs_with_the_same_inputs_end_bit_identical_after_3000_steps()
    {
        List<int> first = Run(3000);
        List<int> second = Run(3000);
        Assert.Equal(first, second);
        // The run did something: the karts moved off and crossed gates.
        Assert.NotEqual(Run(10), first);
    }

    /// <summary>
    /// A heap of boxes dropped together onto the ground: they land on it and on each other in the same steps. With
    /// <paramref name="padding"/> static boxes made first, far off, every later shape sits elsewhere in the broad
    /// phase's tables, so the new touches are found in another order. Returns the boxes' final states as bits.
    /// </summary>
    private static List<int> Heap(int padding)
    {
        var f = new PhysicsFixture();
        for (int i = 0; i < padding; i++)
        {
            SceneObject far = f.Runtime.CreateObject("far " + i);
            far.Position = new Vector3(500f + 3f * i, 0f, 500f);
            far.Add<BoxCollider>().Size = Vector3.One;
        }

        f.BoxGround();
        var boxes = new List<Rigidbody>();
        for (int layer = 0; layer < 3; layer++)
        for (int x = 0; x < 3; x++)
        for (int z = 0; z < 3; z++)
            boxes.Add(f.Box(new Vector3(x * 1.02f + 0.1f * layer, 0.52f + layer * 1.03f, z * 1.02f - 0.07f * layer), Vector3.One, 10f, $"box {layer}{x}{z}"));
        f.Step(150);

        var bits = new List<int>();
        foreach (Rigidbody b in boxes)
        {
            foreach (Vector3 v in new[] { b.Position, b.Velocity, b.AngularVelocity })
            {
                bits.Add(BitConverter.SingleToInt32Bits(v.X));
                bits.Add(BitConverter.SingleToInt32Bits(v.Y));
                bits.Add(BitConverter.SingleToInt32Bits(v.Z));
            }
        }

        return bits;
    }

    [Fact]
    public void Touches_found_in_one_step_are_solved_in_the_same_order_wherever_the_broad_phase_keeps_them()
    {
        List<int> plain = Heap(0);
        for (int padding = 1; padding <= 8; padding++) Assert.Equal(plain, Heap(padding));
    }

    [Fact]
    public void The_broad_phase_pair_table_starts_small_and_grows_when_a_crowd_needs_it()
    {
        var f = new PhysicsFixture();
        Assert.True(f.Runtime.Physics.PairTable.Slots <= 2048, $"{f.Runtime.Physics.PairTable}");

        // Boxes on a fine mesh, each overlapping several triangles: more pairs than the small table holds.
        f.MeshGround(cells: 40, cell: 0.25f);
        var boxes = new List<Rigidbody>();
        for (int x = 0; x < 7; x++)
        for (int z = 0; z < 7; z++)
            boxes.Add(f.Box(new Vector3(x * 1.1f - 3.5f, 0.52f, z * 1.1f - 3.5f), Vector3.One, 10f, $"box {x} {z}"));
        f.Step(30);

        Assert.True(f.Runtime.Physics.PairTable.Slots > 2048, $"{f.Runtime.Physics.PairTable}");
        foreach (Rigidbody b in boxes) Assert.InRange(b.Position.Y, 0.45f, 0.56f);
    }
}
