/*
 * Checks how the pointer finds its target and how a press turns into events. Hit testing is tried
 * on overlapping boxes and canvases, and gestures are played by the UiFixture mouse helpers, which
 * set the input and run one frame apiece. Some tests call UI.Click instead, which aims at an
 * object and returns the one that took the click, or null if nothing did. Pressed holds the object
 * under the current press from the button going down until the gesture ends.
 */
using System.Numerics;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using static Pitlane.Engine.Tests.UI.UiFixture;

namespace Pitlane.Engine.Tests.UI;

public class PointerTests
{
    /// <summary>
    /// Names the one difference a row makes to an otherwise identical scene; None leaves the scene
    /// as built.
    /// </summary>
    public enum Change { None, TopInactive, TopImageDisabled, TopNotRaycastTarget, TopParentInactive, OtherCanvasOnTop, OtherCanvasBelow }

    // Back and Top overlap at (150, 150); Top is drawn later, inside a holder object.
    [Theory]
    [InlineData(Change.None, 150, 150, "Top")]
    [InlineData(Change.None, 50, 50, "Back")]
    [InlineData(Change.None, 500, 500, null)]
    [InlineData(Change.TopInactive, 150, 150, "Back")]
    [InlineData(Change.TopImageDisabled, 150, 150, "Back")]
    [InlineData(Change.TopNotRaycastTarget, 150, 150, "Back")]
    [InlineData(Change.TopParentInactive, 150, 150, "Back")]
    [InlineData(Change.OtherCanvasOnTop, 150, 150, "Overlay")]
    [InlineData(Change.OtherCanvasBelow, 150, 150, "Top")]
    public void Hit_test_finds_the_topmost_live_target(Change change, float x, float y, string? expected)
    {
        var rt = NewRuntime();
        // Sort order 5 leaves room on both sides, for the other canvas at 10 to go above and at 0
        // to go below.
        Canvas canvas = Canvas(rt, sortOrder: 5);
        // Back covers 0 to 200 on both axes and Top 100 to 300, so (50, 50) is on Back alone and
        // (500, 500) is on neither.
        Box(rt, canvas.Object, "Back", 0, 0, 200, 200);
        SceneObject holder = rt.CreateObject("Holder", canvas.Object);
        SceneObject top = Box(rt, holder, "Top", 100, 100, 200, 200);

        // The first four cases take Top out of the running in different ways, so the hit must fall
        // through to Back. The last pair leaves Top alone and covers or underlies it from another
        // canvas.
        switch (change)
        {
            case Change.TopInactive: top.SetActive(false); break;
            case Change.TopImageDisabled: top.Require<Image>().Enabled = false; break;
            case Change.TopNotRaycastTarget: top.Require<Image>().RaycastTarget = false; break;
            case Change.TopParentInactive: holder.SetActive(false); break;
            case Change.OtherCanvasOnTop or Change.OtherCanvasBelow:
                // Made later than the first canvas, so only the sort order can put it below.
                Canvas other = Canvas(rt, "OtherCanvas", change == Change.OtherCanvasOnTop ? 10 : 0);
                Box(rt, other.Object, "Overlay", 0, 0, 400, 400);
                break;
        }

        // A miss gives a null object, which the null-conditional turns into the null name expected
        // for empty space.
        Assert.Equal(expected, rt.UI.HitTest(new Vector2(x, y))?.Name);
    }

    [Fact]
    public void Mouse_press_and_release_on_a_button_clicks_it_once()
    {
        var rt = NewRuntime();
        Button button = ButtonBox(rt, Canvas(rt).Object, "Play", 100, 100, 200, 80);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        // The button spans (100, 100) to (300, 180), so the pointer stays inside it for the whole
        // gesture. The count is still 0 here because the click belongs to the release.
        MouseDown(rt, new Vector2(150, 120));
        Assert.Equal(0, clicks);
        MouseMove(rt, new Vector2(160, 130));
        MouseUp(rt, new Vector2(170, 140));
        // A further frame with the button up must not repeat the click.
        MouseMove(rt, new Vector2(170, 140));

        Assert.Equal(1, clicks);
        Assert.Null(rt.UI.Pressed);
    }

