using Lintas.Game.Core;
using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>
/// A vehicle's lights following the sky like a street lamp: <see cref="StreetLamp.lamp"/> and
/// <see cref="extra"/> (beams, glows) shown, and the lamp materials' glow turned on, from dusk to dawn and
/// in rain. On the player's bus it goes through the bus's own light wiring, so the light button still works.
/// </summary>
public sealed class VehicleLights : StreetLamp
{
    public GameObject?[] extra = [];
    public Material?[] lampMaterials = [];
    public Color litEmission = new(1f, 0.9f, 0.7f, 1f);
    /// <summary>The tail lamps' glass, glowing <see cref="tailEmission"/> with the lights so the vehicle is seen from behind.</summary>
    public Material?[] tailMaterials = [];
    public Color tailEmission = new(0.75f, 0.05f, 0.03f, 1f);
    public BusElementAssistant? bus;

    protected override void Apply(bool on)
    {
        base.Apply(on);
        foreach (var go in extra) if (go && go!.activeSelf != on) go.SetActive(on);
        foreach (var m in lampMaterials) if (m is not null) m.emissionColor = on ? litEmission : Color.black;
        foreach (var m in tailMaterials) if (m is not null) m.emissionColor = on ? tailEmission : Color.black;
        if (bus)
        {
            bus!.CheckLight(on);
            bus.SetLampOn(on);
        }
    }
}
