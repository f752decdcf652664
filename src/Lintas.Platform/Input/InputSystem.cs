/*
 * Turns one backend poll per frame into the state that the static Input class reads. Poll must run
 * once at the start of each frame: it shifts Current into Previous, lets the backend update
 * Current in place, then derives typed text, mouse deltas, touches and smoothed axes from it. Key
 * edges come from comparing the two states, so a second Poll in the same frame would hide them.
 */
using Lintas.Platform.Core;

namespace Lintas.Platform.Input;

/// <summary>Per-loop input: the polled state, last frame's state, emulated touches and smoothed axes.</summary>
internal sealed class InputSystem
{
    private IInputBackend backend;
    public readonly InputState Current = new();
    public readonly InputState Previous = new();
    public readonly List<Touch> Touches = new(4);
    private Vector2 lastMouse;
    private bool mouseTouchDown;
    private float horizontal, vertical;
    private string typed = "";
    private float mouseDx, mouseDy;

    public InputSystem(IInputBackend backend) { this.backend = backend; }

    public IInputBackend Backend { get => backend; set => backend = value ?? new NullInputBackend(); }
    public string TypedText => typed;

    /// <summary>Start of frame: keep last frame's state, poll the new one, derive touches and axes.</summary>
    public void Poll(float dt)
    {
        // Must precede the backend's poll, which overwrites Current in place. If the backend
        // throws, the frame goes on with whatever Current then holds.
        Previous.CopyFrom(Current);
        try { backend.Poll(Current); }
        catch (Exception e) { Log.Error($"input backend failed: {e.Message}"); }
        typed = Current.Typed.Length == 0 ? "" : Current.Typed.ToString();

        var mouse = Current.MousePosition;
        var delta = mouse - lastMouse;
        lastMouse = mouse;
        mouseDx = delta.X * 0.1f;
        // Negated because window y grows downward while the axis is y up: moving from y 300 to 280
        // gives +2.
        mouseDy = -delta.Y * 0.1f;

        Touches.Clear();
        if (Current.Touches.Count > 0) Touches.AddRange(Current.Touches);
        else
        {
            bool held = Current.Keys[(int)KeyCode.Mouse0];
            if (held || mouseTouchDown)
            {
                // The frame after release still adds one touch, as Ended; the frame after that
                // adds none.
                var phase = held && !mouseTouchDown ? TouchPhase.Began
                    : !held ? TouchPhase.Ended
                    : delta.LengthSquared() > 0f ? TouchPhase.Moved : TouchPhase.Stationary;
                Touches.Add(new Touch { fingerId = 0, position = mouse, deltaPosition = phase == TouchPhase.Began ? Vector2.Zero : delta, phase = phase, tapCount = 1 });
            }
            mouseTouchDown = held;
        }

        horizontal = Smooth(horizontal, RawHorizontal(), dt);
        vertical = Smooth(vertical, RawVertical(), dt);
    }

    private float RawHorizontal()
    {
        float k = (Key(KeyCode.D) || Key(KeyCode.RightArrow) ? 1f : 0f) - (Key(KeyCode.A) || Key(KeyCode.LeftArrow) ? 1f : 0f);
        // Keys and stick add up before the clamp, so D with the stick at -0.4 gives 0.6.
        float pad = Current.GamepadConnected ? Dead(Current.GamepadAxes[(int)GamepadAxis.LeftX]) : 0f;
        return Math.Clamp(k + pad, -1f, 1f);
    }

    private float RawVertical()
    {
        float k = (Key(KeyCode.W) || Key(KeyCode.UpArrow) ? 1f : 0f) - (Key(KeyCode.S) || Key(KeyCode.DownArrow) ? 1f : 0f);
        float pad = Current.GamepadConnected ? -Dead(Current.GamepadAxes[(int)GamepadAxis.LeftY]) : 0f;
        return Math.Clamp(k + pad, -1f, 1f);
    }

    private bool Key(KeyCode k) => Current.Keys[(int)k];
    private static float Dead(float v) => MathF.Abs(v) < 0.15f ? 0f : v;

    // keyboard axes ease in and snap back like a game-engine axis (sensitivity and gravity 3/s)
    private static float Smooth(float value, float target, float dt)
    {
        if (target == 0f) return Mathf.MoveTowards(value, 0f, 3f * dt);
        // Reversing direction restarts from zero: at 0.6 with target -1 and dt 0.02, the result is
        // -0.06, not 0.54.
        if (MathF.Sign(target) != MathF.Sign(value) && value != 0f) value = 0f;
        return Mathf.MoveTowards(value, target, 3f * dt);
    }

    /// <summary>
    /// The raw flag matters only for Horizontal and Vertical; mouse and wheel values are never
    /// smoothed.
    /// </summary>
    public float Axis(string name, bool raw)
    {
        switch (name)
        {
            case "Horizontal": return raw ? RawHorizontal() : horizontal;
            case "Vertical": return raw ? RawVertical() : vertical;
            case "Mouse X": return mouseDx;
            case "Mouse Y": return mouseDy;
            case "Mouse ScrollWheel": return Current.MouseScroll.Y * 0.1f;
            default:
                Log.WarnOnce("axis:" + name, $"Input.GetAxis: unknown axis '{name}'");
                return 0f;
        }
    }
}
