using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>
/// Limits where an element takes the pointer to the 2D shape on the same object, so a round button is pressed only
/// inside its circle and not in the corners of its rectangle. Both pieces are looked up when the component is created,
/// so in code they go on the object first (or in the same build batch).
/// </summary>
public sealed class Collider2DRaycastFilter : Component, IRaycastFilter
{
    public Collider2D? myCollider;
    public UIRect? rectTransform;

    protected override void OnCreate()
    {
        myCollider = Get<Collider2D>();
        rectTransform = Get<UIRect>();
        if (myCollider is null || rectTransform is null)
            Log.Warning($"The hit shape filter on '{Name}' has no {(myCollider is null ? "2D shape" : "rectangle")} beside it; the whole rectangle takes the pointer.");
    }

    public bool IsRaycastLocationValid(Vector2 screenPoint, Camera? eventCamera)
    {
        if (myCollider is null || rectTransform is null) return true;
        if (!rectTransform.ScreenPointToLocal(screenPoint, out Vector2 local)) return false;
        return myCollider.OverlapPoint(local);
    }
}
