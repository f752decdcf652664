using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// A renderer-free description of a model: a tree of named <see cref="ModelNode"/>s under
/// <see cref="Root"/>. Model factories return a fresh tree each call (nodes are cheap) whose meshes
/// and materials are shared with every other tree of the same kind.
/// </summary>
public sealed class ModelParts
{
    public ModelParts(string kind)
    {
        Kind = kind ?? "";
        Root = new ModelNode(Kind);
    }

    /// <summary>What the model is ("SHD", "Car.Sedan", ...); also the root node's name.</summary>
    public string Kind { get; }

    public ModelNode Root { get; }

    /// <summary>The first node of that name, depth first, or null.</summary>
    public ModelNode? Find(string name) => Root.Find(name);

    /// <summary>Every node, depth first, the root first.</summary>
    public List<ModelNode> AllNodes()
    {
        var list = new List<ModelNode>();
        Collect(Root, list);
        return list;
    }

    /// <summary>Vertices of every mesh in the tree, counting a shared mesh once per use.</summary>
    public int VertexCount
    {
        get
        {
            int n = 0;
            foreach (var node in AllNodes())
                if (node.Mesh != null) n += node.Mesh.vertexCount;
            return n;
        }
    }

    /// <summary>Nodes that carry a mesh: one draw call each.</summary>
    public int MeshCount
    {
        get
        {
            int n = 0;
            foreach (var node in AllNodes())
                if (node.Mesh != null) n++;
            return n;
        }
    }

    /// <summary>Root-space box around every mesh in its current pose (empty box at the origin when there are none).</summary>
    public Bounds ComputeBounds()
    {
        bool any = false;
        Vector3 lo = default, hi = default;
        foreach (var node in AllNodes())
        {
            if (node.Mesh == null || node.Mesh.vertexCount == 0) continue;
            var b = node.Mesh.bounds.Transformed(node.ModelMatrix);
            if (!any)
            {
                lo = b.min;
                hi = b.max;
                any = true;
            }
            else
            {
                lo = Vector3.Min(lo, b.min);
                hi = Vector3.Max(hi, b.max);
            }
        }
        var result = new Bounds();
        if (any) result.SetMinMax(lo, hi);
        return result;
    }

    private static void Collect(ModelNode node, List<ModelNode> list)
    {
        list.Add(node);
        foreach (var c in node.Children) Collect(c, list);
    }
}
