namespace Lintas.Game.World;

/// <summary>A detail zone: the objects under it are shown only while the bus is inside.</summary>
public static class LodZoneFacilities
{
    public static void Attach(TownFacility f)
    {
        f.TriggerVolume(new Vector3(60f, 20f, 60f));
        var zone = f.Object.AddComponent<LODDetector>();
        var near = f.Object.transform;
        zone.OnPlayerEnter.AddPersistentListener(() => SetChildren(near, true));
        zone.OnPlayerExit.AddPersistentListener(() => SetChildren(near, false));
    }

    private static void SetChildren(Transform t, bool on)
    {
        for (int i = 0; i < t.childCount; i++) t.GetChild(i).gameObject.SetActive(on);
    }
}
