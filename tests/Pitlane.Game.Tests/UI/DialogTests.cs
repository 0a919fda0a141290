/*
 * Checks the dialog box from the static ShowDialog call to the close: typing, button, layout,
 * auto-close, callback and life across scenes. A show puts up the first character at once, adds
 * the others over scaled time and may start a closing timer; pressing the button hides the panel
 * and then runs the callback, while the other ways of closing run none. Most tests get a world and
 * a box from NewBox and must dispose the world. Timings count on the world's default frame of 1/60
 * s, in which one character is typed.
 */
using Pitlane.Engine.Core;
using Pitlane.Engine.Logging;
using Pitlane.Engine.Objects;
using Pitlane.Engine.UI;
using Pitlane.Game.UI;

namespace Pitlane.Game.Tests.UI;

public sealed class DialogTests
{
    /// <summary>
    /// Records what a callback saw: how often it ran, and whether the panel was still shown at that
    /// moment.
    /// </summary>
    private sealed class Calls
    {
        public int Count;
        public bool PanelShownWhenRun;
    }

    /// <summary>
    /// The box belongs to the world's runtime, so the caller takes over the world and disposes it.
    /// </summary>
    private static (UiWorld World, DialogManager Box) NewBox()
    {
        var world = new UiWorld();
        DialogManager box = DialogBox.Create(world.Runtime);
        return (world, box);
    }

    /// <summary>
    /// The panel is looked at when the callback runs and not when it is made, which is what proves
    /// the order of hide and callback.
    /// </summary>
    private static Action Counter(Calls calls, DialogManager box) => () =>
    {
        calls.Count++;
        calls.PanelShownWhenRun = box.dialogPanel!.ActiveSelf;
    };

    [Theory]
    [InlineData(1 / 60.0, 1)]
    [InlineData(0.01, 2)]
    public void Typing_adds_one_character_per_wait_and_ends_after_the_wait_after_the_last(double dt, int framesPerCharacter)
    {
        var (world, box) = NewBox();
        using (world)
        {
            const string message = "Ready?";
            DialogManager.ShowDialog(message, -1f, "Next", null);
            Assert.True(box.dialogPanel!.ActiveSelf);
            Assert.Equal("R", box.dialogText!.Value);

            // Each round stops one frame short, finds the text unchanged, and then runs the frame
            // that adds a character. At 0.01 s a character needs two frames, as one is shorter
            // than the wait; at 1/60 s the first call runs zero frames.
            for (int typed = 2; typed <= message.Length; typed++)
            {
                world.Frames(framesPerCharacter - 1, dt);
                Assert.Equal(message[..(typed - 1)], box.dialogText.Value);
                world.Frames(1, dt);
                Assert.Equal(message[..typed], box.dialogText.Value);
            }

            // n characters take n waits: the task is still in its last one.
            Assert.True(box.IsTyping);
            world.Frames(framesPerCharacter, dt);
            Assert.False(box.IsTyping);
            Assert.Equal(message, box.dialogText.Value);
        }
    }

    [Fact]
    public void Typing_and_auto_close_stand_still_while_the_game_is_paused()
    {
        var (world, box) = NewBox();
        using (world)
        {
            world.Runtime.Time.TimeScale = 0f;
            DialogManager.ShowDialog("Paused text", 0f, "", null);
            // 1200 frames are 20 s, well past the 8 s after which a dialog with no caption and
            // time 0 closes itself. Only the stopped time scale keeps it open.
            world.Frames(1200);
            Assert.Equal("P", box.dialogText!.Value);
            Assert.True(box.IsOpen);

            world.Runtime.Time.TimeScale = 1f;
            // Three frames add three characters to the "P" already there.
            world.Frames(3);
            Assert.Equal("Paus", box.dialogText.Value);
        }
    }

