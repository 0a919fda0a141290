using System.Numerics;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Triangle mesh made in code: positions, normals, texture coordinates, optional vertex colours, and
/// indices in clockwise-from-outside order is not assumed: the renderer draws both faces only where the material asks.
/// <see cref="Version"/> changes when the data changes so the renderer re-uploads it.
/// </summary>
public sealed class Mesh
{
    public Mesh(string name, Vector3[] positions, Vector3[] normals, Vector2[] uvs, int[] indices, Color[]? colors = null)
    {
        if (normals.Length != positions.Length || uvs.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': normals and uvs must match the positions.");
        if (colors != null && colors.Length != positions.Length) throw new ArgumentException($"Mesh '{name}': colours must match the positions.");
        if (indices.Length % 3 != 0) throw new ArgumentException($"Mesh '{name}': the index count is not a multiple of 3.");
        Name = name;
        Positions = positions;
        Normals = normals;
        Uvs = uvs;
        Indices = indices;
        Colors = colors;
        RecalculateBounds();
    }

    public string Name { get; }
    public Vector3[] Positions { get; private set; }
    public Vector3[] Normals { get; private set; }
    public Vector2[] Uvs { get; private set; }
    public Color[]? Colors { get; private set; }
    public int[] Indices { get; private set; }
    public int TriangleCount => Indices.Length / 3;
    public Vector3 BoundsMin { get; private set; }
    public Vector3 BoundsMax { get; private set; }
    public int Version { get; private set; }

    /// <summary>Renderer-side data (vertex buffers); owned by the drawing backend.</summary>
    public object? GpuHandle { get; set; }

    public void RecalculateBounds()
    {
        if (Positions.Length == 0) { BoundsMin = BoundsMax = Vector3.Zero; return; }
        Vector3 min = Positions[0], max = Positions[0];
        foreach (Vector3 p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        BoundsMin = min;
        BoundsMax = max;
        Version++;
    }
}

/// <summary>An RGBA8 image made in code.</summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, uint[] rgba)
    {
        if (rgba.Length != width * height) throw new ArgumentException($"Texture '{name}': {rgba.Length} pixels for {width}x{height}.");
        Name = name;
        Width = width;
        Height = height;
        Pixels = rgba;
    }

    public string Name { get; }
    public int Width { get; }
    public int Height { get; }

    /// <summary>Row-major, top row first, 0xAABBGGRR (byte order R, G, B, A).</summary>
    public uint[] Pixels { get; }
    public bool Repeat { get; init; } = true;
    public object? GpuHandle { get; set; }

    public static uint Pack(Color c)
    {
        static uint B(float v) => (uint)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);
        return B(c.R) | (B(c.G) << 8) | (B(c.B) << 16) | (B(c.A) << 24);
    }

    /// <summary>A <paramref name="size"/>-pixel square of four checks, <paramref name="a"/> on the diagonal; it tiles.</summary>
    public static Texture Checker(string name, int size, Color a, Color b)
    {
        var pixels = new uint[size * size];
        uint pa = Pack(a), pb = Pack(b);
        int half = Math.Max(1, size / 2);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++) pixels[y * size + x] = ((x / half) + (y / half)) % 2 == 0 ? pa : pb;
        }

        return new Texture(name, size, size, pixels);
    }
}

/// <summary>Surface look: colour, optional texture, emissive colour; lit unless <see cref="Unlit"/>.</summary>
public sealed class Material
{
    public Material(string name, Color color)
    {
        Name = name;
        Color = color;
    }

    public string Name { get; set; }
    public string? ResourcePath { get; internal set; }
    public Color Color { get; set; }
    public Texture? Texture { get; set; }
    public Vector2 TextureScale { get; set; } = Vector2.One;
    public Color Emissive { get; set; } = Color.Black;
    public bool Unlit { get; set; }
    public bool Transparent { get; set; }
    public bool DoubleSided { get; set; }
    public float Specular { get; set; }
}
