namespace Lintas.Platform.Rendering;

/// <summary>The local axis along which <see cref="MeshBuilder"/> orients a cylinder, cone or torus.</summary>
public enum MeshAxis
{
    X,
    Y,
    Z,
}
