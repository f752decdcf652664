/*
 * Turns the lamp and sign positions of a built scenery into additive meshes that can be shown or
 * hidden together. Build splits each list into batches, fills mesh builders with quads and hangs
 * every batch under one child object, "Lit", through Renderer. That child starts inactive and is
 * handed to the StreetLamp on the root. The three materials are shared static state, made on the
 * first build that needs them and dropped when the engine resets its statics.
 */
using Lintas.Game.Content.Models;
using Lintas.Game.World;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Content.Maps;

/// <summary>
/// A town's night lights: glowing lamp heads with warm pools of light on the road under them, and lit shop
/// sign bands, in a few merged additive meshes switched as one by a <see cref="StreetLamp"/>.
/// </summary>
public static class StreetLights
{
    public const string ObjectName = "Street Lights";
    /// <summary>
    /// Lamps or sign bands merged into one mesh. 900 lamps give batches of 400, 400 and 100, each
    /// with its own heads mesh and pools mesh.
    /// </summary>
    private const int PerMesh = 400;
    private static readonly Color Warm = new(1f, 0.78f, 0.45f, 1f);

    private static Material? heads, pools, signs;

    /// <summary>
    /// Forgets the materials on a statics reset, so the next Build makes new ones instead of
    /// reusing those from before it.
    /// </summary>
    static StreetLights() => EngineLoop.StaticsReset += () => { heads = pools = signs = null; };

    /// <summary>Builds the lights under <paramref name="parent"/>; null when the scenery has neither lamps nor signs.</summary>
    public static StreetLamp? Build(Transform parent, SceneryResult scenery)
    {
        // Leaves before any object is created, so a caller that gets null has nothing to remove
        // from the parent.
        if (scenery.LampHeads.Count == 0 && scenery.SignBands.Count == 0) return null;
        heads ??= new Material(ShaderKind.Additive) { name = "Lamp heads", color = new Color(1f, 0.9f, 0.7f, 1f), doubleSided = true };
        pools ??= new Material(ShaderKind.Additive)
        {
            name = "Lamp pools", doubleSided = true, color = new Color(0.55f, 0.42f, 0.25f, 1f),
            mainTexture = ProceduralTextures.RadialGradient(64, 64, Color.white, Color.black),
        };
        // lit signs glow with their own lettering
        signs ??= new Material(ShaderKind.Additive) { name = "Sign lights", color = new Color(0.7f, 0.7f, 0.7f, 1f), doubleSided = true, mainTexture = SignAtlas.Shared.Texture };

        var root = new GameObject(ObjectName);
        root.transform.SetParent(parent, false);
        // The lights hang on a child of their own, so switching them off leaves the root and its
        // StreetLamp active.
        var lit = new GameObject("Lit");
        lit.transform.SetParent(root.transform, false);

        var lamps = scenery.LampHeads;
        for (int start = 0; start < lamps.Count; start += PerMesh)
        {
            var h = new MeshBuilder();
            var p = new MeshBuilder();
            for (int i = start; i < Math.Min(lamps.Count, start + PerMesh); i++)
            {
                var at = lamps[i];
                // the lamp's lens, seen from the road below
                var lens = at - new Vector3(0f, 0.09f, 0f);
                h.AddQuad(lens + new Vector3(-0.19f, 0f, -0.31f), lens + new Vector3(0.19f, 0f, -0.31f), lens + new Vector3(0.19f, 0f, 0.31f), lens + new Vector3(-0.19f, 0f, 0.31f), Warm);
                // The pool lies a fixed 7.75 below the lamp position; no ground height is looked
                // up, so lamp positions must keep that height above the road.
                var g = new Vector3(at.X, at.Y - 7.75f, at.Z);
                const float r = 3.5f;
                p.AddQuad(g + new Vector3(-r, 0f, -r), g + new Vector3(-r, 0f, r), g + new Vector3(r, 0f, r), g + new Vector3(r, 0f, -r), Color.white);
            }
            Renderer(lit, "Lamp heads", h.ToMesh("Lamp heads"), heads);
            Renderer(lit, "Lamp pools", p.ToMesh("Lamp pools"), pools);
        }

        var bands = scenery.SignBands;
        for (int start = 0; start < bands.Count; start += PerMesh)
        {
            var s = new MeshBuilder();
            for (int i = start; i < Math.Min(bands.Count, start + PerMesh); i++)
            {
                // only the band's face towards the street lights up
                var (box, _, lettering) = bands[i];
                var q = box.Rotation;
                // Half the depth along the box's own -Z, turned by its rotation, gives the middle
                // of the face that lights up.
                var face = box.Centre + Vector3.Transform(new Vector3(0f, 0f, -box.Size.Z * 0.5f), q);
                var r = Vector3.Transform(new Vector3(box.Size.X * 0.5f, 0f, 0f), q);
                var u = Vector3.Transform(new Vector3(0f, box.Size.Y * 0.5f, 0f), q);
                // Starts at the face's corner and passes full edges: a box 4 wide and 1 high has r
                // of length 2 and u of 0.5, so the edges are 4 and 1.
                SignAtlas.Face(s, face - r - u, r * 2f, u * 2f, lettering, Color.white);
            }
            Renderer(lit, "Sign lights", s.ToMesh("Sign lights"), signs);
        }

        // The lights start dark until the lit object is activated.
        lit.SetActive(false);
        var lamp = root.AddComponent<StreetLamp>();
        lamp.lamp = lit;
        return lamp;
    }

    private static void Renderer(GameObject parent, string name, Mesh mesh, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.AddComponent<MeshFilter>().sharedMesh = mesh;
        go.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
