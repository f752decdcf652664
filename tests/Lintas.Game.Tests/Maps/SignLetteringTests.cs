using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class SignLetteringTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    private static MapData Load(string name)
    {
        var r = MapLoader.LoadByName(name);
        Assert.True(r.Ok, r.Error);
        return r.Map!;
    }

    /// <summary>Every quad of the map's sign meshes: its four corners and its texture rectangle.</summary>
    private static List<(Vector3[] Corners, Vector4 Uv)> SignQuads(BuiltMap built)
    {
        var quads = new List<(Vector3[], Vector4)>();
        foreach (var f in built.Root.GetComponentsInChildren<MeshFilter>(true))
        {
            if (!f.gameObject.name.StartsWith("Signs ", StringComparison.Ordinal)) continue;
            Assert.Same(SignAtlas.Shared.Texture, f.GetComponent<MeshRenderer>()!.sharedMaterial!.mainTexture);
            var v = f.sharedMesh!.vertices;
            var uv = f.sharedMesh.uv;
            Assert.Equal(0, v.Length % 4);
            for (int i = 0; i < v.Length; i += 4)
            {
                float u0 = Math.Min(uv[i].X, uv[i + 2].X), u1 = Math.Max(uv[i].X, uv[i + 2].X);
                float v0 = Math.Min(uv[i].Y, uv[i + 2].Y), v1 = Math.Max(uv[i].Y, uv[i + 2].Y);
                quads.Add(([v[i], v[i + 1], v[i + 2], v[i + 3]], new Vector4(u0, v0, u1, v1)));
            }
        }
        return quads;
    }

    private static Vector3 Centre(Vector3[] c) => (c[0] + c[1] + c[2] + c[3]) * 0.25f;

    [Fact]
    public void Jakarta_ShopSignsCarryVariedNamesFromTheAtlasOnEverySetting()
    {
        var atlas = SignAtlas.Shared;
        var built = host.Build(() => MapSceneBuilder.Build(Load("Jakarta")));
        var bands = built.Scenery!.SignBands;
        Assert.True(bands.Count > 40, $"{bands.Count} shop signs");
        var cells = Enumerable.Range(0, atlas.ShopCount).Select(atlas.Shop).Concat(Enumerable.Range(0, atlas.WarungCount).Select(atlas.Warung)).ToList();
        // every sign face shows one whole name cell of the atlas, in the scenery's own chunk meshes
        var quads = SignQuads(built);
        Assert.All(bands, b => Assert.Contains(b.Lettering, cells));
        foreach (var b in bands)
            Assert.Contains(quads, q => q.Uv == b.Lettering && Vector3.Distance(Centre(q.Corners), b.Box.Centre) < 0.5f);
        Assert.All(quads, q => Assert.Contains(q.Uv, cells));
        // many names, none on two neighbouring shops of a row
        var names = bands.Select(b => b.Lettering).Distinct().Count();
        Assert.True(names >= 25, $"only {names} different names on {bands.Count} signs");
        for (int i = 1; i < bands.Count; i++)
            if (Vector3.Distance(bands[i].Box.Centre, bands[i - 1].Box.Centre) < 5f)
                Assert.NotEqual(bands[i].Lettering, bands[i - 1].Lettering);
        // the faces sit outside the small props, so medium and low quality show them too
        var detail = built.Detail.GetComponentsInChildren<MeshFilter>(true);
        Assert.DoesNotContain(detail, f => f.gameObject.name.StartsWith("Signs ", StringComparison.Ordinal));
        // the cells hold lettering: ink of another colour than the sign's own in the middle of each
        var tex = atlas.Texture;
        foreach (var (cell, i) in cells.Select((c, i) => (c, i)))
        {
            var back = tex.GetPixelBilinear(cell.X + 0.002f, cell.Y + 0.01f);
            int inked = 0;
            for (int k = 0; k < 60; k++)
            {
                var p = tex.GetPixelBilinear(cell.X + (cell.Z - cell.X) * (0.2f + k * 0.01f), cell.Y + (cell.W - cell.Y) * 0.5f);
                if (MathF.Abs(p.r - back.r) + MathF.Abs(p.g - back.g) + MathF.Abs(p.b - back.b) > 0.4f) inked++;
            }
            Assert.True(inked > 3, $"cell {i} has no lettering");
        }
    }

    [Fact]
    public void TollRoad_GantriesNameTheNextTownsWithTheDistancesOfTheMapsSigns()
    {
        var data = Load("JKT-BDG");
        var built = host.Build(() => MapSceneBuilder.Build(data));
        var boards = built.Scenery!.Boards;
        var gantries = boards.Where(b => b.Text.Contains(" km", StringComparison.Ordinal)).ToList();
        Assert.Equal(data.Landscape.spots.Length * 2, gantries.Count);
        // each board's last line is the town its carriageway leads to; the kilometres fall towards it
        var road = built.Network.Roads[0];
        var toBandung = new List<(float S, int Km)>();
        foreach (var (at, text) in gantries)
        {
            var last = text.Split('\n')[^1].Split(' ');
            Assert.Contains(last[0], new[] { "BANDUNG", "JAKARTA" });
            if (last[0] == "BANDUNG") toBandung.Add((road.Path.Nearest(at, out _), int.Parse(last[1])));
        }
        Assert.Equal(data.Landscape.spots.Length, toBandung.Count);
        toBandung.Sort();
        for (int i = 1; i < toBandung.Count; i++) Assert.True(toBandung[i].Km < toBandung[i - 1].Km, string.Join(", ", toBandung));
        Assert.Contains(gantries, g => g.Text.StartsWith("CIKAMPEK ", StringComparison.Ordinal)); // a bus stop's town on the way
        // the board's kilometres agree with the map's roadside sign at the same place
        var signs = new TollSigns(data, road);
        foreach (var s in data.signs.Where(s => s.style == "toll"))
            Assert.Contains(s.text, signs.Ahead(s.distance, s.text.StartsWith(data.connects[1], StringComparison.OrdinalIgnoreCase) ? 1 : -1), StringComparer.OrdinalIgnoreCase);
        // toll-gate notices before both gates, kilometre posts along the way
        Assert.Equal(4, boards.Count(b => b.Text.StartsWith("GERBANG TOL ", StringComparison.Ordinal)));
        Assert.True(boards.Count(b => b.Text.StartsWith("KM\n", StringComparison.Ordinal)) > 20);

        // the lettering is set from the atlas's glyphs in the chunk meshes: read each gantry's letters back off its face
        var atlas = SignAtlas.Shared;
        var glyphOf = new Dictionary<Vector4, char>();
        foreach (char c in SignAtlas.BoardCharacters)
            if (atlas.TryGlyph(c, out var g)) glyphOf[g.Uv] = c;
        var quads = SignQuads(built);
        var green = new Vector4(atlas.GreenUv.X, atlas.GreenUv.Y, atlas.GreenUv.X, atlas.GreenUv.Y);
        foreach (var (at, text) in boards)
        {
            float reach = text.StartsWith("KM\n", StringComparison.Ordinal) ? 0.5f : text.StartsWith("GERBANG", StringComparison.Ordinal) ? 3f : 4.3f;
            var face = quads.Where(q => Vector3.Distance(Centre(q.Corners), at) < reach && MathF.Abs(Centre(q.Corners).Y - at.Y) < 1.4f).ToList();
            Assert.All(face, q => Assert.True(q.Uv == green || glyphOf.ContainsKey(q.Uv), $"a quad of '{text}' samples {q.Uv}"));
            var letters = face.Where(q => glyphOf.ContainsKey(q.Uv)).ToList();
            var right = Vector3.Normalize(letters[0].Corners[3] - letters[0].Corners[0]);
            // lines top to bottom (a new line where the glyphs' middles drop), letters left to right
            var lines = new List<List<(Vector3[] Corners, Vector4 Uv)>>();
            foreach (var q in letters.OrderByDescending(q => Centre(q.Corners).Y))
            {
                if (lines.Count == 0 || Centre(lines[^1][0].Corners).Y - Centre(q.Corners).Y > 0.05f) lines.Add(new());
                lines[^1].Add(q);
            }
            string read = string.Join("\n", lines.Select(l => new string(l.OrderBy(q => Vector3.Dot(Centre(q.Corners), right)).Select(q => glyphOf[q.Uv]).ToArray())));
            Assert.Equal(text.Replace(" ", ""), read);
        }
    }

    [Fact]
    public void WithoutAFontFile_TheAtlasLettersInThePixelFont()
    {
        var atlas = new SignAtlas([]);
        Assert.False(atlas.TrueType);
        Assert.True(atlas.TryGlyph('B', out var b) && b.Advance > 0.5f);
        Assert.True(atlas.TryGlyph('k', out _));
        Assert.False(atlas.TryGlyph(' ', out _));
        var cell = atlas.Shop(0);
        var px = atlas.Texture;
        int white = 0;
        for (float u = cell.X; u < cell.Z; u += 0.001f)
            if (px.GetPixelBilinear(u, cell.Y + (cell.W - cell.Y) * 0.55f).r > 0.9f) white++;
        Assert.True(white > 10, "the first shop's name is printed");
    }
}
