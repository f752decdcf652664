using Lintas.Platform.UI;

namespace Lintas.Game.Road;

/// <summary>
/// A signal that alternates red and green on a once-a-second timer, the yellow lamps lit with the ending
/// phase's lamp when less than 2 s are left. Its red-phase object (<see cref="collider"/>) is active exactly
/// while the light is red: AI traffic stops at it and the fine detectors hang under it.
/// </summary>
public sealed class TrafficLamp : MonoBehaviour
{
    public GameObject? collider;
    public GameObject?[] redLights = Array.Empty<GameObject?>();
    public GameObject?[] yellowLights = Array.Empty<GameObject?>();
    public GameObject?[] greenLights = Array.Empty<GameObject?>();
    public float redLightDuration = 20f, greenLightDuration = 15f;
    public float lightDuration;
    /// <summary>When above 0, the time left of the first phase instead of its length.</summary>
    public float startCountDown;
    public bool isRed;
    public bool isCountDown = true;
    public bool canCount = true;
    /// <summary>Optional label showing the phase ("Merah" or "Hijau").</summary>
    public Text? debugLabel;

    protected override void OnEnable()
    {
        SetCollider(isRed);
        InvokeRepeating(nameof(CountDown), 1f, 1f);
    }

    protected override void OnDisable() => CancelInvoke(nameof(CountDown));

    protected override void Start()
    {
        lightDuration = isRed ? redLightDuration : greenLightDuration;
        SetTrafficLight();
        if (startCountDown > 0f) lightDuration = startCountDown;
    }

    public void SetTrafficLight()
    {
        for (int i = 0; i < redLights.Length; i++)
        {
            SetActive(redLights[i], isRed);
            if (i < greenLights.Length) SetActive(greenLights[i], !isRed);
            if (i < yellowLights.Length) SetActive(yellowLights[i], false);
        }
    }

    public void SetCollider(bool b)
    {
        if (collider) collider!.SetActive(b);
        if (debugLabel) debugLabel!.text = b ? "Merah" : "Hijau";
    }

    public void CountDown()
    {
        if (!canCount || !isCountDown) return;
        lightDuration -= 1f;
        if (lightDuration <= 0f)
        {
            isRed = !isRed;
            SetTrafficLight();
            SetCollider(isRed);
            lightDuration = isRed ? redLightDuration : greenLightDuration;
        }
        else if (lightDuration < 2f && yellowLights.Length > 0 && yellowLights[0] && !yellowLights[0]!.activeSelf)
        {
            for (int i = 0; i < yellowLights.Length; i++) SetActive(yellowLights[i], true);
        }
    }

    /// <summary>Switches the phase now, keeping the time left.</summary>
    public void ToggleLight()
    {
        isRed = !isRed;
        SetTrafficLight();
        SetCollider(isRed);
    }

    /// <summary>Restarts the current phase's time.</summary>
    public void SetLight() => lightDuration = isRed ? redLightDuration : greenLightDuration;

    private static void SetActive(GameObject? go, bool on)
    {
        if (go && go!.activeSelf != on) go.SetActive(on);
    }
}
