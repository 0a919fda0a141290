using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Physics;
using Pitlane.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using EngineColor = Pitlane.Engine.Color;
using EngineTexture = Pitlane.Engine.Rendering.Texture;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// Merges, at draw time, opaque meshes that move together and differ in their material only by colour into one buffer
/// (the colours go into the vertices), so a kart's bodywork or a stretch of scenery costs one draw call instead of one
/// per part. A group is anchored at the nearest transform above its parts that moves on its own: a kart's rigid body,
/// a wheel, the steering wheel, a turning head, or, for scenery that stands still, the world, where parts are merged
/// per <see cref="CellSize"/> square so what is out of view is still left out.
/// A transform counts as moving until it has held still for <see cref="SettleFrames"/> frames. Nothing in the scene
/// is changed: a swapped material or colour, a changed mesh, a renderer switched off or on simply regroups the parts
/// in the next frame, and every renderer keeps its own material.
/// </summary>
internal sealed class DrawBatcher : IDisposable
{
    public const float CellSize = 64f;
    private const int SettleFrames = 30;
    private const int DropAfterFrames = 300;
    private const int MaxDepth = 16;

    private readonly GraphicsDevice? device;
    private readonly Dictionary<GroupKey, Group> groups = new();
    private readonly List<Group> used = new();
    private readonly List<GroupKey> dropScratch = new();
    private int frame;

    /// <summary>Without a device the merged meshes stay on the CPU side (<see cref="Group.Vertices"/>), for tests.</summary>
    public DrawBatcher(GraphicsDevice? device) => this.device = device;

    /// <summary>Groups drawn this frame, each with at least two parts.</summary>
    public IReadOnlyList<Group> Ready => used;

    /// <summary>How often a group's buffers were made, for tuning.</summary>
    public int Rebuilds { get; private set; }

    /// <summary>What a material looks like apart from its colour: parts that agree on it can share a draw call.</summary>
    public readonly record struct Look(EngineTexture? Texture, Vector2 TextureScale, bool Unlit, EngineColor Emissive, float Specular, bool DoubleSided)
    {
        public static Look Of(Material m) => new(m.Texture, m.Texture is null ? Vector2.One : m.TextureScale, m.Unlit, m.Emissive, m.Specular, m.DoubleSided);
    }

    private readonly record struct GroupKey(Transform? Anchor, Look Look, int CellX, int CellZ);

    /// <summary>What the batcher remembers of a renderer (kept on the renderer itself).</summary>
    private sealed class PartState
    {
        // The transforms from the renderer's up to the first with a rigid body (or the top), their local versions as
        // last seen and the frame each last changed.
        public readonly Transform[] Chain = new Transform[MaxDepth];
        public readonly int[] Versions = new int[MaxDepth];
        public readonly int[] Changed = new int[MaxDepth];
        public int Length;
        public bool EndsAtBody;
        public int Frame = -1;
    }

    public sealed class Group : IDisposable
    {
        internal readonly List<Renderer> Members = new();
        internal readonly List<int> MemberSlots = new();
        internal readonly List<long> MemberPoses = new();
        internal readonly List<Renderer> Built = new();
        internal readonly List<(Mesh Mesh, int Version, EngineColor Color, long Pose)> BuiltParts = new();
        internal int LastUsedFrame;

        internal Group(Transform? anchor, Look look)
        {
            Anchor = anchor;
            Look = look;
        }

        /// <summary>The transform whose frame the parts are merged in; null for scenery merged in the world.</summary>
        public Transform? Anchor { get; }
        public Look Look { get; }
        public GpuMesh? Gpu { get; private set; }
        public bool IsBuilt { get; private set; }

        /// <summary>The merged mesh in the anchor's frame, kept only by a batcher without a device.</summary>
        internal MeshVertex[]? Vertices { get; private set; }
        internal int[]? Indices { get; private set; }
        public Vector3 BoundsMin { get; private set; }
        public Vector3 BoundsMax { get; private set; }

        /// <summary>Where the merged mesh is drawn.</summary>
        public Matrix4x4 World => Anchor?.LocalToWorld ?? Matrix4x4.Identity;

        internal void ClearMembers()
        {
            Members.Clear();
            MemberSlots.Clear();
            MemberPoses.Clear();
        }

        internal void SetBuffers(GpuMesh? gpu, MeshVertex[]? vertices, int[]? indices, Vector3 min, Vector3 max)
        {
            Gpu?.Dispose();
            Gpu = gpu;
            Vertices = vertices;
            Indices = indices;
            BoundsMin = min;
            BoundsMax = max;
            IsBuilt = true;
        }

        public void Dispose()
        {
            Gpu?.Dispose();
            Gpu = null;
            IsBuilt = false;
        }
    }

    public void BeginFrame()
    {
        frame++;
        foreach (Group g in used) g.ClearMembers();

        used.Clear();
    }

