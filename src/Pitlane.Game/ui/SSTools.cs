using Pitlane.Engine.Assets;
using Pitlane.Engine.UI;

namespace Pitlane.Game.UI;

/// <summary>Toasts: a short message over the screen that goes away by itself.</summary>
public static class SSTools
{
    public enum Position { top = 0, bottom = 1 }

    public enum Time { threeSecond = 0, twoSecond = 1, oneSecond = 2 }

    /// <summary>Distance of the toast from the screen edge it sits on, in canvas units.</summary>
    public const float EdgeOffset = 100f;

    /// <summary>
    /// Shows <paramref name="msg"/> as its own copy of the "Message" template at the root of the current scene, and
    /// removes that copy after its lifetime in scaled seconds. Toasts shown in quick succession overlap.
    /// Returns the copy, or null when the template is missing (nothing is shown).
    /// </summary>
    public static SceneObject? ShowMessage(string msg, Position position, Time time)
    {
        Runtime runtime = Runtime.Current;
        Template? template = runtime.Assets.LoadTemplate(ToastTemplate.Path);
        if (template is null)
        {
            Log.Warning($"The toast template \"{ToastTemplate.Path}\" is missing; the message \"{msg}\" was not shown.");
            return null;
        }

        SceneObject toast = runtime.Assets.Instantiate(template);
        if (Label(toast) is { } label) label.Value = msg;
        if (Panel(toast) is { } panel) Place(panel, position);
        runtime.Destroy(toast, Lifetime(time));
        return toast;
    }

    /// <summary>Seconds a toast stays: 2 and 1 for their names, 3 for <see cref="Time.threeSecond"/> and anything else.</summary>
    public static float Lifetime(Time time) => time switch
    {
        Time.twoSecond => 2f,
        Time.oneSecond => 1f,
        _ => 3f,
    };

    /// <summary>Centred, 100 units in from the top or (any other value) the bottom edge.</summary>
    public static void Place(UIRect panel, Position position)
    {
        if (position == Position.top)
        {
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 1f);
            panel.AnchoredPosition = new Vector2(0.5f, -EdgeOffset);
        }
        else
        {
            panel.AnchorMin = panel.AnchorMax = new Vector2(0.5f, 0f);
            panel.AnchoredPosition = new Vector2(0.5f, EdgeOffset);
        }
    }

    /// <summary>The toast's panel: the rectangle of the template root's first child.</summary>
    public static UIRect? Panel(SceneObject toast) =>
        toast.Transform.ChildCount > 0 ? toast.Transform.GetChild(0).Object.Get<UIRect>() : null;

    /// <summary>The toast's label: on the first child of the first child of the panel.</summary>
    public static Text? Label(SceneObject toast)
    {
        Transform t = toast.Transform;
        for (int depth = 0; depth < 3; depth++)
        {
            if (t.ChildCount == 0) return null;
            t = t.GetChild(0);
        }

        return t.Object.Get<Text>();
    }
}
