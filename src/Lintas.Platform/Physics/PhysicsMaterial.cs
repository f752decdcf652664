namespace Lintas.Platform.Physics;

/// <summary>Surface friction and bounce of a collider. A body with several colliders uses the first collider's material.</summary>
public sealed class PhysicsMaterial
{
    public string name = "";
    public float dynamicFriction = 0.6f;
    public float staticFriction = 0.6f;
    /// <summary>0 = no bounce, 1 = full bounce.</summary>
    public float bounciness;

    public PhysicsMaterial() { }
    public PhysicsMaterial(string name) { this.name = name ?? ""; }
}
