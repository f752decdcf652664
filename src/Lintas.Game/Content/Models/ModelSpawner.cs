using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Turns a <see cref="ModelParts"/> description into a GameObject hierarchy: one object per node,
/// named like it, with its local pose, and a MeshFilter and MeshRenderer where the node has a mesh.
/// Renderer materials are made once per description and shared, except lamps (emissive) and
/// textured bodies, which get their own so one vehicle's lights or livery change alone.
/// Call at build time (scene loading), on the main thread.
/// </summary>
public static class ModelSpawner
{
    private static readonly Dictionary<ModelMaterial, Material> shared = new();

    static ModelSpawner()
    {
        EngineLoop.StaticsReset += () => shared.Clear();
    }

    /// <summary>
    /// Builds the hierarchy under <paramref name="parent"/> (or at the scene root when null) and
    /// returns the root object, active, at the parent's origin. A null description logs and
    /// returns an empty object named "Model".
    /// </summary>
    public static GameObject Spawn(ModelParts parts, Transform? parent = null)
    {
        if (parts == null)
        {
            Log.Warn("ModelSpawner.Spawn: no model description; spawned an empty object.");
            var empty = new GameObject("Model");
            if (parent) empty.transform.SetParent(parent, false);
            return empty;
        }
        return SpawnNode(parts.Root, parent);
    }

    /// <summary>The renderer material for a description: shared for plain ones, a new one for lamps and textured bodies.</summary>
    public static Material MaterialFor(ModelMaterial description)
    {
        if (description == null)
        {
            Log.Warn("ModelSpawner.MaterialFor: null description; using a default material.");
            return new Material { name = "Default" };
        }
        bool perInstance = description.Emissive || (description.Texture != null && description.TextureScale == Vector2.One);
        if (!perInstance && shared.TryGetValue(description, out var m)) return m;
        m = Create(description);
        if (!perInstance) shared[description] = m;
        return m;
    }

    private static Material Create(ModelMaterial d)
    {
        var m = new Material(d.Transparent ? ShaderKind.Transparent : ShaderKind.Lit)
        {
            name = d.Name,
            color = d.Color,
            mainTexture = d.Texture,
            mainTextureOffset = d.TextureOffset,
            mainTextureScale = d.TextureScale,
        };
        m.SetFloat("_Glossiness", d.Smoothness);
        if (d.Emissive) m.SetColor("_LampColor", d.EmissionColor);
        return m;
    }

    private static GameObject SpawnNode(ModelNode node, Transform? parent)
    {
        var go = new GameObject(node.Name);
        var t = go.transform;
        if (parent) t.SetParent(parent, false);
        t.localPosition = node.LocalPosition;
        t.localRotation = node.LocalRotation;
        t.localScale = node.LocalScale;
        if (node.Mesh != null)
        {
            go.AddComponent<MeshFilter>().sharedMesh = node.Mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = MaterialFor(node.Material ?? ModelMaterials.VertexColored);
            if (ReferenceEquals(node.Material, ModelMaterials.BlobShadow)) go.AddComponent<GroundShadow>();
        }
        foreach (var c in node.Children) SpawnNode(c, t);
        return go;
    }
}
