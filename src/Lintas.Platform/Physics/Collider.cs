using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>Base of colliders (placeholder until the physics layer lands).</summary>
public abstract class Collider : Behaviour
{
    public bool isTrigger;
}
