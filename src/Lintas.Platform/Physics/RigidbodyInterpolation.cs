namespace Lintas.Platform.Physics;

/// <summary>Whether a body's drawn pose is smoothed between fixed steps.</summary>
public enum RigidbodyInterpolation
{
    None,
    /// <summary>Drawn between the previous and the current step pose (one step behind, always smooth).</summary>
    Interpolate,
}
