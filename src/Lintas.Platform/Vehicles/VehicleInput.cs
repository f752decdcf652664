using Lintas.Platform.Core;
using Lintas.Platform.Input;

namespace Lintas.Platform.Vehicles;

using Input = Lintas.Platform.Input.Input;

/// <summary>
/// Turns keys, gamepad and on-screen controls into throttle, brake and steering for the player's
/// vehicle. Steering eases in and back so keys drive smoothly, and its reach shrinks with speed so the
/// bus stays stable at highway speed. The gas pedal (W, the right trigger, the on-screen pedal) drives in
/// the selected direction, D or R, and the brake pedal always brakes, as on an automatic bus.
/// </summary>
public sealed class VehicleInput
{
    private float steer;
    private float tiltLean;

    /// <summary>Steering speed in full-lock per second for keys and buttons.</summary>
    public float SteerRate { get; set; } = 2.2f;
    public float ReturnRate { get; set; } = 3.2f;

    public float Throttle { get; private set; }
    public float Brake { get; private set; }
    public float Steer => steer;

    /// <summary>Reads this frame's devices; <paramref name="speedKmh"/> scales the steering reach.</summary>
    public void Read(float dt, float speedKmh)
    {
        float gas = 0f, brake = 0f, target;
        if (Input.GetKey(KeyCode.W) || Input.GetKey(KeyCode.UpArrow)) gas = 1f;
        if (Input.GetKey(KeyCode.S) || Input.GetKey(KeyCode.DownArrow)) brake = 1f;
        if (Input.gamepadConnected)
        {
            // triggers rest at -1 and read 1 when fully pressed
            gas = MathF.Max(gas, Trigger(GamepadAxis.RightTrigger));
            brake = MathF.Max(brake, Trigger(GamepadAxis.LeftTrigger));
        }
        gas = MathF.Max(gas, VehicleKit.TouchGas);
        brake = MathF.Max(brake, VehicleKit.TouchBrake);

        bool left = Input.GetKey(KeyCode.A) || Input.GetKey(KeyCode.LeftArrow);
        bool right = Input.GetKey(KeyCode.D) || Input.GetKey(KeyCode.RightArrow);
        float stick = Input.gamepadConnected ? Input.GetGamepadAxis(GamepadAxis.LeftX) : 0f;
        if (MathF.Abs(stick) < 0.12f) stick = 0f;

        if (VehicleKit.Tilt)
        {
            // a held key leans the "device" gradually, like tilting a phone
            float lean = (right ? 1f : 0f) - (left ? 1f : 0f);
            tiltLean = Mathf.MoveTowards(tiltLean, lean, dt * 1.5f);
            float tilt = MathF.Abs(Input.acceleration.X) > 0.02f ? Math.Clamp(Input.acceleration.X * 2f, -1f, 1f) : tiltLean;
            // on a desktop the mouse is the device: with the right button held, its distance from the middle of
            // the window leans it (a quarter of its width either side of the middle is full lock)
            if (Input.GetMouseButton(1) && Input.screenSize.X > 0f)
                tilt = Math.Clamp((Input.mousePosition.X / Input.screenSize.X - 0.5f) * 4f, -1f, 1f);
            target = MathF.Abs(stick) > 0f ? stick : tilt;
            steer = Mathf.MoveTowards(steer, target, dt * 4f);
        }
        else if (VehicleKit.SteeringWheel && (MathF.Abs(VehicleKit.TouchWheel) > 0.001f || !(left || right)) && stick == 0f)
        {
            steer = Math.Clamp(VehicleKit.TouchWheel, -1f, 1f);
            if (left || right) steer = Mathf.MoveTowards(steer, right ? 1f : -1f, dt * SteerRate);
        }
        else
        {
            left |= VehicleKit.TouchLeft;
            right |= VehicleKit.TouchRight;
            target = stick != 0f ? stick : (right ? 1f : 0f) - (left ? 1f : 0f);
            float rate = target == 0f || MathF.Sign(target) != MathF.Sign(steer) ? ReturnRate : SteerRate;
            steer = Mathf.MoveTowards(steer, target, dt * rate);
        }

        float reach = Mathf.Lerp(1f, 0.3f, speedKmh / 90f);
        Throttle = gas;
        Brake = brake;
        steer = Math.Clamp(steer, -1f, 1f);
        SteerOut = steer * reach;
    }

    private static float Trigger(GamepadAxis axis)
    {
        float v = (Input.GetGamepadAxis(axis) + 1f) * 0.5f;
        return v > 0.05f ? v : 0f;
    }

    /// <summary>Steering after the speed-dependent reach.</summary>
    public float SteerOut { get; private set; }

    public void Reset() { steer = 0f; tiltLean = 0f; Throttle = Brake = SteerOut = 0f; }
}
