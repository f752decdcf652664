namespace Lintas.Platform.Physics;

/// <summary>Ground contact of a wheel during the last fixed step.</summary>
public struct WheelHit
{
    public Collider? collider;
    public Vector3 point;
    public Vector3 normal;
    /// <summary>Rolling direction of the tyre on the ground.</summary>
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force in newtons.</summary>
    public float force;
    /// <summary>Share of the longitudinal grip in use, signed (−1..1; ±1 means the tyre slides).</summary>
    public float forwardSlip;
    /// <summary>Lateral over forward speed at the contact (sign follows <see cref="sidewaysDir"/>).</summary>
    public float sidewaysSlip;
}
