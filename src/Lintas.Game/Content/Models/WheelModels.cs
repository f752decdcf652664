using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Wheels as separate nodes whose origin is the hub centre, so a vehicle can spin them about local X
/// and steer them about local Y. Bus wheels have a tyre and a rim mesh (the rim samples
/// <see cref="RimAtlas"/>); car wheels are one vertex-coloured mesh.
/// </summary>
public static class WheelModels
{
    private const int Segments = 20;

    /// <summary>
    /// A bus wheel node named <paramref name="name"/> at <paramref name="hub"/>: children "Tyre"
    /// and "Rim". Dual wheels (tandem rear axles) carry two tyres side by side.
    /// </summary>
    public static ModelNode BusWheel(string name, Vector3 hub, float radius, float width, bool dual, int rimDesign)
    {
        string key = FormattableString.Invariant($"BusWheel:{radius:F3}:{width:F3}:{dual}");
        var meshes = ModelCache.GetSet(key, 2, () => BuildBusWheel(radius, width, dual));
        var node = new ModelNode(name) { LocalPosition = hub };
        node.Add("Tyre", Vector3.Zero, null, meshes[0], ModelMaterials.Tyre);
        node.Add("Rim", Vector3.Zero, null, meshes[1], RimAtlas.Material(rimDesign));
        return node;
    }

    /// <summary>A car wheel node: one mesh with a black tyre and a silver rim face.</summary>
    public static ModelNode CarWheel(string name, Vector3 hub, float radius, float width)
    {
        string key = FormattableString.Invariant($"CarWheel:{radius:F3}:{width:F3}");
        var mesh = ModelCache.Get(key, () =>
        {
            var b = new MeshBuilder();
            b.AddCylinder(Vector3.Zero, radius, width, Segments, MeshAxis.X, new Color(0.07f, 0.07f, 0.075f));
            b.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.012f, Segments, MeshAxis.X, new Color(0.72f, 0.74f, 0.76f));
            b.AddCylinder(Vector3.Zero, radius * 0.2f, width + 0.03f, 10, MeshAxis.X, new Color(0.45f, 0.46f, 0.48f));
            return b.ToMesh("CarWheel");
        });
        var node = new ModelNode(name) { LocalPosition = hub };
        node.Add("Wheel", Vector3.Zero, null, mesh, ModelMaterials.VertexColored);
        return node;
    }

    private static Mesh[] BuildBusWheel(float radius, float width, bool dual)
    {
        var tyre = new MeshBuilder();
        var rim = new MeshBuilder();
        if (dual)
        {
            float each = width * 0.48f;
            float off = width * 0.5f - each * 0.5f;
            tyre.AddCylinder(new Vector3(-off, 0f, 0f), radius, each, Segments, MeshAxis.X);
            tyre.AddCylinder(new Vector3(off, 0f, 0f), radius, each, Segments, MeshAxis.X);
            rim.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.012f, Segments, MeshAxis.X);
        }
        else
        {
            tyre.AddCylinder(Vector3.Zero, radius, width, Segments, MeshAxis.X);
            rim.AddCylinder(Vector3.Zero, radius * 0.62f, width + 0.012f, Segments, MeshAxis.X);
        }
        return [tyre.ToMesh("Tyre"), rim.ToMesh("Rim")];
    }
}
