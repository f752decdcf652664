namespace Lintas.Platform.Rendering;

/// <summary>Where new particles start and which way they fly (in the system's local axes).</summary>
public enum ParticleSystemShapeType
{
    /// <summary>From a disc of <c>shapeRadius</c>, within <c>shapeAngle</c> degrees of +Z.</summary>
    Cone,
    /// <summary>From inside a sphere of <c>shapeRadius</c>, outward.</summary>
    Sphere,
    /// <summary>From inside a box of <c>shapeBoxSize</c>, along +Z.</summary>
    Box,
}
