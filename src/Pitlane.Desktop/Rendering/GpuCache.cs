/*
 * Turns engine meshes and textures into GPU buffers on first use and hands the same buffers back
 * afterwards. Both Get overloads look at the object's GpuHandle first and upload only when nothing
 * usable is there. A mesh's handle is the head of a linked list of GpuMesh, one node per texture
 * scale, and the owned list records that head beside a weak reference to the mesh. Sweep, meant to
 * be called once a frame, and Dispose free resources through that list. Uploads share the scratch
 * arrays, so calls must not overlap.
 */
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine;
using Pitlane.Engine.Rendering;
using XnaColor = Microsoft.Xna.Framework.Color;
using XnaVector2 = Microsoft.Xna.Framework.Vector2;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;
using EngineTexture = Pitlane.Engine.Rendering.Texture;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// Packed to 36 bytes with the fields in declaration order, because SetData copies the structs as
/// they lie in memory. Reordering or adding a field means changing the offsets in Declaration too.
/// </summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct MeshVertex : IVertexType
{
    public XnaVector3 Position;
    public XnaVector3 Normal;
    public XnaVector2 Uv;
    public XnaColor Color;

    /// <summary>
    /// Each offset is the sum of the sizes before it: position 12 bytes, normal 12 (to 24), texture
    /// coordinate 8 (to 32), then a 4-byte colour.
    /// </summary>
    public static readonly VertexDeclaration Declaration = new(
        new VertexElement(0, VertexElementFormat.Vector3, VertexElementUsage.Position, 0),
        new VertexElement(12, VertexElementFormat.Vector3, VertexElementUsage.Normal, 0),
        new VertexElement(24, VertexElementFormat.Vector2, VertexElementUsage.TextureCoordinate, 0),
        new VertexElement(32, VertexElementFormat.Color, VertexElementUsage.Color, 0));

    readonly VertexDeclaration IVertexType.VertexDeclaration => Declaration;
}

/// <summary>A mesh's buffers on the GPU, made for one version of its data and one texture scale.</summary>
internal sealed class GpuMesh : IDisposable
{
    public required VertexBuffer Vertices { get; init; }
    public required IndexBuffer Indices { get; init; }
    public required int Version { get; init; }
    public required System.Numerics.Vector2 UvScale { get; init; }
    public int TriangleCount { get; init; }

    /// <summary>The same mesh with another texture scale (materials that tile a texture differently).</summary>
    public GpuMesh? Next { get; set; }

    /// <summary>
    /// Disposes the rest of the chain as well, so freeing the head frees the buffers of every
    /// texture scale.
    /// </summary>
    public void Dispose()
    {
        Vertices.Dispose();
        Indices.Dispose();
        Next?.Dispose();
    }
}

/// <summary>
/// Uploads meshes and textures once and keeps the buffers on <see cref="Mesh.GpuHandle"/>; a mesh is uploaded again
/// only when its <see cref="Mesh.Version"/> changes. Buffers of meshes the game has dropped are freed now and then.
/// </summary>
internal sealed class GpuCache : IDisposable
{
    private readonly GraphicsDevice device;
    /// <summary>
    /// The owner is held weakly so that this list does not keep a dropped mesh or texture alive.
    /// For a mesh only the chain's head is listed; the other nodes are reached through Next.
    /// </summary>
    private readonly List<(WeakReference<object> Owner, IDisposable Resource)> owned = new();
    private int framesSinceSweep;

    // Uploads fill these and hand the used part to the buffers, so a mesh met mid-race allocates only its buffers.
    private MeshVertex[] vertexScratch = new MeshVertex[1024];
    private ushort[] indexScratch = new ushort[3072];

    public GpuCache(GraphicsDevice device) => this.device = device;

    public int Uploads { get; private set; }

    /// <summary>
    /// Returns the buffers for this mesh at this texture scale, uploading them if the chain has no
    /// node with exactly that scale.
    /// </summary>
    public GpuMesh Get(Mesh mesh, System.Numerics.Vector2 uvScale)
    {
        var head = mesh.GpuHandle as GpuMesh;
        GpuMesh? stale = null;
        if (head != null && head.Version != mesh.Version)
        {
            // The old head is remembered after disposal only as the key for finding its entry in
            // the owned list.
            stale = head;
            head.Dispose();
            head = null;
            mesh.GpuHandle = null;
        }

        for (GpuMesh? g = head; g != null; g = g.Next)
        {
            if (g.UvScale == uvScale) return g;
        }

        GpuMesh made = Upload(mesh, uvScale);
        if (head is null)
        {
            mesh.GpuHandle = made;
            // A mesh the game rewrites keeps one entry, pointing at its newest buffers.
            int slot = stale is null ? -1 : IndexOf(stale);
            if (slot >= 0) owned[slot] = (owned[slot].Owner, made);
            else owned.Add((new WeakReference<object>(mesh), made));
        }
        else
        {
            // Linked in behind the head, so the handle and the owned entry both stay valid and no
            // new entry is needed.
            made.Next = head.Next;
            head.Next = made;
        }

        return made;
    }

    public Texture2D Get(EngineTexture texture)
    {
        if (texture.GpuHandle is Texture2D t && !t.IsDisposed) return t;
        var made = new Texture2D(device, texture.Width, texture.Height, mipmap: true, SurfaceFormat.Color);
        // Engine pixels are 0xAABBGGRR, which is MonoGame's packed colour layout.
        made.SetData(texture.Pixels);
        GenerateMips(made, texture);
        texture.GpuHandle = made;
        owned.Add((new WeakReference<object>(texture), made));
        Uploads++;
        return made;
    }

