using Lintas.Platform.Core;
using Lintas.Platform.Physics;

namespace Lintas.Platform.Vehicles;

/// <summary>One wheel of a vehicle: its collider, the mesh that shows it, and what it does.</summary>
[Serializable]
public sealed class VehicleWheel
{
    public WheelCollider? collider;
    /// <summary>Drawn wheel; placed each frame from the collider's world pose.</summary>
    public Transform? visual;
    public bool steer;
    public bool motor;
    /// <summary>Mirrors the drawn wheel (right-hand side) so rims face outward.</summary>
    public bool mirrored;
}
