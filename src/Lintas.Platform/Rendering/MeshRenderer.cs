using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>Draws the mesh of the object's <see cref="MeshFilter"/> with its materials, at the object's transform.</summary>
public sealed class MeshRenderer : Renderer
{
    [NotCopied] private MeshFilter? filter;

    internal Mesh? DrawMesh
    {
        get
        {
            if (filter is null || filter.isDestroyed || !ReferenceEquals(filter.gameObject, gameObject)) filter = GetComponent<MeshFilter>();
            return filter?.sharedMesh;
        }
    }

    internal override Bounds LocalBounds => DrawMesh?.bounds ?? default;
    internal override int GeometryVersion => DrawMesh?.Version ?? -1;
}
