namespace Lintas.Game.Content.Maps;

/// <summary>The facility kinds of map format 2: the name in the file and the object name the builder gives it.</summary>
public static class FacilityKinds
{
    public const string Terminal = "terminal";
    public const string BusStop = "busstop";
    public const string FuelStation = "fuel";
    public const string TollGate = "tollgate";
    public const string StopGate = "stopgate";
    public const string Railway = "railway";
    public const string TrafficLight = "trafficlight";
    public const string Telolet = "telolet";
    public const string CrowdArea = "crowdarea";
    public const string CheckPoint = "checkpoint";
    public const string TownDetector = "towndetector";
    public const string SpawnPoint = "spawnpoint";
    public const string AISpawner = "aispawner";
    public const string LodZone = "lodzone";
    public const string QualityGroup = "qualitygroup";
    public const string TreeContainer = "treecontainer";
    public const string Tutorial = "tutorial";
    /// <summary>Hand-placed traffic on a lane: kit-driven cars, AI buses or a source of simple movers.</summary>
    public const string Traffic = "traffic";

    public static readonly string[] Names =
    [
        Terminal, BusStop, FuelStation, TollGate, StopGate, Railway, TrafficLight, Telolet, CrowdArea,
        CheckPoint, TownDetector, SpawnPoint, AISpawner, LodZone, QualityGroup, TreeContainer, Tutorial, Traffic,
    ];

    /// <summary>Prefix of the facility's object name ("Halte halte-2").</summary>
    public static string ObjectName(string kind) => kind switch
    {
        Terminal => "Terminal",
        BusStop => "Halte",
        FuelStation => "SPBU",
        TollGate => "TollGate",
        StopGate => "StopGate",
        Railway => "TrainGate",
        TrafficLight => "TrafficLamp",
        Telolet => "TeloletGroup",
        CrowdArea => "CrowdArea",
        CheckPoint => "CheckPoint",
        TownDetector => "TownDetector",
        SpawnPoint => "SpawnPoint",
        AISpawner => "AISpawner",
        LodZone => "LODDetector",
        QualityGroup => "QualityGroup",
        TreeContainer => "TreeContainer",
        Tutorial => "TutorialTrigger",
        Traffic => "Traffic",
        _ => "Facility",
    };

    /// <summary>Kinds that stand beside the road, their origin on the kerb line of their side.</summary>
    public static bool IsRoadside(string kind) => kind is Terminal or BusStop or FuelStation or Telolet or CrowdArea;
}
