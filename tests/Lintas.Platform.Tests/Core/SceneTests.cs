/*
 * Follows scenes from registration to unloading. Each test registers builders by name and number,
 * requests a load and steps frames until the returned operation is done. Slow spreads its building
 * over several steps, while the plain builders finish in one call. The Recorder journal shows when
 * objects of a scene wake and go, and the scene events and the list of loaded scenes show the
 * rest.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Core;

public class SceneTests : IDisposable
{
    private readonly TestHost host = new();
    public SceneTests() => Recorder.Journal.Clear();
    public void Dispose() => host.Dispose();

    private static IEnumerable<float> Slow(Scene s)
    {
        for (int i = 0; i < 3; i++)
        {
            // Id can be set after AddComponent here, because objects of a loading scene do not
            // wake until the scene is activated.
            new GameObject($"{s.name}-{i}").AddComponent<Recorder>().Id = $"{s.name}{i}";
            yield return (i + 1) / 3f;
        }
    }

    [Fact]
    public void LoadSceneAsync_ReportsProgressOverFrames_WakesObjectsTogether()
    {
        SceneRegistry.Register("Town", 4, Slow);
        var loaded = new List<string>();
        SceneManager.sceneLoaded += (s, m) => loaded.Add(s.name);
        var op = SceneManager.LoadSceneAsync("Town", LoadSceneMode.Additive)!;
        var progress = new List<float>();
        // Limited to ten frames, so a load that hangs fails the next assert instead of looping
        // forever.
        for (int i = 0; i < 10 && !op.isDone; i++) { host.Step(); progress.Add(op.progress); }
        Assert.True(op.isDone);
        Assert.True(progress.Count >= 4, "a load spans several frames");
        // Equal to its sorted self, so progress never falls, though it may stand still.
        Assert.Equal(progress.OrderBy(p => p), progress);
        Assert.Equal(new[] { "Town" }, loaded);
        // nobody woke before the scene activated; then all in creation order
        Assert.Equal(new[] { "Town0.Awake", "Town0.OnEnable", "Town1.Awake", "Town1.OnEnable", "Town2.Awake", "Town2.OnEnable" },
            Recorder.Journal.Take(6));
        Assert.Equal(3, SceneManager.GetSceneByName("Town")!.rootCount);
    }

    [Fact]
    public void Single_DropsTheLoadsTheOldScenesQueuedBehindIt_ButNotWhatTheNewSceneAsksFor()
    {
        SceneRegistry.Register("World", 1, s => { });
        SceneRegistry.Register("Road", 5, Slow);
        SceneRegistry.Register("Menu", 2, s => { });
        SceneManager.LoadSceneAsync("World");
        host.Step(4);
        var menu = SceneManager.LoadSceneAsync("Menu")!;
        // the old world streams its next road before the menu load has started
        var road = SceneManager.LoadSceneAsync("Road", LoadSceneMode.Additive)!;
        host.StepUntil(() => menu.isDone);
        // The dropped load still reports done, so code waiting on it is not left hanging.
        Assert.True(road.isDone);
        var again = SceneManager.LoadSceneAsync("Road", LoadSceneMode.Additive)!;
        host.StepUntil(() => again.isDone);
        // One "Road" proves the first request was dropped and the second honoured; had both
        // loaded, the name would appear twice. Scenes without a name are filtered out.
        Assert.Equal(["Menu", "Road"], Enumerable.Range(0, SceneManager.sceneCount).Select(i => SceneManager.GetSceneAt(i).name).Where(n => n.Length > 0));
    }

    [Fact]
    public void Single_UnloadsOthersButNotPersistent_UnloadDisablesThenDestroys()
    {
        SceneRegistry.Register("A", 1, s => { new GameObject("a").AddComponent<Recorder>().Id = "a"; });
        SceneRegistry.Register("B", 2, s => { });
        SceneManager.LoadSceneAsync("A");
        host.Step(4);
        var keeper = new GameObject("keeper");
        Object.DontDestroyOnLoad(keeper);
        // Clears the wake-up entries, which leaves the journal to what unloading writes.
        Recorder.Journal.Clear();
        var unloaded = new List<string>();
        SceneManager.sceneUnloaded += s => unloaded.Add(s.name);
        var op = SceneManager.LoadSceneAsync(2)!;
        host.StepUntil(() => op.isDone);
        // The filter keeps entries containing "On", so a last Update of "a" does not matter.
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Recorder.Journal.Where(j => j.Contains("On")));
        Assert.Contains("A", unloaded);
        Assert.True(keeper != null);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void UnknownScene_LogsAndReturnsNull_FailingBuilderKeepsPrevious()
    {
        Assert.Null(SceneManager.LoadSceneAsync("Nowhere"));
        // Throws after making one object, which leaves the scene half built.
        SceneRegistry.Register("Bad", 5, s => { new GameObject("half"); throw new InvalidOperationException("bad map"); });
        var before = SceneManager.GetActiveScene();
        var op = SceneManager.LoadSceneAsync("Bad", LoadSceneMode.Additive)!;
        // A failed load must finish too, or this wait would not end. Its scene is then gone and
        // the active scene unchanged.
        host.StepUntil(() => op.isDone);
        Assert.Null(SceneManager.GetSceneByName("Bad"));
        Assert.Same(before, SceneManager.GetActiveScene());
        Assert.Contains(host.Logs, l => l.Message.Contains("bad map"));
    }
}
