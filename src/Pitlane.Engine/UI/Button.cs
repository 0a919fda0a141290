using Pitlane.Engine.Objects;

namespace Pitlane.Engine.UI;

/// <summary>Base of the widgets a player presses. A widget that is not interactable still blocks the pointer.</summary>
public abstract class Selectable : Component, IPointerHandler
{
    public bool Interactable { get; set; } = true;

    public virtual void OnPointerDown(in PointerEventData e) { }
    public virtual void OnPointerUp(in PointerEventData e) { }
    public virtual void OnPointerClick(in PointerEventData e) { }
    public virtual void OnDrag(in PointerEventData e) { }
}

public sealed class Button : Selectable
{
    public UIEvent OnClick { get; } = new();

    public override void OnPointerClick(in PointerEventData e)
    {
        if (Interactable) OnClick.Invoke();
    }
}