    /// <summary>
    /// Offers an opaque renderer drawn this frame; <paramref name="slot"/> is the caller's number for it and
    /// <paramref name="centre"/> the middle of its world bounds.
    /// </summary>
    public void Offer(Renderer renderer, int slot, Vector3 centre)
    {
        if (renderer.DrawState is not PartState state)
        {
            state = new PartState();
            renderer.DrawState = state;
        }

        if (state.Frame == frame) return;
        state.Frame = frame;
        if (!Track(renderer.Transform, state)) return;
        // A vertex colour holds 0 to 1 only; a brighter tint stays with the effect's diffuse colour.
        EngineColor tint = renderer.Material!.Color;
        if (tint.R > 1f || tint.G > 1f || tint.B > 1f || tint.R < 0f || tint.G < 0f || tint.B < 0f) return;

        // The lowest transform still moving anchors the part; none moving: the body, or the world for scenery.
        Transform? anchor = state.EndsAtBody ? state.Chain[state.Length - 1] : null;
        int top = state.EndsAtBody ? state.Length - 1 : state.Length;
        int below = top;
        for (int i = 0; i < top; i++)
        {
            if (frame - state.Changed[i] < SettleFrames)
            {
                anchor = state.Chain[i];
                below = i;
                break;
            }
        }

        // The part's pose in its anchor's frame depends on the transforms below the anchor only; their local versions
        // only grow, so their sum changes whenever one of them has moved since the group was built.
        long pose = 0;
        for (int i = 0; i < below; i++) pose += state.Versions[i];

        int cx = 0, cz = 0;
        if (anchor is null)
        {
            cx = (int)MathF.Floor(centre.X / CellSize);
            cz = (int)MathF.Floor(centre.Z / CellSize);
        }

        var key = new GroupKey(anchor, Look.Of(renderer.Material!), cx, cz);
        if (!groups.TryGetValue(key, out Group? group))
        {
            group = new Group(anchor, key.Look);
            groups.Add(key, group);
        }

        if (group.Members.Count == 0)
        {
            group.LastUsedFrame = frame;
            used.Add(group);
        }

        group.Members.Add(renderer);
        group.MemberSlots.Add(slot);
        group.MemberPoses.Add(pose);
    }

    /// <summary>
    /// Builds the groups whose parts changed and hands back, in <paramref name="merged"/>, the slots of the renderers
    /// drawn through a group this frame. A group of one part is not merged: the part is drawn on its own.
    /// </summary>
    public void EndFrame(List<int> merged)
    {
        merged.Clear();
        for (int i = used.Count - 1; i >= 0; i--)
        {
            Group g = used[i];
            if (g.Members.Count < 2)
            {
                used.RemoveAt(i);
                g.ClearMembers();
                continue;
            }

            if (!SameAsBuilt(g)) Build(g);
            merged.AddRange(g.MemberSlots);
        }

        if (frame % 60 == 0) DropUnused();
    }

    public void Dispose()
    {
        foreach (Group g in groups.Values) g.Dispose();
        groups.Clear();
        used.Clear();
    }

    /// <summary>Notes which transforms above the part changed; false while the chain itself is new or too deep.</summary>
    private bool Track(Transform t, PartState state)
    {
        if (!ChainHolds(t, state))
        {
            // First seen, or parented elsewhere: everything counts as just moved.
            int n = 0;
            bool body = false;
            for (Transform? p = t; p is not null; p = p.Parent)
            {
                if (n == MaxDepth)
                {
                    state.Length = 0;
                    return false;
                }

                state.Chain[n] = p;
                state.Versions[n] = p.LocalVersion;
                state.Changed[n] = frame;
                n++;
                if (p.Object.Get<Rigidbody>() is not null)
                {
                    body = true;
                    break;
                }
            }

            state.Length = n;
            state.EndsAtBody = body;
            return false;
        }

        for (int i = 0; i < state.Length; i++)
        {
            int v = state.Chain[i].LocalVersion;
            if (v == state.Versions[i]) continue;
            state.Versions[i] = v;
            state.Changed[i] = frame;
        }

        return true;
    }

    // The chain still runs from the part up to its body, or to the top of the scene. What lies above a body needs no
    // watching: the group is drawn at the body's world pose, which includes it.
    private static bool ChainHolds(Transform t, PartState state)
    {
        int n = state.Length;
        if (n == 0 || state.Chain[0] != t) return false;
        for (int i = 1; i < n; i++)
        {
            if (state.Chain[i - 1].Parent != state.Chain[i]) return false;
        }

        return state.EndsAtBody || state.Chain[n - 1].Parent is null;
    }

    private void DropUnused()
    {
        dropScratch.Clear();
        foreach (KeyValuePair<GroupKey, Group> kv in groups)
        {
            if (frame - kv.Value.LastUsedFrame > DropAfterFrames) dropScratch.Add(kv.Key);
        }

        foreach (GroupKey k in dropScratch)
        {
            groups[k].Dispose();
            groups.Remove(k);
        }
    }

