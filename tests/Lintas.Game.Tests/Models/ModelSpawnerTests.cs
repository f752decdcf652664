/*
 * Checks how ModelSpawner turns a ModelParts description into GameObjects. Nodes become named
 * children, those with a mesh get a renderer, and materials are shared or separate depending on
 * their use. Each test creates its own TestHost before it spawns anything.
 */
using Lintas.Game.Content.Models;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Models;

public class ModelSpawnerTests
{
    [Fact]
    public void Spawn_BuildsNamedHierarchy_WithRenderersWhereNodesHaveMeshes()
    {
        using var host = new TestHost();
        var parent = new GameObject("Parent");
        // The second argument is the rim design, which is why the rim's texture offset is compared
        // with slot 3 below.
        var bus = ModelSpawner.Spawn(BusModels.Shd(2, 3), parent.transform);
        Assert.Same(parent.transform, bus.transform.parent);
        Assert.Equal("SHD", bus.name);
        var door = bus.transform.Find("Door");
        Assert.NotNull(door);
        Assert.True(door!.localPosition.X < 0f);
        var seats = bus.transform.Find("Seats")!;
        Assert.Equal(40, seats.childCount);
        Assert.NotNull(seats.GetComponent<MeshRenderer>());
        // The driver's seat is only an anchor, so it has a transform but no renderer.
        Assert.Null(bus.transform.Find("DriverSeat")!.GetComponent<MeshRenderer>());
        var wheel = bus.transform.Find("Wheels")!.Find("Wheel_FL")!;
        var rim = wheel.Find("Rim")!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Equal(RimAtlas.Offset(3), rim.mainTextureOffset);
        Assert.Equal(RimAtlas.Scale, rim.mainTextureScale);
        Assert.True(bus.transform.Find("Glass")!.GetComponent<MeshRenderer>()!.sharedMaterial!.isTransparent);
    }

    [Fact]
    public void Spawn_SharesPlainMaterials_ButGivesEachLampAndLiveryItsOwn()
    {
        using var host = new TestHost();
        var a = ModelSpawner.Spawn(CarModels.Create(CarKind.Sedan, 1));
        var b = ModelSpawner.Spawn(CarModels.Create(CarKind.Sedan, 2));
        Material M(GameObject go, string name) => go.transform.Find(name)!.GetComponent<MeshRenderer>()!.sharedMaterial!;
        Assert.Same(M(a, "Trim"), M(b, "Trim"));
        Assert.NotSame(M(a, "Headlights"), M(b, "Headlights"));
        // A lamp starts dark and keeps its lit colour in _LampColor. Each needs its own material
        // so that lighting one leaves the others dark.
        Assert.Equal(Color.black, M(a, "Headlights").emissionColor);
        Assert.NotEqual(Color.black, M(a, "Headlights").GetColor("_LampColor"));
        var s1 = ModelSpawner.Spawn(BusModels.Shd(0));
        var s2 = ModelSpawner.Spawn(BusModels.Shd(0));
        Assert.NotSame(M(s1, "Body"), M(s2, "Body"));
        // Separate body materials still share one livery texture.
        Assert.Same(M(s1, "Body").mainTexture, M(s2, "Body").mainTexture);
    }

    [Fact]
    public void Spawn_NullDescription_LogsAndReturnsEmptyObject()
    {
        using var host = new TestHost();
        // Bad input has to yield a usable object with a default name, not an exception.
        var go = ModelSpawner.Spawn(null!);
        Assert.Equal("Model", go.name);
        Assert.Contains(host.Logs, l => l.Message.Contains("ModelSpawner.Spawn"));
    }
}
