namespace Lintas.Platform.Vehicles;

/// <summary>
/// Settings and hooks of the vehicle kit shared by every vehicle: how the player steers, which side the
/// pedals are on, and the game's callbacks (refilling blocks the engine button, a drive-direction change
/// updates the gear icon, the camera may orbit only while the player drags on empty screen).
/// </summary>
public static class VehicleKit
{
    /// <summary>Steer with the on-screen steering wheel.</summary>
    public static bool SteeringWheel { get; set; }
    /// <summary>Steer by tilting the device (desktop: held keys, the gamepad stick or the mouse with its right button held emulate the tilt).</summary>
    public static bool Tilt { get; set; }
    /// <summary>Pedals on the right of the screen (false: on the left, with steering on the right).</summary>
    public static bool PedalsRight { get; set; } = true;

    /// <summary>True while the game refills fuel: the engine button then neither starts nor stops the engine.</summary>
    public static Func<bool>? Refilling { get; set; }
    /// <summary>Called whenever a vehicle's drive direction changes through the gear control.</summary>
    public static Action? GearIconChanged { get; set; }
    /// <summary>The camera orbits with a drag only while this says the drag started on empty screen.</summary>
    public static Func<bool>? IsTouch { get; set; }

    // On-screen controls write here; the player's input mapping reads it each frame.
    public static bool TouchLeft { get; set; }
    public static bool TouchRight { get; set; }
    /// <summary>On-screen steering wheel position, -1 (full left) to 1 (full right).</summary>
    public static float TouchWheel { get; set; }
    public static float TouchGas { get; set; }
    public static float TouchBrake { get; set; }

    internal static void Reset()
    {
        SteeringWheel = false; Tilt = false; PedalsRight = true;
        Refilling = null; GearIconChanged = null; IsTouch = null;
        TouchLeft = TouchRight = false; TouchWheel = TouchGas = TouchBrake = 0f;
    }

    static VehicleKit() => Core.EngineLoop.StaticsReset += Reset;
}
