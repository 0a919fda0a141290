/*
 * Checks how overlay screens cover the game: their stacking, the pointer and input they withhold,
 * their dismissal and their lifetime. Each test builds a fresh runtime through UiFixture, opens
 * screens with Overlay.Open and reads the result from the draw list, hit tests, a probe or the
 * Closed event. State set on the input or the scene list is followed by a Frame call before its
 * effect is checked, while opening or closing a screen is mostly checked at once. The mouse
 * helpers run one frame apiece, so a click made with them takes two.
 */
using System.Numerics;
using Pitlane.Engine.Core;
using Pitlane.Engine.Input;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using static Pitlane.Engine.Tests.UI.UiFixture;

namespace Pitlane.Engine.Tests.UI;

public class OverlayTests
{
    /// <summary>
    /// None of the three opening orders matches the expected bottom-to-top order, so a layer that
    /// simply stacked screens as they were opened would fail every row.
    /// </summary>
    [Theory]
    [InlineData(new[] { OverlayOrder.Ad, OverlayOrder.Review, OverlayOrder.Leaderboard })]
    [InlineData(new[] { OverlayOrder.Leaderboard, OverlayOrder.Ad, OverlayOrder.Review })]
    [InlineData(new[] { OverlayOrder.Review, OverlayOrder.Leaderboard, OverlayOrder.Ad })]
    public void Screens_stack_ad_above_review_above_leaderboard_above_every_game_canvas(OverlayOrder[] openingOrder)
    {
        var rt = NewRuntime();
        // A game canvas that asks for a sort order far above the overlay's own still draws below it.
        Canvas(rt, "Toast", sortOrder: int.MaxValue);
        foreach (OverlayOrder o in openingOrder) rt.UI.Overlay.Open(o, o.ToString());

        // The list runs back to front: the last name is drawn over the others, so Ad at the end of
        // the array and Ad as Top state the same rule.
        string[] drawn = rt.UI.BuildDrawList().Canvases.ToArray().Select(c => c.Canvas.Object.Name).ToArray();
        Assert.Equal(new[] { "Toast", "Leaderboard", "Review", "Ad" }, drawn);
        Assert.Equal(new[] { OverlayOrder.Leaderboard, OverlayOrder.Review, OverlayOrder.Ad }, rt.UI.Overlay.Screens.Select(s => s.Order));
        Assert.Equal(OverlayOrder.Ad, rt.UI.Overlay.Top!.Order);
    }

    [Fact]
    public void While_a_screen_is_shown_the_game_hears_no_pointer_even_where_the_screen_is_clear()
    {
        var rt = NewRuntime();
        // The button spans x 100 to 300 and y 100 to 180, so (150, 120) is inside it. The Close
        // button starts at (800, 400), which leaves the click point clear of anything the screen
        // shows.
        Button game = ButtonBox(rt, Canvas(rt).Object, "Play", 100, 100, 200, 80);
        int gameClicks = 0;
        game.OnClick.AddListener(() => gameClicks++);
        OverlayScreen screen = rt.UI.Overlay.Open(OverlayOrder.Review, "Prompt");
        Button close = ButtonBox(rt, screen.Root, "Close", 800, 400, 100, 100);
        int closeClicks = 0;
        close.OnClick.AddListener(() => closeClicks++);

        Click(rt, new Vector2(150, 120));
        Assert.Equal(0, gameClicks);
        Assert.Null(rt.UI.HitTest(new Vector2(150, 120)));
        // The screen's own button must still work while the game is shut out; Click returns the
        // object that took the click.
        Assert.Same(close.Object, rt.UI.Click(close.Object));
        Assert.Equal(1, closeClicks);

        screen.Close();
        Assert.False(rt.UI.Overlay.IsShowing);
        // The same click now lands. A count of exactly 1 also shows that the blocked click was
        // dropped and not kept for later.
        Click(rt, new Vector2(150, 120));
        Assert.Equal(1, gameClicks);
    }

