using System.Numerics;
using Pitlane.Desktop.Rendering;
using Pitlane.Engine;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;

namespace Pitlane.Desktop.Tests;

public sealed class DrawBatcherTests
{
    private const float Tolerance = 1e-4f;

    private static readonly Mesh Triangle = new(
        "triangle",
        new[] { new Vector3(0f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(0f, 1f, 0f) },
        new[] { -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ },
        new[] { Vector2.Zero, Vector2.UnitX, Vector2.UnitY },
        new[] { 0, 1, 2 });

    private sealed class Kart
    {
        public required Transform Body;
        public required MeshRenderer[] Parts;
        public required Vector3[] Centres;
    }

    // A body with two parts alike but for their colour, and a third with a shinier material that cannot share a call.
    private static Kart MakeKart(Runtime rt)
    {
        SceneObject body = rt.CreateObject("Kart");
        body.Add<Rigidbody>();
        body.Transform.SetPositionAndRotation(new Vector3(10f, 0f, 5f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.4f));
        (string Name, Color Color, float Specular, Vector3 At)[] parts =
        {
            ("Seat", new Color(0.8f, 0.1f, 0.1f), 0.2f, new Vector3(0f, 0.5f, 0f)),
            ("Nose", new Color(0.1f, 0.7f, 0.2f), 0.2f, new Vector3(0f, 0.2f, 1.2f)),
            ("Exhaust", new Color(0.5f, 0.5f, 0.5f), 0.9f, new Vector3(0.3f, 0.3f, -1f)),
        };
        var renderers = new MeshRenderer[parts.Length];
        for (int i = 0; i < parts.Length; i++)
        {
            SceneObject o = rt.CreateObject(parts[i].Name, body);
            o.Transform.LocalPosition = parts[i].At;
            renderers[i] = o.Add<MeshRenderer>();
            renderers[i].Mesh = Triangle;
            renderers[i].Material = new Material(parts[i].Name, parts[i].Color) { Specular = parts[i].Specular };
        }

        return new Kart { Body = body.Transform, Parts = renderers, Centres = new Vector3[parts.Length] };
    }

    // One frame as the renderer runs it: the kart drives on, every part is offered, the groups are built.
    private static List<int> Frame(DrawBatcher batcher, Kart kart, int frame)
    {
        kart.Body.Position = new Vector3(10f + 0.1f * frame, 0f, 5f);
        batcher.BeginFrame();
        for (int i = 0; i < kart.Parts.Length; i++) batcher.Offer(kart.Parts[i], i, kart.Parts[i].Transform.Position);
        var merged = new List<int>();
        batcher.EndFrame(merged);
        return merged;
    }

    private static void AssertPartInGroup(DrawBatcher.Group group, int vertexOffset, MeshRenderer part)
    {
        // Merged in the body's frame, the part's corners sit where its own pose under the body puts them.
        Matrix4x4 local = part.Transform.LocalToWorld * (Matrix4x4.Invert(group.Anchor!.LocalToWorld, out Matrix4x4 inv) ? inv : Matrix4x4.Identity);
        for (int k = 0; k < Triangle.Positions.Length; k++)
        {
            Vector3 expected = Vector3.Transform(Triangle.Positions[k], local);
            MeshVertex v = group.Vertices![vertexOffset + k];
            Assert.True(Vector3.Distance(expected, new Vector3(v.Position.X, v.Position.Y, v.Position.Z)) < Tolerance,
                $"{part.Object.Name} corner {k}: expected {expected}, merged at {v.Position}");
            Color c = part.Material!.Color;
            Assert.Equal(new Microsoft.Xna.Framework.Color(c.R, c.G, c.B, 1f), v.Color);
        }
    }

    [Fact]
    public void Parts_alike_but_for_colour_merge_in_the_bodys_frame_and_follow_a_part_that_moved_and_settled()
    {
        var rt = new Runtime(new RuntimeOptions { Seed = 1 });
        Kart kart = MakeKart(rt);
        var batcher = new DrawBatcher(null);

        int frame = 0;
        List<int> merged = new();
        for (; frame < 40; frame++) merged = Frame(batcher, kart, frame);

        DrawBatcher.Group group = Assert.Single(batcher.Ready);
        Assert.Same(kart.Body, group.Anchor);
        Assert.Equal(new[] { 0, 1 }, merged.Order());
        AssertPartInGroup(group, 0, kart.Parts[0]);
        AssertPartInGroup(group, 3, kart.Parts[1]);

        // The nose is moved once: while it counts as moving it is drawn on its own, and once it has settled it is
        // merged again where it now is, not where the group first had it.
        kart.Parts[1].Transform.LocalPosition = new Vector3(0f, 0.4f, 1.6f);
        merged = Frame(batcher, kart, frame++);
        Assert.DoesNotContain(1, merged);
        for (int i = 0; i < 40; i++) merged = Frame(batcher, kart, frame++);

        group = Assert.Single(batcher.Ready);
        Assert.Equal(new[] { 0, 1 }, merged.Order());
        AssertPartInGroup(group, 0, kart.Parts[0]);
        AssertPartInGroup(group, 3, kart.Parts[1]);

        // A new colour is baked into the vertices at once.
        kart.Parts[0].Material!.Color = new Color(0.2f, 0.3f, 0.9f);
        Frame(batcher, kart, frame++);
        AssertPartInGroup(Assert.Single(batcher.Ready), 0, kart.Parts[0]);
    }
}
