using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Tracks;

/// <summary>
/// Collects the triangles of one material so a whole track draws in a handful of calls.
/// Faces are wound clockwise seen from outside: for a triangle (a, b, c) the front faces along cross(b - a, c - a).
/// </summary>
public sealed class MeshBuilder
{
    private readonly List<Vector3> positions = new();
    private readonly List<Vector3> normals = new();
    private readonly List<Vector2> uvs = new();
    private readonly List<int> indices = new();
    private readonly List<Color> colors = new();

    /// <summary>Colour given to the vertices added from now on; the material's colour is multiplied by it.</summary>
    public Color Paint { get; set; } = Color.White;

    public int VertexCount => positions.Count;
    public int TriangleCount => indices.Count / 3;
    public bool IsEmpty => indices.Count == 0;

    public int Vertex(Vector3 p, Vector3 n, Vector2 uv)
    {
        positions.Add(p);
        normals.Add(n);
        uvs.Add(uv);
        colors.Add(Paint);
        return positions.Count - 1;
    }

    public void Triangle(int a, int b, int c)
    {
        indices.Add(a);
        indices.Add(b);
        indices.Add(c);
    }

    /// <summary>A flat quad a-b-c-d (going round clockwise seen from its front).</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vector3 n = Mathx.NormalizeSafe(Vector3.Cross(b - a, c - a));
        if (n == Vector3.Zero) n = Vector3.UnitY;
        int i = Vertex(a, n, new Vector2(0, 0));
        Vertex(b, n, new Vector2(0, 1));
        Vertex(c, n, new Vector2(1, 1));
        Vertex(d, n, new Vector2(1, 0));
        Triangle(i, i + 1, i + 2);
        Triangle(i, i + 2, i + 3);
    }

    /// <summary>A box around <paramref name="center"/> with half extents along the rotated axes; the bottom face is left out when <paramref name="bottom"/> is false.</summary>
    public void Box(Vector3 center, Quaternion rotation, Vector3 half, bool bottom = false)
    {
        Vector3 r = Vector3.Transform(Vector3.UnitX, rotation) * half.X;
        Vector3 u = Vector3.Transform(Vector3.UnitY, rotation) * half.Y;
        Vector3 f = Vector3.Transform(Vector3.UnitZ, rotation) * half.Z;
        Vector3 P(float x, float y, float z) => center + r * x + u * y + f * z;

        Quad(P(-1, 1, -1), P(-1, 1, 1), P(1, 1, 1), P(1, 1, -1)); // top
        Quad(P(-1, -1, -1), P(-1, 1, -1), P(1, 1, -1), P(1, -1, -1)); // back (-z)
        Quad(P(1, -1, 1), P(1, 1, 1), P(-1, 1, 1), P(-1, -1, 1)); // front (+z)
        Quad(P(-1, -1, 1), P(-1, 1, 1), P(-1, 1, -1), P(-1, -1, -1)); // left
        Quad(P(1, -1, -1), P(1, 1, -1), P(1, 1, 1), P(1, -1, 1)); // right
        if (bottom) Quad(P(-1, -1, 1), P(-1, -1, -1), P(1, -1, -1), P(1, -1, 1));
    }

    /// <summary>A box between two points on its bottom centre line: <paramref name="from"/> to <paramref name="to"/>, of the given width and height.</summary>
    public void Wall(Vector3 from, Vector3 to, float width, float height, float lift = 0f)
    {
        Vector3 along = to - from;
        if (along.LengthSquared() < 1e-6f) return;
        Quaternion rotation = Mathx.LookRotation(new Vector3(along.X, 0, along.Z), Vector3.UnitY);
        Vector3 center = (from + to) * 0.5f + Vector3.UnitY * (lift + height * 0.5f);
        Box(center, rotation, new Vector3(width * 0.5f, height * 0.5f, along.Length() * 0.5f));
    }

    /// <summary>An upright frustum (a cylinder, or a cone when <paramref name="topRadius"/> is 0) with smooth sides.</summary>
    public void Frustum(Vector3 baseCenter, float radius, float topRadius, float height, int sides, bool cap)
    {
        float slope = (radius - topRadius) / height;
        int first = positions.Count;
        for (int k = 0; k <= sides; k++)
        {
            float a = k * MathF.Tau / sides;
            var dir = new Vector3(MathF.Sin(a), 0, MathF.Cos(a));
            Vector3 n = Vector3.Normalize(dir + Vector3.UnitY * slope);
            Vertex(baseCenter + dir * radius, n, new Vector2(k / (float)sides, 0));
            Vertex(baseCenter + dir * topRadius + Vector3.UnitY * height, n, new Vector2(k / (float)sides, 1));
        }

        for (int k = 0; k < sides; k++)
        {
            int b0 = first + 2 * k, t0 = b0 + 1, b1 = b0 + 2, t1 = b0 + 3;
            // Going round by increasing angle turns clockwise seen from above, so bottom-top-top'-bottom' faces out.
            Triangle(b0, t0, t1);
            if (topRadius > 0) Triangle(b0, t1, b1);
            else Triangle(b0, t1, b1);
        }

        if (!cap || topRadius <= 0) return;
        Vector3 top = baseCenter + Vector3.UnitY * height;
        int c = Vertex(top, Vector3.UnitY, new Vector2(0.5f, 0.5f));
        int ring = positions.Count;
        for (int k = 0; k <= sides; k++)
        {
            float a = k * MathF.Tau / sides;
            Vertex(top + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * topRadius, Vector3.UnitY, Vector2.Zero);
        }

        for (int k = 0; k < sides; k++) Triangle(c, ring + k, ring + k + 1);
    }

    /// <summary>A low, faceted ball (tree crowns, rocks), squashed by <paramref name="radii"/>.</summary>
    public void Ball(Vector3 center, Vector3 radii, int slices = 7, int stacks = 4)
    {
        int first = positions.Count;
        for (int j = 0; j <= stacks; j++)
        {
            float v = j / (float)stacks;
            float phi = v * MathF.PI;
            for (int k = 0; k <= slices; k++)
            {
                float a = k * MathF.Tau / slices;
                var unit = new Vector3(MathF.Sin(phi) * MathF.Sin(a), MathF.Cos(phi), MathF.Sin(phi) * MathF.Cos(a));
                Vertex(center + unit * radii, Mathx.NormalizeSafe(unit / radii), new Vector2(k / (float)slices, v));
            }
        }

        int row = slices + 1;
        for (int j = 0; j < stacks; j++)
        {
            for (int k = 0; k < slices; k++)
            {
                int a = first + j * row + k, b = a + row;
                // Rows run top to bottom and columns clockwise seen from above: a, a+1, b+1, b faces out.
                Triangle(a, a + 1, b + 1);
                Triangle(a, b + 1, b);
            }
        }
    }

    /// <summary>The mesh so far; vertex colours are kept only when some vertex was painted.</summary>
    public Mesh Build(string name)
    {
        bool painted = false;
        foreach (Color c in colors)
        {
            if (c != Color.White) { painted = true; break; }
        }

        return new Mesh(name, positions.ToArray(), normals.ToArray(), uvs.ToArray(), indices.ToArray(), painted ? colors.ToArray() : null);
    }

    public void Clear()
    {
        positions.Clear();
        normals.Clear();
        uvs.Clear();
        indices.Clear();
        colors.Clear();
    }
}
