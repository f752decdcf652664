using Lintas.Game.Traffic;

namespace Lintas.Game.World;

/// <summary>
/// Rain drops around the bus: taken from the pool it fades in from nothing to <see cref="emissionRateLimit"/>
/// drops a second; <see cref="Disable"/> fades it out, and once nearly dry it goes back to the pool.
/// </summary>
public sealed class RainParticleController : ParticleController
{
    public float emissionRateLimit = 500f;
    public float emissionRate;
    public float targetRate;
    public float speed;
    public bool isCalculate;

    protected override void OnEnable()
    {
        if (particle) particle!.rateOverTime = 0f;
        speed = 0.2f;
        emissionRate = 0f;
        targetRate = emissionRateLimit;
        isCalculate = true;
        if (particle && !particle!.isPlaying) particle.Play();
    }

    protected override void Update()
    {
        if (!isCalculate) return;
        emissionRate = Mathf.Lerp(emissionRate, targetRate, Time.deltaTime * speed);
        if (particle) particle!.rateOverTime = emissionRate;
        if (MathF.Abs(emissionRate - targetRate) < 10f)
        {
            isCalculate = false;
            if (targetRate == 0f) this.Recycle();
        }
    }

    public override void Disable()
    {
        targetRate = 0f;
        speed = 0.6f;
        isCalculate = true;
    }
}
