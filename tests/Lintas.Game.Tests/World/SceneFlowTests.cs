using System.Globalization;
using Lintas.Game.World;
using Lintas.Platform.Events;
using Lintas.Platform.Scenes;
using Lintas.Platform.Storage;
using Lintas.Platform.UI;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class SceneFlowTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Indonesian culture writes a decimal comma, so a label formatted with the current culture
    /// would give 12,35. The third row also covers rounding: 0.12345 is 12.345 percent and is shown
    /// as 12.35.
    /// </summary>
    [Theory]
    [InlineData(0f, "0.00")]
    [InlineData(0.5f, "50.00")]
    [InlineData(0.12345f, "12.35")]
    [InlineData(1f, "100.00")]
    public void ProgressLabel_IsN2Invariant_EvenUnderIndonesianCulture(float progress, string expected)
    {
        var before = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = new CultureInfo("id-ID");
        try { Assert.Equal(expected, LoadingManager.FormatProgress(progress)); }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The rows cover a target that keeps the start key, the one that removes it, and a screen
    /// whose bar and label are left null, which must load its scene all the same.
    /// </summary>
    [Theory]
    [InlineData("Essential", true)]
    [InlineData("Home", false)]
    [InlineData("Home", true)]
    public void LoadingManager_LoadsItsScene_ShowsRisingProgress_AndClearsStartOnlyForHome(string target, bool withDisplay)
    {
        SceneRegistry.Register(target, -1, Steps);
        // The key has to exist beforehand, or its absence after loading Home would prove nothing.
        SaveStore.Current.Save(1, LoadingManager.StartKey);
        var labels = new List<string>();
        var lm = host.Build(() =>
        {
            var go = new GameObject("screen");
            var m = go.AddComponent<LoadingManager>();
            m.sceneName = target;
            if (withDisplay)
            {
                m.progressBar = new GameObject("bar").AddComponent<Image>();
                m.progressValue = new GameObject("label").AddComponent<Text>();
            }
            return m;
        });
        // Twelve steps are enough for the four progress values to pass through. The label is read
        // after each step, which gives the full series for the checks below.
        for (int i = 0; i < 12; i++)
        {
            host.Step();
            if (withDisplay) labels.Add(lm.progressValue!.text);
        }

        Assert.NotNull(SceneManager.GetSceneByName(target));
        Assert.Equal(target != "Home", SaveStore.Current.Exists(LoadingManager.StartKey));
        Assert.Same(lm, LoadingManager.Instance);
        if (!withDisplay) return;
        Assert.Equal("0.00", labels[0]);
        Assert.Equal("100.00", labels[^1]);
        Assert.Equal(1f, lm.progressBar!.fillAmount);
        var values = labels.Select(l => float.Parse(l, CultureInfo.InvariantCulture)).ToList();
        // Pairs each value with the one after it, so 0, 25, 50 gives (0, 25) and (25, 50). Equal
        // neighbours are allowed, because a value may stay on screen for several frames; the next
        // check demands at least three different ones.
        Assert.True(values.Zip(values.Skip(1)).All(p => p.Second >= p.First));
        Assert.True(values.Distinct().Count() >= 3);

        // Reports the load in quarters, so the label has values to show between 0.00 and 100.00.
        static IEnumerable<float> Steps(Scene _) { yield return 0.25f; yield return 0.5f; yield return 0.75f; yield return 1f; }
    }

    [Fact]
    public void TownMarker_ClosesAnActiveLoadingScreenOnce()
    {
        SceneRegistry.Register("Loading", 2, _ => new GameObject("screen").AddComponent<LoadingManager>().sceneName = "Essential");
        SceneRegistry.Register("Essential", 3, _ => { });
        // Two Map components start in the same town. If both had the loading screen unloaded, the
        // second call would find it gone, and the check for an UnloadSceneAsync warning would
        // catch that.
        SceneRegistry.Register("Town", -1, _ => { new GameObject("a").AddComponent<Map>(); new GameObject("b").AddComponent<Map>(); });
        SceneManager.LoadSceneAsync("Loading", LoadSceneMode.Additive);
        host.Advance(0.3f);
        Assert.NotNull(SceneManager.GetSceneByName("Loading"));

        SceneManager.LoadSceneAsync("Town", LoadSceneMode.Additive);
        host.Advance(0.3f);

        Assert.Null(SceneManager.GetSceneByName("Loading"));
        // The loading screen had itself loaded Essential, and closing the screen must not take
        // that scene with it.
        Assert.NotNull(SceneManager.GetSceneByName("Essential"));
        Assert.DoesNotContain(host.Warnings, w => w.Contains("UnloadSceneAsync"));
    }

    /// <summary>
    /// The listeners are attached after the components were added to an object that was already
    /// active, so only the three rounds of the loop are counted.
    /// </summary>
    [Fact]
    public void EnabledAndDisabledBehaviours_RaiseOnEverySwitch()
    {
        var go = new GameObject("switch");
        int on = 0, off = 0;
        var e = go.AddComponent<EnabledBehaviour>();
        e.onEnabled = new SceneEvent();
        e.onEnabled.AddListener(() => on++);
        var d = go.AddComponent<DisabledBehaviour>();
        d.onDisabled = new SceneEvent();
        d.onDisabled.AddListener(() => off++);
        go.AddComponent<DisabledBehaviour>(); // unset event: nothing happens
        var disabler = go.AddComponent<DisablingObject>();
        // Each round switches the object off through DisablingObject and on again directly,
        // raising one event of each kind.
        for (int i = 0; i < 3; i++) { disabler.Disable(); go.SetActive(true); }
        Assert.Equal(3, on);
        Assert.Equal(3, off);
    }

    [Fact]
    public void SceneNavigation_UnknownName_LogsAndKeepsTheScene()
    {
        SceneRegistry.Register("Here", 0, _ => new GameObject("nav").AddComponent<SceneNavigation>());
        SceneManager.LoadSceneAsync("Here");
        host.Advance(0.2f);
        // The name is not registered, so the request must end in a warning that contains it, with
        // the current scene still loaded.
        Object.FindObjectOfType<SceneNavigation>()!.LoadScene("Nowhere");
        host.Advance(0.2f);
        Assert.NotNull(SceneManager.GetSceneByName("Here"));
        Assert.Contains(host.Warnings, w => w.Contains("Nowhere"));
    }
}
