using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Models;

/// <summary>
/// Swappable bus bumpers for the "BumperFront" and "BumperRear" slots of the bus models. The slot
/// origin is the middle of the body's end face at bumper height; front bumpers extend towards +Z,
/// rear ones towards -Z, both 2.5 m wide. Each is a node "Bumper" with a painted/rubber part and a
/// chrome part.
/// </summary>
public static class BumperModels
{
    public const int FrontCount = 3;
    public const int RearCount = 3;
    private const float Width = 2.5f;

    private static readonly Color Rubber = new(0.07f, 0.07f, 0.075f);
    private static readonly Color Grey = new(0.55f, 0.56f, 0.58f);
    private static readonly Color Fog = new(0.95f, 0.9f, 0.6f);
    private static readonly Color Reflector = new(0.7f, 0.05f, 0.05f);
    private static readonly Color PlateWhite = new(0.92f, 0.92f, 0.92f);

    /// <summary>Front bumper <paramref name="design"/> (0..<see cref="FrontCount"/>-1; others log and use 0).</summary>
    public static ModelNode Front(int design) => Make(Check(design, FrontCount, "Front"), true);

    /// <summary>Rear bumper <paramref name="design"/> (0..<see cref="RearCount"/>-1; others log and use 0).</summary>
    public static ModelNode Rear(int design) => Make(Check(design, RearCount, "Rear"), false);

    private static int Check(int design, int count, string which)
    {
        if ((uint)design < (uint)count) return design;
        Log.Warn($"BumperModels.{which}: design {design} is outside 0..{count - 1}; using 0.");
        return 0;
    }

    private static ModelNode Make(int design, bool front)
    {
        string key = (front ? "BumperF" : "BumperR") + design.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var meshes = ModelCache.GetSet(key, 2, () => Build(design, front));
        var node = new ModelNode("Bumper");
        node.Add("BumperBody", Vector3.Zero, null, meshes[0], ModelMaterials.VertexColored);
        node.Add("BumperChrome", Vector3.Zero, null, meshes[1], ModelMaterials.Chrome);
        return node;
    }

    private static Mesh[] Build(int design, bool front)
    {
        var body = new MeshBuilder();
        var chrome = new MeshBuilder();
        float hw = Width * 0.5f;
        switch (design)
        {
            case 0: // rubber bar with a chrome strip and round lamps
                body.AddBox(new Vector3(0f, 0f, 0.07f), new Vector3(Width, 0.34f, 0.14f), null, Rubber);
                chrome.AddBox(new Vector3(0f, 0.08f, 0.145f), new Vector3(Width - 0.1f, 0.04f, 0.02f));
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    body.AddCylinder(new Vector3(s * (hw - 0.3f), -0.05f, 0.145f), 0.07f, 0.02f, 12, MeshAxis.Z, front ? Fog : Reflector);
                break;
            case 1: // full chrome bar wrapping round the corners
                chrome.AddBox(new Vector3(0f, 0.02f, 0.08f), new Vector3(Width - 0.3f, 0.28f, 0.12f));
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    chrome.AddBox(new Vector3(s * (hw - 0.14f), 0.02f, 0.08f), new Vector3(0.26f, 0.28f, 0.1f), Quaternion.Euler(0f, s * 35f, 0f));
                body.AddBox(new Vector3(0f, -0.16f, 0.05f), new Vector3(Width - 0.1f, 0.08f, 0.1f), null, Rubber);
                break;
            default: // grey moulded bumper with air intakes and two guard bars
                body.AddBox(new Vector3(0f, 0f, 0.08f), new Vector3(Width, 0.36f, 0.16f), null, Grey);
                for (int i = 0; i < 3; i++)
                    body.AddBox(new Vector3(-0.6f + i * 0.6f, -0.06f, 0.165f), new Vector3(0.42f, 0.08f, 0.01f), null, Rubber);
                foreach (float s in (ReadOnlySpan<float>)[-1f, 1f])
                    chrome.AddCylinder(new Vector3(s * 0.75f, 0.05f, 0.2f), 0.035f, 0.42f, 8, MeshAxis.Y);
                chrome.AddCylinder(new Vector3(0f, 0.24f, 0.2f), 0.03f, 1.54f, 8, MeshAxis.X);
                break;
        }
        // Number plate.
        body.AddBox(new Vector3(0f, 0.02f, 0.17f), new Vector3(0.52f, 0.14f, 0.012f), null, PlateWhite);
        body.AddBox(new Vector3(0f, 0.02f, 0.177f), new Vector3(0.49f, 0.115f, 0.005f), null, Rubber);
        var b = body.ToMesh(front ? "BumperFront" : "BumperRear");
        var c = chrome.ToMesh(front ? "BumperFrontChrome" : "BumperRearChrome");
        if (!front)
        {
            // Rear bumpers are the front shapes turned to face backwards.
            var turn = Matrix4x4.CreateRotationY(MathF.PI);
            b = new MeshBuilder().AddMesh(b, turn).ToMesh("BumperRear");
            c = new MeshBuilder().AddMesh(c, turn).ToMesh("BumperRearChrome");
        }
        return [b, c];
    }
}
