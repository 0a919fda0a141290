using System.Numerics;

namespace Pitlane.Engine.Physics;

/// <summary>
/// The triangles of a static mesh collider bucketed on a flat grid over the mesh's own x/z plane, for the short rays the
/// wheels cast every step. A wheel ray covers one or two cells, so it tests a handful of triangles instead of walking
/// the collision tree through tens of thousands of them. Like the solver's triangles, a triangle is solid on the side
/// its normal (v1 − v0) × (v2 − v0) points to: a ray coming from behind passes through.
/// </summary>
internal sealed class MeshRayGrid
{
    /// <summary>Rays covering more cells than this go to the collision tree instead.</summary>
    public const int MaxCellsPerRay = 16;

    private readonly Triangle[] triangles;
    private readonly int[] cellStart;  // cells × 1 + 1 offsets into cellItems
    private readonly int[] cellItems;  // triangle numbers
    private readonly float minX, minZ, invCell;
    private readonly int columns, rows;
    private readonly Vector3 boundsMin, boundsMax;

    /// <summary>A triangle as the ray test wants it: a corner, the two edges from it and their cross product.</summary>
    private struct Triangle
    {
        public Vector3 A, E1, E2, N;
    }

    private MeshRayGrid(Triangle[] triangles, int[] cellStart, int[] cellItems, float minX, float minZ, float invCell, int columns, int rows,
        Vector3 boundsMin, Vector3 boundsMax)
    {
        this.boundsMin = boundsMin;
        this.boundsMax = boundsMax;
        this.triangles = triangles;
        this.cellStart = cellStart;
        this.cellItems = cellItems;
        this.minX = minX;
        this.minZ = minZ;
        this.invCell = invCell;
        this.columns = columns;
        this.rows = rows;
    }

    public int TriangleCount => triangles.Length;

    /// <summary>Corners of the box around the kept triangles, in the grid's frame.</summary>
    public Vector3 BoundsMin => boundsMin;
    public Vector3 BoundsMax => boundsMax;

    /// <summary>Builds the grid over <paramref name="vertices"/> (scale applied, in the collider's frame); null without usable triangles.</summary>
    public static MeshRayGrid? Build(Vector3[] vertices, int[] indices)
    {
        var kept = new List<int>(indices.Length);
        Vector2 min = new(float.MaxValue), max = new(float.MinValue);
        Vector3 lo = new(float.MaxValue), hi = new(float.MinValue);
        double area = 0;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            int a = indices[i], b = indices[i + 1], c = indices[i + 2];
            if ((uint)a >= (uint)vertices.Length || (uint)b >= (uint)vertices.Length || (uint)c >= (uint)vertices.Length) continue;
            Vector3 n = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            if (!(n.LengthSquared() > 1e-12f) || !float.IsFinite(n.LengthSquared())) continue;
            kept.Add(a);
            kept.Add(b);
            kept.Add(c);
            Vector3 pa = vertices[a], pb = vertices[b], pc = vertices[c];
            lo = Vector3.Min(lo, Vector3.Min(pa, Vector3.Min(pb, pc)));
            hi = Vector3.Max(hi, Vector3.Max(pa, Vector3.Max(pb, pc)));
            min = Vector2.Min(min, Vector2.Min(new Vector2(pa.X, pa.Z), Vector2.Min(new Vector2(pb.X, pb.Z), new Vector2(pc.X, pc.Z))));
            max = Vector2.Max(max, Vector2.Max(new Vector2(pa.X, pa.Z), Vector2.Max(new Vector2(pb.X, pb.Z), new Vector2(pc.X, pc.Z))));

            area += Math.Max(Math.Abs(n.Y) * 0.5, 1e-6);
        }

        int count = kept.Count / 3;
        if (count == 0) return null;

        // Cells about half a triangle's footprint (a wheel ray then meets two or three triangles), at most 1024 × 1024.
        Vector2 size = Vector2.Max(max - min, new Vector2(1e-3f));
        float cell = (float)Math.Sqrt(Math.Max(area / count, size.X * size.Y / (1024.0 * 1024.0)) * 0.5);
        cell = MathF.Max(cell, MathF.Max(size.X, size.Y) / 1024f);
        // Walls have no footprint: keep a mesh of them from asking for a million cells.
        float cellsWanted = (size.X / cell + 1f) * (size.Y / cell + 1f);
        if (cellsWanted > 4f * count + 64f) cell *= MathF.Sqrt(cellsWanted / (4f * count + 64f));
        int columns = Math.Clamp((int)(size.X / cell) + 1, 1, 1024), rows = Math.Clamp((int)(size.Y / cell) + 1, 1, 1024);
        float invCell = 1f / cell;

