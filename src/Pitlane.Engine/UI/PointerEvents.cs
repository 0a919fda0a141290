using System.Numerics;
using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>What a pointer handler learns about a press. Positions are window pixels, y up.</summary>
public readonly record struct PointerEventData(int PointerId, Vector2 Position, Vector2 Delta, Vector2 PressPosition, SceneObject? Pressed);

/// <summary>
/// A component that takes the pointer. The press goes to the nearest object, from the graphic under the pointer up
/// through its parents, that has a live handler; every live handler on that object hears the whole gesture.
/// </summary>
public interface IPointerHandler
{
    void OnPointerDown(in PointerEventData e);
    void OnPointerUp(in PointerEventData e);

    /// <summary>Press and release on the same object.</summary>
    void OnPointerClick(in PointerEventData e);

    /// <summary>The held pointer moved, wherever it is now.</summary>
    void OnDrag(in PointerEventData e);
}

/// <summary>Plain pointer listeners for code-built widgets (pedals, steering buttons, extra click sounds).</summary>
public sealed class PointerEvents : Component, IPointerHandler
{
    public UIEvent<PointerEventData> PointerDown { get; } = new();
    public UIEvent<PointerEventData> PointerUp { get; } = new();
    public UIEvent<PointerEventData> Click { get; } = new();
    public UIEvent<PointerEventData> Drag { get; } = new();

    void IPointerHandler.OnPointerDown(in PointerEventData e) => PointerDown.Invoke(e);
    void IPointerHandler.OnPointerUp(in PointerEventData e) => PointerUp.Invoke(e);
    void IPointerHandler.OnPointerClick(in PointerEventData e) => Click.Invoke(e);
    void IPointerHandler.OnDrag(in PointerEventData e) => Drag.Invoke(e);
}
