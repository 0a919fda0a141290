using FontStashSharp;
using Pitlane.Engine.Logging;

namespace Pitlane.Desktop.UI;

/// <summary>The game's two faces (regular and bold) from the TTFs shipped beside the program.</summary>
internal sealed class Fonts : IDisposable
{
    private readonly FontSystem regular;
    private readonly FontSystem bold;

    public Fonts(string directory)
    {
        var settings = new FontSystemSettings { TextureWidth = 1024, TextureHeight = 1024 };
        regular = new FontSystem(settings);
        regular.AddFont(File.ReadAllBytes(Path.Combine(directory, "DejaVuSans.ttf")));
        string boldPath = Path.Combine(directory, "DejaVuSans-Bold.ttf");
        if (File.Exists(boldPath))
        {
            bold = new FontSystem(settings);
            bold.AddFont(File.ReadAllBytes(boldPath));
        }
        else
        {
            Log.Warning($"ui: {boldPath} is missing; bold text uses the regular face.");
            bold = regular;
        }
    }

    /// <summary>Whole pixel sizes only, so a scaling tween does not fill the glyph atlas with every fraction.</summary>
    public SpriteFontBase Get(float pixels, bool isBold) => (isBold ? bold : regular).GetFont(Math.Clamp(MathF.Round(pixels), 4f, 400f));

    public void Dispose()
    {
        regular.Dispose();
        if (!ReferenceEquals(bold, regular)) bold.Dispose();
    }
}