    [Fact]
    public void Typing_a_long_message_allocates_nothing_per_character_and_shows_its_beginning()
    {
        var (world, box) = NewBox();
        using (world)
        {
            // Twelve times 35 characters make 420, enough for the typing to be still under way
            // after the warm-up and the measured frames.
            string message = string.Concat(Enumerable.Repeat("Your starter gear is ready, racer! ", 12));
            DialogManager.ShowDialog(message, -1f, "Next", null);
            void Frames(int n)
            {
                for (int i = 0; i < n; i++)
                {
                    world.Runtime.Frame(1 / 60.0);
                    // Building the draw list each frame brings the drawing of the growing label
                    // into the measurement too.
                    world.Runtime.UI.BuildDrawList();
                }
            }

            // Warm-up, so that one-time allocations of the first frames are not counted.
            Frames(30);
            int before = box.dialogText!.Characters.Length;
            Assert.Equal(0, Pitlane.Tests.SteadyState.AllocatedBytes(() => Frames(40)));

            Assert.True(box.IsTyping);
            int typed = box.dialogText.Characters.Length;
            // At least one character for each of the 40 measured frames and fewer than the whole
            // message: the frames that allocated nothing really were typing.
            Assert.InRange(typed, before + 40, message.Length - 1);
            Assert.Equal(message[..typed], box.dialogText.Value);
        }
    }

    [Fact]
    public void A_surrogate_pair_shows_whole_and_still_takes_a_wait_for_each_of_its_halves()
    {
        var (world, box) = NewBox();
        using (world)
        {
            // Four characters (the flag is two), four waits; the label never holds half of the flag.
            DialogManager.ShowDialog("a\U0001F3C1b", -1f, "", null);
            Assert.Equal("a", box.dialogText!.Value);
            world.Frames(1);
            Assert.Equal("a\U0001F3C1", box.dialogText.Value);
            // This wait belongs to the second half of the pair. The flag is already complete, so
            // the text stays as it is.
            world.Frames(1);
            Assert.Equal("a\U0001F3C1", box.dialogText.Value);
            world.Frames(1);
            Assert.Equal("a\U0001F3C1b", box.dialogText.Value);
            Assert.True(box.IsTyping);
            world.Frames(1);
            Assert.False(box.IsTyping);
        }
    }

    /// <summary>A dialog box built with only some of its parts: the panel and label always, the button and its caption as asked.</summary>
    private static DialogManager PartialBox(Runtime rt, bool button, bool caption) => rt.Build(() =>
    {
        SceneObject root = rt.CreateObject("Partial Dialog");
        root.Add<Pitlane.Engine.UI.Canvas>();
        DialogManager manager = root.Add<DialogManager>();
        SceneObject panel = rt.CreateObject("Panel", root);
        panel.Add<Pitlane.Engine.UI.UIRect>();
        manager.dialogPanel = panel;
        manager.dialogText = rt.CreateObject("Text", panel).Add<Pitlane.Engine.UI.Text>();
        if (button)
        {
            SceneObject b = rt.CreateObject("Button", panel);
            b.Add<Pitlane.Engine.UI.UIRect>();
            manager.nextButton = b.Add<Pitlane.Engine.UI.Button>();
        }

        if (caption) manager.nextButtonText = rt.CreateObject("Caption", panel).Add<Pitlane.Engine.UI.Text>();
        return manager;
    });

    // closesAfter: scaled seconds until the dialog closes by itself, or -1 for never (checked over 200 s).
    [Theory]
    [InlineData(false, true, "", 0f, -1f)]   // no button: the 8 s default for a missing caption does not apply
    [InlineData(false, true, "Next", 5f, 5f)]
    [InlineData(false, false, "", 3f, 3f)]
    [InlineData(true, false, "", 0f, 8f)]    // no caption label: the button still hides and the default applies
    [InlineData(true, false, "Next", 0f, -1f)]
    public void A_box_without_a_button_or_a_caption_label_still_opens_types_and_closes(bool button, bool caption, string text, float time, float closesAfter)
    {
        using var world = new UiWorld();
        DialogManager box = PartialBox(world.Runtime, button, caption);
        var calls = new Calls();
        DialogManager.ShowDialog("Hi", time, text, Counter(calls, box));
        // Two characters need two waits, so five frames finish the typing. They also count towards
        // the closing time, which runs from the show.
        world.Frames(5);
        Assert.Equal("Hi", box.dialogText!.Value);
        // The sprite tag is appended even to an empty caption, so the label then reads just the
        // tag.
        if (caption) Assert.Equal(text + " <sprite=2>", box.nextButtonText!.Value);
        if (button) Assert.Equal(text.Length > 0, box.nextButton!.Object.ActiveSelf);

        if (closesAfter < 0)
        {
            world.Seconds(200, 0.01);
            Assert.True(box.IsOpen);
        }
        else
        {
            // Five frames of typing have passed since the show.
            world.Seconds(closesAfter - 5 / 60.0 - 0.03, 0.01);
            Assert.True(box.IsOpen);
            world.Seconds(0.06, 0.01);
            Assert.False(box.IsOpen);
        }

        // Neither staying open nor closing by itself counts as a press, so the callback stays
        // unrun.
        Assert.Equal(0, calls.Count);
        Assert.Equal(0, world.Log.Count(LogLevel.Error));
    }

