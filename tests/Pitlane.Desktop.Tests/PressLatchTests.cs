/*
 * Checks how a latch turns press and release events, several of which may fall in one frame, into
 * a single up-or-down answer per frame without losing short clicks. The first test replays
 * scripted events and compares the answers as a string of digits. The others clear the latch
 * midway, or pass its answers through InputState to see the touch and mouse edges that result.
 * Events go in before Frame is called for the frame that should show them.
 */
using Pitlane.Desktop.Platform;
using Pitlane.Engine.Input;

namespace Pitlane.Desktop.Tests;

public sealed class PressLatchTests
{
    // A frame is written "events:polled": the events heard before the frame (p press, r release), then the state
    // polled for it (1 down, 0 up). The expected string is what each frame gives the game.
    [Theory]
    [InlineData("tap within one frame", "pr:0 :0 :0", "100")]
    [InlineData("hold across frames", "p:1 :1 :1 r:0 :0", "11100")]
    [InlineData("press, release and press again within one frame", "prp:1 :1 :1 r:0", "1010")]
    [InlineData("release and press again within one frame while held", "p:1 :1 rp:1 :1", "1101")]
    [InlineData("release without a seen press", "r:0 :0", "00")]
    [InlineData("held before the window listened, released later", ":1 :1 r:0", "110")]
    [InlineData("key repeat while held", "p:1 p:1 pp:1 r:0", "1110")]
    [InlineData("a tap in each of two frames", "pr:0 pr:0 :0 :0 :0", "10100")]
    [InlineData("double click within one frame", "prpr:0 :0 :0 :0", "1010")]
    [InlineData("a burst folds to a double click", "prprprpr:0 :0 :0 :0 :0 :0", "101000")]
    [InlineData("events win over a polled state that disagrees", "p:0 :1 r:1 :0", "1100")]
    [InlineData("release polled before its event is heard", "p:1 :0 r:0 :0", "1000")]
    [InlineData("a tap waiting while a new press is polled", "pr:0 :1 :1 :1", "1011")]
    public void Each_press_reaches_a_frame_and_each_release_the_frame_after(string name, string frames, string expected)
    {
        // Index 1 is driven by the script while index 0 gets no events, so state leaking between
        // buttons would show.
        var latch = new PressLatch(2);
        string given = "";
        foreach (string frame in frames.Split(' '))
        {
            (string events, string polled) = (frame[..frame.IndexOf(':')], frame[(frame.IndexOf(':') + 1)..]);
            // For "prp:1 :1 :1 r:0" the first frame gives 1, the second gives 0 although the
            // button is polled down, and the third gives 1 for the second press.
            foreach (char e in events)
            {
                if (e == 'p') latch.Press(1);
                else latch.Release(1);
            }

            given += latch.Frame(1, polled == "1") ? '1' : '0';
            Assert.False(latch.Frame(0, false), name); // the other button is untouched
        }

        Assert.Equal(expected, given);
    }

    [Fact]
    public void Losing_focus_forgets_held_and_waiting_buttons()
    {
        var latch = new PressLatch(1);
        latch.Press(0);
        latch.Release(0);
        latch.Press(0);
        // Here one press is held and an earlier tap has not reached a frame yet, so Reset has both
        // kinds of state to drop.
        latch.Reset();
        Assert.False(latch.Frame(0, false));
        Assert.False(latch.Frame(0, false));
        // Events for buttons the latch does not have are ignored.
        latch.Press(5);
        // With one button, 5 and -1 lie on either side of the valid index 0; the test passes if
        // neither call throws.
        latch.Release(-1);
    }

    [Fact]
    public void A_click_within_one_frame_is_a_touch_that_begins_then_ends()
    {
        var latch = new PressLatch(1);
        var input = new InputState();
        input.SetMousePosition(new System.Numerics.Vector2(100f, 200f));

        latch.Press(0);
        latch.Release(0);
        var phases = new List<TouchPhase?>();
        var downs = new List<bool>();
        var ups = new List<bool>();
        for (int frame = 0; frame < 3; frame++)
        {
            // The button is set before BeginFrame, and phase and edges are read before EndFrame.
            // The latch gives true, false, false here.
            input.SetMouseButton(0, latch.Frame(0, false));
            input.BeginFrame(1f / 30f);
            phases.Add(input.TouchCount > 0 ? input.GetTouch(0).Phase : null);
            downs.Add(input.GetMouseButtonDown(0));
            ups.Add(input.GetMouseButtonUp(0));
            input.EndFrame();
        }

        Assert.Equal(new TouchPhase?[] { TouchPhase.Began, TouchPhase.Ended, null }, phases);
        Assert.Equal(new[] { true, false, false }, downs);
        Assert.Equal(new[] { false, true, false }, ups);
    }
}