    /// <summary>
    /// A linear search by identity, reached only when a mesh's version has changed. Returns -1 when
    /// the resource is not listed.
    /// </summary>
    private int IndexOf(IDisposable resource)
    {
        for (int i = 0; i < owned.Count; i++)
        {
            if (ReferenceEquals(owned[i].Resource, resource)) return i;
        }

        return -1;
    }

    /// <summary>Frees buffers whose mesh or texture is gone; cheap, and run once every few seconds.</summary>
    public void Sweep()
    {
        // Does its work on every 600th call and returns at once on the others.
        if (++framesSinceSweep < 600) return;
        framesSinceSweep = 0;
        // Runs backwards so that RemoveAt shifts only entries already visited.
        for (int i = owned.Count - 1; i >= 0; i--)
        {
            if (owned[i].Owner.TryGetTarget(out _)) continue;
            owned[i].Resource.Dispose();
            owned.RemoveAt(i);
        }
    }

    public void Dispose()
    {
        foreach ((_, IDisposable r) in owned) r.Dispose();
        owned.Clear();
    }

    /// <summary>
    /// Normals and Uvs, and Colors when present, must be at least as long as Positions, which sets
    /// the vertex count.
    /// </summary>
    private GpuMesh Upload(Mesh mesh, System.Numerics.Vector2 uvScale)
    {
        int n = mesh.Positions.Length;
        // Grows to at least double, so a run of slightly larger meshes does not reallocate each
        // time: from 1024, a mesh of 1500 vertices gives 2048 and one of 5000 gives 5000.
        if (vertexScratch.Length < n) vertexScratch = new MeshVertex[Math.Max(n, 2 * vertexScratch.Length)];
        MeshVertex[] vertices = vertexScratch;
        Color[]? colors = mesh.Colors;
        for (int i = 0; i < n; i++)
        {
            System.Numerics.Vector3 p = mesh.Positions[i], nrm = mesh.Normals[i];
            // The scale is baked into the vertices, which is why each scale needs its own buffers.
            System.Numerics.Vector2 uv = mesh.Uvs[i] * uvScale;
            vertices[i] = new MeshVertex
            {
                Position = new XnaVector3(p.X, p.Y, p.Z),
                Normal = new XnaVector3(nrm.X, nrm.Y, nrm.Z),
                Uv = new XnaVector2(uv.X, uv.Y),
                Color = colors is null ? XnaColor.White : Xna.Color(colors[i]),
            };
        }

        var vb = new VertexBuffer(device, MeshVertex.Declaration, Math.Max(1, n), BufferUsage.WriteOnly);
        // The count matters: past n the scratch array still holds vertices of earlier meshes.
        if (n > 0) vb.SetData(vertices, 0, n);

        int[] idx = mesh.Indices;
        IndexBuffer ib;
        // With at most 65535 vertices the highest index is 65534, so the cast to ushort loses
        // nothing.
        if (n <= ushort.MaxValue)
        {
            if (indexScratch.Length < idx.Length) indexScratch = new ushort[Math.Max(idx.Length, 2 * indexScratch.Length)];
            ushort[] small = indexScratch;
            for (int i = 0; i < idx.Length; i++) small[i] = (ushort)idx[i];
            ib = new IndexBuffer(device, IndexElementSize.SixteenBits, Math.Max(3, idx.Length), BufferUsage.WriteOnly);
            if (idx.Length > 0) ib.SetData(small, 0, idx.Length);
        }
        else
        {
            ib = new IndexBuffer(device, IndexElementSize.ThirtyTwoBits, idx.Length, BufferUsage.WriteOnly);
            ib.SetData(idx);
        }

        Uploads++;
        return new GpuMesh { Vertices = vb, Indices = ib, Version = mesh.Version, UvScale = uvScale, TriangleCount = mesh.TriangleCount };
    }

    // Box-filtered mip levels, so tiled ground textures do not shimmer into the distance.
    private static void GenerateMips(Texture2D target, EngineTexture texture)
    {
        uint[] level = texture.Pixels;
        int w = texture.Width, h = texture.Height;
        for (int mip = 1; mip < target.LevelCount; mip++)
        {
            int nw = Math.Max(1, w / 2), nh = Math.Max(1, h / 2);
            var next = new uint[nw * nh];
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    // The clamp matters once a side is down to one texel: with w = 1 both columns
                    // are 0 and the same texel is averaged with itself.
                    int x0 = Math.Min(w - 1, x * 2), x1 = Math.Min(w - 1, x * 2 + 1);
                    int y0 = Math.Min(h - 1, y * 2), y1 = Math.Min(h - 1, y * 2 + 1);
                    next[y * nw + x] = Average(level[y0 * w + x0], level[y0 * w + x1], level[y1 * w + x0], level[y1 * w + x1]);
                }
            }

            target.SetData(mip, null, next, 0, next.Length);
            // Each level is made from the one before it, halving the sides down to 1, for example
            // 8x2, 4x1, 2x1, 1x1.
            level = next;
            w = nw;
            h = nh;
        }
    }

    private static uint Average(uint a, uint b, uint c, uint d)
    {
        uint result = 0;
        for (int shift = 0; shift < 32; shift += 8)
        {
            // Averages each 8-bit channel on its own. Adding 2 before dividing by 4 rounds to
            // nearest: 1, 1, 0, 0 gives (2 + 2) / 4 = 1. Four times 255 gives 1022 / 4 = 255, so
            // no channel spills into the next.
            uint sum = ((a >> shift) & 0xFF) + ((b >> shift) & 0xFF) + ((c >> shift) & 0xFF) + ((d >> shift) & 0xFF);
            result |= ((sum + 2) / 4) << shift;
        }

        return result;
    }
}
