using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>Something drawn in a UI rectangle. Live graphics are what the pointer can land on.</summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Takes presses (and so blocks what lies below it). Colour alpha does not matter, only this flag.</summary>
    public bool RaycastTarget { get; set; } = true;
}
