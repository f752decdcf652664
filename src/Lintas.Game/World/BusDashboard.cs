using Lintas.Game.Core;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.World;

/// <summary>
/// The instrument cluster in the cabin: speedometer, tachometer, fuel and air-pressure needles that follow the bus,
/// and the telltales for the turn signals, the hazard lights and the high beam, lit in step with the bus's own
/// blinking lamps. The air tank is a small model of its own: the compressor fills it while the engine runs and every
/// new press of the brake spends some. Runs after the frame's driving (late), allocates nothing.
/// </summary>
public sealed class BusDashboard : MonoBehaviour
{
    public BusElementAssistant? bus;
    public VehicleController? vehicle;
    /// <summary>Needles turn about their local Z axis; a value's angle is measured from the dial's zero mark, clockwise.</summary>
    public Transform? speedNeedle, rpmNeedle, fuelNeedle, airNeedle;
    /// <summary>The telltales' lit faces (on while lit).</summary>
    public GameObject? leftLamp, rightLamp, hazardLamp, beamLamp, fuelLamp;
    /// <summary>The lamps whose blinking the signal telltales follow (the blink animation switches them).</summary>
    public GameObject? leftSource, rightSource;

    public float maxSpeed = 120f;
    public float maxRpm = 3000f;
    /// <summary>Sweep of the big dials and of the two small ones, in degrees.</summary>
    public float bigSweep = 240f, smallSweep = 90f;
    /// <summary>How quickly a needle catches up with its value (per second).</summary>
    public float needleResponse = 10f;

    /// <summary>Air tank in bar: the compressor cuts out at <see cref="cutOut"/>.</summary>
    public float airPressure = 8f;
    public float maxAir = 10f, cutOut = 8.5f, compressorRate = 0.45f, brakeUse = 0.5f, leakRate = 0.01f;
    /// <summary>Fuel share at which the low-fuel telltale lights.</summary>
    public float lowFuel = 0.15f;

    private float shownSpeed, shownRpm, shownFuel = -1f, shownAir = -1f;
    private float lastBrake;

    /// <summary>The needles' angles now (degrees from their zero marks), for tests and the look.</summary>
    public float SpeedAngle => ValueAngle(shownSpeed, maxSpeed, bigSweep);
    public float RpmAngle => ValueAngle(shownRpm, maxRpm, bigSweep);
    public float ShownSpeed => shownSpeed;
    public float ShownRpm => shownRpm;
    public float ShownFuel => shownFuel;
    public float ShownAir => shownAir;

    private static float ValueAngle(float v, float max, float sweep) => Mathf.Clamp01(v / max) * sweep;

    protected override void LateUpdate() => Tick(Time.deltaTime);

    /// <summary>One frame of the instruments over <paramref name="dt"/> seconds.</summary>
    internal void Tick(float dt)
    {
        var v = vehicle;
        float speed = v ? v!.speed : 0f;
        float rpm = v && v!.engineRunning ? v.engineRpm : 0f;
        float brake = v ? v!.brakeInput : 0f;
        float fuel = BusElementAssistant.MaxFuel > 0f ? Mathf.Clamp01(BusElementAssistant.Fuel / BusElementAssistant.MaxFuel) : 0f;

        // air: the compressor runs with the engine up to its cut-out; each new press of the pedal spends some
        if (v && v!.engineRunning && airPressure < cutOut) airPressure = MathF.Min(cutOut, airPressure + compressorRate * dt);
        if (brake > lastBrake) airPressure -= (brake - lastBrake) * brakeUse;
        airPressure = Mathf.Clamp(airPressure - leakRate * dt, 0f, maxAir);
        lastBrake = brake;

        float k = 1f - MathF.Exp(-needleResponse * dt);
        shownSpeed += (speed - shownSpeed) * k;
        shownRpm += (rpm - shownRpm) * k;
        shownFuel = shownFuel < 0f ? fuel : shownFuel + (fuel - shownFuel) * k;
        shownAir = shownAir < 0f ? airPressure : shownAir + (airPressure - shownAir) * k;

        Turn(speedNeedle, ValueAngle(shownSpeed, maxSpeed, bigSweep), bigSweep);
        Turn(rpmNeedle, ValueAngle(shownRpm, maxRpm, bigSweep), bigSweep);
        Turn(fuelNeedle, shownFuel * smallSweep, smallSweep);
        Turn(airNeedle, ValueAngle(shownAir, maxAir, smallSweep), smallSweep);

        var b = bus;
        Show(leftLamp, Lit(leftSource));
        Show(rightLamp, Lit(rightSource));
        Show(hazardLamp, b && b!.emergency && (Lit(leftSource) || Lit(rightSource)));
        Show(beamLamp, b && b!.lightIndex == 2);
        Show(fuelLamp, fuel < lowFuel);
    }

    /// <summary>A needle at <paramref name="angle"/> of a dial of <paramref name="sweep"/> degrees centred on straight up.</summary>
    private static void Turn(Transform? needle, float angle, float sweep)
    {
        if (needle is null) return;
        needle.localRotation = Quaternion.Euler(0f, 0f, sweep * 0.5f - angle);
    }

    /// <summary>A blinking lamp is lit while its object and its flashing face are on.</summary>
    private static bool Lit(GameObject? source)
    {
        if (!source || !source!.activeInHierarchy) return false;
        var t = source.transform;
        return t.childCount == 0 || t.GetChild(0).gameObject.activeSelf;
    }

    private static void Show(GameObject? lamp, bool on)
    {
        if (lamp && lamp!.activeSelf != on) lamp.SetActive(on);
    }
}