    [Fact]
    public void The_button_plays_its_click_and_the_click_outlasts_the_close()
    {
        var (world, box) = NewBox();
        using (world)
        {
            DialogManager.ShowDialog("Click", 0f, "Next", null);
            world.Frames(3);
            long before = world.Runtime.Audio.LastOneShotId;
            world.Click(box.nextButton!.Object);

            // The press hides the panel and the button with it, yet the one-shot must still be in
            // the audio list afterwards. A sound tied to the hidden button would be cut off here.
            Assert.False(box.IsOpen);
            Assert.True(world.Runtime.Audio.LastOneShotId > before, "no click was played");
            Assert.Contains(world.Runtime.Audio.OneShots, o => o.Id > before);
        }
    }

    // closesAfter: scaled seconds until the dialog closes by itself, or -1 for never (checked over 200 s).
    [Theory]
    [InlineData("", 0f, 8f)]
    [InlineData("", 100f, 100f)]
    [InlineData("", -1f, -1f)]
    [InlineData("Next", 0f, -1f)]
    [InlineData("Next", 5f, 5f)]
    public void The_caption_and_time_decide_the_button_and_when_the_dialog_closes(string caption, float time, float closesAfter)
    {
        var (world, box) = NewBox();
        using (world)
        {
            var calls = new Calls();
            // Time 0 means 8 s without a caption and no auto-close with one. A positive time holds
            // in both cases, and -1 means never.
            DialogManager.ShowDialog("Hello", time, caption, Counter(calls, box));

            Assert.Equal(caption.Length > 0, box.nextButton!.Object.ActiveSelf);
            Assert.Equal(caption + " <sprite=2>", box.nextButtonText!.Value);
            if (closesAfter < 0)
            {
                world.Seconds(200);
                Assert.True(box.dialogPanel!.ActiveSelf);
            }
            else
            {
                // Stops a quarter of a second short and then covers the rest, so the close must
                // fall within that last quarter.
                world.Seconds(closesAfter - 0.25);
                Assert.True(box.dialogPanel!.ActiveSelf);
                world.Seconds(0.25);
                Assert.False(box.dialogPanel.ActiveSelf);
                Assert.Equal("Hello", box.dialogText!.Value);
            }

            Assert.Equal(0, calls.Count);
        }
    }

    [Fact]
    public void Pressing_the_button_hides_the_panel_first_then_runs_the_callback_once()
    {
        var (world, box) = NewBox();
        using (world)
        {
            var calls = new Calls();
            DialogManager.ShowDialog("Press me", 5f, "Next", Counter(calls, box));
            world.Frames(3);
            world.Click(box.nextButton!.Object);

            Assert.Equal(1, calls.Count);
            Assert.False(calls.PanelShownWhenRun);
            Assert.False(box.IsOpen);
            // One character came with the show, three with the frames and one during the click,
            // which makes five of the eight. Closing stops the typing and leaves the text as it
            // was.
            Assert.Equal("Press", box.dialogText!.Value);

            // A stray second press (the button is hidden with the panel) and the old auto-close run nothing more.
            box.OnNextButtonClicked();
            world.Seconds(10);
            Assert.Equal(1, calls.Count);
        }
    }

