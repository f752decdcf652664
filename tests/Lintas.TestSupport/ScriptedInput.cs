/*
 * Holds a scripted device state that a test changes between frames and Poll copies into an
 * InputState. Keys, mouse position, gamepad axes, tilt and focus persist from one poll to the
 * next, while taps, scroll and typed text are used up by the Poll that delivers them. Nothing
 * reaches the state before Poll runs, so a test sets its input first and polls afterwards.
 */
using Lintas.Platform.Input;

namespace Lintas.TestSupport;

/// <summary>Input a test scripts: keys held until released, taps that last one frame, mouse, text, gamepad, tilt.</summary>
public sealed class ScriptedInput : IInputBackend
{
    private readonly bool[] held = new bool[(int)KeyCode.Count];
    private readonly HashSet<KeyCode> releaseAfterFrame = new();
    private readonly System.Text.StringBuilder typed = new();
    private Vector2 mouse;
    private Vector2 scroll;
    private readonly float[] axes = new float[6];
    private bool gamepad;
    private Vector3 tilt = new(0f, -1f, 0f);
    private bool focused = true;
    public Vector2 ScreenSize { get; set; } = new(1920, 1080);

    public void Press(KeyCode key) => held[(int)key] = true;
    public void Release(KeyCode key) => held[(int)key] = false;
    /// <summary>Down for exactly one frame.</summary>
    public void Tap(KeyCode key) { held[(int)key] = true; releaseAfterFrame.Add(key); }
    public void MoveMouse(Vector2 position) => mouse = position;
    public void MouseDown(Vector2 position) { mouse = position; held[(int)KeyCode.Mouse0] = true; }
    public void MouseUp() => held[(int)KeyCode.Mouse0] = false;
    public void Scroll(float notches) => scroll = new Vector2(0, notches);
    public void Type(string text) => typed.Append(text);
    public void SetGamepad(bool connected) => gamepad = connected;
    /// <summary>
    /// Setting an axis also connects the gamepad; a later SetGamepad(false) leaves the axis values
    /// in place.
    /// </summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) { gamepad = true; axes[(int)axis] = value; }
    public void SetTilt(Vector3 g) => tilt = g;
    public void SetFocus(bool f) => focused = f;
    public void ReleaseAll() { Array.Clear(held); releaseAfterFrame.Clear(); }

    public void Poll(InputState state)
    {
        Array.Copy(held, state.Keys, held.Length);
        // Runs after the copy, so a tapped key is down in this poll and up in the next. A key that
        // Press already held is let go as well.
        foreach (var k in releaseAfterFrame) held[(int)k] = false;
        releaseAfterFrame.Clear();
        state.MousePosition = mouse;
        state.MouseScroll = scroll;
        scroll = Vector2.Zero;
        state.Typed.Clear();
        state.Typed.Append(typed);
        typed.Clear();
        state.GamepadConnected = gamepad;
        Array.Copy(axes, state.GamepadAxes, axes.Length);
        state.Acceleration = tilt;
        state.ScreenSize = ScreenSize;
        state.Focused = focused;
        state.Touches.Clear();
    }
}
