/*
 * Generates the box, cylinder, sphere and ring meshes in code, at unit size so that an object's
 * scale gives the real dimensions. The first read of a property runs its builder and keeps the
 * mesh in a static field; later reads return that same mesh, so a change to it would show on every
 * part using it. Each builder fills parallel lists of positions, normals and texture coordinates,
 * then sends its faces through AddQuad or AddTriangle, which read the positions back to settle the
 * winding. Vertices must therefore be added before the faces that use them.
 */
using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Karts;

/// <summary>
/// The primitive shapes karts are put together from. Each is built once per process and shared by every kart,
/// so spawning a grid allocates no geometry. Every triangle's corners run so that cross(b − a, c − a) points out
/// of the shape, whatever order they were generated in.
/// </summary>
public static class KartMeshes
{
    private static Mesh? box, wheel, rim, sphere, ring;

    /// <summary>Unit cube centred on the origin; scale the object for the size.</summary>
    public static Mesh Box => box ??= BuildBox();

    /// <summary>Tyre of diameter 1 and width 1 about the x axis (the axle), with rounded shoulders.</summary>
    public static Mesh Wheel => wheel ??= BuildCylinder("kart-wheel", 20, 0.5f, 0.42f);

    /// <summary>Flat disc of diameter 1 facing ±x, for hubs.</summary>
    public static Mesh Rim => rim ??= BuildCylinder("kart-rim", 12, 0.5f, 0.5f);

    /// <summary>Sphere of diameter 1.</summary>
    public static Mesh Sphere => sphere ??= BuildSphere(14, 10);

    /// <summary>Torus of outer diameter 1 in the x-y plane (a steering wheel rim), tube 0.12.</summary>
    public static Mesh Ring => ring ??= BuildRing(18, 6, 0.44f, 0.06f);

