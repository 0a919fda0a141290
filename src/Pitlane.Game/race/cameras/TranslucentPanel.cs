namespace Pitlane.Game.Race.Cameras;

/// <summary>A HUD panel drawn as a blurred, translucent view of what its blur source's camera sees.</summary>
public sealed class TranslucentPanel : Component
{
    public BlurSource? blurSource;
}

/// <summary>Marks the camera whose picture the translucent panels blur; it sits beside the camera of a rig.</summary>
public sealed class BlurSource : Component
{
    /// <summary>Blur radius in pixels of the reference resolution.</summary>
    public float radius = 8f;
}
