/*
 * Checks where UI rectangles land in window pixels, measured from the bottom left with y pointing
 * up. A canvas scales its reference size to the window, and each rectangle is then placed from its
 * parent's by anchors, pivot, offset and local scale. The tests build small trees and compare the
 * resulting rectangles with sums worked out by hand.
 */
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using static Pitlane.Engine.Tests.UI.UiFixture;

namespace Pitlane.Engine.Tests.UI;

public class LayoutTests
{
    /// <summary>
    /// Compares within 0.05 pixel, since the expected values are rounded to two decimals.
    /// </summary>
    private static void AssertRect(Rect expected, Rect actual)
    {
        Assert.Equal(expected.X, actual.X, 0.05f);
        Assert.Equal(expected.Y, actual.Y, 0.05f);
        Assert.Equal(expected.Width, actual.Width, 0.05f);
        Assert.Equal(expected.Height, actual.Height, 0.05f);
    }

    // Reference 1920x1080. Corner: anchored top-right, pivot top-right, 20 in and 30 down, 200x100.
    // Bar: stretched along the bottom, 20 in from each side, 10 up, 80 high.
    [Theory]
    [InlineData(1280, 720, 0.5f, 0.6667f, 1133.33f, 633.33f, 133.33f, 66.67f, 13.33f, 6.67f, 1253.33f, 53.33f)]
    [InlineData(2560, 1080, 1f, 1f, 2340f, 950f, 200f, 100f, 20f, 10f, 2520f, 80f)]
    [InlineData(960, 1080, 0f, 0.5f, 850f, 1015f, 100f, 50f, 10f, 5f, 940f, 40f)]
    public void Anchors_and_pivots_follow_the_window(
        int width, int height, float match, float scale,
        float cx, float cy, float cw, float ch, float bx, float by, float bw, float bh)
    {
        var rt = NewRuntime(width, height);
        Canvas canvas = Canvas(rt, refWidth: 1920, refHeight: 1080);
        // Match picks between the width and height ratios, 0 for width and 1 for height. At
        // 2560x1080 with match 1 the scale is 1080 / 1080 = 1, so the corner's left edge is 2560 -
        // 20 - 200 = 2340 and its bottom 1080 - 30 - 100 = 950.
        canvas.MatchWidthOrHeight = match;

        SceneObject corner = rt.CreateObject("Corner", canvas.Object);
        UIRect c = corner.Add<UIRect>();
        c.AnchorMin = c.AnchorMax = c.Pivot = Vector2.One;
        c.AnchoredPosition = new Vector2(-20, -30);
        c.SizeDelta = new Vector2(200, 100);

        SceneObject bar = rt.CreateObject("Bar", canvas.Object);
        UIRect b = bar.Add<UIRect>();
        b.AnchorMin = Vector2.Zero;
        b.AnchorMax = new Vector2(1, 0);
        b.Pivot = new Vector2(0.5f, 0);
        b.AnchoredPosition = new Vector2(0, 10);
        // On the stretched axis the size is added to the anchored span, so -40 leaves 20 free on
        // each side: 2560 - 40 = 2520.
        b.SizeDelta = new Vector2(-40, 80);

        Assert.Equal(scale, canvas.ScaleFactor, 0.001f);
        AssertRect(new Rect(cx, cy, cw, ch), c.PixelRect);
        AssertRect(new Rect(bx, by, bw, bh), b.PixelRect);
    }

    [Fact]
    public void Local_scale_grows_a_rect_and_its_children_about_the_pivot()
    {
        var rt = NewRuntime();
        Canvas canvas = Canvas(rt);
        SceneObject panel = rt.CreateObject("Panel", canvas.Object);
        panel.Add<UIRect>().SizeDelta = new Vector2(200, 100);
        panel.Transform.LocalScale = new Vector3(1.5f, 1.5f, 1.5f);
        SceneObject child = Box(rt, panel, "Child", 10, 10, 20, 20);

        // The panel stays centred on 640, 360 and grows to 300x150. The child's offset scales with
        // it: 490 + 10 x 1.5 = 505, and 20 becomes 30.
        AssertRect(new Rect(490, 285, 300, 150), rt.UI.PixelRectOf(panel));
        AssertRect(new Rect(505, 300, 30, 30), rt.UI.PixelRectOf(child));
    }

    [Fact]
    public void Object_without_a_rect_passes_its_parent_rect_through()
    {
        var rt = NewRuntime();
        Canvas canvas = Canvas(rt);
        SceneObject panel = Box(rt, canvas.Object, "Panel", 100, 50, 400, 300);
        SceneObject group = rt.CreateObject("Group", panel);
        SceneObject child = Box(rt, group, "Child", 10, 20, 30, 40);

        // The group takes over the panel's rectangle whole, so the child starts at 100 + 10 and 50
        // + 20.
        AssertRect(new Rect(100, 50, 400, 300), rt.UI.PixelRectOf(group));
        AssertRect(new Rect(110, 70, 30, 40), rt.UI.PixelRectOf(child));
    }

    [Fact]
    public void Top_down_conversion_measures_from_the_top_edge()
    {
        // The new y is the distance from the window's top to the rectangle's top edge: 720 - 100 -
        // 20 = 600.
        Assert.Equal(new Rect(10, 600, 100, 20), new Rect(10, 100, 100, 20).ToTopDown(720));
    }
}
