using Lintas.Platform.Input;
using Raylib_cs;
using GamepadAxis = Lintas.Platform.Input.GamepadAxis;
using static Raylib_cs.Raylib;

namespace Lintas.Desktop.Input;

/// <summary>
/// Reads keyboard, typed characters, mouse, gamepad 0, window focus and size from Raylib at the start of
/// each frame. The desktop (GLFW) reports no real touch points, so none are passed on: the engine already
/// turns the left mouse button into finger 0, and forwarding Raylib's mouse-as-touch would double it.
/// Raylib keeps only the last state of each mouse button and forgets its key and character queues at each
/// event poll, so the host polls a few times a frame (<see cref="PollEvents"/>) and every press seen in
/// between is kept in a <see cref="PressLatch"/> until the frame's <see cref="Poll"/>: a touchpad tap or a
/// quick click is never dropped.
/// </summary>
internal sealed class RaylibInputBackend : IInputBackend
{
    private static readonly (KeyCode code, MouseButton button)[] mouseButtons =
        [(KeyCode.Mouse0, MouseButton.Left), (KeyCode.Mouse1, MouseButton.Right), (KeyCode.Mouse2, MouseButton.Middle)];
    private readonly PressLatch latch = new();
    private readonly System.Text.StringBuilder typed = new(16);
    private System.Numerics.Vector2 wheel;

    private static readonly (KeyCode code, KeyboardKey key)[] keys = BuildKeys();
    // raylib key number -> our key, for the keys pressed since the last frame
    private static readonly KeyCode[] byRaylibKey = BuildReverse();

    private static KeyCode[] BuildReverse()
    {
        var map = new KeyCode[512];
        foreach (var (code, key) in keys) if ((int)key >= 0 && (int)key < map.Length) map[(int)key] = code;
        return map;
    }

    private static readonly (KeyCode code, GamepadButton button)[] pad =
    [
        (KeyCode.JoystickButton0, GamepadButton.RightFaceDown),
        (KeyCode.JoystickButton1, GamepadButton.RightFaceRight),
        (KeyCode.JoystickButton2, GamepadButton.RightFaceLeft),
        (KeyCode.JoystickButton3, GamepadButton.RightFaceUp),
        (KeyCode.JoystickButton4, GamepadButton.LeftTrigger1),
        (KeyCode.JoystickButton5, GamepadButton.RightTrigger1),
        (KeyCode.JoystickButton6, GamepadButton.MiddleLeft),
        (KeyCode.JoystickButton7, GamepadButton.MiddleRight),
        (KeyCode.JoystickButton8, GamepadButton.LeftThumb),
        (KeyCode.JoystickButton9, GamepadButton.RightThumb),
        (KeyCode.JoystickButton10, GamepadButton.LeftFaceUp),
        (KeyCode.JoystickButton11, GamepadButton.LeftFaceDown),
        (KeyCode.JoystickButton12, GamepadButton.LeftFaceLeft),
        (KeyCode.JoystickButton13, GamepadButton.LeftFaceRight),
        (KeyCode.JoystickButton14, GamepadButton.LeftTrigger2),
        (KeyCode.JoystickButton15, GamepadButton.RightTrigger2),
    ];

    /// <summary>Lets raylib take the window's pending events now and keeps what they pressed; main thread, between frames or mid-frame.</summary>
    public void PollEvents()
    {
        PollInputEvents();
        Sample();
    }

    /// <summary>Keeps what raylib's own event poll in EndDrawing saw; call right after EndDrawing, before any <see cref="PollEvents"/>.</summary>
    public void FrameEnded() => Sample();

    // what raylib forgets at its next event poll: the presses (its key queue and the mouse buttons' edges),
    // typed characters and the wheel
    private void Sample()
    {
        for (int key = GetKeyPressed(); key > 0; key = GetKeyPressed())
        {
            if (key < byRaylibKey.Length && byRaylibKey[key] != KeyCode.None) latch.Press(byRaylibKey[key]);
            // text fields take these as typed; read from the queue, a quick tap counts too
            if (key == (int)KeyboardKey.Backspace) typed.Append('\b');
            else if (key is (int)KeyboardKey.Enter or (int)KeyboardKey.KpEnter) typed.Append('\n');
        }
        foreach (var (code, button) in mouseButtons)
            if (IsMouseButtonPressed(button)) latch.Press(code);
        for (int c = GetCharPressed(); c > 0; c = GetCharPressed())
        {
            if (c <= 0xFFFF) typed.Append((char)c);
            else typed.Append(char.ConvertFromUtf32(c));
        }
        if (IsKeyPressedRepeat(KeyboardKey.Backspace)) typed.Append('\b');
        wheel += GetMouseWheelMoveV();
    }

    public void Poll(InputState state)
    {
        var k = state.Keys;
        foreach (var (code, key) in keys) latch.Resolve(k, code, IsKeyDown(key));
        foreach (var (code, button) in mouseButtons) latch.Resolve(k, code, IsMouseButtonDown(button));

        state.Typed.Clear();
        state.Typed.Append(typed);
        typed.Clear();

        state.MousePosition = GetMousePosition();
        state.MouseScroll = wheel;
        wheel = default;
        state.MousePresent = true;
        state.Touches.Clear();

        bool connected = IsGamepadAvailable(0);
        state.GamepadConnected = connected;
        if (connected)
        {
            state.GamepadAxes[(int)GamepadAxis.LeftX] = GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftX);
            state.GamepadAxes[(int)GamepadAxis.LeftY] = GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftY);
            state.GamepadAxes[(int)GamepadAxis.RightX] = GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightX);
            state.GamepadAxes[(int)GamepadAxis.RightY] = GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightY);
            // triggers rest at -1 in the common mapping; the game reads 0..1
            state.GamepadAxes[(int)GamepadAxis.LeftTrigger] = (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
            state.GamepadAxes[(int)GamepadAxis.RightTrigger] = (GetGamepadAxisMovement(0, Raylib_cs.GamepadAxis.RightTrigger) + 1f) * 0.5f;
            foreach (var (code, button) in pad) k[(int)code] = IsGamepadButtonDown(0, button);
        }
        else
        {
            Array.Clear(state.GamepadAxes);
            foreach (var (code, _) in pad) k[(int)code] = false;
        }

        state.Focused = IsWindowFocused();
        state.ScreenSize = new Vector2(GetScreenWidth(), GetScreenHeight());
    }

    private static (KeyCode, KeyboardKey)[] BuildKeys()
    {
        var list = new List<(KeyCode, KeyboardKey)>();
        for (int i = 0; i < 26; i++) list.Add((KeyCode.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 10; i++) list.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        for (int i = 0; i < 12; i++) list.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        list.AddRange([
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.Insert, KeyboardKey.Insert), (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
            (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left), (KeyCode.RightArrow, KeyboardKey.Right),
            (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt),
            (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.Backslash, KeyboardKey.Backslash),
            (KeyCode.Semicolon, KeyboardKey.Semicolon), (KeyCode.Quote, KeyboardKey.Apostrophe),
            (KeyCode.LeftBracket, KeyboardKey.LeftBracket), (KeyCode.RightBracket, KeyboardKey.RightBracket), (KeyCode.BackQuote, KeyboardKey.Grave),
            (KeyCode.KeypadEnter, KeyboardKey.KpEnter), (KeyCode.KeypadPlus, KeyboardKey.KpAdd), (KeyCode.KeypadMinus, KeyboardKey.KpSubtract),
        ]);
        return list.ToArray();
    }
}
