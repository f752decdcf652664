/*
 * Checks the generated liveries, the rim atlas, the bumpers and the ModelNode tree they hang on.
 * The livery tests read raw pixels and compare whole pictures, mirrored halves or the place where
 * lettering starts. The rim and bumper tests go through every index up to the published counts, so
 * a new design is covered once its count is raised. Difference, FirstInkColumn and Bounds do the
 * measuring, and the tests hold the limits.
 */
using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;

namespace Lintas.Game.Tests.Models;

public class LiveryAndPartsTests
{
    /// <summary>
    /// Gives the mean colour difference per channel, from 0 for equal pictures to 1. If only red
    /// differs, by 255 everywhere, the result is 1/3. Alpha is ignored, and both pictures need the
    /// same size because one index walks both.
    /// </summary>
    private static double Difference(Texture2D a, Texture2D b)
    {
        var pa = a.GetRawPixels();
        var pb = b.GetRawPixels();
        double sum = 0;
        for (int i = 0; i < pa.Length; i++)
            sum += Math.Abs(pa[i].r - pb[i].r) + Math.Abs(pa[i].g - pb[i].g) + Math.Abs(pa[i].b - pb[i].b);
        return sum / (pa.Length * 3.0 * 255.0);
    }

    [Fact]
    public void Liveries_AreDistinct_Deterministic_AndNamed()
    {
        // One picture beyond Count is included and has to look different as well, while the names
        // below cover only the indices under Count.
        var all = new Texture2D[LiveryGenerator.Count + 1];
        for (int i = 0; i < all.Length; i++) all[i] = LiveryGenerator.Get(i);
        for (int i = 0; i < all.Length; i++)
            for (int j = i + 1; j < all.Length; j++)
                Assert.True(Difference(all[i], all[j]) > 0.03, $"liveries {i} and {j} look alike");
        Assert.Equal(0.0, Difference(LiveryGenerator.Generate(5), LiveryGenerator.Generate(5)));
        var names = new HashSet<string>();
        for (int i = 0; i < LiveryGenerator.Count; i++) names.Add(LiveryGenerator.CompanyName(i));
        Assert.Equal(LiveryGenerator.Count, names.Count);
    }

    [Fact]
    public void Livery_SidesAreMirrored_ExceptTheLettering()
    {
        var tex = LiveryGenerator.Generate(0);
        int w = LiveryGenerator.Width, half = LiveryGenerator.SideHeight;
        var px = tex.GetRawPixels();
        int same = 0, total = 0;
        for (int y = 0; y < half; y += 4)
            for (int x = 0; x < w; x += 4)
            {
                total++;
                // The second half starts SideHeight rows further on and runs the other way, so
                // column x is compared with w - 1 - x.
                if (px[y * w + x] == px[(y + half) * w + (w - 1 - x)]) same++;
            }
        // The upper limit matters too: a perfect mirror would mean that the lettering is reversed
        // on one side.
        Assert.InRange(same / (double)total, 0.9, 0.9999);
        // The name must read forwards on both halves: its left edge starts at the same column.
        Assert.Equal(FirstInkColumn(tex, 0), FirstInkColumn(tex, half));
    }

    /// <summary>
    /// Compares the picture with livery 0 drawn with a different second argument, so only livery 0
    /// may be passed in. Columns form the outer loop, which makes the first difference the leftmost
    /// one. Rows near the edges of the half are skipped, and -1 means no difference was found.
    /// </summary>
    private static int FirstInkColumn(Texture2D tex, int rowStart)
    {
        int w = tex.width;
        var px = tex.GetRawPixels();
        var plain = LiveryGenerator.Generate(0, 0.05f).GetRawPixels();
        for (int x = 0; x < w; x++)
            for (int y = rowStart; y < rowStart + LiveryGenerator.SideHeight; y++)
                if (px[y * w + x] != plain[y * w + x] && y - rowStart > 40 && y - rowStart < LiveryGenerator.SideHeight - 20)
                    return x;
        return -1;
    }

