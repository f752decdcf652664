using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Merges static scenery so a town draws in a few hundred calls: every enabled <see cref="MeshRenderer"/>
/// on an active object under a root is baked, per material and layer, into a few large meshes (split at
/// <see cref="Mesh.MaxVertices"/>) on new child objects of the root, and the originals' renderers are
/// disabled (their colliders and behaviours stay). Call it once the chunk is built; the merged meshes
/// follow the root if it moves but no longer follow the original objects.
/// </summary>
public static class StaticBatching
{
    /// <summary>Combines everything under <paramref name="root"/> (the root itself included). Returns the renderers created.</summary>
    public static MeshRenderer[] Combine(GameObject? root, int maxVertices = Mesh.MaxVertices)
    {
        if (root is null || root.isDestroyed) { Log.Warn("StaticBatching.Combine: the root is null or destroyed"); return []; }
        var renderers = root.GetComponentsInChildren<MeshRenderer>();
        if (!Matrix4x4.Invert(root.transform.localToWorldMatrix, out var toRoot))
        {
            Log.Warn($"StaticBatching.Combine: root '{root.name}' has a degenerate scale; nothing combined");
            return [];
        }

        var groups = new List<(Material mat, int layer, MeshBuilder builder, List<MeshRenderer> sources)>();
        foreach (var r in renderers)
        {
            if (!r.enabled) continue;
            var mesh = r.DrawMesh;
            if (mesh is null || mesh.vertexCount == 0 || mesh.triangles.Length == 0) continue;
            var rel = r.transform.localToWorldMatrix * toRoot;
            int layer = r.gameObject.layer;
            var mats = r.MaterialList;
            bool used = false;
            foreach (var mat in mats)
            {
                if (mat is null) continue;
                int g = groups.FindIndex(x => ReferenceEquals(x.mat, mat) && x.layer == layer);
                if (g < 0) { groups.Add((mat, layer, new MeshBuilder(), new List<MeshRenderer>())); g = groups.Count - 1; }
                groups[g].builder.AddMesh(mesh, rel);
                if (!groups[g].sources.Contains(r)) groups[g].sources.Add(r);
                used = true;
            }
            if (used) r.enabled = false;
        }

        var created = new List<MeshRenderer>();
        foreach (var (mat, layer, builder, sources) in groups)
        {
            var parts = builder.ToMeshes($"Combined {mat.name}", maxVertices);
            for (int i = 0; i < parts.Count; i++)
            {
                var mesh = parts[i];
                mesh.MarkStatic();
                var go = new GameObject($"Combined {mat.name} {i}") { layer = layer };
                go.transform.SetParent(root.transform, false);
                go.AddComponent<MeshFilter>().sharedMesh = mesh;
                var mr = go.AddComponent<MeshRenderer>();
                mr.sharedMaterial = mat;
                mr.cullDistance = MaxCullDistance(sources);
                created.Add(mr);
            }
        }
        return created.ToArray();
    }

    // the merged part may only vanish where every source would have
    private static float MaxCullDistance(List<MeshRenderer> sources)
    {
        float d = 0f;
        foreach (var s in sources)
        {
            if (s.cullDistance <= 0f) return 0f;
            d = MathF.Max(d, s.cullDistance);
        }
        return d;
    }
}
