namespace Lintas.Platform.Animation;

/// <summary>A snapshot of the playing state, as returned by <see cref="Animator.GetCurrentAnimatorStateInfo"/>.</summary>
public readonly struct AnimatorStateInfo
{
    internal AnimatorStateInfo(string? name, float normalizedTime, float length, float speed, bool loop)
    {
        this.name = name;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        this.loop = loop;
    }

    /// <summary>The state's name; null when nothing plays.</summary>
    public string? name { get; }
    /// <summary>
    /// Time in the state over the clip length. Non-looping clips stay within 0..1; looping ones count on
    /// (the whole part is the number of completed loops, negative when played backwards). A zero-length clip reports 1.
    /// </summary>
    public float normalizedTime { get; }
    /// <summary>Clip length in seconds.</summary>
    public float length { get; }
    /// <summary>The state's speed multiplier times the animator's speed.</summary>
    public float speed { get; }
    public bool loop { get; }

    public bool IsName(string stateName) => name is not null && name == stateName;
}
