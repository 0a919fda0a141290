using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.Tests.Physics;

public class WheelRayTests
{
    private static Mesh Swells(int cells, float cell)
    {
        Mesh flat = PhysicsFixture.GridMesh(cells, cell);
        var positions = flat.Positions.Select(p => p with { Y = 0.4f * MathF.Sin(p.X * 0.7f) * MathF.Cos(p.Z * 0.45f) }).ToArray();
        return new Mesh("swells", positions, flat.Normals, flat.Uvs, flat.Indices);
    }

    // The wheels' probe answers from the mesh grids and a box check per body; it must find what the collision tree finds.
    // Rays come in fours close together, as a kart's wheels do (the probe keeps the chunks near a spot for the next
    // rays), and each four ignores one of two bodies.
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)] // a moved, turned and scaled track
    [InlineData(false, true)] // a track in nine chunks
    public void The_wheel_probe_finds_the_same_nearest_hit_as_a_full_ray_cast(bool placed, bool chunked)
    {
        var f = new PhysicsFixture();
        SceneObject track = f.Runtime.CreateObject("track");
        if (!chunked) track.Add<MeshCollider>().Mesh = Swells(30, 1.3f);
        for (int c = 0; chunked && c < 9; c++)
        {
            SceneObject chunk = f.Runtime.CreateObject($"chunk {c}", track);
            chunk.Position = new Vector3((c % 3 - 1) * 13f, 0.1f * c, (c / 3 - 1) * 13f);
            chunk.Add<MeshCollider>().Mesh = Swells(10, 1.3f);
        }

        if (placed)
        {
            track.Position = new Vector3(3f, -1f, 2f);
            track.Rotation = Quaternion.CreateFromYawPitchRoll(0.6f, 0.05f, -0.04f);
            track.Transform.LocalScale = new Vector3(1.2f, 0.8f, 1.1f);
        }

        f.BoxGround(top: -3f);
        SceneObject block = f.Runtime.CreateObject("block");
        block.Position = new Vector3(2f, 0.5f, -3f);
        block.Add<BoxCollider>().Size = new Vector3(2f, 1f, 2f);
        Rigidbody crate = f.Box(new Vector3(-4f, 1.5f, 4f), Vector3.One, 10f, "crate");
        crate.IsKinematic = true;
        Rigidbody ignored = f.Box(new Vector3(0f, 1.2f, 0f), new Vector3(3f, 0.4f, 3f), 10f, "own kart");
        ignored.IsKinematic = true;
        f.Step();

        PhysicsWorld w = f.Runtime.Physics;
        w.BoxBodiesForWheels(); // as the wheel phase of a step does
        var random = new GameRandom(7);
        int hits = 0;
        Vector3 spot = Vector3.Zero;
        Rigidbody own = ignored;
        for (int i = 0; i < 2000; i++)
        {
            if (i % 4 == 0)
            {
                spot = new Vector3(random.Value * 24f - 12f, random.Value * 3f - 0.5f, random.Value * 24f - 12f);
                own = i / 8 % 2 == 0 ? ignored : crate;
            }

            Vector3 origin = spot + new Vector3(random.Value * 2f - 1f, random.Value * 0.4f - 0.2f, random.Value * 2f - 1f);
            Vector3 dir = Vector3.Normalize(new Vector3(random.Value - 0.5f, -1f - random.Value * 2f, random.Value - 0.5f));
            if (i % 10 == 0) dir = Vector3.Normalize(new Vector3(1f, -0.2f, 0.3f)); // some nearly level
            float reach = 0.2f + random.Value * 2.5f;
            bool a = w.Raycast(origin, dir, reach, out RaycastHit full, Layers.AllMask, own.Body);
            bool b = w.WheelRaycast(origin, dir, reach, Layers.AllMask, own.Body!, out RaycastHit probe);
            Assert.True(a == b, $"ray {i} from {origin} along {dir}: tree {a} ({full.Collider?.Name}) probe {b} ({probe.Collider?.Name})");
            if (!a) continue;
            hits++;
            Assert.Equal(full.Collider, probe.Collider);
            Assert.True(MathF.Abs(full.Distance - probe.Distance) < 1e-3f, $"ray {i}: {full.Distance} and {probe.Distance}");
            // Starting inside a shape gives distance 0 and no normal, from both.
            if (full.Normal == Vector3.Zero) Assert.Equal(Vector3.Zero, probe.Normal);
            else Assert.True(Vector3.Dot(full.Normal, probe.Normal) > 0.999f, $"ray {i}: normals {full.Normal} and {probe.Normal}");
        }

        Assert.True(hits > 500, $"{hits} hits");
    }

    [Fact]
    public void A_mesh_with_no_usable_triangles_gets_no_grid_and_does_not_collide()
    {
        var f = new PhysicsFixture();
        var degenerate = new Mesh("line", new[] { Vector3.Zero, Vector3.UnitX, 2f * Vector3.UnitX }, new Vector3[3], new Vector2[3], new[] { 0, 1, 2 });
        SceneObject o = f.Runtime.CreateObject("bad track");
        o.Add<MeshCollider>().Mesh = degenerate;
        Rigidbody box = f.Box(new Vector3(0.5f, 1f, 0f), Vector3.One, 1f);
        f.Step(50);
        Assert.True(box.Position.Y < -1f);
    }
}