    [Fact]
    public void A_callback_may_open_the_next_dialog()
    {
        var (world, box) = NewBox();
        using (world)
        {
            var second = new Calls();
            // This works only because the panel is hidden before the callback runs. Hiding it
            // afterwards would close the second dialog as soon as it opened.
            DialogManager.ShowDialog("First", 0f, "Next", () => DialogManager.ShowDialog("Second", 0f, "Start", Counter(second, box)));
            world.Click(box.nextButton!.Object);

            Assert.True(box.IsOpen);
            Assert.Equal("Start <sprite=2>", box.nextButtonText!.Value);
            world.Frames(10);
            Assert.Equal("Second", box.dialogText!.Value);
            world.Click(box.nextButton.Object);
            Assert.Equal(1, second.Count);
            Assert.False(box.IsOpen);
        }
    }

    [Fact]
    public void A_newer_dialog_replaces_the_open_one_with_its_text_time_and_callback()
    {
        var (world, box) = NewBox();
        using (world)
        {
            var first = new Calls();
            var second = new Calls();
            DialogManager.ShowDialog("The first message", 1f, "Next", Counter(first, box));
            world.Frames(5);
            Assert.Equal("The fi", box.dialogText!.Value);

            DialogManager.ShowDialog("Two", 0f, "OK", Counter(second, box));
            Assert.Equal("T", box.dialogText.Value);
            // Three seconds go well past the 1 s timer of the first dialog. Had the replacement
            // left that timer running, it would close the second one, which has no closing time of
            // its own.
            world.Seconds(3);
            Assert.True(box.IsOpen);
            Assert.Equal("Two", box.dialogText.Value);

            world.Click(box.nextButton!.Object);
            // The replaced dialog's callback is dropped, not run late and not run along with the
            // new one.
            Assert.Equal(0, first.Count);
            Assert.Equal(1, second.Count);
        }
    }

    [Fact]
    public void A_prompt_without_a_button_keeps_to_its_text_and_the_next_dialog_with_one_gets_the_whole_panel_back()
    {
        var (world, box) = NewBox();
        using (world)
        {
            UIRect panel = box.dialogPanel!.Get<UIRect>()!;
            DialogManager.ShowDialog("With a button", 0f, "Next", null);
            world.Frames(1);
            Rect full = panel.PixelRect;
            Rect fullText = box.dialogText!.Object.Get<UIRect>()!.PixelRect;

            DialogManager.ShowDialog("No button: act on the screen behind", 5f, "", null);
            world.Frames(1);
            Rect compact = panel.PixelRect;
            Rect text = box.dialogText.Object.Get<UIRect>()!.PixelRect;
            Assert.True(compact.Height < full.Height);
            Assert.Equal(full.Y, compact.Y, 0.01f);
            // The text keeps its distance from the top of the panel. With no button row to make
            // room for, the gap below the text now equals the gap above it.
            Assert.Equal(full.Max.Y - fullText.Max.Y, compact.Max.Y - text.Max.Y, 0.01f);
            Assert.Equal(text.Y - compact.Y, compact.Max.Y - text.Max.Y, 0.01f);

            DialogManager.ShowDialog("With a button again", 0f, "OK", null);
            world.Frames(1);
            // Compared without tolerance: the shrunken layout must be undone completely, or
            // repeated dialogs would drift.
            Assert.Equal(full, panel.PixelRect);
            Assert.Equal(fullText, box.dialogText.Object.Get<UIRect>()!.PixelRect);
        }
    }

    [Theory]
    [InlineData("", 1)]
    [InlineData("abcdefghij", 1)]
    [InlineData("abcdefghijk", 2)]
    [InlineData("abc\ndef", 2)]
    [InlineData("abc\n\nabcdefghijklmnopqrstu", 5)]
    public void A_message_takes_a_line_per_part_and_more_for_a_part_longer_than_a_line(string message, int lines)
    {
        // With ten characters to a line, the last case splits into "abc", an empty part and 21
        // letters, which take 1 + 1 + 3 = 5 lines. An empty message still takes one.
        Assert.Equal(lines, DialogManager.LinesFor(message, 10));
    }