        var counts = new int[columns * rows + 1];
        for (int pass = 0; pass < 2; pass++)
        {
            int[]? items = pass == 1 ? new int[counts[^1]] : null;
            int[] fill = pass == 1 ? (int[])counts.Clone() : counts;
            for (int t = 0; t < count; t++)
            {
                Vector3 a = vertices[kept[3 * t]], b = vertices[kept[3 * t + 1]], c = vertices[kept[3 * t + 2]];
                int x0 = Cell(MathF.Min(a.X, MathF.Min(b.X, c.X)), min.X, invCell, columns);
                int x1 = Cell(MathF.Max(a.X, MathF.Max(b.X, c.X)), min.X, invCell, columns);
                int z0 = Cell(MathF.Min(a.Z, MathF.Min(b.Z, c.Z)), min.Y, invCell, rows);
                int z1 = Cell(MathF.Max(a.Z, MathF.Max(b.Z, c.Z)), min.Y, invCell, rows);
                for (int z = z0; z <= z1; z++)
                for (int x = x0; x <= x1; x++)
                {
                    if (items is null) fill[z * columns + x]++;
                    else items[fill[z * columns + x]++] = t;
                }
            }

            if (items is not null)
            {
                var tris = new Triangle[count];
                for (int t = 0; t < count; t++)
                {
                    Vector3 a = vertices[kept[3 * t]], e1 = vertices[kept[3 * t + 1]] - a, e2 = vertices[kept[3 * t + 2]] - a;
                    tris[t] = new Triangle { A = a, E1 = e1, E2 = e2, N = Vector3.Cross(e1, e2) };
                }

                return new MeshRayGrid(tris, counts, items, min.X, min.Y, invCell, columns, rows, lo, hi);
            }

            // Counts to start offsets.
            int sum = 0;
            for (int i = 0; i < counts.Length; i++)
            {
                int c = counts[i];
                counts[i] = sum;
                sum += c;
            }
        }

        return null;
    }

    private static int Cell(float v, float min, float invCell, int cells) => Math.Clamp((int)((v - min) * invCell), 0, cells - 1);

    /// <summary>
    /// Nearest front-face hit of the ray origin + dir·λ, 0 ≤ λ &lt; <paramref name="maxDistance"/>, in the grid's frame
    /// (<paramref name="dir"/> of unit length). False with <paramref name="tooLong"/> when the ray covers too many cells.
    /// </summary>
    public bool RayCast(Vector3 origin, Vector3 dir, float maxDistance, out float distance, out Vector3 normal, out bool tooLong)
    {
        distance = maxDistance;
        normal = default;
        Vector3 end = origin + dir * maxDistance;
        int x0 = Cell(MathF.Min(origin.X, end.X), minX, invCell, columns), x1 = Cell(MathF.Max(origin.X, end.X), minX, invCell, columns);
        int z0 = Cell(MathF.Min(origin.Z, end.Z), minZ, invCell, rows), z1 = Cell(MathF.Max(origin.Z, end.Z), minZ, invCell, rows);
        tooLong = (x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerRay;
        if (tooLong) return false;

        bool found = false;
        for (int z = z0; z <= z1; z++)
        for (int x = x0; x <= x1; x++)
        {
            int cell = z * columns + x;
            for (int k = cellStart[cell], e = cellStart[cell + 1]; k < e; k++)
            {
                if (!HitTriangle(origin, dir, in triangles[cellItems[k]], distance, out float d, out Vector3 n)) continue;
                distance = d;
                normal = n;
                found = true;
            }
        }

        return found;
    }

    // Möller–Trumbore, front faces only, hits strictly nearer than maxDistance.
    private static bool HitTriangle(Vector3 o, Vector3 dir, in Triangle tri, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0f;
        normal = default;
        Vector3 n = tri.N, e1 = tri.E1, e2 = tri.E2, a = tri.A;
        if (!(Vector3.Dot(n, dir) < 0f)) return false;
        Vector3 p = Vector3.Cross(dir, e2);
        float det = Vector3.Dot(e1, p);
        if (MathF.Abs(det) < 1e-12f) return false;
        float inv = 1f / det;
        Vector3 s = o - a;
        float u = Vector3.Dot(s, p) * inv;
        if (u < 0f || u > 1f) return false;
        Vector3 q = Vector3.Cross(s, e1);
        float v = Vector3.Dot(dir, q) * inv;
        if (v < 0f || u + v > 1f) return false;
        float t = Vector3.Dot(e2, q) * inv;
        if (!(t >= 0f) || !(t < maxDistance)) return false;
        distance = t;
        normal = Vector3.Normalize(n);
        return true;
    }
}