    [Fact]
    public void RimAtlas_SlotsAreSeparateTiles_WithDistinctDesigns()
    {
        var offsets = new HashSet<Vector2>();
        for (int i = 0; i < RimAtlas.Count; i++)
        {
            var o = RimAtlas.Offset(i);
            Assert.InRange(o.X, 0f, 1f - RimAtlas.Scale.X + 1e-5f);
            Assert.InRange(o.Y, 0f, 1f - RimAtlas.Scale.Y + 1e-5f);
            offsets.Add(o);
        }
        Assert.Equal(RimAtlas.Count, offsets.Count);
        var tex = RimAtlas.Texture;
        var tiles = new HashSet<Color32>();
        for (int i = 0; i < RimAtlas.Count; i++)
        {
            var o = RimAtlas.Offset(i);
            int x = (int)((o.X + RimAtlas.Scale.X * 0.5f) * tex.width) + RimAtlas.TileSize / 4;
            // The vertical offset is flipped to get a pixel row. The sample lies a quarter tile to
            // the side of the tile's centre.
            int y = (int)((1f - o.Y - RimAtlas.Scale.Y * 0.5f) * tex.height) + 6;
            tiles.Add(tex.GetPixel32(x, y));
        }
        Assert.True(tiles.Count >= 4);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void RimAtlas_OutOfRangeDesign_LogsAndUsesFirstSlot(int design)
    {
        using var host = new Lintas.TestSupport.TestHost();
        Assert.Equal(RimAtlas.Offset(0), RimAtlas.Offset(design));
        Assert.Contains(host.Logs, l => l.Message.Contains("RimAtlas.Offset"));
    }

    [Fact]
    public void Bumpers_FitTheSlots_AndDiffer()
    {
        var bus = BusModels.Shd();
        float bodyWidth = bus.Find("Body")!.Mesh!.bounds.size.X;
        for (int i = 0; i < BumperModels.FrontCount; i++)
        {
            var front = Bounds(BumperModels.Front(i));
            var rear = Bounds(BumperModels.Rear(i));
            Assert.InRange(front.size.X, bodyWidth - 0.1f, bodyWidth + 0.05f);
            Assert.InRange(rear.size.X, bodyWidth - 0.1f, bodyWidth + 0.05f);
            // The bumper's origin is its mounting point on the face, with +Z forward, so a front
            // one extends to positive Z and a rear one to negative Z.
            Assert.True(front.min.Z > -0.06f && front.max.Z < 0.35f, $"front bumper {i} must stand ahead of the face");
            Assert.True(rear.max.Z < 0.06f && rear.min.Z > -0.35f, $"rear bumper {i} must stand behind the face");
        }
        Assert.NotSame(BumperModels.Front(0).Find("BumperBody")!.Mesh, BumperModels.Front(1).Find("BumperBody")!.Mesh);
    }

    /// <summary>
    /// Bounds are computed on a whole ModelParts, so the bumper is hung under a temporary root
    /// first.
    /// </summary>
    private static Bounds Bounds(ModelNode bumper)
    {
        var parts = new ModelParts("probe");
        parts.Root.Attach(bumper);
        return parts.ComputeBounds();
    }

    [Fact]
    public void ModelNode_FindAndModelPose_FollowTheTree()
    {
        var parts = new ModelParts("t");
        var a = parts.Root.Add("A", new Vector3(1f, 0f, 0f), Quaternion.Euler(0f, 90f, 0f));
        var b = a.Add("B", new Vector3(0f, 0f, 2f));
        Assert.Same(b, parts.Find("B"));
        Assert.Null(parts.Find("missing"));
        // A's turn of 90 degrees about Y takes B's offset (0,0,2) to (2,0,0), and A's own position
        // adds 1, giving X = 3 and Z = 0.
        var p = b.ModelPosition;
        Assert.Equal(3f, p.X, 3);
        Assert.Equal(0f, p.Z, 3);
        // Attaching an ancestor below its own descendant has to be refused, since a cycle would
        // leave walks up or down the tree without an end.
        a.Attach(parts.Root);
        Assert.Null(parts.Root.Parent);
    }
}
