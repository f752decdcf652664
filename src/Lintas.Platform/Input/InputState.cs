namespace Lintas.Platform.Input;

/// <summary>
/// The raw state a backend reports for one frame. Screen positions are window pixels from the
/// top-left corner; the mouse wheel is in notches.
/// </summary>
public sealed class InputState
{
    public readonly bool[] Keys = new bool[(int)KeyCode.Count];
    public Vector2 MousePosition;
    public Vector2 MouseScroll;
    public bool MousePresent = true;
    /// <summary>Real touches, if the device has any. When empty, a held left mouse button acts as finger 0.</summary>
    public readonly List<Touch> Touches = new(4);
    public bool GamepadConnected;
    public readonly float[] GamepadAxes = new float[6];
    /// <summary>Characters typed this frame (for text fields).</summary>
    public readonly System.Text.StringBuilder Typed = new(8);
    /// <summary>Device tilt in g (desktop: emulated); x left/right, y up/down, z forward.</summary>
    public Vector3 Acceleration = new(0f, -1f, 0f);
    public Vector2 ScreenSize = new(1920, 1080);
    public bool Focused = true;

    public void CopyFrom(InputState o)
    {
        Array.Copy(o.Keys, Keys, Keys.Length);
        MousePosition = o.MousePosition;
        MouseScroll = o.MouseScroll;
        MousePresent = o.MousePresent;
        Touches.Clear();
        Touches.AddRange(o.Touches);
        GamepadConnected = o.GamepadConnected;
        Array.Copy(o.GamepadAxes, GamepadAxes, GamepadAxes.Length);
        Typed.Clear();
        Typed.Append(o.Typed);
        Acceleration = o.Acceleration;
        ScreenSize = o.ScreenSize;
        Focused = o.Focused;
    }
}

/// <summary>Source of raw input, polled once at the start of every frame.</summary>
public interface IInputBackend
{
    /// <summary>Fills <paramref name="state"/> with this frame's state (it still holds last frame's values).</summary>
    void Poll(InputState state);
}

/// <summary>No device: nothing is ever pressed.</summary>
public sealed class NullInputBackend : IInputBackend
{
    public void Poll(InputState state) { state.Typed.Clear(); state.MouseScroll = Vector2.Zero; }
}
