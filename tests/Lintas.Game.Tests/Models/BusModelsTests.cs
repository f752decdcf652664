/*
 * Checks the bus models as built in code, without a scene or a test host. Most tests get a fresh
 * model from Make by its kind, look parts up by name with Find and compare their positions in the
 * model's own space, where negative X is the kerb side, positive Z is the front and Y is height
 * above the ground. The rest compare two builds for shared meshes, cap the model's size in
 * vertices and meshes, and time the body builder directly.
 */
using System.Diagnostics;
using Lintas.Game.Content.Models;

namespace Lintas.Game.Tests.Models;

public class BusModelsTests
{
    /// <summary>
    /// The kinds held to three axles and 40 seats; AiBus is left out of those two theories.
    /// </summary>
    public static TheoryData<string> PlayerBuses => new() { "SHD", "SDD" };

    public static TheoryData<string> AllBuses => new() { "SHD", "SDD", "AiBus" };

    /// <summary>
    /// Any string other than SHD and SDD falls through to the AiBus, so a new kind needs its own
    /// arm here or its tests would quietly measure the wrong bus.
    /// </summary>
    private static ModelParts Make(string kind) => kind switch
    {
        "SHD" => BusModels.Shd(),
        "SDD" => BusModels.Sdd(),
        _ => BusModels.AiBus(),
    };

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void Bus_HasEveryAnchor_AndKerbSideDoor(string kind)
    {
        var bus = Make(kind);
        foreach (var name in BusModels.AnchorNames)
            Assert.True(bus.Find(name) != null, $"{kind} lacks '{name}'");
        Assert.True(bus.Find("Door")!.ModelPosition.X < 0f, "door must be on the left (kerb) side");
        Assert.True(bus.Find("DriverSeat")!.ModelPosition.X > 0f, "driver sits on the right");
        Assert.Equal(3, bus.Find("StairPoints")!.Children.Count);
        var stairs = bus.Find("StairPoints")!.Children;
        // The order of the children matters: the first point is the outermost and lowest, the last
        // lies further in and higher.
        Assert.True(stairs[0].ModelPosition.X < stairs[2].ModelPosition.X && stairs[0].ModelPosition.Y < stairs[2].ModelPosition.Y, "stairs lead up into the bus");
        Assert.True(bus.Find("Headlight_L")!.ModelPosition.X < 0f && bus.Find("Headlight_R")!.ModelPosition.X > 0f);
        Assert.True(bus.Find("Headlight_L")!.ModelPosition.Z > 0f && bus.Find("Taillight_L")!.ModelPosition.Z < 0f);
        Assert.True(bus.Find("Sein_FL")!.Mesh != null && bus.Find("Sein_FL")!.Material!.Emissive, "indicators are separate lamps");
        Assert.True(bus.Find("StrobeRig")!.Children.Count >= 4);
    }

    [Theory]
    [InlineData("SHD", 12f, 2.5f, 3.6f)]
    [InlineData("SDD", 12.5f, 2.5f, 4.1f)]
    [InlineData("AiBus", 9.2f, 2.4f, 3.2f)]
    public void Bus_Bounds_MatchStatedSize(string kind, float length, float width, float height)
    {
        var b = Make(kind).ComputeBounds();
        // Ten percent either way: a stated 12 m passes from 10.8 to 13.2 m.
        Assert.InRange(b.size.Z, length * 0.9f, length * 1.1f);
        // Mirrors stick out; the body itself must be the stated width.
        var body = Make(kind).Find("Body")!.Mesh!.bounds;
        Assert.InRange(body.size.X, width * 0.9f, width * 1.1f);
        Assert.InRange(b.size.X, width * 0.9f, width * 1.3f);
        Assert.InRange(b.size.Y, height * 0.9f, height * 1.1f);
        // The lowest vertex lies within a centimetre of zero, so a bus placed at road height
        // neither floats nor sinks.
        Assert.InRange(b.min.Y, -0.01f, 0.01f);
    }

    [Theory]
    [MemberData(nameof(PlayerBuses))]
    public void Bus_HasSixSeparateWheels_OnThreeAxles(string kind)
    {
        var wheels = Make(kind).Find("Wheels")!.Children;
        Assert.Equal(6, wheels.Count);
        var axles = new SortedSet<float>();
        foreach (var w in wheels)
        {
            // Rounding to centimetres lets the wheels of one axle fall together in the set, so six
            // wheels leave three entries.
            axles.Add(MathF.Round(w.LocalPosition.Z, 2));
            Assert.NotNull(w.Find("Tyre")?.Mesh);
            var rim = w.Find("Rim")!;
            Assert.NotNull(rim.Mesh);
            Assert.Same(RimAtlas.Texture, rim.Material!.Texture);
            Assert.Equal(0.52f, w.LocalPosition.Y, 2);
        }
        Assert.Equal(3, axles.Count);
        Assert.True(axles.Max > 0f && axles.Min < 0f);
        int front = 0;
        // The raw Z is compared with the rounded one, so the front axle has to sit on a whole
        // centimetre to be counted.
        foreach (var w in wheels) if (w.LocalPosition.Z == axles.Max) front++;
        Assert.Equal(2, front);
    }

