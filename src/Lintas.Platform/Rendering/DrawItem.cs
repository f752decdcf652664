namespace Lintas.Platform.Rendering;

/// <summary>One mesh drawn with one material in a camera pass. Geometry is in the game's left-handed world space after <see cref="Model"/>.</summary>
public struct DrawItem
{
    public Mesh Mesh;
    public Material Material;
    /// <summary>Local to world (System.Numerics row-vector convention, as <c>Transform.localToWorldMatrix</c>).</summary>
    public Matrix4x4 Model;
    /// <summary>Triangles to draw from the start of the mesh's index list.</summary>
    public int TriangleCount;
    /// <summary>Distance from the camera to the centre of the world bounds.</summary>
    public float Distance;
    /// <summary>Draw both faces (particles, lines, double-sided materials).</summary>
    public bool DoubleSided;
    public int SortingOrder;
}