    [Fact]
    public void A_short_message_with_a_button_gets_a_shorter_panel_on_the_same_bottom_edge_with_the_button_inside()
    {
        var (world, box) = NewBox();
        using (world)
        {
            UIRect panel = box.dialogPanel!.Get<UIRect>()!;
            UIRect button = box.nextButton!.Object.Get<UIRect>()!;
            UIRect text = box.dialogText!.Object.Get<UIRect>()!;
            // Five lines need the whole panel, so this show gives the full size against which the
            // shorter ones are measured.
            DialogManager.ShowDialog(string.Join("\n", Enumerable.Repeat("A line", 5)), 0f, "Next", null);
            world.Frames(1);
            Rect full = panel.PixelRect;
            float topMargin = full.Max.Y - text.PixelRect.Max.Y;

            float previous = full.Height;
            // Goes downwards so that each panel can be compared with the one before: every line
            // less must make it strictly lower.
            foreach (int lines in new[] { 4, 3, 2, 1 })
            {
                DialogManager.ShowDialog(string.Join("\n", Enumerable.Repeat("A line", lines)), 0f, "Next", null);
                world.Frames(1);
                Rect fitted = panel.PixelRect;
                Assert.True(fitted.Height < previous, $"{lines} lines: {fitted.Height} not below {previous}");
                previous = fitted.Height;
                Assert.Equal(full.Y, fitted.Y, 0.01f);
                Assert.Equal(topMargin, fitted.Max.Y - text.PixelRect.Max.Y, 0.01f);
                // The text keeps room for its lines above the button.
                float scale = fitted.Height / panel.SizeDelta.Y;
                // Line height is in the panel's own units and the rectangles are in pixels; scale,
                // the pixel height over SizeDelta.Y, converts between them.
                Assert.True(text.PixelRect.Height >= lines * box.lineHeight * scale - 0.01f);
                Rect b = button.PixelRect;
                // The button must lie within the panel from bottom to top, and its upper edge at
                // least one line below the top of the text.
                Assert.True(b.Y >= fitted.Y && b.Max.Y <= fitted.Max.Y && b.Max.Y <= text.PixelRect.Max.Y - box.lineHeight * scale);
            }

            // A long message fills the panel as built again.
            DialogManager.ShowDialog(new string('x', 5 * box.charactersPerLine), 0f, "Next", null);
            world.Frames(1);
            Assert.Equal(full, panel.PixelRect);
        }
    }

    [Fact]
    public void Closing_from_outside_runs_no_callback_and_keeps_the_typed_text()
    {
        var (world, box) = NewBox();
        using (world)
        {
            var calls = new Calls();
            DialogManager.ShowDialog("Upgrade", 100f, "", Counter(calls, box));
            world.Frames(2);
            box.CloseDialog();
            // 120 s pass the 100 s closing time, so a timer that had survived CloseDialog would
            // have fired by now.
            world.Seconds(120);

            Assert.False(box.dialogPanel!.ActiveSelf);
            Assert.Equal("Upg", box.dialogText!.Value);
            Assert.Equal(0, calls.Count);
        }
    }

    [Fact]
    public void Without_a_dialog_box_the_call_logs_an_error_and_the_callback_never_runs()
    {
        // A bare UiWorld has no dialog box, since NewBox is what adds one.
        using var world = new UiWorld();
        bool ran = false;
        DialogManager.ShowDialog("Nobody here", 0f, "Next", () => ran = true);
        world.Seconds(10);

        Assert.False(ran);
        Assert.Equal(1, world.Log.Count(LogLevel.Error, "DialogManager instance not found!"));
    }

    /// <summary>Stands for a scene's component that opened a dialog: the callback is its method.</summary>
    private sealed class Caller : Component
    {
        public int Pressed;

        public void OnPressed() => Pressed++;

        /// <summary>
        /// The lambda uses nothing but its own component, a different case from one that captures a
        /// local variable holding it.
        /// </summary>
        public Action PressedLater() => () => Pressed++;
    }

