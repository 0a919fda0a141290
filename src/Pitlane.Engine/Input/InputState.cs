using System.Numerics;

namespace Pitlane.Engine.Input;

public enum Key
{
    None,
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    D0, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Up, Down, Left, Right, Space, Enter, Escape, Tab, Backspace, LeftShift, RightShift, LeftControl,
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Count,
}

public enum GamepadButton { A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, DPadUp, DPadDown, DPadLeft, DPadRight, Count }

public enum TouchPhase { Began, Moved, Stationary, Ended, Canceled }

/// <summary>One touch point; positions in window pixels with y up (0 at the bottom).</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase);

/// <summary>
/// Input as the game reads it. The program (or a test) writes the raw state before each frame;
/// <see cref="BeginFrame"/> derives presses, releases, the mouse touch and the virtual axes.
/// On the desktop the left mouse button is touch 0; pressed with Shift held it is two touches
/// <see cref="ShiftDragSpacing"/> pixels apart, one above the other, that move together until the button is released
/// (two fingers on a touch screen). Tests can give the touches of a frame directly with <see cref="SetTouches"/>.
/// </summary>
public sealed class InputState
{
    private readonly bool[] keys = new bool[(int)Key.Count];
    private readonly bool[] previousKeys = new bool[(int)Key.Count];
    private readonly bool[] mouse = new bool[3];
    private readonly bool[] previousMouse = new bool[3];
    private readonly bool[] pad = new bool[(int)GamepadButton.Count];
    private readonly bool[] previousPad = new bool[(int)GamepadButton.Count];
    private readonly Dictionary<string, float> virtualAxes = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> keyAxes = new(StringComparer.Ordinal);
    /// <summary>Pixels between the two touches of a Shift-drag.</summary>
    public const float ShiftDragSpacing = 100f;

    public const int MaxTouches = 2;

    private readonly Touch[] touches = new Touch[MaxTouches];
    private readonly Touch[] givenTouches = new Touch[MaxTouches];
    private int givenTouchCount = -1;
    private bool twoFingerDrag;
    private Vector2 rawMouse;
    private Vector2 lastMouse;
    private bool mouseSeen;
    private float horizontalKeys, verticalKeys;

    /// <summary>
    /// How fast a held key moves its axis, per second: from centre to full in a third of a second, so a tap is a
    /// small correction and a hold a full lock, as an analogue stick gives.
    /// </summary>
    public const float KeyAxisRise = 3f;

    /// <summary>How fast a released key's axis returns to centre, per second (a sixth of a second from full).</summary>
    public const float KeyAxisFall = 6f;
    private Vector2 mouseDelta, leftStick, rightStick;
    private float scrollDelta, leftTrigger, rightTrigger;
    private Vector3 acceleration;
    private string typedText = "";
    private int touchCount;
    private bool blocked;

    public Vector2 MousePosition { get; private set; }
    public Vector2 MouseDelta { get => blocked ? Vector2.Zero : mouseDelta; private set => mouseDelta = value; }
    public float ScrollDelta { get => blocked ? 0f : scrollDelta; set => scrollDelta = value; }
    public bool TouchSupported { get; set; } = true;
    public int TouchCount { get => blocked ? 0 : touchCount; private set => touchCount = value; }

    public bool GamepadConnected { get; set; }
    public Vector2 LeftStick { get => blocked ? Vector2.Zero : leftStick; set => leftStick = value; }
    public Vector2 RightStick { get => blocked ? Vector2.Zero : rightStick; set => rightStick = value; }
    public float LeftTrigger { get => blocked ? 0f : leftTrigger; set => leftTrigger = value; }
    public float RightTrigger { get => blocked ? 0f : rightTrigger; set => rightTrigger = value; }

    /// <summary>Device tilt in g; on the desktop a stand-in driven by keys. Held level while input is blocked.</summary>
    public Vector3 Acceleration { get => blocked ? new Vector3(0f, 0f, -1f) : acceleration; set => acceleration = value; }

    /// <summary>Text typed this frame (for text fields).</summary>
    public string TypedText { get => blocked ? "" : typedText; set => typedText = value; }

    /// <summary>
    /// True for the rest of a frame in which an overlay covers the game: every key, button, axis, touch and tilt
    /// then reads as untouched. The raw state is kept, so nothing held behind the overlay reads as a fresh press
    /// once it closes.
    /// </summary>
    public bool GameInputBlocked => blocked;

    /// <summary>Hides this frame's input from the game (see <see cref="GameInputBlocked"/>); the next frame starts unblocked.</summary>
    public void BlockGameInput() => blocked = true;

    // ---- raw state written by the program ----

    public void SetKey(Key key, bool down) => keys[(int)key] = down;
    public void SetMouseButton(int button, bool down) => mouse[button] = down;
    public void SetMousePosition(Vector2 pixelsYUp) => rawMouse = pixelsYUp;
    public void SetGamepadButton(GamepadButton b, bool down) => pad[(int)b] = down;

    /// <summary>
    /// The touches of the next frame, in place of the ones the mouse makes (at most <see cref="MaxTouches"/>): for
    /// tests and tools. They hold for one frame only.
    /// </summary>
    public void SetTouches(ReadOnlySpan<Touch> given)
    {
        if (given.Length > MaxTouches) throw new ArgumentException($"At most {MaxTouches} touches are supported.", nameof(given));
        given.CopyTo(givenTouches);
        givenTouchCount = given.Length;
    }

