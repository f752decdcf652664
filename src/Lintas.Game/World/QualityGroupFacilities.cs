namespace Lintas.Game.World;

/// <summary>A group of map objects shown only at one quality level ("low", "medium" or "high", the default).</summary>
public static class QualityGroupFacilities
{
    public static void Attach(TownFacility f)
    {
        var root = f.Object.transform.root.gameObject;
        var q = root.GetComponent<QualityManager>() ?? root.AddComponent<QualityManager>();
        switch (f.Value("level", "high"))
        {
            case "low": q.lowOnly = [.. q.lowOnly, f.Object]; break;
            case "medium": q.mediumObjectContainer = [.. q.mediumObjectContainer, f.Object]; break;
            default: q.highObjectContainer = [.. q.highObjectContainer, f.Object]; break;
        }
    }
}
