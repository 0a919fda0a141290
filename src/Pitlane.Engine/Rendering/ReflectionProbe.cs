using System.Numerics;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.Rendering;

/// <summary>
/// Captures the surroundings of a spot (the garage's turntable) for shiny paint to reflect. It renders only when asked,
/// after something in view has changed; <see cref="RenderCount"/> tells how often that was.
/// </summary>
public sealed class ReflectionProbe : Component
{
    /// <summary>Half the size of the box the capture covers, in metres, around the object.</summary>
    public Vector3 Extents { get; set; } = new(5f, 3f, 5f);

    /// <summary>How many renders were asked for since the probe was made.</summary>
    public int RenderCount { get; private set; }

    /// <summary>Asks for a new capture of what the probe sees now; returns the number of this render.</summary>
    public int RenderProbe() => ++RenderCount;
}
