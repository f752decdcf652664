using Lintas.Platform.Rendering;

namespace Lintas.Game.Core;

/// <summary>
/// The strobe rig's glow: one placed particle per glow spot of <see cref="decalData"/>, shown by side from the
/// strobe animations' events. Spots [0, half) are the left side, [half, count) the right side.
/// </summary>
public sealed class StrobeLightController : MonoBehaviour
{
    public ParticleSystem? strobeParticleSystem;
    public FixedParticle[] particles = Array.Empty<FixedParticle>();
    public int maxDecal = 6;
    public List<ParticleDecalData> decalData = new();
    /// <summary>Colour keys spread evenly over [0, 1] and blended linearly; the source of random glow colours.</summary>
    public Color[] colorGradient = { Color.red, Color.blue };

    protected override void Awake()
    {
        strobeParticleSystem = GetComponentInChildren<ParticleSystem>(true);
        if (strobeParticleSystem is null) Log.Warn($"StrobeLightController on {name}: no particle system among its children");
        maxDecal = decalData.Count;
        particles = new FixedParticle[maxDecal];
    }

    /// <summary>Lights the glow spots of <paramref name="side"/>; the other spots keep what they showed last.</summary>
    public void DisplayParticle(eStrobeSide side)
    {
        GetRange(side, out int from, out int to);
        for (int i = from; i < to; i++)
        {
            var d = decalData[i];
            particles[i].position = d.position;
            particles[i].startSize = d.size;
            particles[i].startColor = d.color;
        }
        var ps = strobeParticleSystem;
        if (!ps) return;
        ps!.gameObject.SetActive(true);
        ps.SetParticles(particles, particles.Length);
    }

    /// <summary>Fades every spot to transparent and switches the glow off (the side is not used).</summary>
    public void HideParticle(eStrobeSide side)
    {
        int n = Spots;
        for (int i = 0; i < n; i++)
        {
            var c = decalData[i].color;
            c.a = 0f;
            particles[i].startColor = c;
        }
        var ps = strobeParticleSystem;
        if (ps) ps!.gameObject.SetActive(false);
    }

    public void HideAllParticle()
    {
        HideParticle(eStrobeSide.ALL);
        HideParticle(eStrobeSide.ALL);
    }

    /// <summary>Each spot takes its own colour from the gradient.</summary>
    public void RandomColor()
    {
        var rnd = Random.Cosmetic;
        foreach (var d in decalData) d.color = Evaluate(rnd.Value);
    }

    /// <summary>All spots take one colour from the gradient.</summary>
    public void UniformRandomColor() => ChangeColor(Evaluate(Random.Cosmetic.Value));

    public void ChangeColor(Color c)
    {
        foreach (var d in decalData) d.color = c;
    }

    /// <summary>Doubles the rig for symmetric set-ups: every spot gets a copy mirrored across x = 0, appended from the last to the first.</summary>
    public void Mirror()
    {
        for (int i = decalData.Count - 1; i >= 0; i--)
        {
            var copy = decalData[i].Copy();
            copy.position.X = -copy.position.X;
            decalData.Add(copy);
        }
    }

    /// <summary>Spots addressable now: an edited rig (more or fewer spots than at creation) stays within both lists.</summary>
    private int Spots => Math.Min(Math.Min(maxDecal, decalData.Count), particles.Length);

    internal void GetRange(eStrobeSide side, out int from, out int to)
    {
        int half = (int)(maxDecal * 0.5f);
        (from, to) = side switch
        {
            eStrobeSide.RIGHT => (half, maxDecal),
            eStrobeSide.LEFT => (0, half),
            _ => (0, maxDecal),
        };
        to = Math.Min(to, Spots);
        from = Math.Min(from, to);
    }

    private Color Evaluate(float t)
    {
        var keys = colorGradient;
        if (keys.Length == 0) return Color.white;
        if (keys.Length == 1) return keys[0];
        float x = Mathf.Clamp01(t) * (keys.Length - 1);
        int i = Math.Min((int)x, keys.Length - 2);
        return Color.Lerp(keys[i], keys[i + 1], x - i);
    }
}
