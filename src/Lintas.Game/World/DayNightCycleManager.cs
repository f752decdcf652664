using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// Turns a sun light steadily (a fixed angle per frame) and sets its intensity from how high it stands:
/// <see cref="minIntensity"/> below <see cref="minPoint"/>, rising to <see cref="maxIntensity"/> overhead.
/// With <see cref="minAmbient"/> and <see cref="maxAmbient"/> apart it also scales the ambient intensity
/// by the sun's height.
/// </summary>
public sealed class DayNightCycleManager : MonoBehaviour
{
    public Light? sun;
    public Vector3 daySpeed;
    public float minIntensity;
    public float maxIntensity = 1f;
    public float minPoint = -0.2f;
    public float minAmbient;
    public float maxAmbient;
    public Material? sky;

    public const string AtmosphereThickness = "_AtmosphereThickness";

    protected override void Awake()
    {
        sun ??= GetComponent<Light>();
        sky ??= RenderSettings.skybox;
    }

    protected override void Update()
    {
        transform.Rotate(daySpeed);
        var forward = transform.rotation * Vector3.UnitZ;
        float d = Vector3.Dot(forward, -Vector3.UnitY);
        if (sun) sun!.intensity = minIntensity + Mathf.Clamp01((d - minPoint) / (1f - minPoint)) * (maxIntensity - minIntensity);
        if (maxAmbient > minAmbient) RenderSettings.ambientIntensity = Mathf.Lerp(minAmbient, maxAmbient, Mathf.Clamp01((d - minAmbient) / (1f - minAmbient)));
    }

    public void SetAtmosphereThickness(float value) => sky?.SetFloat(AtmosphereThickness, value);
}
