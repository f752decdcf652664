namespace Lintas.Platform.Vehicles;

/// <summary>
/// How an engine is heard: its speed has inertia (it revs up and falls back at an engine's pace instead of jumping),
/// in gear it follows road speed through the gear's ratio so an upshift drops it a few semitones with a short dip of
/// level while the clutch is out, and the gas key opens the sound gradually. Pure state; the vehicle steps it once
/// per frame and plays the loop at <see cref="Rpm"/> and <see cref="Level"/>.
/// </summary>
public sealed class EngineSound
{
    /// <summary>Fastest climb of the heard engine speed, rpm per second (a loaded diesel, not a racing engine).</summary>
    public const float RiseRate = 1500f;

    /// <summary>Fastest fall, rpm per second: closing the throttle or the clutch lets it drop a little quicker.</summary>
    public const float FallRate = 2200f;

    /// <summary>Time constant with which the heard speed settles on its target.</summary>
    public const float SettleSeconds = 0.12f;

    /// <summary>How long an upshift's dip lasts: the clutch is out and the throttle closed.</summary>
    public const float ShiftSeconds = 0.35f;

    /// <summary>Loop level at idle and at full gas.</summary>
    public const float IdleLevel = 0.7f, FullLevel = 1f;

    private float shiftLeft;
    private float gas;

    public float Rpm { get; private set; }

    /// <summary>Volume for the engine loop, 0..1.</summary>
    public float Level { get; private set; } = IdleLevel;

    /// <summary>True during an upshift's dip.</summary>
    public bool Shifting => shiftLeft > 0f;

    /// <summary>Starts from a standing engine at <paramref name="rpm"/> (the idle after a start).</summary>
    public void Reset(float rpm)
    {
        Rpm = rpm;
        shiftLeft = 0f;
        gas = 0f;
        Level = IdleLevel;
    }

    /// <summary>An upshift: the engine falls toward the new gear's speed with the throttle closed for a moment.</summary>
    public void Upshift() => shiftLeft = ShiftSeconds;

    /// <summary>
    /// Advances by <paramref name="dt"/> seconds towards <paramref name="targetRpm"/> with the gas at
    /// <paramref name="throttle"/> (0..1). Non-finite or negative steps are ignored.
    /// </summary>
    public void Step(float dt, float targetRpm, float throttle)
    {
        if (!(dt > 0f) || !float.IsFinite(dt) || !float.IsFinite(targetRpm)) return;
        throttle = float.IsFinite(throttle) ? Math.Clamp(throttle, 0f, 1f) : 0f;
        bool shifting = shiftLeft > 0f;
        if (shifting) shiftLeft -= dt;
        // The pedal is felt through the engine's response, not as a switch.
        float pedal = shifting ? 0f : throttle;
        gas += (pedal - gas) * (1f - MathF.Exp(-dt / 0.15f));

        float k = 1f - MathF.Exp(-dt / SettleSeconds);
        float change = (targetRpm - Rpm) * k;
        float limit = (change > 0f ? RiseRate : FallRate) * dt;
        Rpm += Math.Clamp(change, -limit, limit);

        float level = IdleLevel + (FullLevel - IdleLevel) * gas;
        // While the clutch is out the engine note sags: quieter, then it pulls again.
        if (shifting) level *= 0.8f;
        Level += (level - Level) * (1f - MathF.Exp(-dt / 0.05f));
    }

    /// <summary>
    /// The speed an engine of <paramref name="idleRpm"/>..<paramref name="maxRpm"/> turns at in <paramref name="gear"/>
    /// with the road at <paramref name="speed"/>: through the gear's ratio (top of the gear band is full revs) in gear,
    /// free revving with the gas below the first gear.
    /// </summary>
    public static float TargetRpm(int gear, float speed, float throttle, float[] gearSpeeds, float topSpeed, float idleRpm, float maxRpm)
    {
        if (gear <= 0 || gearSpeeds.Length == 0)
            return idleRpm + (maxRpm - idleRpm) * 0.5f * Math.Clamp(throttle, 0f, 1f);
        float top = gear < gearSpeeds.Length ? gearSpeeds[gear] : topSpeed;
        if (!(top > 0f)) return idleRpm;
        return Math.Clamp(maxRpm * speed / top, idleRpm, maxRpm);
    }
}
