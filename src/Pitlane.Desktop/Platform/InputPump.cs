using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Pitlane.Engine.Input;
using EngineKey = Pitlane.Engine.Input.Key;

namespace Pitlane.Desktop.Platform;

/// <summary>
/// Copies MonoGame's keyboard, mouse and gamepad state into the engine's input before each frame.
/// The mouse is reported in window pixels with y up; its left button is touch 0. Q and E stand in for tilting the
/// device, easing the accelerometer's x toward ∓0.5 g as a phone held in landscape would read.
/// Keys and mouse buttons go through a <see cref="PressLatch"/> fed by the window's events, so a tap that ends
/// between two frames is still one press (and a click still a touch that begins and ends).
/// </summary>
internal sealed class InputPump : IDisposable
{
    private const float TiltG = 0.5f;
    private const float TiltRatePerSecond = 3f;
    private const int KeySlots = 256;

    private static readonly (Keys From, EngineKey To)[] keyMap = BuildKeyMap();
    // Keys read besides the engine's: the right control key and the window's own keys.
    private static readonly Keys[] extraKeys = { Keys.RightControl, Keys.LeftAlt, Keys.RightAlt };
    private readonly System.Text.StringBuilder typed = new();
    private readonly PressLatch keys = new(KeySlots);
    private readonly bool[] keyDown = new bool[KeySlots];
    private readonly SdlMouseButtons mouseButtons = new();
    private int lastWheel;
    private bool wheelSeen;
    private float tilt;
    private bool hadFocus = true;
    private bool f11Was, enterWas;

    public InputPump(GameWindow window)
    {
        window.TextInput += (_, e) => { if (!char.IsControl(e.Character)) typed.Append(e.Character); };
        window.KeyDown += (_, e) => keys.Press((int)e.Key);
        window.KeyUp += (_, e) => keys.Release((int)e.Key);
    }

    /// <summary>F11, or Alt+Enter, went down this frame: the window toggles full screen.</summary>
    public bool FullScreenPressed { get; private set; }

