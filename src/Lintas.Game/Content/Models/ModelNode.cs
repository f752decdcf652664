using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// One named part of a model: a pose relative to its parent, optionally a mesh drawn with a
/// material, and children. Nodes without a mesh are anchors (seats, lamps, camera points).
/// Meshes are shared between model instances and must not be edited in place.
/// </summary>
public sealed class ModelNode
{
    private readonly List<ModelNode> children = new();

    public ModelNode(string name)
    {
        Name = name ?? "";
    }

    public string Name { get; }

    public ModelNode? Parent { get; private set; }

    public IReadOnlyList<ModelNode> Children => children;

    public Vector3 LocalPosition { get; set; }

    public Quaternion LocalRotation { get; set; } = Quaternion.Identity;

    public Vector3 LocalScale { get; set; } = Vector3.One;

    public Mesh? Mesh { get; set; }

    public ModelMaterial? Material { get; set; }

    /// <summary>Adds a new child node and returns it.</summary>
    public ModelNode Add(string name, Vector3 localPosition, Quaternion? localRotation = null, Mesh? mesh = null, ModelMaterial? material = null)
    {
        var n = new ModelNode(name)
        {
            LocalPosition = localPosition,
            LocalRotation = localRotation ?? Quaternion.Identity,
            Mesh = mesh,
            Material = material,
        };
        Attach(n);
        return n;
    }

    /// <summary>Makes <paramref name="child"/> (a root, or a node of another tree) a child of this node.</summary>
    public ModelNode Attach(ModelNode child)
    {
        if (child == null)
        {
            Log.Warn($"ModelNode.Attach: null child for '{Name}'; ignored.");
            return this;
        }
        for (var p = this; p != null; p = p.Parent)
        {
            if (ReferenceEquals(p, child))
            {
                Log.Warn($"ModelNode.Attach: '{child.Name}' is an ancestor of '{Name}'; ignored.");
                return this;
            }
        }
        child.Parent?.children.Remove(child);
        child.Parent = this;
        children.Add(child);
        return this;
    }

    /// <summary>The first node named <paramref name="name"/> in this subtree, depth first (this node included), or null.</summary>
    public ModelNode? Find(string name)
    {
        if (Name == name) return this;
        foreach (var c in children)
        {
            var f = c.Find(name);
            if (f != null) return f;
        }
        return null;
    }

    public Matrix4x4 LocalMatrix =>
        Matrix4x4.CreateScale(LocalScale) * Matrix4x4.CreateFromQuaternion(LocalRotation) * Matrix4x4.CreateTranslation(LocalPosition);

    /// <summary>This node's pose in the space of the tree's root (row-vector convention, like Transform).</summary>
    public Matrix4x4 ModelMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null && p.Parent != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>The node's origin in root space.</summary>
    public Vector3 ModelPosition => Vector3.Transform(Vector3.Zero, ModelMatrix);

    /// <summary>The node's orientation in root space (scale ignored).</summary>
    public Quaternion ModelRotation
    {
        get
        {
            var q = LocalRotation;
            for (var p = Parent; p != null && p.Parent != null; p = p.Parent) q = p.LocalRotation * q;
            return q;
        }
    }

    public override string ToString() => Name;
}