    /// <summary>
    /// Gives each face its own four vertices, 24 in all, because a corner shared by three faces
    /// could hold only one normal and the edges would shade as if rounded.
    /// </summary>
    private static Mesh BuildBox()
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        Vector3[] normals = { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ };
        foreach (Vector3 normal in normals)
        {
            // Two axes spanning the face; AddQuad sorts out the winding.
            Vector3 u = MathF.Abs(normal.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
            // Perpendicular to both normal and u. The ±Y faces take X as u, since Y would be
            // parallel to the normal and make this product zero.
            Vector3 v = Vector3.Cross(normal, u);
            int b = p.Count;
            for (int i = 0; i < 4; i++)
            {
                // Corners run round the face: (-,-), (+,-), (+,+), (-,+). AddQuad needs that
                // order; a zigzag would make its two triangles overlap.
                float su = i is 0 or 3 ? -0.5f : 0.5f;
                float sv = i is 0 or 1 ? -0.5f : 0.5f;
                p.Add(normal * 0.5f + u * su + v * sv);
                n.Add(normal);
                uv.Add(new Vector2(su + 0.5f, sv + 0.5f));
            }

            AddQuad(idx, p, b, b + 1, b + 2, b + 3, normal);
        }

        return new Mesh("kart-box", p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// The tread spans x from -0.4 to 0.4 at radius, and the shoulders run from there to capRadius
    /// at x = ±0.5. For the tyre that narrows 0.5 to 0.42; for the rim both radii are equal, so its
    /// side stays straight.
    /// </summary>
    private static Mesh BuildCylinder(string name, int segments, float radius, float capRadius)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        const float half = 0.5f;
        // Tread: two rings of outward normals.
        for (int i = 0; i <= segments; i++)
        {
            // The loop includes i = segments, which repeats the first position with u = 1 instead
            // of 0, so the texture does not run backwards across the last segment.
            float a = i * MathF.Tau / segments;
            var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
            p.Add(new Vector3(-half * 0.8f, 0, 0) + dir * radius);
            p.Add(new Vector3(half * 0.8f, 0, 0) + dir * radius);
            n.Add(dir);
            n.Add(dir);
            uv.Add(new Vector2(i / (float)segments, 0));
            uv.Add(new Vector2(i / (float)segments, 1));
        }

        for (int i = 0; i < segments; i++)
        {
            // Two vertices per step: i = 0 gives 0, 1, 3, 2, going round the quad.
            int a = i * 2, b = a + 1, c = a + 3, d = a + 2;
            AddQuad(idx, p, a, b, c, d, n[a]);
        }

        // Shoulders and flat caps on both sides.
        foreach (float side in new[] { -1f, 1f })
        {
            var axis = new Vector3(side, 0, 0);
            int shoulderStart = p.Count;
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                var dir = new Vector3(0f, MathF.Cos(a), MathF.Sin(a));
                p.Add(new Vector3(side * half * 0.8f, 0, 0) + dir * radius);
                p.Add(new Vector3(side * half, 0, 0) + dir * capRadius);
                // Halfway between radial and axial, 45 degrees. The shoulder repeats the tread's
                // edge positions because they need this different normal.
                Vector3 sn = Vector3.Normalize(dir + axis);
                n.Add(sn);
                n.Add(sn);
                uv.Add(new Vector2(i / (float)segments, 0));
                uv.Add(new Vector2(i / (float)segments, 1));
            }

            for (int i = 0; i < segments; i++)
            {
                int a = shoulderStart + i * 2, b = a + 1, c = a + 3, d = a + 2;
                AddQuad(idx, p, a, b, c, d, n[a]);
            }

            int centre = p.Count;
            p.Add(new Vector3(side * half, 0, 0));
            n.Add(axis);
            uv.Add(new Vector2(0.5f, 0.5f));
            for (int i = 0; i <= segments; i++)
            {
                float a = i * MathF.Tau / segments;
                p.Add(new Vector3(side * half, MathF.Cos(a) * capRadius, MathF.Sin(a) * capRadius));
                n.Add(axis);
                uv.Add(new Vector2(0.5f + 0.5f * MathF.Cos(a), 0.5f + 0.5f * MathF.Sin(a)));
            }

            // The last triangle ends at centre + 1 + segments, the repeated closing vertex, so no
            // index has to wrap.
            for (int i = 0; i < segments; i++) AddTriangle(idx, p, centre, centre + 1 + i, centre + 2 + i, axis);
        }

        return new Mesh(name, p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    private static Mesh BuildSphere(int slices, int stacks)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int s = 0; s <= stacks; s++)
        {
            // Runs from 0 at the +y pole to π at the -y pole. Each pole is a full row of
            // coinciding points, so all rows have the same stride of slices + 1.
            float phi = MathF.PI * s / stacks;
            for (int i = 0; i <= slices; i++)
            {
                float theta = MathF.Tau * i / slices;
                var dir = new Vector3(MathF.Sin(phi) * MathF.Cos(theta), MathF.Cos(phi), MathF.Sin(phi) * MathF.Sin(theta));
                p.Add(dir * 0.5f);
                n.Add(dir);
                uv.Add(new Vector2(i / (float)slices, s / (float)stacks));
            }
        }

        for (int s = 0; s < stacks; s++)
        {
            for (int i = 0; i < slices; i++)
            {
                int a = s * (slices + 1) + i, b = a + 1, c = a + slices + 2, d = a + slices + 1;
                // The corners' sum points away from the sphere's centre; the tiny offset keeps
                // Normalize from meeting a zero vector.
                Vector3 outward = Vector3.Normalize(p[a] + p[b] + p[c] + p[d] + new Vector3(1e-6f));
                // In the first row a and b coincide at the pole, and in the last row c and d do,
                // so the triangle holding both would have no area and is left out. With 14 slices
                // and 10 stacks, 280 - 28 = 252 triangles remain.
                if (s > 0) AddTriangle(idx, p, a, b, c, outward);
                if (s < stacks - 1) AddTriangle(idx, p, a, c, d, outward);
            }
        }

        return new Mesh("kart-sphere", p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// major is the radius to the middle of the tube and minor the tube's own radius: 0.44 + 0.06 =
    /// 0.5 gives the outer diameter of 1.
    /// </summary>
    private static Mesh BuildRing(int segments, int sides, float major, float minor)
    {
        var p = new List<Vector3>();
        var n = new List<Vector3>();
        var uv = new List<Vector2>();
        var idx = new List<int>();
        for (int i = 0; i <= segments; i++)
        {
            float a = MathF.Tau * i / segments;
            var c = new Vector3(MathF.Cos(a), MathF.Sin(a), 0);
            for (int j = 0; j <= sides; j++)
            {
                float b = MathF.Tau * j / sides;
                Vector3 dir = c * MathF.Cos(b) + Vector3.UnitZ * MathF.Sin(b);
                p.Add(c * major + dir * minor);
                n.Add(dir);
                uv.Add(new Vector2(i / (float)segments, j / (float)sides));
            }
        }

        for (int i = 0; i < segments; i++)
        {
            for (int j = 0; j < sides; j++)
            {
                // Each segment holds sides + 1 vertices, so with 6 sides the first quad is 0, 7,
                // 8, 1.
                int a = i * (sides + 1) + j, b = a + sides + 1, c = b + 1, d = a + 1;
                AddQuad(idx, p, a, b, c, d, n[a] + n[c]);
            }
        }

        return new Mesh("kart-ring", p.ToArray(), n.ToArray(), uv.ToArray(), idx.ToArray());
    }

    /// <summary>
    /// Splits along the diagonal from a to c, so the corners must be given in order round the quad,
    /// in either direction.
    /// </summary>
    private static void AddQuad(List<int> idx, List<Vector3> p, int a, int b, int c, int d, Vector3 outward)
    {
        AddTriangle(idx, p, a, b, c, outward);
        AddTriangle(idx, p, a, c, d, outward);
    }

    private static void AddTriangle(List<int> idx, List<Vector3> p, int a, int b, int c, Vector3 outward)
    {
        Vector3 cross = Vector3.Cross(p[b] - p[a], p[c] - p[a]);
        // A negative dot product means the triangle faces inward, and swapping two corners turns
        // it round. For a = (0,0,0), b = (0,1,0), c = (1,0,0) and outward +z, the cross product is
        // (0,0,-1), so b and c are swapped. Only the sign counts, so outward need not have unit
        // length.
        if (Vector3.Dot(cross, outward) < 0) (b, c) = (c, b);
        idx.Add(a);
        idx.Add(b);
        idx.Add(c);
    }
}
