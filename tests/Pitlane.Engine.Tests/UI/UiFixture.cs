using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;

namespace Pitlane.Engine.Tests.UI;

/// <summary>Small code-built UI trees for the tests.</summary>
internal static class UiFixture
{
    public static Runtime NewRuntime(int width = 1280, int height = 720)
    {
        var rt = new Runtime();
        rt.Render.WindowWidth = width;
        rt.Render.WindowHeight = height;
        rt.Render.WindowAspect = width / (float)height;
        return rt;
    }

    /// <summary>A canvas whose reference matches the default window, so canvas units are pixels.</summary>
    public static Canvas Canvas(Runtime rt, string name = "Canvas", int sortOrder = 0, float refWidth = 1280, float refHeight = 720)
    {
        SceneObject o = rt.CreateObject(name);
        Canvas c = o.Add<Canvas>();
        c.ReferenceResolution = new Vector2(refWidth, refHeight);
        c.SortOrder = sortOrder;
        return c;
    }

    /// <summary>A rectangle anchored at the parent's lower-left corner, pivot lower-left: position is its corner.</summary>
    public static SceneObject Box(Runtime rt, SceneObject parent, string name, float x, float y, float w, float h, bool image = true)
    {
        SceneObject o = rt.CreateObject(name, parent);
        UIRect r = o.Add<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = Vector2.Zero;
        r.AnchoredPosition = new Vector2(x, y);
        r.SizeDelta = new Vector2(w, h);
        if (image) o.Add<Image>();
        return o;
    }

    public static Button ButtonBox(Runtime rt, SceneObject parent, string name, float x, float y, float w, float h)
    {
        SceneObject o = Box(rt, parent, name, x, y, w, h);
        return o.Add<Button>();
    }

    /// <summary>Holds the left button over <paramref name="px"/> for one frame, the way the desktop feeds the mouse.</summary>
    public static void MouseDown(Runtime rt, Vector2 px)
    {
        rt.Input.SetMousePosition(px);
        rt.Input.SetMouseButton(0, true);
        rt.Frame(1 / 60.0);
    }

    public static void MouseMove(Runtime rt, Vector2 px)
    {
        rt.Input.SetMousePosition(px);
        rt.Frame(1 / 60.0);
    }

    public static void MouseUp(Runtime rt, Vector2 px)
    {
        rt.Input.SetMousePosition(px);
        rt.Input.SetMouseButton(0, false);
        rt.Frame(1 / 60.0);
    }
}
