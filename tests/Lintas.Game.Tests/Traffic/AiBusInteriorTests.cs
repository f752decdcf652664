using Lintas.Game.Content.Vehicles;
using Lintas.Game.Traffic;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Traffic;

/// <summary>An AI bus from the pool shows its seat rows through the windows close by and leaves them out far off; its body stays.</summary>
public class AiBusInteriorTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void PooledAiBus_DrawsItsSeatsOnlyFromCloseBy()
    {
        _ = RenderSystem.Current; // the window's render loop, so renderers learn whether a camera sees them
        var m = host.Build(() => TrafficTemplates.BuildManager(new GameObject("Game Managers")));
        var template = m.ais.First(a => a.gameObject.tag == "Bus");
        var bus = ObjectPool.Spawn(template, new Vector3(0f, 200f, 0f), Quaternion.Identity, null)!;
        bus.GetComponent<Lintas.Platform.Physics.Rigidbody>()!.isKinematic = true;
        var renderers = bus.GetComponentsInChildren<MeshRenderer>(true);
        var seats = renderers.Single(r => r.gameObject.name == "Seats");
        var body = renderers.First(r => r.gameObject.name == "Body");
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();

        foreach (var (distance, seen) in new[] { (15f, true), (TrafficTemplates.InteriorCullDistance + 20f, false), (12f, true) })
        {
            var centre = bus.transform.position + new Vector3(0f, 1.5f, 0f);
            cam.transform.position = centre + new Vector3(distance, 1f, 0f);
            cam.transform.rotation = Quaternion.LookRotation(centre - cam.transform.position);
            host.Step(2);
            Assert.True(body.isVisible, $"the body is hidden at {distance} m");
            Assert.Equal(seen, seats.isVisible);
        }
    }
}
