using Lintas.Game.Content.Maps;
using Lintas.Game.Road;
using Lintas.Game.Stops;
using Lintas.Game.Traffic;

namespace Lintas.Game.World;

/// <summary>
/// Where each facility kind of the map files meets the subsystem that gives it behaviour: one line per kind, naming
/// the subsystem's <c>Attach(TownFacility)</c>. A new kind is one line here and one <c>Attach</c> in its subsystem's
/// folder. A kind with no line is left as the builder made it (logged once per kind).
/// </summary>
public static class FacilityBindings
{
    private static readonly Dictionary<string, Action<TownFacility>> bindings = new(StringComparer.Ordinal);

    static FacilityBindings()
    {
        Bind(FacilityKinds.Terminal, TerminalFacilities.Attach);
        Bind(FacilityKinds.SpawnPoint, SpawnPointFacilities.Attach);
        Bind(FacilityKinds.CheckPoint, CheckPointFacilities.Attach);
        Bind(FacilityKinds.TownDetector, TownDetectorFacilities.Attach);
        Bind(FacilityKinds.QualityGroup, QualityGroupFacilities.Attach);
        Bind(FacilityKinds.TreeContainer, TreeContainerFacilities.Attach);
        Bind(FacilityKinds.LodZone, LodZoneFacilities.Attach);
        Bind(FacilityKinds.BusStop, BusStopFacilities.Attach);
        Bind(FacilityKinds.Telolet, TeloletFacilities.Attach);
        Bind(FacilityKinds.CrowdArea, CrowdAreaFacilities.Attach);
        Bind(FacilityKinds.FuelStation, RoadFacilities.AttachFuel);
        Bind(FacilityKinds.TollGate, RoadFacilities.AttachTollGate);
        Bind(FacilityKinds.StopGate, RoadFacilities.AttachStopGate);
        Bind(FacilityKinds.Railway, RoadFacilities.AttachRailway);
        Bind(FacilityKinds.TrafficLight, RoadFacilities.AttachTrafficLight);
        Bind(FacilityKinds.AISpawner, TrafficFacilities.AttachAISpawner);
        Bind(FacilityKinds.Traffic, TrafficFacilities.AttachTraffic);
        Bind(FacilityKinds.Tutorial, UI.TutorialFacilities.Attach);
    }

    private static void Bind(string kind, Action<TownFacility> attach)
    {
        if (!bindings.TryAdd(kind, attach)) Log.Error($"FacilityBindings: '{kind}' is bound twice; the first binding stays");
    }

    /// <summary>True when a subsystem gives facilities of <paramref name="kind"/> their behaviour.</summary>
    public static bool IsBound(string kind) => kind is not null && bindings.ContainsKey(kind);

    /// <summary>Hands a facility to the subsystem bound to its kind; a failing attach is logged and the facility left bare.</summary>
    public static void Attach(TownFacility f)
    {
        if (f is null || !f.Object) return;
        if (!bindings.TryGetValue(f.Kind, out var attach))
        {
            Log.InfoOnce("FacilityBindings.unbound." + f.Kind, $"FacilityBindings: no subsystem for '{f.Kind}' facilities yet; they stay as built");
            return;
        }
        try { attach(f); }
        catch (Exception e) { Log.Error($"FacilityBindings: {f.Kind} facility {f.Object.name} could not be set up: {e.Message}"); }
    }
}
