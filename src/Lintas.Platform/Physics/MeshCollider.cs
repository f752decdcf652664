using System.Collections.Concurrent;
using System.Reflection;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using Lintas.Platform.Core;

namespace Lintas.Platform.Physics;

/// <summary>
/// A triangle-mesh collider for road surfaces and other static geometry (on a kinematic body it moves with it; a
/// dynamic body ignores it). Triangles whose normal points downwards are turned over so that road meshes face up
/// whatever winding the renderer uses; rays hit only the upper face.
/// </summary>
public sealed class MeshCollider : Collider
{
    private static readonly ConcurrentDictionary<Type, (MemberInfo? verts, MemberInfo? tris)> meshMembers = new();

    private Vector3[] vertices = [];
    private int[] triangles = [];
    private object? meshSource;

    internal override bool StaticOnly => true;

    [NotCopied] private Vector3 localCentre;
    internal override Vector3 ApproximateCentre => transform.TransformPoint(localCentre);

    /// <summary>Number of usable triangles of the current mesh.</summary>
    public int triangleCount => triangles.Length / 3;

    /// <summary>Sets the surface from a vertex list and triangle indices (three per triangle). Arrays are copied.</summary>
    public void SetMesh(Vector3[]? meshVertices, int[]? meshTriangles)
    {
        if (meshVertices is null || meshTriangles is null) { Log.Warn($"MeshCollider.SetMesh on {name}: null vertices or triangles"); return; }
        if (meshTriangles.Length % 3 != 0) { Log.Warn($"MeshCollider.SetMesh on {name}: {meshTriangles.Length} indices is not a multiple of 3"); return; }
        for (int i = 0; i < meshTriangles.Length; i++)
            if ((uint)meshTriangles[i] >= (uint)meshVertices.Length) { Log.Warn($"MeshCollider.SetMesh on {name}: index {meshTriangles[i]} out of range"); return; }
        for (int i = 0; i < meshVertices.Length; i++)
            if (!Vector3.AllFinite(meshVertices[i])) { Log.Warn($"MeshCollider.SetMesh on {name}: non-finite vertex {i}"); return; }
        vertices = (Vector3[])meshVertices.Clone();
        triangles = (int[])meshTriangles.Clone();
        var lo = new Vector3(float.MaxValue); var hi = new Vector3(float.MinValue);
        foreach (var v in vertices) { lo = Vector3.Min(lo, v); hi = Vector3.Max(hi, v); }
        localCentre = vertices.Length > 0 ? (lo + hi) * 0.5f : Vector3.Zero;
        Invalidate();
    }

    /// <summary>
    /// The mesh object the surface was taken from: any object with <c>vertices</c> (Vector3[]) and <c>triangles</c>
    /// (int[]) members. Setting it copies the current arrays; call again after changing the mesh.
    /// </summary>
    public object? sharedMesh
    {
        get => meshSource;
        set
        {
            if (value is null) { meshSource = null; vertices = []; triangles = []; Invalidate(); return; }
            var (vm, tm) = meshMembers.GetOrAdd(value.GetType(), t => (FindMember(t, "vertices"), FindMember(t, "triangles")));
            if (Read(vm, value) is not Vector3[] v || Read(tm, value) is not int[] tri)
            {
                Log.Warn($"MeshCollider.sharedMesh on {name}: {value.GetType().Name} has no vertices/triangles arrays");
                return;
            }
            meshSource = value;
            SetMesh(v, tri);
        }
    }

    private static MemberInfo? FindMember(Type t, string n) =>
        (MemberInfo?)t.GetProperty(n, BindingFlags.Instance | BindingFlags.Public) ?? t.GetField(n, BindingFlags.Instance | BindingFlags.Public);

    private static object? Read(MemberInfo? m, object o) => m switch
    {
        PropertyInfo p => p.GetValue(o),
        FieldInfo f => f.GetValue(o),
        _ => null,
    };

    internal override void BuildShapes(List<RigidBodyShape> into, Vector3 scale, Vector3 framePos, Quaternion frameRot)
    {
        if (triangles.Length == 0) return;
        var verts = new JVector[vertices.Length];
        for (int i = 0; i < vertices.Length; i++)
            verts[i] = framePos + Vector3.Transform(vertices[i] * scale, frameRot);
        var idx = new List<int>(triangles.Length);
        for (int i = 0; i < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            Vector3 pa = verts[a], pb = verts[b], pc = verts[c];
            var n = Vector3.Cross(pb - pa, pc - pa);
            if (n.LengthSquared() < 1e-12f) continue; // degenerate
            if (n.Y < 0f) (b, c) = (c, b);
            idx.Add(a); idx.Add(b); idx.Add(c);
        }
        if (idx.Count == 0) return;
        var mesh = new TriangleMesh(verts, idx.ToArray(), true);
        int count = mesh.Indices.Length;
        for (int i = 0; i < count; i++) into.Add(new MeshTriangleShape(this, mesh, i));
    }
}
