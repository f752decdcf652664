/*
 * Supplies the zone tests with cheap towns whose loading can be counted. The constructor registers
 * one build routine per name, the scene loader runs it when a town is requested, and the tests
 * compare BuildsOf, the loads begun, with Copies, the scenes loaded now.
 */
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

/// <summary>Stand-in town scenes: each build is counted and leaves a town marker, over a few frames like a real map.</summary>
internal sealed class TownSet
{
    public readonly Dictionary<string, int> Builds = new();

    public TownSet(params string[] names)
    {
        foreach (var n in names) MapScenes.Register(n, _ => Build(n));
    }

    private IEnumerable<float> Build(string name)
    {
        // An iterator's body runs when it is enumerated, so this counts loads that have begun, not
        // registrations.
        Builds[name] = Builds.GetValueOrDefault(name) + 1;
        yield return 0.5f;
        new GameObject(name + " root").AddComponent<Map>();
        yield return 1f;
    }

    public int BuildsOf(string name) => Builds.GetValueOrDefault(name);

    public static int Copies(string name)
    {
        int n = 0;
        // Walks the whole scene list because a town loaded twice appears under the same name
        // twice, which a lookup by name would hide.
        for (int i = 0; i < SceneManager.sceneCount; i++)
            if (SceneManager.GetSceneAt(i).name == name && SceneManager.GetSceneAt(i).isLoaded) n++;
        return n;
    }

    public static MapManager Manager(TestHost host, bool loadMap) => host.Build(() =>
    {
        var m = new GameObject("Map Manager").AddComponent<MapManager>();
        // Set inside Build, so the manager has the flag before it wakes.
        m.loadMap = loadMap;
        return m;
    });
}
