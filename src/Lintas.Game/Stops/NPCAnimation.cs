using Lintas.Platform.Animation;

namespace Lintas.Game.Stops;

/// <summary>
/// The indexed animations of a character figure: <see cref="clipName"/> names the animator's states, and the
/// game addresses them by index (1 the conductor's walk, 2 climbing the bus steps, 3 seated or the conductor at
/// the foot of the steps, 4 the conductor back at his post). Walking on the ground is the animator's bool
/// "boolWalk", not an index.
/// </summary>
public sealed class NPCAnimation : MonoBehaviour
{
    public const string WalkParameter = "boolWalk";

    /// <summary>Animator state names, by index.</summary>
    public string[] clipName = Array.Empty<string>();
    /// <summary>Index of the idle animation played when the figure comes out of the pool.</summary>
    public int defaultClip;
    public Animator? anim;

    protected override void Awake() => anim ??= GetComponentInChildren<Animator>(true);

    /// <summary>Plays the state of entry <paramref name="index"/> at once; an index outside the names logs and does nothing.</summary>
    public void Play(int index)
    {
        if (Resolve(index) is { } state) anim!.Play(state);
    }

    /// <summary>Blends to the state of entry <paramref name="index"/> over <paramref name="duration"/> seconds.</summary>
    public void CrossFade(int index, float duration)
    {
        if (Resolve(index) is { } state) anim!.CrossFade(state, duration);
    }

    /// <summary>Sets the animator's walking flag.</summary>
    public void SetWalk(bool walking)
    {
        if (anim) anim!.SetBool(WalkParameter, walking);
    }

    private string? Resolve(int index)
    {
        if (!anim) { Log.WarnOnce("npcanim-none:" + name, $"NPCAnimation on {name}: no animator"); return null; }
        if ((uint)index >= (uint)clipName.Length)
        {
            Log.WarnOnce($"npcanim-index:{name}:{index}", $"NPCAnimation on {name}: no animation {index} ({clipName.Length} named)");
            return null;
        }
        return clipName[index];
    }
}
