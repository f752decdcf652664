using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>Holds the mesh that the object's <see cref="MeshRenderer"/> draws.</summary>
public sealed class MeshFilter : Component
{
    /// <summary>The drawn mesh. <see cref="mesh"/> and <see cref="sharedMesh"/> are the same reference: edit a clone if others share it.</summary>
    public Mesh? sharedMesh { get; set; }

    public Mesh? mesh { get => sharedMesh; set => sharedMesh = value; }

    protected internal override void OnCopiedFrom(Component original)
    {
        if (original is MeshFilter f) sharedMesh = f.sharedMesh;
    }
}
