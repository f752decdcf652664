using Lintas.Game.Content.Vehicles;
using Lintas.Game.Core;
using Lintas.Game.Road;
using Lintas.Game.UI;
using Lintas.Platform.Vehicles;

namespace Lintas.Game.Content;

/// <summary>
/// The player-bus step every driving scene shares: the bus as the garage dressed it, with its camera, wired as the
/// one player bus, with the driving HUD and the on-screen controls on it (off until the bus is placed).
/// </summary>
public static class PlayerBusSetup
{
    /// <summary>The bus of the saved garage choices (model, livery, rims, bumpers) at a pose, with its camera rig.</summary>
    public static GameObject CreateBus(Vector3 position, Quaternion rotation, out VehicleCamera camera) =>
        // no bumper (-1) is the bus builder's business; the model is made with the first design
        VehicleFactory.CreatePlayerBus(SaveManager.IsSDD, SaveManager.Livery, SaveManager.Velg,
            Math.Max(0, SaveManager.FRONT_BUMPER), Math.Max(0, SaveManager.REAR_BUMPER), position, rotation, out camera);

    /// <summary>
    /// Wires <paramref name="busObject"/> as the player bus, links it to the hub (the fine stages reach it there) and
    /// builds its HUD and dialogs for <paramref name="money"/>, <paramref name="ui"/> (created on the HUD when null) and
    /// <paramref name="spbu"/>, and gives it its red-light sensor and the fine scene's officer. Returns
    /// nulls when the object cannot be a player bus.
    /// </summary>
    public static (BusElementAssistant? Bus, DrivingHud? Hud) Wire(GameObject busObject, VehicleCamera? camera, GameManager? hub, MoneyManager? money, UIManager? ui = null, SPBUManager? spbu = null)
    {
        var bus = PlayerBusBuilder.Build(busObject, camera);
        if (bus is null) return (null, null);
        if (hub) hub!.busElementAssistantInstance = bus;
        var hud = DrivingHudBuilder.Build(bus, money, ui, spbu);
        // the signals' fine detectors watch the bus's nose; the fine scene's officer walks up to it
        RoadFacilities.AttachLampSensor(bus);
        RoadFacilities.AttachPolice(bus);
        if (hud is not null)
        {
            DrivingHudBuilder.AttachControls(hud, bus.vehicle);
            bus.uiCanvas = hud.gameObject;
            hud.gameObject.SetActive(false); // the bus switches its interface on when it is placed
        }
        return (bus, hud);
    }
}
