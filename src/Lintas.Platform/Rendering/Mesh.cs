using System.Numerics;
using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Triangle mesh data for the renderer to upload; no GPU state lives here.
/// <para>
/// Conventions: positions are in the game's left-handed space (+X right, +Y up, +Z forward).
/// A triangle's front side is the one from which its three indices appear <b>clockwise</b>; its
/// geometric normal is <c>Cross(b - a, c - a)</c> and the stored vertex normals point the same way
/// (outward on closed shapes). The renderer flips Z into Raylib's right-handed space and reverses
/// each triangle's index order there, so this is the only winding game code ever sees.
/// UV (0,0) is the bottom-left of a texture and v grows upward; <see cref="Texture2D"/> keeps row 0
/// at the top, so the renderer samples row <c>(1 - v) * height</c>.
/// </para>
/// <para>
/// Arrays are held by reference: the getters return the stored array without copying. After
/// editing one in place, assign it back or call <see cref="MarkModified"/>; every change bumps
/// <see cref="Version"/>, which the renderer compares to decide when to upload again.
/// Optional arrays (<see cref="normals"/>, <see cref="uv"/>, <see cref="colors"/>) are empty when
/// absent and otherwise as long as <see cref="vertices"/>.
/// </para>
/// <para>
/// The renderer draws with 16-bit indices, so a drawable mesh holds at most <see cref="MaxVertices"/>
/// vertices; <see cref="MeshBuilder.ToMeshes"/> splits larger geometry.
/// </para>
/// <para>
/// A mesh is an engine <see cref="Core.Object"/>, so components that point at it keep sharing the
/// same mesh when their object is instantiated.
/// </para>
/// </summary>
public sealed class Mesh : Core.Object
{
    /// <summary>Largest vertex count the renderer can draw in one mesh (16-bit indices).</summary>
    public const int MaxVertices = 65535;

    private Vector3[] verticesValue = [];
    private Vector3[] normalsValue = [];
    private Vector2[] uvValue = [];
    private Color32[] colorsValue = [];
    private int[] trianglesValue = [];
    private Bounds boundsValue;

    public Mesh() { }

    public Mesh(string name) => this.name = name;

    /// <summary>Incremented by every change to the mesh's data; starts at 0 for an empty mesh.</summary>
    public int Version { get; private set; }

    /// <summary>Set by <see cref="MarkStatic"/>: the renderer may keep one GPU copy and expects no further edits.</summary>
    public bool IsStatic { get; private set; }

    public int vertexCount => verticesValue.Length;

    /// <summary>
    /// Vertex positions. Assigning a different length clears the optional arrays that no longer
    /// match and the triangles that index past the new end (each with one log line).
    /// </summary>
    public Vector3[] vertices
    {
        get => verticesValue;
        set
        {
            value ??= [];
            if (value.Length > MaxVertices)
                Log.Warn($"Mesh '{name}': {value.Length} vertices exceed the renderer's {MaxVertices}; it will not be drawn. Build it with MeshBuilder.ToMeshes.");
            verticesValue = value;
            if (normalsValue.Length != 0 && normalsValue.Length != value.Length) normalsValue = [];
            if (uvValue.Length != 0 && uvValue.Length != value.Length) uvValue = [];
            if (colorsValue.Length != 0 && colorsValue.Length != value.Length) colorsValue = [];
            if (trianglesValue.Length != 0 && !IndicesInRange(trianglesValue, value.Length))
            {
                Log.Warn($"Mesh '{name}': new vertex array is shorter than the triangles use; triangles cleared.");
                trianglesValue = [];
            }
            Changed();
        }
    }

    /// <summary>Per-vertex normals (unit length), or empty.</summary>
    public Vector3[] normals
    {
        get => normalsValue;
        set
        {
            if (!CheckLength(value, "normals")) return;
            normalsValue = value ?? [];
            Changed();
        }
    }

    /// <summary>Per-vertex texture coordinates, or empty.</summary>
    public Vector2[] uv
    {
        get => uvValue;
        set
        {
            if (!CheckLength(value, "uv")) return;
            uvValue = value ?? [];
            Changed();
        }
    }

    /// <summary>Per-vertex colours multiplied with the material colour, or empty (white).</summary>
    public Color32[] colors
    {
        get => colorsValue;
        set
        {
            if (!CheckLength(value, "colors")) return;
            colorsValue = value ?? [];
            Changed();
        }
    }