    /// <summary>Releases every key and button (window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(keys);
        Array.Clear(mouse);
        Array.Clear(pad);
    }

    // ---- what the game reads ----

    public bool GetKey(Key key) => !blocked && keys[(int)key];
    public bool GetKeyDown(Key key) => !blocked && keys[(int)key] && !previousKeys[(int)key];
    public bool GetKeyUp(Key key) => !blocked && !keys[(int)key] && previousKeys[(int)key];
    public bool GetMouseButton(int b) => !blocked && mouse[b];
    public bool GetMouseButtonDown(int b) => !blocked && mouse[b] && !previousMouse[b];
    public bool GetMouseButtonUp(int b) => !blocked && !mouse[b] && previousMouse[b];
    public bool GetButton(GamepadButton b) => !blocked && pad[(int)b];
    public bool GetButtonDown(GamepadButton b) => !blocked && pad[(int)b] && !previousPad[(int)b];

    public Touch GetTouch(int index) =>
        index >= 0 && index < TouchCount ? touches[index] : throw new ArgumentOutOfRangeException(nameof(index), index, $"There are {TouchCount} touches.");

    /// <summary>
    /// A value from an on-screen control (steering widget, joystick) for a named axis; it takes precedence over
    /// keys and gamepad while it is not zero.
    /// </summary>
    public void SetVirtualAxis(string axis, float value) => virtualAxes[axis] = Math.Clamp(value, -1f, 1f);

    /// <summary>"Horizontal", "Vertical" (-1..1), "Mouse X", "Mouse Y" (mouse movement this frame, in 1/20 of a pixel... scaled to about 1 per 20 px).</summary>
    public float GetAxis(string axis)
    {
        if (blocked) return 0f;
        if (virtualAxes.TryGetValue(axis, out float v) && v != 0) return v;
        return axis switch
        {
            "Horizontal" => Math.Clamp(horizontalKeys + (GamepadConnected ? LeftStick.X : 0), -1f, 1f),
            "Vertical" => Math.Clamp(verticalKeys + (GamepadConnected ? LeftStick.Y : 0), -1f, 1f),
            "Mouse X" => MouseDelta.X * 0.05f,
            "Mouse Y" => MouseDelta.Y * 0.05f,
            _ => keyAxes.TryGetValue(axis, out float k) ? k : 0f,
        };
    }

    /// <summary>
    /// Derives edges, the mouse touch and the key axes for the frame about to run; <paramref name="unscaledDelta"/>
    /// is the real time since the last frame, over which the key axes move.
    /// </summary>
    public void BeginFrame(float unscaledDelta)
    {
        blocked = false;
        MouseDelta = mouseSeen ? rawMouse - lastMouse : Vector2.Zero;
        mouseSeen = true;
        lastMouse = rawMouse;
        MousePosition = rawMouse;

        if (givenTouchCount >= 0)
        {
            Array.Copy(givenTouches, touches, givenTouchCount);
            TouchCount = givenTouchCount;
            givenTouchCount = -1;
        }
        else
        {
            MouseTouches();
        }

        float right = (keys[(int)Key.D] || keys[(int)Key.Right] ? 1f : 0f) - (keys[(int)Key.A] || keys[(int)Key.Left] ? 1f : 0f);
        float up = (keys[(int)Key.W] || keys[(int)Key.Up] ? 1f : 0f) - (keys[(int)Key.S] || keys[(int)Key.Down] ? 1f : 0f);
        horizontalKeys = KeyAxis(horizontalKeys, right, unscaledDelta);
        verticalKeys = KeyAxis(verticalKeys, up, unscaledDelta);
    }

    /// <summary>
    /// One frame of a key axis: toward the held direction at <see cref="KeyAxisRise"/>, back to centre at
    /// <see cref="KeyAxisFall"/> once released. The opposite key starts from centre at once, as a stick flicked over does.
    /// </summary>
    public static float KeyAxis(float value, float held, float dt)
    {
        if (!(dt > 0f)) return value;
        if (held == 0f) return MathF.Abs(value) <= KeyAxisFall * dt ? 0f : value - MathF.CopySign(KeyAxisFall * dt, value);
        if (value * held < 0f) value = 0f;
        return Math.Clamp(value + held * KeyAxisRise * dt, -1f, 1f);
    }

    private void MouseTouches()
    {
        bool held = mouse[0], was = previousMouse[0];
        if (!held && !was)
        {
            TouchCount = 0;
            twoFingerDrag = false;
            return;
        }

        TouchPhase phase = held && !was ? TouchPhase.Began
            : !held ? TouchPhase.Ended
            : mouseDelta != Vector2.Zero ? TouchPhase.Moved : TouchPhase.Stationary;
        // Shift counts at the press only: letting go of it mid-drag must not lift a finger.
        if (phase == TouchPhase.Began) twoFingerDrag = keys[(int)Key.LeftShift] || keys[(int)Key.RightShift];
        touches[0] = new Touch(0, rawMouse, mouseDelta, phase);
        if (twoFingerDrag)
        {
            touches[1] = new Touch(1, rawMouse - new Vector2(0f, ShiftDragSpacing), mouseDelta, phase);
            TouchCount = 2;
        }
        else
        {
            TouchCount = 1;
        }
    }

    /// <summary>Remembers this frame's state so the next frame can tell presses from holds.</summary>
    public void EndFrame()
    {
        Array.Copy(keys, previousKeys, keys.Length);
        Array.Copy(mouse, previousMouse, mouse.Length);
        Array.Copy(pad, previousPad, pad.Length);
        ScrollDelta = 0;
        TypedText = "";
    }
}
