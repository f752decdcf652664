/*
 * Runs the shadow in a simulated scene. The host builds the map and the bus, time passes so the
 * bus can settle, and a ray finds the road height to compare with the shadow. Then the bus is
 * lifted and the renderer has to switch off.
 */
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Models;
using Lintas.Game.Content.Vehicles;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Models;

/// <summary>The factory bus on Jakarta's road keeps its blob shadow on the asphalt, flat and turned with it; lifted off the ground it has none.</summary>
public class GroundShadowTests
{
    [Fact]
    public void PlayerBus_OnJakartasRoad_CastsItsShadowOnTheAsphalt_AndNoneInTheAir()
    {
        using var host = new TestHost(frameTime: 1f / 50f);
        var bus = host.Build(() =>
        {
            MapSceneBuilder.Build(MapLoader.LoadByName("Jakarta").Map!);
            // The 30 degree turn keeps the later heading check from passing on an unrotated
            // shadow.
            return VehicleFactory.CreatePlayerBus(false, 0, 0, 0, 0, new Vector3(-282f, 0.3f, -95f), Quaternion.Euler(0f, 30f, 0f));
        });
        host.Advance(2f);
        var shadow = bus.GetComponentsInChildren<GroundShadow>().Single();
        var renderer = shadow.GetComponent<MeshRenderer>()!;
        // The mask leaves out the bus's own layer and triggers are ignored, so the ray meets the
        // ground and not the bus or a facility volume.
        Assert.True(Physics.Raycast(bus.transform.position + new Vector3(0f, 0.5f, 0f), -Vector3.UnitY, out var road, 3f, ~(1 << bus.layer), QueryTriggerInteraction.Ignore));
        Assert.True(renderer.enabled, "the shadow shows on the road");
        Assert.InRange(shadow.transform.position.Y - road.point.Y, 0.01f, 0.06f);
        Assert.True(Vector3.Dot(shadow.transform.up, Vector3.UnitY) > 0.999f, "the shadow lies flat");
        Assert.True(Vector3.Dot(shadow.transform.forward, bus.transform.forward) > 0.99f, "the shadow turns with the bus");

        // Kinematic first, or gravity would move the lifted bus.
        bus.GetComponent<Rigidbody>()!.isKinematic = true;
        bus.transform.position += new Vector3(0f, 30f, 0f);
        host.Step(2);
        Assert.False(renderer.enabled, "no shadow with nothing under the bus");
    }
}