    /// <summary>
    /// Vertex indices, three per triangle, wound clockwise seen from the front. An array whose
    /// length is not a multiple of three or that indexes past <see cref="vertices"/> is refused
    /// with a log line and the previous triangles stay.
    /// </summary>
    public int[] triangles
    {
        get => trianglesValue;
        set
        {
            value ??= [];
            if (value.Length % 3 != 0)
            {
                Log.Error($"Mesh '{name}': triangle index count {value.Length} is not a multiple of 3; ignored.");
                return;
            }
            if (!IndicesInRange(value, verticesValue.Length))
            {
                Log.Error($"Mesh '{name}': triangle indices out of range for {verticesValue.Length} vertices; ignored.");
                return;
            }
            trianglesValue = value;
            Changed();
        }
    }

    /// <summary>Local-space box around the vertices, as last set or recalculated.</summary>
    public Bounds bounds
    {
        get => boundsValue;
        set
        {
            boundsValue = value;
            Changed();
        }
    }

    /// <summary>Removes all data (the name stays).</summary>
    public void Clear()
    {
        verticesValue = [];
        normalsValue = [];
        uvValue = [];
        colorsValue = [];
        trianglesValue = [];
        boundsValue = default;
        Changed();
    }

    /// <summary>Declares in-place edits of the arrays, so the renderer uploads again.</summary>
    public void MarkModified() => Changed();

    /// <summary>Marks the mesh as finished scenery. Later edits still apply, with a one-time warning.</summary>
    public void MarkStatic() => IsStatic = true;

    /// <summary>Sets <see cref="bounds"/> to the box around all vertices (empty box at the origin when none).</summary>
    public void RecalculateBounds()
    {
        var v = verticesValue;
        if (v.Length == 0)
        {
            bounds = default;
            return;
        }
        Vector3 lo = v[0], hi = v[0];
        for (int i = 1; i < v.Length; i++)
        {
            lo = Vector3.Min(lo, v[i]);
            hi = Vector3.Max(hi, v[i]);
        }
        var b = new Bounds();
        b.SetMinMax(lo, hi);
        bounds = b;
    }

    /// <summary>
    /// Sets each vertex normal to the area-weighted average of the geometric normals of the
    /// triangles that use it. Vertices shared between triangles are smoothed; builders duplicate
    /// vertices where an edge must stay hard. Vertices used by no triangle get +Y.
    /// </summary>
    public void RecalculateNormals()
    {
        var v = verticesValue;
        var t = trianglesValue;
        var n = new Vector3[v.Length];
        for (int i = 0; i + 2 < t.Length; i += 3)
        {
            int ia = t[i], ib = t[i + 1], ic = t[i + 2];
            var face = Vector3.Cross(v[ib] - v[ia], v[ic] - v[ia]);
            n[ia] += face;
            n[ib] += face;
            n[ic] += face;
        }
        for (int i = 0; i < n.Length; i++)
        {
            float len = n[i].Length();
            n[i] = len > 1e-12f ? n[i] / len : Vector3.UnitY;
        }
        normalsValue = n;
        Changed();
    }

    /// <summary>A deep copy with its own arrays and the same name; the copy is not static.</summary>
    public Mesh Clone()
    {
        var m = new Mesh(name)
        {
            verticesValue = (Vector3[])verticesValue.Clone(),
            normalsValue = (Vector3[])normalsValue.Clone(),
            uvValue = (Vector2[])uvValue.Clone(),
            colorsValue = (Color32[])colorsValue.Clone(),
            trianglesValue = (int[])trianglesValue.Clone(),
            boundsValue = boundsValue,
        };
        m.Version = 1;
        return m;
    }

    internal void SetAll(Vector3[] v, Vector3[] n, Vector2[] uvs, Color32[] c, int[] tris)
    {
        verticesValue = v;
        normalsValue = n;
        uvValue = uvs;
        colorsValue = c;
        trianglesValue = tris;
        RecalculateBounds();
    }

    private bool CheckLength(Array? value, string what)
    {
        if (value == null || value.Length == 0 || value.Length == verticesValue.Length) return true;
        Log.Error($"Mesh '{name}': {what} has {value.Length} entries but the mesh has {verticesValue.Length} vertices; ignored.");
        return false;
    }

    private static bool IndicesInRange(int[] indices, int count)
    {
        for (int i = 0; i < indices.Length; i++)
            if ((uint)indices[i] >= (uint)count) return false;
        return true;
    }

    private void Changed()
    {
        Version++;
        if (IsStatic) Log.WarnOnce("Mesh.static-edit:" + name, $"Mesh '{name}' was marked static but changed; the renderer uploads it again.");
    }
}
