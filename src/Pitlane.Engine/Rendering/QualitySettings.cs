using Pitlane.Engine.Logging;

namespace Pitlane.Engine.Rendering;

/// <summary>How textures are sampled between texels and between mip levels.</summary>
public enum TextureFiltering
{
    /// <summary>Nearest texel: blocky up close, the cheapest.</summary>
    Point,

    /// <summary>Bilinear within the nearest mip level.</summary>
    Bilinear,

    /// <summary>Bilinear blended between mip levels.</summary>
    Trilinear,

    /// <summary>Trilinear with 4× anisotropy, sharp road markings at a grazing angle.</summary>
    Anisotropic,
}

/// <summary>
/// One graphics quality level. The renderer reads it every frame: nothing is drawn beyond
/// <see cref="DrawDistance"/> and the fog closes in before it; scenery renderers whose
/// <see cref="MeshRenderer.DetailRank"/> is at or above <see cref="SceneryDensity"/> are skipped; rear-view mirror
/// cameras are drawn only when <see cref="RearViewMirror"/> holds; textures use <see cref="Filtering"/>.
/// </summary>
public sealed record QualityLevel(string Name, float DrawDistance, float SceneryDensity, bool RearViewMirror, TextureFiltering Filtering);

/// <summary>A request for the size of the picture the cameras draw, as a phone would set its screen mode.</summary>
public readonly record struct ResolutionRequest(int Width, int Height, bool FullScreen);

/// <summary>
/// The graphics quality levels, the level in force, and the resolution the game asked for. Levels are indexed from
/// 0 (the cheapest) to <see cref="MaxLevel"/>.
/// </summary>
public sealed class QualitySettings
{
    public const int DefaultLevel = 3;

    private static readonly QualityLevel[] levels =
    {
        new("Very Low", DrawDistance: 150f, SceneryDensity: 0.25f, RearViewMirror: false, TextureFiltering.Point),
        new("Low", DrawDistance: 220f, SceneryDensity: 0.5f, RearViewMirror: true, TextureFiltering.Bilinear),
        new("Medium", DrawDistance: 300f, SceneryDensity: 0.75f, RearViewMirror: true, TextureFiltering.Bilinear),
        new("High", DrawDistance: 420f, SceneryDensity: 1f, RearViewMirror: true, TextureFiltering.Bilinear),
        new("Very High", DrawDistance: 600f, SceneryDensity: 1f, RearViewMirror: true, TextureFiltering.Trilinear),
        new("Ultra", DrawDistance: 1000f, SceneryDensity: 1f, RearViewMirror: true, TextureFiltering.Anisotropic),
    };

    private static readonly string[] names = Array.ConvertAll(levels, static l => l.Name);

    private int level = DefaultLevel;

    public static IReadOnlyList<QualityLevel> Levels => levels;
    public static IReadOnlyList<string> Names => names;
    public static int MaxLevel => levels.Length - 1;

    public int Level => level;
    public QualityLevel Current => levels[level];
    public string CurrentName => levels[level].Name;

    /// <summary>The last resolution the game asked for, or null while it has asked for none.</summary>
    public ResolutionRequest? Resolution { get; private set; }

    /// <summary>Sets the level; a number outside the levels is held to the nearest one and logged.</summary>
    public void SetLevel(int value)
    {
        int held = Math.Clamp(value, 0, MaxLevel);
        if (held != value) Log.Warning($"Quality level {value} does not exist; using {held} ({levels[held].Name}).");
        level = held;
    }

    /// <summary>One level up; at the top nothing changes.</summary>
    public void IncreaseLevel() => level = Math.Min(level + 1, MaxLevel);

    /// <summary>One level down; at the bottom nothing changes.</summary>
    public void DecreaseLevel() => level = Math.Max(level - 1, 0);

    /// <summary>Asks for a picture of <paramref name="width"/> × <paramref name="height"/>; sizes below 1 are refused and logged.</summary>
    public void SetResolution(int width, int height, bool fullScreen)
    {
        if (width < 1 || height < 1)
        {
            Log.Warning($"Resolution {width}x{height} cannot be drawn; keeping {(Resolution is { } r ? $"{r.Width}x{r.Height}" : "the window's size")}.");
            return;
        }

        Resolution = new ResolutionRequest(width, height, fullScreen);
    }
}
