using Lintas.Platform.Core;

namespace Lintas.Platform.Input;

/// <summary>
/// Keyboard, mouse, touch, gamepad and named axes for the current frame. "Down" and "Up" are true for
/// exactly the frame in which the state changed. Named axes: "Horizontal" and "Vertical" (keys A/D, W/S,
/// arrows, left stick; smoothed like a game-engine axis), "Mouse X", "Mouse Y" (mouse movement, y up),
/// "Mouse ScrollWheel".
/// </summary>
public static class Input
{
    private static InputSystem S => EngineLoop.Current.InputSystem;

    public static bool GetKey(KeyCode key) => S.Current.Keys[Idx(key)];
    public static bool GetKeyDown(KeyCode key) { int i = Idx(key); return S.Current.Keys[i] && !S.Previous.Keys[i]; }
    public static bool GetKeyUp(KeyCode key) { int i = Idx(key); return !S.Current.Keys[i] && S.Previous.Keys[i]; }
    public static bool GetMouseButton(int button) => GetKey(MouseKey(button));
    public static bool GetMouseButtonDown(int button) => GetKeyDown(MouseKey(button));
    public static bool GetMouseButtonUp(int button) => GetKeyUp(MouseKey(button));
    /// <summary>Mouse position in window pixels from the top-left (z is 0).</summary>
    public static Vector3 mousePosition => new(S.Current.MousePosition, 0f);
    public static Vector2 mouseScrollDelta => S.Current.MouseScroll;
    public static bool mousePresent => S.Current.MousePresent;
    public static bool anyKey { get { foreach (var k in S.Current.Keys) if (k) return true; return false; } }
    public static bool anyKeyDown
    {
        get
        {
            var c = S.Current.Keys; var p = S.Previous.Keys;
            for (int i = 0; i < c.Length; i++) if (c[i] && !p[i]) return true;
            return false;
        }
    }
    public static string inputString => S.TypedText;
    public static Vector3 acceleration => S.Current.Acceleration;
    public static Vector2 screenSize => S.Current.ScreenSize;

    public static int touchCount => S.Touches.Count;
    public static Touch GetTouch(int index) => index >= 0 && index < S.Touches.Count ? S.Touches[index] : default;
    public static IReadOnlyList<Touch> touches => S.Touches;
    public static bool touchSupported => true;
    public static bool multiTouchEnabled { get; set; } = true;

    public static bool gamepadConnected => S.Current.GamepadConnected;
    public static float GetGamepadAxis(GamepadAxis axis) => S.Current.GamepadAxes[(int)axis];

    /// <summary>Smoothed axis value in [-1, 1] (mouse axes are unbounded deltas). Unknown names log once and read 0.</summary>
    public static float GetAxis(string axisName) => S.Axis(axisName, raw: false);
    /// <summary>Unsmoothed axis value.</summary>
    public static float GetAxisRaw(string axisName) => S.Axis(axisName, raw: true);

    private static KeyCode MouseKey(int b) => b switch { 0 => KeyCode.Mouse0, 1 => KeyCode.Mouse1, 2 => KeyCode.Mouse2, _ => KeyCode.None };
    private static int Idx(KeyCode k) => (uint)k < (uint)KeyCode.Count ? (int)k : 0;
}
