using Lintas.Platform.Physics;

namespace Lintas.Game.World;

/// <summary>A connection zone: entering it streams in the road or town it names.</summary>
public static class TownDetectorFacilities
{
    public static void Attach(TownFacility f)
    {
        f.TriggerVolume(new Vector3(24f, 8f, 24f));
        // a zone laid over a whole connection road reaches 300 m past each end into the towns, so the road
        // has streamed in before the bus turns onto it
        var zone = f.Object.GetComponent<BoxCollider>()!;
        if (zone.size.Z > 1000f) zone.size += new Vector3(0f, 0f, 600f);
        var d = f.Object.AddComponent<TownDetector>();
        string scene = f.Value("connectionScene", d.connectionScene);
        if (!IsPlainName(scene)) { Log.Warn($"towndetector {f.Object.name}: connection scene '{scene}' is not a plain name"); scene = d.connectionScene; }
        d.connectionScene = scene;
        d.OnPlayerEnter.AddPersistentListener(d.LoadMap);
        d.OnPlayerExit.AddPersistentListener(d.RemovingMap);
    }

    private static bool IsPlainName(string s) =>
        !string.IsNullOrEmpty(s) && s.IndexOfAny(['/', '\\']) < 0 && !s.Contains("..", StringComparison.Ordinal);
}
