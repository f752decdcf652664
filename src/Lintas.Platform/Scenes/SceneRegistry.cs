using Lintas.Platform.Core;

namespace Lintas.Platform.Scenes;

/// <summary>
/// Maps scene names and build indices to builders. A builder creates the scene's objects; an
/// incremental builder yields progress values in [0, 1] so loading screens can show it over frames.
/// </summary>
public static class SceneRegistry
{
    internal sealed record Entry(string Name, int BuildIndex, Func<Scene, IEnumerable<float>> Build);

    private static Dictionary<string, Entry> ByName => EngineLoop.Current.Scenes.Registry;

    /// <summary>Registers a one-shot builder.</summary>
    public static void Register(string name, int buildIndex, Action<Scene> build)
    {
        if (build is null) { Log.Warn($"SceneRegistry: null builder for '{name}'"); return; }
        Register(name, buildIndex, s => OneShot(s, build));
    }

    /// <summary>Registers an incremental builder; each yielded value is the build's progress so far.</summary>
    public static void Register(string name, int buildIndex, Func<Scene, IEnumerable<float>> build)
    {
        if (string.IsNullOrEmpty(name) || build is null) { Log.Warn("SceneRegistry: a scene needs a name and a builder"); return; }
        if (buildIndex >= 0)
            foreach (var e in ByName.Values)
                if (e.BuildIndex == buildIndex && e.Name != name) { Log.Warn($"SceneRegistry: build index {buildIndex} already used by '{e.Name}'"); return; }
        ByName[name] = new Entry(name, buildIndex, build);
    }

    public static bool Contains(string name) => name is not null && ByName.ContainsKey(name);

    public static string? NameOf(int buildIndex)
    {
        foreach (var e in ByName.Values) if (e.BuildIndex == buildIndex) return e.Name;
        return null;
    }

    public static IReadOnlyCollection<string> Names => ByName.Keys;

    internal static Entry? Find(string name) => name is not null && ByName.TryGetValue(name, out var e) ? e : null;

    private static IEnumerable<float> OneShot(Scene s, Action<Scene> build)
    {
        build(s);
        yield return 1f;
    }
}
