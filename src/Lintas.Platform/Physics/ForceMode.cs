namespace Lintas.Platform.Physics;

/// <summary>How a force given to <see cref="Rigidbody.AddForce(Vector3, ForceMode)"/> is turned into a velocity change at the next fixed step.</summary>
public enum ForceMode
{
    /// <summary>Newtons, applied over one fixed step and divided by the mass.</summary>
    Force,
    /// <summary>Metres per second squared over one fixed step, mass ignored.</summary>
    Acceleration,
    /// <summary>Newton-seconds, divided by the mass.</summary>
    Impulse,
    /// <summary>Metres per second, added as is.</summary>
    VelocityChange,
}