    private static bool SameAsBuilt(Group g)
    {
        if (!g.IsBuilt || g.Built.Count != g.Members.Count) return false;
        for (int i = 0; i < g.Members.Count; i++)
        {
            Renderer r = g.Members[i];
            (Mesh mesh, int version, EngineColor color, long pose) = g.BuiltParts[i];
            if (!ReferenceEquals(r, g.Built[i]) || !ReferenceEquals(r.Mesh, mesh) || mesh.Version != version || r.Material!.Color != color
                || g.MemberPoses[i] != pose) return false;
        }

        return true;
    }

    private void Build(Group g)
    {
        Rebuilds++;
        g.Built.Clear();
        g.BuiltParts.Clear();
        int vertexCount = 0, indexCount = 0;
        foreach (Renderer r in g.Members)
        {
            vertexCount += r.Mesh!.Positions.Length;
            indexCount += r.Mesh.Indices.Length;
        }

        Matrix4x4 toGroup = Matrix4x4.Identity;
        if (g.Anchor is not null && !Matrix4x4.Invert(g.Anchor.LocalToWorld, out toGroup)) toGroup = Matrix4x4.Identity;
        Vector2 uvScale = g.Look.TextureScale;

        var vertices = new MeshVertex[vertexCount];
        var indices = new int[indexCount];
        Vector3 min = new(float.MaxValue), max = new(float.MinValue);
        int v0 = 0, i0 = 0;
        for (int part = 0; part < g.Members.Count; part++)
        {
            Renderer r = g.Members[part];
            Mesh mesh = r.Mesh!;
            EngineColor tint = r.Material!.Color;
            g.Built.Add(r);
            g.BuiltParts.Add((mesh, mesh.Version, tint, g.MemberPoses[part]));
            Matrix4x4 m = r.Transform.LocalToWorld * toGroup;
            Matrix4x4 normalMatrix = Matrix4x4.Invert(m, out Matrix4x4 inv) ? Matrix4x4.Transpose(inv) : m;
            // A mirroring scale turns the winding round.
            bool flip = Determinant3(m) < 0f;
            EngineColor[]? colors = mesh.Colors;
            for (int k = 0; k < mesh.Positions.Length; k++)
            {
                Vector3 p = Vector3.Transform(mesh.Positions[k], m);
                Vector3 n = Vector3.TransformNormal(mesh.Normals[k], normalMatrix);
                float len = n.Length();
                if (len > 1e-12f) n /= len;
                Vector2 uv = mesh.Uvs[k] * uvScale;
                EngineColor c = colors is null ? tint : new EngineColor(colors[k].R * tint.R, colors[k].G * tint.G, colors[k].B * tint.B, 1f);
                vertices[v0 + k] = new MeshVertex
                {
                    Position = new XnaVector3(p.X, p.Y, p.Z),
                    Normal = new XnaVector3(n.X, n.Y, n.Z),
                    Uv = new XnaVector2(uv.X, uv.Y),
                    Color = new XnaColor(c.R, c.G, c.B, 1f),
                };
                min = Vector3.Min(min, p);
                max = Vector3.Max(max, p);
            }

            int[] src = mesh.Indices;
            for (int k = 0; k + 2 < src.Length; k += 3)
            {
                indices[i0 + k] = v0 + src[k];
                indices[i0 + k + 1] = v0 + (flip ? src[k + 2] : src[k + 1]);
                indices[i0 + k + 2] = v0 + (flip ? src[k + 1] : src[k + 2]);
            }

            v0 += mesh.Positions.Length;
            i0 += src.Length;
        }

        if (device is null)
        {
            g.SetBuffers(null, vertices, indices, min, max);
            return;
        }

        var vb = new VertexBuffer(device, MeshVertex.Declaration, Math.Max(1, vertexCount), BufferUsage.WriteOnly);
        if (vertexCount > 0) vb.SetData(vertices);
        IndexBuffer ib;
        if (vertexCount <= ushort.MaxValue)
        {
            var small = new ushort[indexCount];
            for (int k = 0; k < indexCount; k++) small[k] = (ushort)indices[k];
            ib = new IndexBuffer(device, IndexElementSize.SixteenBits, Math.Max(3, indexCount), BufferUsage.WriteOnly);
            if (indexCount > 0) ib.SetData(small);
        }
        else
        {
            ib = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, Math.Max(3, indexCount), BufferUsage.WriteOnly);
            if (indexCount > 0) ib.SetData(indices);
        }

        g.SetBuffers(new GpuMesh { Vertices = vb, Indices = ib, Version = 0, UvScale = uvScale, TriangleCount = indexCount / 3 }, null, null, min, max);
    }

    private static float Determinant3(in Matrix4x4 m) =>
        m.M11 * (m.M22 * m.M33 - m.M23 * m.M32) - m.M12 * (m.M21 * m.M33 - m.M23 * m.M31) + m.M13 * (m.M21 * m.M32 - m.M22 * m.M31);
}
