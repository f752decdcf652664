namespace Lintas.Platform.Audio;

/// <summary>How a positioned sound is heard from the listener: gain falls with distance, pan follows the side.</summary>
public static class SoundSpatial
{
    /// <summary>Within this distance (metres) a sound plays at full volume.</summary>
    public const float ReferenceDistance = 6f;

    /// <summary>Beyond this distance a sound is silent.</summary>
    public const float MaxDistance = 160f;

    /// <summary>
    /// How many times further than an ordinary sound <paramref name="name"/> carries: a train's horn and its rumble are
    /// far more powerful than anything on a bus and are heard at a distance where a car horn has died away.
    /// </summary>
    public static float Reach(string name) => name switch
    {
        "Train_Horn" => 8f,
        "Train_Pass" => 3f,
        _ => 1f,
    };

    /// <summary><see cref="Attenuation(float)"/> for a sound that carries <paramref name="reach"/> times as far.</summary>
    public static float Attenuation(float distance, float reach) => Attenuation(reach > 0f ? distance / reach : distance);

    /// <summary>Inverse-distance gain from <see cref="ReferenceDistance"/>, eased to exactly 0 at <see cref="MaxDistance"/>.</summary>
    public static float Attenuation(float distance)
    {
        if (!(distance > ReferenceDistance)) return 1f;
        if (distance >= MaxDistance) return 0f;
        float g = ReferenceDistance / distance;
        const float fadeStart = MaxDistance * 0.7f;
        if (distance > fadeStart)
        {
            float x = (distance - fadeStart) / (MaxDistance - fadeStart);
            g *= 1f - x * x * (3f - 2f * x);
        }
        return g;
    }

    /// <summary>
    /// Side of the source as seen by the listener: -1 fully left, 0 ahead/behind, +1 fully right (world is
    /// left-handed, +X right when facing +Z). Sources on top of the listener are centred.
    /// </summary>
    public static float Side(Vector3 listener, Vector3 forward, Vector3 source)
    {
        Vector3 right = Vector3.Cross(Vector3.UnitY, forward);
        float rl = right.Length();
        Vector3 to = source - listener;
        to.Y = 0f;
        float d = to.Length();
        if (rl < 1e-5f || d < 1e-4f) return 0f;
        float side = Vector3.Dot(to / d, right / rl);
        return Math.Clamp(side * Math.Min(1f, d / 2f), -1f, 1f);
    }
}
