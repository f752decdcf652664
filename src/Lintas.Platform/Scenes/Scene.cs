using Lintas.Platform.Core;

namespace Lintas.Platform.Scenes;

/// <summary>How a scene load treats the scenes already loaded.</summary>
public enum LoadSceneMode { Single, Additive }

/// <summary>A loaded (or loading) scene: a name, a build index and its root objects in sibling order.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> roots = new();

    internal Scene(string name, int buildIndex, bool persistent = false)
    {
        this.name = name;
        this.buildIndex = buildIndex;
        IsPersistent = persistent;
    }

    public string name { get; }
    public int buildIndex { get; }
    /// <summary>True once the builder finished and the objects woke; false again once unloading starts.</summary>
    public bool isLoaded { get; internal set; }
    public bool IsValid => isLoaded;
    public int rootCount => roots.Count;
    internal bool IsPersistent { get; }
    internal bool Unloading { get; set; }

    public GameObject[] GetRootGameObjects() => roots.ToArray();
    public void GetRootGameObjects(List<GameObject> into) { into.Clear(); into.AddRange(roots); }

    public override string ToString() => $"Scene {name} ({buildIndex})";
}
