using Lintas.Game.World;

namespace Lintas.Game.Stops;

/// <summary>A terminal of the map: the map builder gives the bay trigger, the gathering point and the instruction marker.</summary>
public static class TerminalFacilities
{
    public static void Attach(TownFacility f)
    {
        var t = f.Object.AddComponent<TerminalBehaviour>();
        t.map = f.Value("map", f.Town);
        t.speedThreshold = f.Float("speedThreshold", 0f);
        t.rendevouzPoint = f.Object.transform.Find("GatheringPoint")?.GetComponent<PassengerWaypoint>();
        t.instruction = f.Object.transform.Find("Instruction")?.gameObject;
    }
}
