using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Sits beside a camera and, while enabled, has the renderer keep a down-sampled, blurred copy of that camera's
/// picture for the translucent panels that name it. Disabling it stops the copying; <see cref="Release"/> also lets
/// the renderer free the copy, so a closed pause panel costs nothing on the graphics card.
/// </summary>
public sealed class BlurSource : Component
{
    /// <summary>Blur radius in pixels of the full picture.</summary>
    public float radius = 8f;

    /// <summary>Grows by one with every <see cref="Release"/>; the renderer frees the copy when it sees it change.</summary>
    public int ReleaseCount { get; private set; }

    public void Release() => ReleaseCount++;
}

/// <summary>
/// Screen post-processing for the cameras whose <see cref="Camera.PostProcessing"/> switch is on: while an enabled
/// volume exists, they are drawn through a colour grade and a vignette.
/// </summary>
public sealed class PostProcessVolume : Component
{
    /// <summary>Multiplies every colour: a warm or cool cast.</summary>
    public Color Tint { get; set; } = new(1f, 0.97f, 0.92f);

    /// <summary>0 leaves tones alone; 1 squares them, deepening shadows and mid tones.</summary>
    public float Contrast { get; set; } = 0.25f;

    /// <summary>How dark the corners get, 0 to 1.</summary>
    public float Vignette { get; set; } = 0.45f;

    /// <summary>The first enabled volume on an active object, if any.</summary>
    public static PostProcessVolume? Active(Core.Runtime runtime) => runtime.FindComponent<PostProcessVolume>();
}
