namespace Pitlane.Desktop.Platform;

/// <summary>
/// Gives each frame one state per button from the window's press and release events, so a tap that begins and ends
/// between two frames still reaches the game: down for one frame, up the next. Polling alone misses such taps (a quick
/// click or key tap while frames take 30-40 ms, or xdotool's click and key, which press and release at once).
/// <para>
/// A frame shows at most one change per button; changes not yet shown wait their turn, one a frame. Up to two taps
/// wait (a double click inside one frame is still two clicks); a faster burst folds its extra taps away, so the game
/// stays within four frames of the button.
/// The state polled for the frame settles the button only when no event came since the last frame, which catches
/// changes the events missed (a button already held when the window began listening) without undoing a tap.
/// </para>
/// Fixed arrays: nothing is allocated after construction.
/// </summary>
internal sealed class PressLatch
{
    /// <summary>Changes that may wait to be shown: two taps, a press and a release each.</summary>
    private const int MaxWaiting = 4;

    private readonly bool[] shown;
    private readonly bool[] actual;
    private readonly byte[] waiting;
    private readonly bool[] changed;

    public PressLatch(int buttons)
    {
        shown = new bool[buttons];
        actual = new bool[buttons];
        waiting = new byte[buttons];
        changed = new bool[buttons];
    }

    public int Count => shown.Length;

    /// <summary>A press event. A press of a button already down (key repeat) changes nothing.</summary>
    public void Press(int button) => Change(button, true);

    /// <summary>A release event. A release of a button not down (its press came before we listened) changes nothing.</summary>
    public void Release(int button) => Change(button, false);

    /// <summary>
    /// The state of <paramref name="button"/> for the frame about to run, given the state polled for it; call once a
    /// frame per button.
    /// </summary>
    public bool Frame(int button, bool polled)
    {
        if (!changed[button] && polled != actual[button])
        {
            // No event, yet the button moved: take the polled state, after whatever is still waiting.
            actual[button] = polled;
            waiting[button]++;
        }

        changed[button] = false;
        if (waiting[button] > 0)
        {
            shown[button] = !shown[button];
            waiting[button]--;
        }

        return shown[button];
    }

    /// <summary>Forgets every button: all up, nothing waiting (the window lost focus and its releases will not come).</summary>
    public void Reset()
    {
        Array.Clear(shown);
        Array.Clear(actual);
        Array.Clear(waiting);
        Array.Clear(changed);
    }

    private void Change(int button, bool down)
    {
        if ((uint)button >= (uint)actual.Length || actual[button] == down) return;
        actual[button] = down;
        changed[button] = true;
        // One change more than may wait folds a tap away: the flips shown drop by two and end where the button is.
        waiting[button] = (byte)(waiting[button] == MaxWaiting ? MaxWaiting - 1 : waiting[button] + 1);
    }
}
