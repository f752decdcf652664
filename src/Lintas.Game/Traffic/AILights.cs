namespace Lintas.Game.Traffic;

/// <summary>
/// The lamps of an AI car: brake lights while its driver brakes, the indicator of the side it turns to
/// blinking while the steer target is sharp, headlights while <see cref="Night"/> (set by the sky).
/// </summary>
public sealed class AILights : MonoBehaviour
{
    /// <summary>Steer target (degrees) from which a car signals its turn.</summary>
    public const float SignalAngle = 12f;
    public const float BlinkRate = 1.5f;

    /// <summary>Whether AI cars drive with their headlights on; the day/night cycle sets it.</summary>
    public static bool Night;

    public AIWheelDrive? driver;
    public GameObject? brakeLights;
    public GameObject? seinLeft;
    public GameObject? seinRight;
    public GameObject? headlights;

    static AILights() => EngineLoop.StaticsReset += () => Night = false;

    protected override void Awake() => driver ??= GetComponent<AIWheelDrive>();

    protected override void LateUpdate()
    {
        var d = driver;
        if (d is null) return;
        Set(brakeLights, d.braking || (d.waypoint is not null && d.targetTorque == 0f && d.currentSpeed > 3f));
        bool blinkOn = (Time.time * BlinkRate) % 1f < 0.5f;
        Set(seinLeft, blinkOn && d.targetSteerAngle < -SignalAngle);
        Set(seinRight, blinkOn && d.targetSteerAngle > SignalAngle);
        Set(headlights, Night);
    }

    private static void Set(GameObject? go, bool on)
    {
        if (go is not null && go.activeSelf != on) go.SetActive(on);
    }
}
