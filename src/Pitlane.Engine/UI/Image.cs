using Pitlane.Engine.Rendering;

namespace Pitlane.Engine.UI;

public enum ImageFill
{
    /// <summary>The whole rectangle.</summary>
    None,
    Horizontal,
    Vertical,

    /// <summary>A pie sweep around the centre (gauges, cool-down rings).</summary>
    Radial,
}

/// <summary>
/// A tinted rectangle: a plain colour, a texture, or a sprite the renderer knows by <see cref="SpriteId"/>.
/// With a fill, only <see cref="FillAmount"/> of it is drawn.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1f;

    public Texture? Texture { get; set; }

    /// <summary>A sprite from the game's sprite sheet (icons, gauge faces); the texture wins when both are set.</summary>
    public string? SpriteId { get; set; }

    public ImageFill Fill { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsNaN(value) ? 0f : Mathx.Clamp01(value);
    }

    /// <summary>
    /// Horizontal fills grow from the left (from the right when reversed), vertical from the bottom (top), radial
    /// clockwise from twelve o'clock (counter-clockwise).
    /// </summary>
    public bool FillReversed { get; set; }
}
