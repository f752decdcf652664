using Lintas.Game.Traffic;
using Lintas.Game.World;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// The scenery's things that turn: turbine ventilators on shop-house and house roofs, and farmers' pinwheels
/// (kincir) on bamboo poles over the ripening paddies. A merged chunk mesh cannot turn, so each spinning head is an
/// object of its own with one small shared mesh, spun by <see cref="wheelRotate"/>; the kincirs' poles and tails,
/// which stand still, are merged per <see cref="StandCell"/> square beside them (in the same quality group, so no
/// rotor ever floats without its pole). They stand by the road, are drawn only within <see cref="CullDistance"/>,
/// and turn only while a camera sees them.
/// </summary>
public static class Spinners
{
    public const string ObjectName = "Spinners";

    /// <summary>Beyond this a spinner is not drawn: a turning head further off is a few pixels.</summary>
    public const float CullDistance = 100f;

    /// <summary>Shares of the shop-house rows and houses with a turbine on the roof, and of the ripening paddies with a kincir.</summary>
    public const float RukoShare = 0.4f, HouseShare = 0.1f, KincirShare = 0.5f;

    /// <summary>Height of a kincir's hub over the field.</summary>
    public const float KincirHeight = 3.8f;

    private static readonly Color Zinc = new(0.9f, 0.92f, 0.94f, 1f), ZincShade = new(0.42f, 0.44f, 0.48f, 1f);
    private static readonly Color Bamboo = new(0.66f, 0.58f, 0.36f, 1f);
    private static readonly Color BladeRed = new(0.82f, 0.16f, 0.1f, 1f), BladeWhite = new(0.94f, 0.93f, 0.88f, 1f);

    /// <summary>
    /// A number in [0, 1) from a place alone, so choosing where spinners go leaves the street's random sequence (and
    /// so every building after) as it was. <paramref name="salt"/> keeps the choices of different kinds apart.
    /// </summary>
    public static float Roll(Vector3 pos, uint salt)
    {
        uint h = (uint)(int)MathF.Floor(pos.X * 2f) * 83492791u ^ (uint)(int)MathF.Floor(pos.Z * 2f) * 2971215073u ^ salt * 0x9e3779b9u;
        h ^= h >> 16; h *= 0x7feb352du; h ^= h >> 15; h *= 0x846ca68bu; h ^= h >> 16;
        return (h >> 8) / 16777216f;
    }

    /// <summary>A turbine's spot: local z up, its seam turned with the building (<paramref name="facing"/> is the building's rotation).</summary>
    public static SpinnerSpot Turbine(Vector3 roofTop, Quaternion facing) =>
        new(SpinnerKind.Turbine, roofTop, Quaternion.LookRotation(Vector3.UnitY, facing * Vector3.UnitZ));

    /// <summary>A kincir standing in a field at <paramref name="foot"/>: the rotor's spot, its axis level along <paramref name="axis"/> (the rotor faces that way).</summary>
    public static SpinnerSpot Kincir(Vector3 foot, Vector3 axis)
    {
        axis.Y = 0f;
        axis = axis.LengthSquared() > 1e-6f ? Vector3.Normalize(axis) : Vector3.UnitZ;
        return new SpinnerSpot(SpinnerKind.Kincir, foot + new Vector3(0f, KincirHeight, 0f) + axis * RotorAhead, Quaternion.LookRotation(axis, Vector3.UnitY));
    }

    /// <summary>How far in front of the pole a kincir's rotor turns.</summary>
    private const float RotorAhead = 0.06f;

    /// <summary>Side of the square whose kincir poles share one mesh (a few draws for a whole plain, as the tree shadows).</summary>
    public const float StandCell = 1000f;

    /// <summary>Beyond this from its square the kincirs' poles are not drawn.</summary>
    public const float PoleCullDistance = 250f;

    /// <summary>
    /// A kincir's pole, the shaft running back from the rotor over it and the tail vane that keeps it in the wind:
    /// the parts that stand still, from the rotor's spot.
    /// </summary>
    private static void KincirStand(MeshBuilder b, SpinnerSpot spot)
    {
        var axis = spot.Rotation * Vector3.UnitZ;
        var hub = spot.Position - axis * RotorAhead;
        var foot = hub - new Vector3(0f, KincirHeight, 0f);
        b.AddCylinder(foot + new Vector3(0f, KincirHeight * 0.5f - 0.05f, 0f), 0.045f, KincirHeight + 0.1f, 5, MeshAxis.Y, Bamboo);
        b.AddBox(hub - axis * 0.4f, new Vector3(0.08f, 0.08f, 0.95f), spot.Rotation, Bamboo * 0.85f);
        Scenery.Leaf(b, hub - axis * 0.95f + new Vector3(0f, 0.05f, 0f), 0.6f, 0.4f, spot.Rotation * Quaternion.Euler(0f, 0f, 90f), Bamboo * 0.95f);
    }

