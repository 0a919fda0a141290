using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>The small pieces every screen built in code starts from.</summary>
public static class UiParts
{
    /// <summary>An empty element placed by anchor, position and size in its canvas's units.</summary>
    public static SceneObject Rect(Runtime rt, SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        SceneObject o = rt.CreateObject(name, parent);
        o.Add<UIRect>().Place(anchor, position, size);
        return o;
    }

    /// <summary>A centred white label that never takes the pointer; <paramref name="anchor"/> defaults to the parent's centre.</summary>
    public static Text Label(Runtime rt, SceneObject parent, string name, string value, float size, Vector2 position, Vector2 box, Vector2? anchor = null)
    {
        Text text = Rect(rt, parent, name, anchor ?? new Vector2(0.5f, 0.5f), position, box).Add<Text>();
        text.Value = value;
        text.FontSize = size;
        text.Alignment = TextAlignment.Center;
        text.RaycastTarget = false;
        return text;
    }
}