    public void Poll(InputState input, bool focused, int windowHeight, float dt)
    {
        FullScreenPressed = false;
        if (!focused)
        {
            // Keys released while another window had focus never reach us; let go of everything.
            if (hadFocus)
            {
                input.ReleaseAll();
                keys.Reset();
                mouseButtons.Buttons.Reset();
                f11Was = enterWas = false;
            }

            hadFocus = false;
            typed.Clear();
            return;
        }

        hadFocus = true;
        KeyboardState keyboard = Keyboard.GetState();
        foreach ((Keys from, EngineKey to) in keyMap) input.SetKey(to, LatchKey(keyboard, from));
        foreach (Keys key in extraKeys) LatchKey(keyboard, key);
        // The engine has one control key; either side counts.
        if (keyDown[(int)Keys.RightControl]) input.SetKey(EngineKey.LeftControl, true);

        bool f11 = keyDown[(int)Keys.F11], enter = keyDown[(int)Keys.Enter];
        bool alt = keyDown[(int)Keys.LeftAlt] || keyDown[(int)Keys.RightAlt];
        FullScreenPressed = (f11 && !f11Was) || (alt && enter && !enterWas);
        f11Was = f11;
        enterWas = enter;

        MouseState mouse = Mouse.GetState();
        PressLatch buttons = mouseButtons.Buttons;
        input.SetMousePosition(new System.Numerics.Vector2(mouse.X, windowHeight - 1 - mouse.Y));
        input.SetMouseButton(0, buttons.Frame(0, mouse.LeftButton == ButtonState.Pressed));
        input.SetMouseButton(1, buttons.Frame(1, mouse.RightButton == ButtonState.Pressed));
        input.SetMouseButton(2, buttons.Frame(2, mouse.MiddleButton == ButtonState.Pressed));
        input.ScrollDelta = wheelSeen ? (mouse.ScrollWheelValue - lastWheel) / 120f : 0f;
        lastWheel = mouse.ScrollWheelValue;
        wheelSeen = true;

        GamePadState pad = GamePad.GetState(PlayerIndex.One);
        input.GamepadConnected = pad.IsConnected;
        if (pad.IsConnected)
        {
            input.LeftStick = new System.Numerics.Vector2(pad.ThumbSticks.Left.X, pad.ThumbSticks.Left.Y);
            input.RightStick = new System.Numerics.Vector2(pad.ThumbSticks.Right.X, pad.ThumbSticks.Right.Y);
            input.LeftTrigger = pad.Triggers.Left;
            input.RightTrigger = pad.Triggers.Right;
            SetPad(input, GamepadButton.A, pad.Buttons.A);
            SetPad(input, GamepadButton.B, pad.Buttons.B);
            SetPad(input, GamepadButton.X, pad.Buttons.X);
            SetPad(input, GamepadButton.Y, pad.Buttons.Y);
            SetPad(input, GamepadButton.Start, pad.Buttons.Start);
            SetPad(input, GamepadButton.Back, pad.Buttons.Back);
            SetPad(input, GamepadButton.LeftShoulder, pad.Buttons.LeftShoulder);
            SetPad(input, GamepadButton.RightShoulder, pad.Buttons.RightShoulder);
            SetPad(input, GamepadButton.DPadUp, pad.DPad.Up);
            SetPad(input, GamepadButton.DPadDown, pad.DPad.Down);
            SetPad(input, GamepadButton.DPadLeft, pad.DPad.Left);
            SetPad(input, GamepadButton.DPadRight, pad.DPad.Right);
        }
        else
        {
            input.LeftStick = input.RightStick = System.Numerics.Vector2.Zero;
            input.LeftTrigger = input.RightTrigger = 0f;
            for (int b = 0; b < (int)GamepadButton.Count; b++) input.SetGamepadButton((GamepadButton)b, false);
        }

        float target = (keyDown[(int)Keys.E] ? TiltG : 0f) - (keyDown[(int)Keys.Q] ? TiltG : 0f);
        tilt = Pitlane.Engine.Mathx.MoveTowards(tilt, target, TiltRatePerSecond * dt);
        input.Acceleration = new System.Numerics.Vector3(tilt, 0f, -1f);

        if (typed.Length > 0)
        {
            input.TypedText = typed.ToString();
            typed.Clear();
        }
    }

    public void Dispose() => mouseButtons.Dispose();

    private bool LatchKey(KeyboardState keyboard, Keys key) => keyDown[(int)key] = keys.Frame((int)key, keyboard.IsKeyDown(key));

    private static void SetPad(InputState input, GamepadButton button, ButtonState state) => input.SetGamepadButton(button, state == ButtonState.Pressed);

    private static (Keys, EngineKey)[] BuildKeyMap()
    {
        var map = new List<(Keys, EngineKey)>();
        for (int i = 0; i < 26; i++) map.Add((Keys.A + i, EngineKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Keys.D0 + i, EngineKey.D0 + i));
        for (int i = 0; i < 12; i++) map.Add((Keys.F1 + i, EngineKey.F1 + i));
        map.Add((Keys.Up, EngineKey.Up));
        map.Add((Keys.Down, EngineKey.Down));
        map.Add((Keys.Left, EngineKey.Left));
        map.Add((Keys.Right, EngineKey.Right));
        map.Add((Keys.Space, EngineKey.Space));
        map.Add((Keys.Enter, EngineKey.Enter));
        map.Add((Keys.Escape, EngineKey.Escape));
        map.Add((Keys.Tab, EngineKey.Tab));
        map.Add((Keys.Back, EngineKey.Backspace));
        map.Add((Keys.LeftShift, EngineKey.LeftShift));
        map.Add((Keys.RightShift, EngineKey.RightShift));
        map.Add((Keys.LeftControl, EngineKey.LeftControl));
        return map.ToArray();
    }
}