    /// <summary>Builds the spinners of <paramref name="scenery"/> under <paramref name="parent"/>; null when the scenery has none.</summary>
    public static GameObject? Build(Transform parent, SceneryResult scenery, MapMaterials mats, int layer)
    {
        if (scenery.Spinners.Count == 0) return null;
        var root = new GameObject(ObjectName);
        root.transform.SetParent(parent, false);
        var turbine = mats.Shared("Spinner turbine", TurbineMesh);
        var kincir = mats.Shared("Spinner kincir", KincirMesh);
        var material = mats.For(MapMaterial.Plain);
        var stands = new SortedDictionary<(int, int), MeshBuilder>();
        foreach (var spot in scenery.Spinners)
        {
            if (spot.Kind == SpinnerKind.Kincir)
            {
                var cell = ((int)MathF.Floor(spot.Position.X / StandCell), (int)MathF.Floor(spot.Position.Z / StandCell));
                if (!stands.TryGetValue(cell, out var sb)) stands[cell] = sb = new MeshBuilder();
                KincirStand(sb, spot);
            }
            var go = new GameObject(spot.Kind.ToString()) { layer = layer };
            go.transform.SetParent(root.transform, false);
            go.transform.SetPositionAndRotation(spot.Position, spot.Rotation);
            go.AddComponent<MeshFilter>().sharedMesh = spot.Kind == SpinnerKind.Turbine ? turbine : kincir;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            r.cullDistance = CullDistance;
            var spin = go.AddComponent<wheelRotate>();
            // a head nobody sees stands still: the hundreds along a road cost nothing until the bus comes by
            spin.enabled = false;
            var seen = go.AddComponent<VisibilityBehaviour>();
            seen.OnVisible.AddListener(() => spin.enabled = true);
            seen.OnInvisible.AddListener(() => spin.enabled = false);
        }
        foreach (var (cell, sb) in stands)
        {
            var go = new GameObject($"Kincir poles {cell.Item1}-{cell.Item2}") { layer = layer };
            go.transform.SetParent(root.transform, false);
            var mesh = sb.ToMesh(go.name);
            mesh.MarkStatic();
            go.AddComponent<MeshFilter>().sharedMesh = mesh;
            var r = go.AddComponent<MeshRenderer>();
            r.sharedMaterial = material;
            // near enough for the road's cameras across the whole square, too far for the minimap's high overhead
            r.cullDistance = PoleCullDistance;
        }
        return root;
    }

    /// <summary>
    /// A roof turbine ventilator about its local z (up): a neck, a bulb of twelve curved vanes, bright and shaded in
    /// turn so its turning shows, and a cap.
    /// </summary>
    internal static Mesh TurbineMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(new Vector3(0f, 0f, 0.12f), 0.25f, 0.24f, 10, MeshAxis.Z, ZincShade, capped: false);
        const int Vanes = 12;
        // the vane's profile from the neck to the cap: height and radius
        ReadOnlySpan<float> z = [0.24f, 0.52f, 0.8f, 1.02f];
        ReadOnlySpan<float> r = [0.3f, 0.45f, 0.45f, 0.31f];
        const float Twist = 0.35f, Width = 0.8f; // radians of sweep from the foot to the top, share of the gap a vane fills
        for (int v = 0; v < Vanes; v++)
        {
            float a0 = MathF.Tau * v / Vanes;
            var colour = v % 2 == 0 ? Zinc : ZincShade;
            for (int k = 0; k + 1 < z.Length; k++)
            {
                float t0 = a0 + Twist * k / (z.Length - 1), t1 = a0 + Twist * (k + 1) / (z.Length - 1);
                float w = MathF.Tau / Vanes * Width;
                Vector3 P(float a, float radius, float height) => new(MathF.Cos(a) * radius, MathF.Sin(a) * radius, height);
                Vector3 p0 = P(t0, r[k], z[k]), p1 = P(t1, r[k + 1], z[k + 1]), p2 = P(t1 + w, r[k + 1], z[k + 1]), p3 = P(t0 + w, r[k], z[k]);
                b.AddQuad(p0, p1, p2, p3, colour);
                b.AddQuad(p3, p2, p1, p0, colour * 0.8f);
            }
        }
        b.AddCone(new Vector3(0f, 0f, 1f), 0.34f, 0.12f, 10, MeshAxis.Z, Zinc);
        return b.ToMesh("Spinner turbine");
    }

    /// <summary>A kincir's rotor about its local z: a hub and four pitched blades, red and white in turn.</summary>
    internal static Mesh KincirMesh()
    {
        var b = new MeshBuilder();
        b.AddCylinder(Vector3.Zero, 0.09f, 0.14f, 6, MeshAxis.Z, Bamboo);
        const int Blades = 4;
        const float Inner = 0.08f, Outer = 1.15f, Half = 0.12f, Pitch = 0.35f; // metres, and radians of pitch
        for (int i = 0; i < Blades; i++)
        {
            float a = MathF.Tau * i / Blades;
            var along = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f);
            var across = new Vector3(-MathF.Sin(a), MathF.Cos(a), 0f) * MathF.Cos(Pitch) + Vector3.UnitZ * MathF.Sin(Pitch);
            var colour = i % 2 == 0 ? BladeRed : BladeWhite;
            Vector3 p0 = along * Inner - across * Half * 0.6f, p1 = along * Outer - across * Half, p2 = along * Outer + across * Half, p3 = along * Inner + across * Half * 0.6f;
            b.AddQuad(p0, p1, p2, p3, colour);
            b.AddQuad(p3, p2, p1, p0, colour * 0.85f);
        }
        return b.ToMesh("Spinner kincir");
    }
}
