using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.UI;

public sealed class HitShapeTests
{
    // A 200x200 element centred on a 1920x1080 canvas at window size (one unit a pixel), over a full-screen backdrop
    // that takes whatever the element refuses. The parent is scaled, so the shape must scale with it.
    private static (UiWorld World, SceneObject Element, SceneObject Backdrop) Scene(Action<SceneObject> addShape, float parentScale = 1f)
    {
        var world = new UiWorld();
        (SceneObject element, SceneObject backdrop) = world.Runtime.Build(() =>
        {
            SceneObject canvas = world.Runtime.CreateObject("Canvas");
            canvas.Add<Canvas>();
            SceneObject back = world.Runtime.CreateObject("Backdrop", canvas);
            back.Add<UIRect>().Stretch();
            back.Add<Image>();
            back.Add<Button>();
            SceneObject holder = world.Runtime.CreateObject("Holder", canvas);
            holder.Add<UIRect>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
            holder.Transform.LocalScale = new Vector3(parentScale, parentScale, 1f);
            SceneObject o = world.Runtime.CreateObject("Element", holder);
            o.Add<UIRect>().Stretch();
            o.Add<Image>();
            o.Add<Button>();
            addShape(o);
            o.Add<Collider2DRaycastFilter>();
            return (o, back);
        });
        return (world, element, backdrop);
    }

    private static readonly Vector2 centre = new(960, 540);

    [Theory]
    // offset from the element's centre in window pixels, parent scale, hit the element?
    [InlineData(0f, 0f, 1f, true)]
    [InlineData(99f, 0f, 1f, true)]
    [InlineData(90f, 90f, 1f, false)]    // a corner of the rectangle, outside the circle
    [InlineData(-95f, -95f, 1f, false)]
    [InlineData(140f, 0f, 1.5f, true)]   // the circle grows with the scaled parent
    [InlineData(120f, 120f, 1.5f, false)]
    [InlineData(70f, 0f, 0.5f, false)]   // and shrinks with it
    public void A_round_element_takes_the_pointer_only_inside_its_circle(float dx, float dy, float scale, bool hitsElement)
    {
        var (world, element, backdrop) = Scene(o => o.Add<CircleCollider2D>().Radius = 100f, scale);
        using (world)
        {
            SceneObject? hit = world.Runtime.UI.HitTest(centre + new Vector2(dx, dy));
            Assert.Same(hitsElement ? element : backdrop, hit);
        }
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0f, 99f, true)]      // near the apex
    [InlineData(-90f, 90f, false)]   // beside the apex, inside the rectangle
    [InlineData(-100f, -100f, true)] // a corner of the base, on the edge
    [InlineData(60f, 40f, false)]
    public void A_triangle_limits_the_hit_area_to_itself(float dx, float dy, bool hitsElement)
    {
        var (world, element, backdrop) = Scene(o => o.Add<PolygonCollider2D>().Points = new[] { new Vector2(-100, -100), new Vector2(0, 100), new Vector2(100, -100) });
        using (world)
        {
            Assert.Same(hitsElement ? element : backdrop, world.Runtime.UI.HitTest(centre + new Vector2(dx, dy)));
        }
    }

    [Fact]
    public void An_element_scaled_to_nothing_refuses_the_pointer()
    {
        var (world, element, _) = Scene(o => o.Add<CircleCollider2D>().Radius = 100f);
        using (world)
        {
            element.Transform.LocalScale = new Vector3(0f, 1f, 1f);
            Assert.False(element.Get<Collider2DRaycastFilter>()!.IsRaycastLocationValid(centre, null));
        }
    }
}