    [Theory]
    [InlineData(600, 600)] // empty space
    [InlineData(450, 120)] // another button
    public void Release_away_from_the_pressed_button_is_no_click(float x, float y)
    {
        var rt = NewRuntime();
        SceneObject canvas = Canvas(rt).Object;
        // Play ends at x 300 and Quit starts at x 400, so (450, 120) is on Quit and (600, 600) is
        // above both.
        Button play = ButtonBox(rt, canvas, "Play", 100, 100, 200, 80);
        Button quit = ButtonBox(rt, canvas, "Quit", 400, 100, 200, 80);
        // These events sit on Play only, so ups shows that the pressed object hears the release
        // even when the pointer has left it.
        PointerEvents events = play.Object.Add<PointerEvents>();
        // Both buttons add to the same count, so a click wrongly given to the button under the
        // release fails the test too.
        int clicks = 0, ups = 0;
        play.OnClick.AddListener(() => clicks++);
        quit.OnClick.AddListener(() => clicks++);
        events.PointerUp.AddListener(_ => ups++);

        MouseDown(rt, new Vector2(150, 120));
        MouseUp(rt, new Vector2(x, y));

        Assert.Equal(0, clicks);
        Assert.Equal(1, ups);
    }

    [Fact]
    public void Press_on_a_label_reaches_the_button_and_every_handler_on_it()
    {
        var rt = NewRuntime();
        Button button = ButtonBox(rt, Canvas(rt).Object, "Buy", 100, 100, 200, 80);
        // The label is a child stretched over the whole button, so the pointer hits the label and
        // the event has to climb to the parent.
        SceneObject label = rt.CreateObject("Label", button.Object);
        label.Add<UIRect>().Stretch();
        label.Add<Text>().Value = "Buy";
        PointerEvents extra = button.Object.Add<PointerEvents>();
        var heard = new List<string>();
        button.OnClick.AddListener(() => heard.Add("button"));
        extra.PointerDown.AddListener(_ => heard.Add("down"));
        extra.Click.AddListener(_ => heard.Add("click"));

        Assert.Equal("Label", rt.UI.HitTest(new Vector2(200, 140))?.Name);
        Assert.Same(button.Object, rt.UI.Click(label));
        // The order is part of the check: the press comes first, then the click, with Button,
        // which was added first, ahead of PointerEvents.
        Assert.Equal(new[] { "down", "button", "click" }, heard);
    }

    [Fact]
    public void Click_helper_is_blocked_by_what_covers_the_element()
    {
        var rt = NewRuntime();
        SceneObject canvas = Canvas(rt).Object;
        Button button = ButtonBox(rt, canvas, "Play", 100, 100, 200, 80);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);
        // Added after the button and as large as the window, so it lies over the button
        // everywhere.
        SceneObject dialog = Box(rt, canvas, "Dialog", 0, 0, 1280, 720);

        Assert.Null(rt.UI.Click(button.Object));
        dialog.SetActive(false);
        Assert.Same(button.Object, rt.UI.Click(button.Object));
        // Traced: covered gives no click, uncovered gives one, non-interactable gives none, and
        // disabled gives none and a null result. The total therefore stays at 1.
        button.Interactable = false;
        rt.UI.Click(button.Object);
        button.Enabled = false;
        Assert.Null(rt.UI.Click(button.Object));

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Pressed_object_destroyed_mid_press_ends_the_gesture_quietly()
    {
        var rt = NewRuntime();
        Button button = ButtonBox(rt, Canvas(rt).Object, "Play", 100, 100, 200, 80);
        int clicks = 0;
        button.OnClick.AddListener(() => clicks++);

        MouseDown(rt, new Vector2(150, 120));
        Assert.Same(button.Object, rt.UI.Pressed);
        rt.Destroy(button.Object);
        // The pointer does not really move; the call runs the frame in which the UI drops the
        // destroyed object. The release that follows then has no press to complete.
        MouseMove(rt, new Vector2(150, 120));
        Assert.Null(rt.UI.Pressed);
        MouseUp(rt, new Vector2(150, 120));

        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Pedal_hears_down_and_up_for_a_held_press()
    {
        var rt = NewRuntime();
        // The box has an image but no Button, so PointerEvents alone must be enough to receive a
        // press.
        SceneObject pedal = Box(rt, Canvas(rt).Object, "Gas", 1100, 40, 120, 200);
        PointerEvents events = pedal.Add<PointerEvents>();
        bool gas = false;
        events.PointerDown.AddListener(_ => gas = true);
        events.PointerUp.AddListener(_ => gas = false);

        MouseDown(rt, new Vector2(1150, 100));
        // A second frame with the button still down must not end the press, or the pedal would let
        // go by itself.
        MouseMove(rt, new Vector2(1150, 100));
        Assert.True(gas);
        MouseUp(rt, new Vector2(1150, 100));
        Assert.False(gas);
    }
}