    [Theory]
    [MemberData(nameof(PlayerBuses))]
    public void Bus_Has40SeatsInsideTheCabin_WithAnAisle(string kind)
    {
        var bus = Make(kind);
        var seats = bus.Find("Seats")!;
        Assert.NotNull(seats.Mesh);
        Assert.Equal(40, seats.Children.Count);
        // The bounds are the body mesh's own while the seats are in model space, so the check
        // relies on the body sitting unshifted at the model's origin.
        var body = bus.Find("Body")!.Mesh!.bounds;
        foreach (var s in seats.Children)
        {
            var p = s.ModelPosition;
            Assert.True(body.Contains(p), $"{s.Name} at {p} is outside the body");
            Assert.True(MathF.Abs(p.X) > 0.25f, $"{s.Name} blocks the aisle");
        }
    }

    [Fact]
    public void Bus_VertexCountAndDrawCalls_StayLow()
    {
        foreach (var bus in new[] { BusModels.Shd(), BusModels.Sdd(), BusModels.AiBus() })
        {
            Assert.InRange(bus.VertexCount, 1000, 20000);
            Assert.InRange(bus.MeshCount, 1, 48);
        }
    }

    [Fact]
    public void Bus_MeshesAreShared_ButLiveriesArePerInstance()
    {
        var a = BusModels.Shd(livery: 0);
        var b = BusModels.Shd(livery: 3, rimDesign: 4);
        Assert.Same(a.Find("Body")!.Mesh, b.Find("Body")!.Mesh);
        Assert.NotSame(a.Find("Body")!.Material!.Texture, b.Find("Body")!.Material!.Texture);
        // Rims share one atlas texture, so a design shows only in the material's texture offset.
        Assert.NotEqual(a.Find("Wheel_FL")!.Find("Rim")!.Material!.TextureOffset, b.Find("Wheel_FL")!.Find("Rim")!.Material!.TextureOffset);
    }

    [Fact]
    public void Bus_FreshMeshBuild_TakesUnder20Milliseconds()
    {
        // A first build outside the timing takes the one-time costs, such as compiling the code.
        BusModels.Shd();
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            var watch = Stopwatch.StartNew();
            // Each round has a Kind of its own, SHD.Timing0 to SHD.Timing2, so none repeats a name
            // already built.
            BusBodyBuilder.Build(new BusLayout
            {
                Kind = "SHD.Timing" + i,
                Axles = BusModels.ShdLayout.Axles,
                Dual = BusModels.ShdLayout.Dual,
                Rows = BusModels.ShdLayout.Rows,
                LetterHeight = BusModels.ShdLayout.LetterHeight,
            }, 0, 0, 0, 0);
            // The best of three counts, so a pause in one round does not fail the test.
            best = Math.Min(best, watch.Elapsed.TotalMilliseconds);
        }
        Assert.True(best < 20, $"took {best:F1} ms");
    }

    [Theory]
    [MemberData(nameof(AllBuses))]
    public void DoorCamera_StandsOverTheKerbAboveHeads_AndLooksDownAtTheFootOfTheSteps(string kind)
    {
        var bus = Make(kind);
        var cam = bus.Find("DoorCamera")!;
        var at = cam.ModelPosition;
        var foot = bus.Find("StairPoint_0")!.ModelPosition;
        float side = bus.Find("Door")!.ModelPosition.X;
        // out of the body, over the kerb, yet close in: terminal canopy posts stand 3 m out from a bay's bus
        Assert.True(at.X < side, "on the door side");
        // With a door at X -1.2, the camera may stand from -2.2 to -3.2.
        Assert.InRange(side - at.X, 1f, 2f);
        float before = bus.Find("Wheels")!.Children.Min(w => w.ModelPosition.Z);
        Assert.True(at.Z > before, "beside the body, not behind its tail");
        // over a walker's head by more than the near range, under a terminal canopy (4.3 m)
        Assert.InRange(at.Y, 1.8f + 1.5f, 4f);
        Assert.True(at.Z < foot.Z - 2f, "behind the door, looking forward along the bus");
        var look = Vector3.Transform(Vector3.UnitZ, cam.ModelRotation);
        Assert.True(look.Y < -0.3f, "looks down");
        var toFoot = Vector3.Normalize(foot - at);
        // The dot product of two unit vectors is the cosine of the angle between them, so a value
        // above cos 20° (about 0.94) means less than 20° off the view's centre.
        Assert.True(Vector3.Dot(look, toFoot) > MathF.Cos(20f * MathF.PI / 180f), $"{kind}: the foot of the steps is well inside the picture");
        // the same view stages a fine: the officer stands beside the door
        var officer = Vector3.Normalize(Lintas.Game.Core.GameManager.TilangSceneOffset + new Vector3(0f, 1.2f, 0f) - at);
        Assert.True(Vector3.Dot(look, officer) > MathF.Cos(25f * MathF.PI / 180f), $"{kind}: the fine's officer is in the picture");
    }
}
