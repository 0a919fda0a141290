using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Pitlane.Engine.Logging;

namespace Pitlane.Desktop.UI;

/// <summary>
/// The icons the UI names: the inline text sprites (0 and 1 the coin, 2 the "next" arrow) and a few shapes images can
/// ask for by sprite id. The game has one currency, so the balance (sprite 0) and prices and rewards (sprite 1) show
/// the same coin. Drawn in code at start-up, antialiased by distance to each shape's edge, premultiplied.
/// </summary>
internal sealed class SpriteSheet : IDisposable
{
    private const int Cell = 64;
    private static readonly string[] names = { "coin", "arrow", "circle" };
    private readonly HashSet<string> warned = new(StringComparer.Ordinal);

    public SpriteSheet(GraphicsDevice device)
    {
        var pixels = new Color[Cell * names.Length * Cell];
        for (int i = 0; i < names.Length; i++) Paint(pixels, i);
        Texture = new Texture2D(device, Cell * names.Length, Cell);
        Texture.SetData(pixels);
    }

    public Texture2D Texture { get; }

    /// <summary>The cell of an inline sprite; an index the sheet lacks draws nothing.</summary>
    public bool TryGetInline(int index, out Rectangle source)
    {
        int cell = index switch { 0 or 1 => 0, 2 => 1, _ => -1 };
        source = cell < 0 ? Rectangle.Empty : new Rectangle(cell * Cell, 0, Cell, Cell);
        return cell >= 0;
    }

    public bool TryGet(string id, out Rectangle source)
    {
        int i = Array.IndexOf(names, id switch { "play" or "next" => "arrow", "cash" or "money" => "coin", _ => id });
        source = i < 0 ? Rectangle.Empty : new Rectangle(i * Cell, 0, Cell, Cell);
        if (i < 0 && warned.Add(id)) Log.Warning($"ui: no sprite named '{id}'; drawing a plain rectangle instead.");
        return i >= 0;
    }

    public void Dispose() => Texture.Dispose();

    private static void Paint(Color[] pixels, int cell)
    {
        int stride = Cell * names.Length;
        for (int y = 0; y < Cell; y++)
        {
            for (int x = 0; x < Cell; x++)
            {
                // Cell space -1..1, y up.
                float u = (x + 0.5f) / Cell * 2f - 1f;
                float v = 1f - (y + 0.5f) / Cell * 2f;
                pixels[y * stride + cell * Cell + x] = cell switch
                {
                    0 => Coin(u, v),
                    1 => Arrow(u, v),
                    _ => Over(Color.White, Coverage(MathF.Sqrt(u * u + v * v) - 0.94f)),
                };
            }
        }
    }

    private static Color Coin(float u, float v)
    {
        float r = MathF.Sqrt(u * u + v * v);
        var rim = new Color(196, 132, 18);
        var face = new Color(255, 200, 40);
        var shine = new Color(255, 238, 150);
        Color c = Color.Lerp(face, shine, Math.Clamp((u * -0.6f + v * 0.8f) * 0.8f, 0f, 1f));
        // A darker rim and a stamped inner ring make it read as a coin, not a dot.
        c = Color.Lerp(c, rim, Coverage(0.74f - r));
        c = Color.Lerp(c, rim, Coverage(MathF.Abs(r - 0.56f) - 0.05f) * 0.8f);
        return Over(c, Coverage(r - 0.94f));
    }

    private static Color Arrow(float u, float v)
    {
        // A play triangle pointing right, slightly rounded by the edge blend.
        float a = -u - 0.55f;
        float b = (u * 0.5f + v * 0.866f) - 0.5f;
        float c = (u * 0.5f - v * 0.866f) - 0.5f;
        float d = MathF.Max(a, MathF.Max(b, c));
        return Over(Color.White, Coverage(d));
    }

    /// <summary>1 inside, 0 outside, a one-pixel blend across the edge; <paramref name="distance"/> in cell units (negative inside).</summary>
    private static float Coverage(float distance) => Math.Clamp(0.5f - distance * Cell / 2f, 0f, 1f);

    private static Color Over(Color c, float alpha) => new((byte)(c.R * alpha), (byte)(c.G * alpha), (byte)(c.B * alpha), (byte)(255 * alpha));
}
