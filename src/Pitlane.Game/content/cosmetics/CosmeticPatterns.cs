using Pitlane.Engine.Rendering;

namespace Pitlane.Game.Content.Cosmetics;

/// <summary>
/// The patterns cosmetic materials are painted with, as small tiling textures. The kart's panels are unit boxes with
/// 0..1 texture coordinates on every face, so one image covers each panel once: a stripe runs along the panel's middle
/// (down the top of the nose and pods, like a racing stripe), checks are a 4 by 4 board, and a two-tone split puts
/// the second colour on one half.
/// </summary>
public static class CosmeticPatterns
{
    public const int Size = 32;

    public static Texture Plain(string name, Color colour) => Paint(name, (_, _) => colour);

    /// <summary>A band of <paramref name="band"/> across a third of the panel's middle, thin edge lines beside it.</summary>
    public static Texture Stripe(string name, Color ground, Color band, Color? edge = null) => Paint(name, (u, _) =>
    {
        float d = MathF.Abs(u - 0.5f);
        if (d < 0.16f) return band;
        if (edge is { } e && d < 0.22f) return e;
        return ground;
    });

    public static Texture Checks(string name, Color a, Color b) => Paint(name, (u, v) => ((int)(u * 4f) + (int)(v * 4f)) % 2 == 0 ? a : b);

    /// <summary><paramref name="lower"/> below the panel's middle, <paramref name="upper"/> above, with a thin line between.</summary>
    public static Texture TwoTone(string name, Color lower, Color upper, Color line) => Paint(name, (u, _) =>
        MathF.Abs(u - 0.5f) < 0.05f ? line : u < 0.5f ? lower : upper);

    private static Texture Paint(string name, Func<float, float, Color> colourAt)
    {
        var pixels = new uint[Size * Size];
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                float u = (x + 0.5f) / Size, v = (y + 0.5f) / Size;
                pixels[y * Size + x] = Texture.Pack(colourAt(u, v));
            }
        }

        // Clamped: a panel shows its pattern once and the edges do not bleed into the other side.
        return new Texture(name, Size, Size, pixels) { Repeat = false };
    }
}
