/*
 * Checks canvases placed in the 3D world: their layout, their pose and size, their depth against
 * other objects and the cameras that draw them. PlateInFront builds the shared scene of one camera
 * and one plate facing it. CanvasToWorld takes a point in canvas units to the world, and the
 * camera's WorldToViewportPoint takes it on to the view, where x and y give the place on screen
 * and z the distance ahead. No frame is run; the results are read directly from the built objects.
 */
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.Rendering;
using Pitlane.Engine.UI;
using static Pitlane.Engine.Tests.UI.UiFixture;

namespace Pitlane.Engine.Tests.UI;

public class WorldCanvasTests
{
    // A 0.4 m by 0.2 m plate of 200 by 100 units, 10 m ahead of a camera and turned to face it.
    private static (Canvas Plate, Camera Camera) PlateInFront(Core.Runtime rt, float distance = 10f)
    {
        SceneObject eye = rt.CreateObject("Eye");
        eye.Transform.Position = new Vector3(0f, 1f, 0f);
        Camera camera = eye.Add<Camera>();
        SceneObject plateObject = rt.CreateObject("Plate");
        plateObject.Transform.Position = new Vector3(0f, 1f, distance);
        // The point looked at is at the plate's own height, so the plate turns without tilting and
        // its vertical edges stay upright.
        plateObject.Transform.LookAt(Vector3.Zero with { Y = 1f });
        Canvas plate = plateObject.Add<Canvas>();
        plate.Space = CanvasSpace.World;
        plate.ReferenceResolution = new Vector2(200f, 100f);
        // 0.4 m over 200 units and 0.2 m over 100 units are both 0.002 m per unit, so the content
        // is not stretched.
        plate.WorldSize = new Vector2(0.4f, 0.2f);
        return (plate, camera);
    }

    [Fact]
    public void A_world_canvas_lays_out_in_its_own_units_and_stays_out_of_the_screen_list_and_the_pointer()
    {
        var rt = NewRuntime();
        (Canvas plate, _) = PlateInFront(rt);
        SceneObject digits = Box(rt, plate.Object, "Digits", 50, 25, 100, 50);
        digits.Add<Button>();
        Canvas screen = Canvas(rt, "Hud");
        Box(rt, screen.Object, "Pedal", 0, 0, 100, 100);

        UIDrawList world = rt.UI.BuildWorldDrawList();
        Assert.Single(world.Canvases.ToArray());
        // The rectangle comes back exactly as given to Box, which shows that world layout uses
        // canvas units and does not depend on the window size.
        Assert.Equal(new Rect(50, 25, 100, 50), world.Elements[world.IndexOf(digits)].PixelRect);
        // IndexOf gives -1 for an object that is not in the list, so the plate's content is absent
        // from the screen pass.
        Assert.Equal(-1, rt.UI.BuildDrawList().IndexOf(digits));
        // The plate's rectangle would be at the window's lower-left in pixels; the pointer must not find it there.
        Assert.NotEqual(digits, rt.UI.HitTest(new Vector2(60, 30)));
    }

    [Fact]
    public void A_world_canvas_sits_at_its_objects_pose_reads_left_to_right_from_the_front_and_scales_with_it()
    {
        var rt = NewRuntime();
        (Canvas plate, Camera camera) = PlateInFront(rt);
        Matrix4x4 toWorld = plate.CanvasToWorld;

        // Canvas coordinates start at the lower-left corner, so half of 200 by 100 is the middle,
        // and that is the point that must sit at the object's position.
        Vector3 centre = Vector3.Transform(new Vector3(100f, 50f, 0f), toWorld);
        Vector3 lowerLeft = Vector3.Transform(Vector3.Zero, toWorld);
        Vector3 upperRight = Vector3.Transform(new Vector3(200f, 100f, 0f), toWorld);
        AssertNear(new Vector3(0f, 1f, 10f), centre);
        // The absolute value leaves open which way canvas x runs in the world; the viewport check
        // below settles left and right as the camera sees them.
        Assert.Equal(0.4f, MathF.Abs(upperRight.X - lowerLeft.X), 4);
        Assert.Equal(0.2f, upperRight.Y - lowerLeft.Y, 4);

        // From the camera facing it, the canvas's left edge is on the left of the view.
        Vector3 left = camera.WorldToViewportPoint(lowerLeft), right = camera.WorldToViewportPoint(upperRight);
        Assert.True(left.X < 0.5f && right.X > 0.5f, $"left {left.X}, right {right.X}");
        Assert.True(left.Y < right.Y);

        plate.Transform.LocalScale = new Vector3(2f);
        Vector3 scaledCorner = Vector3.Transform(new Vector3(200f, 100f, 0f), plate.CanvasToWorld);
        // The top edge is 50 units, or 0.1 m, above the centre at height 1. A scale of 2 makes
        // that 0.2 m.
        Assert.Equal(0.2f, scaledCorner.Y - 1f, 4);
    }

    [Fact]
    public void A_wall_between_the_camera_and_a_world_canvas_is_nearer_at_the_canvas_spot_so_it_hides_it()
    {
        var rt = NewRuntime();
        (Canvas plate, Camera camera) = PlateInFront(rt, distance: 10f);
        SceneObject wall = rt.CreateObject("Wall");
        wall.Transform.Position = new Vector3(0f, 1f, 5f);

        Vector3 onPlate = camera.WorldToViewportPoint(Vector3.Transform(new Vector3(100f, 50f, 0f), plate.CanvasToWorld));
        Vector3 onWall = camera.WorldToViewportPoint(wall.Transform.Position);
        // Equal x and y mean that both points fall on the same spot of the view, so depth alone
        // decides which one hides the other: 5 m for the wall against 10 m for the plate.
        Assert.Equal(onPlate.X, onWall.X, 4);
        Assert.Equal(onPlate.Y, onWall.Y, 4);
        Assert.Equal(10f, onPlate.Z, 3);
        Assert.True(onWall.Z < onPlate.Z);

        // Move the plate in front of the wall and it is the nearer one.
        plate.Transform.Position = new Vector3(0f, 1f, 3f);
        // Only the plate moved, so its point is computed again while the wall's earlier point
        // still holds.
        onPlate = camera.WorldToViewportPoint(Vector3.Transform(new Vector3(100f, 50f, 0f), plate.CanvasToWorld));
        Assert.True(onPlate.Z < onWall.Z);
    }

    [Fact]
    public void A_world_canvas_is_drawn_by_its_camera_alone_and_by_every_camera_when_its_camera_is_off()
    {
        var rt = NewRuntime();
        (Canvas plate, Camera race) = PlateInFront(rt);
        Camera minimap = rt.CreateObject("Minimap").Add<Camera>();
        // With no camera assigned, the plate belongs to every camera.
        Assert.True(plate.DrawnBy(race) && plate.DrawnBy(minimap));

        // Assigning a camera makes the plate exclusive to it, but only while that camera is
        // active; switching its object off below opens the plate to the others again.
        plate.WorldCamera = race;
        Assert.True(plate.DrawnBy(race));
        Assert.False(plate.DrawnBy(minimap));

        // The finish camera takes over: the plates stay on the karts.
        race.Object.SetActive(false);
        Assert.True(plate.DrawnBy(minimap));
    }

    /// <summary>
    /// The corners go through matrix arithmetic in floats, so points are compared by distance,
    /// within a tenth of a millimetre, and not for equality.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
    }
}
