using Lintas.Game.Content.Models;
using Lintas.Game.Core;
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content;

/// <summary>
/// The driver's view of the player bus: the instrument cluster behind the wheel (four dials with needles, the
/// telltale row) and the side mirrors with the camera that fills them at high quality. Everything here is on the
/// "Interior" layer, seen only from the cabin.
/// </summary>
internal static class CabinBuilder
{
    /// <summary>Size of the mirrors' picture: both glasses share it, one half each.</summary>
    public const int MirrorWidth = 320, MirrorHeight = 120;

    private static readonly Color Panel = new(0.09f, 0.09f, 0.1f, 1f), Face = new(0.04f, 0.04f, 0.05f, 1f), Rim = new(0.7f, 0.72f, 0.75f, 1f);
    private static readonly Color Tick = new(0.92f, 0.92f, 0.88f, 1f), Red = new(0.95f, 0.2f, 0.12f, 1f), NeedleColour = new(1f, 0.45f, 0.1f, 1f);

    /// <summary>Builds the cluster in front of <paramref name="body"/>'s cabin camera and wires a <see cref="BusDashboard"/> to the bus.</summary>
    public static BusDashboard? Dashboard(BusElementAssistant b, GameObject body)
    {
        var eye = Find(body, "CabinCamera");
        if (eye is null) return null;
        int interior = LayerMask.NameToLayer("Interior");
        var root = new GameObject("Dashboard") { layer = interior };
        root.transform.SetParent(body.transform, false);
        // below the line of sight over the wheel, leaning back towards the driver
        root.transform.localPosition = eye.localPosition + new Vector3(0f, -0.5f, 0.86f);
        root.transform.localRotation = Quaternion.Euler(30f, 0f, 0f);
        var mat = ModelSpawner.MaterialFor(ModelMaterials.VertexColored);

        var panel = new MeshBuilder();
        panel.AddBox(new Vector3(0f, 0f, 0.03f), new Vector3(0.86f, 0.3f, 0.05f), null, Panel);
        // hood over the cluster
        panel.AddBox(new Vector3(0f, 0.17f, -0.03f), new Vector3(0.88f, 0.04f, 0.16f), null, Panel);
        var d = root.AddComponent<BusDashboard>();
        d.bus = b;
        d.vehicle = b.vehicle;
        d.speedNeedle = Dial(root, panel, "Speedometer", new Vector3(-0.15f, -0.01f, 0f), 0.1f, d.bigSweep, 12, mat);
        d.rpmNeedle = Dial(root, panel, "Tachometer", new Vector3(0.15f, -0.01f, 0f), 0.1f, d.bigSweep, 6, mat, redFrom: 0.75f);
        d.fuelNeedle = Dial(root, panel, "Fuel", new Vector3(-0.34f, -0.03f, 0f), 0.055f, d.smallSweep, 4, mat, redTo: 0.2f);
        d.airNeedle = Dial(root, panel, "Air", new Vector3(0.34f, -0.03f, 0f), 0.055f, d.smallSweep, 4, mat, redTo: 0.45f);
        var lampsAt = new Vector3(0f, 0.115f, -0.006f);
        d.leftLamp = Telltale(root, panel, "Sein kiri", lampsAt + new Vector3(-0.1f, 0f, 0f), new Color(0.15f, 1f, 0.3f, 1f), arrow: -1);
        d.hazardLamp = Telltale(root, panel, "Hazard", lampsAt + new Vector3(-0.035f, 0f, 0f), new Color(1f, 0.2f, 0.15f, 1f));
        d.beamLamp = Telltale(root, panel, "Lampu jauh", lampsAt + new Vector3(0.035f, 0f, 0f), new Color(0.2f, 0.45f, 1f, 1f));
        d.rightLamp = Telltale(root, panel, "Sein kanan", lampsAt + new Vector3(0.1f, 0f, 0f), new Color(0.15f, 1f, 0.3f, 1f), arrow: 1);
        d.fuelLamp = Telltale(root, panel, "Bensin", new Vector3(-0.34f, 0.07f, -0.006f), new Color(1f, 0.65f, 0.1f, 1f));
        d.leftSource = b.seinKiri;
        d.rightSource = b.seinKanan;
        var go = new GameObject("Cluster") { layer = interior };
        go.transform.SetParent(root.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = panel.ToMesh("Cluster");
        go.AddComponent<MeshRenderer>().sharedMaterial = mat;
        return d;
    }

    /// <summary>A dial face with ticks into <paramref name="panel"/>; returns its needle's pivot (zero at the sweep's left end).</summary>
    private static Transform Dial(GameObject root, MeshBuilder panel, string name, Vector3 centre, float r, float sweep, int majors, Material mat, float redFrom = 2f, float redTo = -1f)
    {
        panel.AddCylinder(centre + new Vector3(0f, 0f, 0.002f), r + 0.008f, 0.006f, 20, MeshAxis.Z, Rim);
        panel.AddCylinder(centre + new Vector3(0f, 0f, -0.002f), r, 0.004f, 20, MeshAxis.Z, Face);
        int ticks = majors * 2;
        for (int i = 0; i <= ticks; i++)
        {
            float k = i / (float)ticks;
            // the same turn the needle makes at this value, so the marks and the needle agree
            var turn = Quaternion.Euler(0f, 0f, sweep * 0.5f - sweep * k);
            bool major = i % 2 == 0;
            float len = major ? r * 0.22f : r * 0.12f;
            var p = centre + turn * Vector3.UnitY * (r - len * 0.5f - r * 0.04f) + new Vector3(0f, 0f, -0.006f);
            bool red = k >= redFrom || k <= redTo;
            panel.AddBox(p, new Vector3(major ? r * 0.05f : r * 0.03f, len, 0.002f), turn, red ? Red : Tick);
        }
        var pivot = new GameObject(name + " needle") { layer = root.layer };
        pivot.transform.SetParent(root.transform, false);
        pivot.transform.localPosition = centre + new Vector3(0f, 0f, -0.01f);
        var needle = new MeshBuilder()
            .AddBox(new Vector3(0f, r * 0.38f, 0f), new Vector3(r * 0.06f, r * 0.92f, 0.003f), null, NeedleColour)
            .AddCylinder(new Vector3(0f, 0f, -0.002f), r * 0.12f, 0.004f, 10, MeshAxis.Z, Rim);
        pivot.AddComponent<MeshFilter>().sharedMesh = needle.ToMesh(name + " needle");
        pivot.AddComponent<MeshRenderer>().sharedMaterial = mat;
        pivot.transform.localRotation = Quaternion.Euler(0f, 0f, sweep * 0.5f);
        return pivot.transform;
    }

    /// <summary>A telltale: its dark face in the panel and a lit face in front that the dashboard switches.</summary>
    private static GameObject Telltale(GameObject root, MeshBuilder panel, string name, Vector3 at, Color colour, int arrow = 0)
    {
        var dark = colour * 0.22f;
        dark.a = 1f;
        Shape(panel, at, arrow, dark);
        var lit = new GameObject(name) { layer = root.layer };
        lit.transform.SetParent(root.transform, false);
        lit.transform.localPosition = at + new Vector3(0f, 0f, -0.003f);
        var mb = new MeshBuilder();
        Shape(mb, Vector3.Zero, arrow, Color.white);
        lit.AddComponent<MeshFilter>().sharedMesh = mb.ToMesh(name);
        lit.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Unlit) { name = "Telltale " + name, color = colour, emissionColor = colour };
        lit.SetActive(false);
        return lit;
    }