    [Theory]
    [InlineData("method")]
    [InlineData("lambda on its component")]
    [InlineData("lambda capturing it")]
    [InlineData("nested lambda capturing it")]
    public void A_callback_of_a_component_that_has_gone_is_skipped_however_it_was_written(string form)
    {
        var (world, box) = NewBox();
        using (world)
        {
            Runtime runtime = world.Runtime;
            Caller caller = runtime.CreateObject("Menu Caller").Add<Caller>();
            int outside = 0;
            // The forms hold the component at different depths: as the delegate's own target, in a
            // captured variable, or in a variable used only by an inner lambda. The box has to
            // find it in each.
            Action callback = form switch
            {
                "method" => caller.OnPressed,
                "lambda on its component" => caller.PressedLater(),
                "lambda capturing it" => () => { caller.Pressed++; outside++; },
                _ => Nested(caller, () => outside++),
            };
            DialogManager.ShowDialog("Gone", -1f, "Next", callback);
            world.Frames(2);
            // The caller goes while its dialog is still open, as happens when a scene is left. The
            // frame after it lets the removal take effect before the press.
            runtime.Destroy(caller.Object);
            world.Frames(1);

            world.Click(box.nextButton!.Object);
            Assert.False(box.IsOpen);
            Assert.Equal(0, caller.Pressed);
            // The callback is skipped as a whole, so the part that never touches the component
            // must not run either.
            Assert.Equal(0, outside);
            Assert.Equal(1, world.Log.Count(LogLevel.Warning, "Caller, which has gone with its scene"));
        }
    }

    /// <summary>
    /// Only the inner lambda touches the caller; the outer one also captures a number and another
    /// delegate, so the component is one captured value among several.
    /// </summary>
    private static Action Nested(Caller caller, Action alsoRun)
    {
        int times = 1;
        return () =>
        {
            for (int i = 0; i < times; i++) Run(() => caller.Pressed++);
            alsoRun();
        };
    }

    private static void Run(Action a) => a();

    [Fact]
    public void A_lambda_whose_components_are_all_alive_runs()
    {
        var (world, box) = NewBox();
        using (world)
        {
            Caller caller = world.Runtime.CreateObject("Menu Caller").Add<Caller>();
            DialogManager.ShowDialog("Alive", -1f, "Next", () => caller.Pressed++);
            // The counterpart to the skipped callbacks: capturing a component must not be enough
            // to have the callback dropped.
            world.Click(box.nextButton!.Object);
            Assert.Equal(1, caller.Pressed);
        }
    }

    [Fact]
    public void The_box_outlives_scene_loads_and_a_later_copy_removes_itself()
    {
        var (world, box) = NewBox();
        using (world)
        {
            Runtime runtime = world.Runtime;
            Caller? caller = null;
            // The variable is filled when the menu scene is built, so it can be used only after
            // LoadSceneNow below.
            runtime.Scenes.Register("menu", rt => caller = rt.CreateObject("Menu Caller").Add<Caller>());
            // This scene brings a second box of its own, which has to give way to the one already
            // there.
            runtime.Scenes.Register("podium", rt => DialogBox.Create(rt));
            runtime.LoadSceneNow("menu");
            DialogManager.ShowDialog("Across the load", -1f, "Next", caller!.OnPressed);
            world.Frames(2);

            // LoadScene takes effect in the next frame, unlike LoadSceneNow, so the swap is
            // checked only after one.
            runtime.LoadScene("podium");
            world.Frames(1);
            Assert.True(caller.IsDestroyed);
            Assert.Same(box, DialogManager.Instance);
            Assert.False(box.IsDestroyed);
            // Destroyed objects may still be listed, so only live ones with the box's name are
            // counted.
            Assert.Single(runtime.Objects, o => o.Name == DialogBox.ObjectName && !o.IsDestroyed);

            // The open dialog kept typing through the load.
            Assert.True(box.IsOpen);
            // The message has 15 characters, so twenty more frames are enough to finish it.
            world.Frames(20);
            Assert.Equal("Across the load", box.dialogText!.Value);

            // Its caller went with the menu: the press closes the box and is a logged no-op, not a fault.
            world.Click(box.nextButton!.Object);
            Assert.False(box.IsOpen);
            Assert.Equal(0, caller.Pressed);
            Assert.Equal(1, world.Log.Count(LogLevel.Warning, "has gone with its scene"));
            Assert.Equal(0, world.Log.Count(LogLevel.Error));
        }
    }
}
