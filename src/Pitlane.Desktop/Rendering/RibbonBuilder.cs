/*
 * Expands line strips into a triangle list on the CPU. Add copies a strip into a scratch array in
 * world space, measures it, then walks it again, asking Side for two edge points per vertex and
 * putting two triangles per segment. Vertices pile up across Add calls until Clear, so
 * SceneRenderer clears once a frame, adds its lines, then draws the same vertices for each camera.
 */
using System.Numerics;
using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine.Rendering;
using XnaVector3 = Microsoft.Xna.Framework.Vector3;

namespace Pitlane.Desktop.Rendering;

/// <summary>
/// Turns line strips into flat ribbons lying in the ground plane (facing up), widths blended from start to end
/// along the strip's length. All strips of a camera go into one vertex array and one draw.
/// </summary>
internal sealed class RibbonBuilder
{
    private VertexPositionColor[] vertices = new VertexPositionColor[1024];
    private Vector3[] points = new Vector3[256];

    /// <summary>
    /// Only the first VertexCount entries are current, and Add may replace the array when it grows,
    /// so read this after the last Add.
    /// </summary>
    public VertexPositionColor[] Vertices => vertices;
    public int VertexCount { get; private set; }

    public void Clear() => VertexCount = 0;

    public void Add(LineRenderer line)
    {
        ReadOnlySpan<Vector3> source = line.Positions;
        int n = source.Length;
        if (n < 2) return;
        // One spare place for the closing point of a loop.
        if (points.Length < n + 1) Array.Resize(ref points, Math.Max(n + 1, points.Length * 2));
        Matrix4x4 toWorld = line.UseWorldSpace ? Matrix4x4.Identity : line.Transform.LocalToWorld;
        for (int i = 0; i < n; i++) points[i] = line.UseWorldSpace ? source[i] : Vector3.Transform(source[i], toWorld);

        bool loop = line.Loop && n >= 3;
        int count = n;
        if (loop) points[count++] = points[0];

        float total = 0;
        for (int i = 1; i < count; i++) total += Vector3.Distance(points[i - 1], points[i]);
        // Coinciding points give no length, and run / total below would divide by zero.
        if (total <= 0) return;

        int segments = count - 1;
        EnsureCapacity(VertexCount + segments * 6);
        var colour = Xna.Premultiplied(line.Color);
        float run = 0;
        Side(points, count, 0, loop, line.StartWidth, out Vector3 prevLeft, out Vector3 prevRight);
        for (int i = 1; i < count; i++)
        {
            run += Vector3.Distance(points[i - 1], points[i]);
            // Blended by distance, not by index: widths 2 to 4 a quarter of the way along give
            // 2.5.
            float width = line.StartWidth + (line.EndWidth - line.StartWidth) * (run / total);
            Side(points, count, i, loop, width, out Vector3 left, out Vector3 right);
            Put(prevLeft, colour);
            Put(left, colour);
            Put(right, colour);
            Put(prevLeft, colour);
            Put(right, colour);
            Put(prevRight, colour);
            prevLeft = left;
            prevRight = right;
        }
    }

    // Edge points at one vertex, across the mean direction of the two segments that meet there.
    private static void Side(Vector3[] p, int count, int i, bool loop, float width, out Vector3 left, out Vector3 right)
    {
        Vector3 before, after;
        // A loop's first and last points coincide, so both take the direction across the seam;
        // count - 2 is the last distinct point.
        if (loop && (i == 0 || i == count - 1))
        {
            before = p[count - 2];
            after = p[1];
        }
        else
        {
            before = p[Math.Max(0, i - 1)];
            after = p[Math.Min(count - 1, i + 1)];
        }

        Vector3 dir = after - before;
        dir.Y = 0;
        // Vertical or coinciding neighbours leave no ground direction, and normalizing zero would
        // give NaN.
        if (dir.LengthSquared() < 1e-12f) dir = Vector3.UnitZ;
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, dir)) * (width * 0.5f);
        left = p[i] - side;
        right = p[i] + side;
    }

    private void Put(Vector3 p, Microsoft.Xna.Framework.Color c) =>
        vertices[VertexCount++] = new VertexPositionColor(new XnaVector3(p.X, p.Y, p.Z), c);

    /// <summary>
    /// Takes the total needed, not the number to add.
    /// </summary>
    private void EnsureCapacity(int n)
    {
        if (vertices.Length < n) Array.Resize(ref vertices, Math.Max(n, vertices.Length * 2));
    }
}