    private static void Shape(MeshBuilder b, Vector3 at, int arrow, Color colour)
    {
        const float s = 0.022f;
        if (arrow == 0)
        {
            b.AddBox(at, new Vector3(s * 1.6f, s * 1.2f, 0.002f), null, colour);
            return;
        }
        // an arrow pointing its way: a shaft and a head
        b.AddBox(at + new Vector3(-arrow * s * 0.3f, 0f, 0f), new Vector3(s, s * 0.5f, 0.002f), null, colour);
        var tip = at + new Vector3(arrow * s * 0.9f, 0f, -0.001f);
        var back = at + new Vector3(arrow * s * 0.2f, 0f, -0.001f);
        Vector3 up = new(0f, s * 0.65f, 0f);
        if (arrow > 0) b.AddTriangle(back - up, back + up, tip, colour);
        else b.AddTriangle(back + up, back - up, tip, colour);
    }

    /// <summary>
    /// Wires the mirror glasses under <paramref name="mirror"/>: a camera at the back of <paramref name="body"/> looking
    /// back draws into one small texture, each glass shows its half of it mirrored (at high quality).
    /// </summary>
    public static SideMirrorView MirrorView(GameObject mirror, GameObject body, MeshRenderer left, MeshRenderer right, Material plain, float rearZ)
    {
        var target = new RenderTexture(MirrorWidth, MirrorHeight) { name = "Spion" };
        var camGo = new GameObject("Mirror Camera");
        camGo.transform.SetParent(body.transform, false);
        camGo.transform.localPosition = new Vector3(0f, 2.3f, rearZ - 0.4f);
        camGo.transform.localRotation = Quaternion.Euler(6f, 180f, 0f);
        var cam = camGo.AddComponent<Camera>();
        cam.fieldOfView = 28f;
        cam.nearClipPlane = 0.5f;
        cam.farClipPlane = 400f;
        cam.targetTexture = target;
        cam.cullingMask = LayerMask.Everything & ~LayerMask.GetMask("Interior");
        cam.enabled = false;
        // a rear-facing picture is the mirror image turned round: each glass takes its side's half, flipped (and the
        // target is stored bottom row first)
        var viewLeft = new Material(ShaderKind.Unlit) { name = "Spion kiri", mainRenderTexture = target, mainTextureScale = new Vector2(-0.5f, -1f), mainTextureOffset = new Vector2(1f, 1f) };
        var viewRight = new Material(ShaderKind.Unlit) { name = "Spion kanan", mainRenderTexture = target, mainTextureScale = new Vector2(-0.5f, -1f), mainTextureOffset = new Vector2(0.5f, 1f) };
        var v = mirror.AddComponent<SideMirrorView>();
        v.mirrorCamera = cam;
        v.target = target;
        v.glassLeft = left;
        v.glassRight = right;
        v.viewLeft = viewLeft;
        v.viewRight = viewRight;
        v.plainGlass = plain;
        return v;
    }

    private static Transform? Find(GameObject root, string name)
    {
        if (root.name == name) return root.transform;
        foreach (var c in root.transform)
        {
            var hit = Find(c.gameObject, name);
            if (hit is not null) return hit;
        }
        return null;
    }
}
