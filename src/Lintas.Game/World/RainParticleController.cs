using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Platform.Audio;

namespace Lintas.Game.World;

/// <summary>
/// Rain drops around the bus: taken from the pool it fades in from nothing to <see cref="emissionRateLimit"/>
/// drops a second; <see cref="Disable"/> fades it out, and once nearly dry it goes back to the pool. Its
/// <see cref="sound"/> (the "Rain" loop, a 3D source) swells and dies away with the drops and is heard from the
/// bus's roof, <see cref="soundHeight"/> above its parent, whichever way the camera looks.
/// </summary>
public sealed class RainParticleController : ParticleController
{
    public float emissionRateLimit = 500f;
    public float emissionRate;
    public float targetRate;
    public float speed;
    public bool isCalculate;
    /// <summary>The rain's sound; its volume follows the drops.</summary>
    public AudioSource? sound;
    /// <summary>The mute switch of <see cref="sound"/>.</summary>
    public AudioBehaviour? soundGate;
    /// <summary>Height of the sound over the object the rain is attached to (the bus's roof).</summary>
    public float soundHeight = 3f;
    private bool soundStarted;

    protected override void OnEnable()
    {
        soundStarted = false;
        if (particle) particle!.rateOverTime = 0f;
        speed = 0.2f;
        emissionRate = 0f;
        targetRate = emissionRateLimit;
        isCalculate = true;
        if (particle && !particle!.isPlaying) particle.Play();
    }

    protected override void Update()
    {
        UpdateSound();
        if (!isCalculate) return;
        emissionRate = Mathf.Lerp(emissionRate, targetRate, Time.deltaTime * speed);
        if (particle) particle!.rateOverTime = emissionRate;
        if (MathF.Abs(emissionRate - targetRate) < 10f)
        {
            isCalculate = false;
            if (targetRate == 0f) this.Recycle();
        }
    }

    private void UpdateSound()
    {
        if (!sound) return;
        var parent = transform.parent;
        if (parent is not null) sound!.transform.position = parent.position + new Vector3(0f, soundHeight, 0f);
        float v = (soundGate && soundGate!.IsMuted) || !(emissionRateLimit > 0f) ? 0f : Math.Clamp(emissionRate / emissionRateLimit, 0f, 1f);
        if (sound!.volume != v) sound.volume = v;
        // started only once its level is known, so a rain never begins at full strength for a frame
        if (!soundStarted)
        {
            soundStarted = true;
            sound.Play();
        }
    }

    public override void Disable()
    {
        targetRate = 0f;
        speed = 0.6f;
        isCalculate = true;
    }
}
