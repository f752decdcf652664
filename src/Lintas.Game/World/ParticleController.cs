using Lintas.Game.Traffic;
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>A pooled particle effect; <see cref="Disable"/> returns it to its pool. Base of the weather effects.</summary>
public class ParticleController : MonoBehaviour
{
    public ParticleSystem? particle;

    protected override void Awake() => particle = GetComponent<ParticleSystem>();

    /// <summary>Returns the effect's object to the pool, which deactivates it.</summary>
    public virtual void Disable() => this.Recycle();
}
