namespace Lintas.Game.World;

/// <summary>A group of trees the tree control shows and hides.</summary>
public static class TreeContainerFacilities
{
    public static void Attach(TownFacility f)
    {
        // the listener sits beside the trees, so hiding them does not stop it from showing them again
        var host = f.Object.transform.parent?.gameObject ?? f.Object.transform.root.gameObject;
        if (ReferenceEquals(host, f.Object)) host = new GameObject(f.Object.name + " toggle");
        host.AddComponent<TreeContainer>().container = f.Object;
    }
}