    [Fact]
    public void A_press_the_game_holds_ends_without_a_click_when_a_screen_opens()
    {
        var rt = NewRuntime();
        Button pedal = ButtonBox(rt, Canvas(rt).Object, "Pedal", 100, 100, 200, 80);
        int clicks = 0;
        pedal.OnClick.AddListener(() => clicks++);

        // The helper runs a frame, so the press is already registered when the screen opens. No
        // frame runs between Open and the next check, so Open itself has to let go of the press.
        MouseDown(rt, new Vector2(150, 120));
        Assert.Same(pedal.Object, rt.UI.Pressed);
        rt.UI.Overlay.Open(OverlayOrder.Ad, "Ad");
        Assert.Null(rt.UI.Pressed);
        // The release is over the same button and would count as a click if the press had been
        // kept.
        MouseUp(rt, new Vector2(150, 120));
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Keys_pad_axes_and_tilt_read_untouched_while_shown_and_a_key_held_through_it_is_no_fresh_press()
    {
        var rt = NewRuntime();
        var seen = new List<string>();
        SceneObject reader = rt.CreateObject("Reader");
        // The probe reads the input from inside the frame, as game code does, and adds one row per
        // frame: key held, key newly down, axis sign, pad button, tilt and touch count.
        reader.AddProbe("r", new List<string>()).OnFrameAction = _ =>
        {
            InputState i = rt.Input;
            // The key axis ramps up while W is held, so only its sign is read here.
            seen.Add($"{i.GetKey(Key.W)}/{i.GetKeyDown(Key.W)}/{MathF.Sign(i.GetAxis("Vertical"))}/{i.GetButton(GamepadButton.A)}/{i.Acceleration.X}/{i.TouchCount}");
        };
        // Tilt, pad and mouse are set before the screen opens and W after it, so the test covers
        // both input that was already held and input that arrives while the screen is shown.
        rt.Input.Acceleration = new Vector3(0.5f, 0f, -1f);
        rt.Input.SetGamepadButton(GamepadButton.A, true);
        rt.Input.SetMouseButton(0, true);

        OverlayScreen screen = rt.UI.Overlay.Open(OverlayOrder.Leaderboard, "Board");
        rt.Input.SetKey(Key.W, true);
        rt.Frame(1 / 60.0);
        rt.Frame(1 / 60.0);
        screen.Close();
        rt.Frame(1 / 60.0);

        // The first two rows are neutral. In the third the held state is back, with the left mouse
        // button counted as one touch, but GetKeyDown stays False because W went down two frames
        // earlier.
        Assert.Equal(new[]
        {
            "False/False/0/False/0/0",
            "False/False/0/False/0/0",
            "True/False/1/True/0.5/1",
        }, seen);
    }

    [Fact]
    public void Escape_dismisses_only_the_top_screen_through_its_owner()
    {
        var rt = NewRuntime();
        var dismissed = new List<string>();
        OverlayScreen board = rt.UI.Overlay.Open(OverlayOrder.Leaderboard, "Board");
        // The callback captures prompt, so the variable needs a value before the lambda is
        // written; the real screen is in place by the time Escape runs the callback.
        OverlayScreen prompt = null!;
        prompt = rt.UI.Overlay.Open(OverlayOrder.Review, "Prompt", () => { dismissed.Add("prompt"); prompt.Close(); });

        // One press and release must dismiss one screen. If the key reached further down the
        // stack, the board would be gone as well.
        rt.Input.SetKey(Key.Escape, true);
        rt.Frame(1 / 60.0);
        rt.Input.SetKey(Key.Escape, false);
        rt.Frame(1 / 60.0);

        Assert.Equal(new[] { "prompt" }, dismissed);
        Assert.Same(board, rt.UI.Overlay.Top);
        // The board was opened without a dismiss callback, and DismissTop still closes it and
        // returns true. With nothing left to dismiss it returns false.
        Assert.True(rt.UI.Overlay.DismissTop());
        Assert.False(rt.UI.Overlay.IsShowing);
        Assert.False(rt.UI.Overlay.DismissTop());
    }

    [Fact]
    public void A_screen_survives_scene_loads_and_goes_when_closed_or_destroyed()
    {
        var rt = NewRuntime();
        rt.Scenes.Register("a", r => r.CreateObject("A"));
        rt.Scenes.Register("b", r => r.CreateObject("B"));
        rt.LoadSceneNow("a");
        OverlayScreen first = rt.UI.Overlay.Open(OverlayOrder.Ad, "Ad");
        OverlayScreen second = rt.UI.Overlay.Open(OverlayOrder.Review, "Prompt");
        var closed = new List<string>();
        first.Closed += s => closed.Add(s.Root.Name);
        second.Closed += s => closed.Add(s.Root.Name);

        // The frame after LoadScene lets the scene change happen; both screens must outlive the
        // objects of scene "a".
        rt.LoadScene("b");
        rt.Frame(1 / 60.0);
        Assert.Equal(2, rt.UI.Overlay.Screens.Count);
        Assert.False(first.Root.IsDestroyed);

        // Something tearing the object down behind the layer's back must not leave the game blocked.
        rt.Destroy(second.Root);
        rt.Frame(1 / 60.0);
        rt.Frame(1 / 60.0);
        Assert.Equal(new[] { first }, rt.UI.Overlay.Screens);

        // The second Close must do nothing: a repeated Closed event would put "Ad" in the list
        // twice.
        first.Close();
        first.Close();
        rt.Frame(1 / 60.0);
        Assert.True(first.Root.IsDestroyed);
        Assert.False(first.IsOpen);
        // "Prompt" comes first because destroying its root raised Closed too, although Close was
        // never called on it.
        Assert.Equal(new[] { "Prompt", "Ad" }, closed);
    }

    /// <summary>
    /// Goes through the input state and two frames, so it meets the same blocking as a real mouse,
    /// whereas UI.Click is given an object to click.
    /// </summary>
    private static void Click(Runtime rt, Vector2 px)
    {
        MouseDown(rt, px);
        MouseUp(rt, px);
    }
}
