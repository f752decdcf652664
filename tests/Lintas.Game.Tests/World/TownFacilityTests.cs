/*
 * Checks that the generated towns contain the stops the game needs and load in small slices, and
 * that facility values written as text are parsed strictly. The scene tests register the scenes,
 * load a town additively and step the host until the load is done. The value tests build a
 * TownFacility through the Facility helper and read it back, telling a quiet default from a
 * rejected value by the warnings. The last test attaches a kind that nothing handles and expects
 * it to be left alone.
 */
using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Stops;
using Lintas.Game.World;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class TownFacilityTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Jakarta")]
    [InlineData("Yogyakarta")]
    public void TownScene_GetsItsTerminalDetectorsCheckpointsAndSpawnPoint(string town)
    {
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync(town, LoadSceneMode.Additive)!;
        Assert.True(host.StepUntil(() => op.isDone, 30f));
        // Passing true includes inactive objects, so a terminal that starts hidden still counts,
        // and a second one would fail the test.
        var terminal = Assert.Single(Platform.Core.Object.FindObjectsOfType<TerminalBehaviour>(true));
        Assert.NotNull(terminal.rendevouzPoint);
        Assert.NotNull(terminal.instruction);
        Assert.NotEmpty(Platform.Core.Object.FindObjectsOfType<TownDetector>(true));
        Assert.NotEmpty(Platform.Core.Object.FindObjectsOfType<CheckPoint>(true));
        Assert.NotEmpty(Platform.Core.Object.FindObjectsOfType<SpawnPoint>(true));
        Assert.DoesNotContain(host.Logs, l => l.Level == Platform.Core.LogLevel.Error);
    }

    [Fact]
    public void TownScene_StreamsInOverManyFrames()
    {
        GameScenes.RegisterAll();
        var op = SceneManager.LoadSceneAsync("Jakarta", LoadSceneMode.Additive)!;
        int frames = 0;
        // The 600-frame cap turns a load that never finishes into a failed assertion instead of a
        // hang.
        while (!op.isDone && frames < 600) { host.Step(); frames++; }
        Assert.True(op.isDone);
        Assert.True(frames >= 12, $"the town came in {frames} frames; a load in a few big frames would hitch");
    }

    [Theory]
    [InlineData("2.5", 2.5f, false)]
    [InlineData("-0.25", -0.25f, false)]
    [InlineData("1e2", 100f, false)]
    [InlineData("", 7f, false)]          // blank: the default, quietly
    [InlineData("2,5", 7f, true)]        // a decimal comma is not an invariant number
    [InlineData("NaN", 7f, true)]
    [InlineData("Infinity", 7f, true)]
    [InlineData("1e39", 7f, true)]       // beyond a float
    [InlineData("fast", 7f, true)]
    public void Float_ReadsInvariantFiniteNumbers_ElseTheDefaultWithALogLine(string written, float expected, bool logged)
    {
        var f = Facility(("v", written));
        Assert.Equal(expected, f.Float("v", 7f));
        // A missing key gives the default, just as a blank value does.
        Assert.Equal(7f, f.Float("absent", 7f));
        Assert.Equal(logged, host.Warnings.Any(w => w.Contains("'v'")));
    }

    [Fact]
    public void IntBoolAndVector_ReadTheirForms_ElseTheDefaultWithALogLine()
    {
        // Three of these are malformed for the way they are read: "frac" as an int, "yes" as a
        // bool, and "bad" for its NaN part. They account for the three warnings counted at the
        // end.
        var f = Facility(("n", "12"), ("frac", "1.5"), ("on", "true"), ("off", "false"), ("yes", "yes"), ("size", "1,2.5,-3"), ("bad", "1,NaN,3"));
        Assert.Equal(12, f.Int("n", 0));
        // The default 4 comes back, so 1.5 is neither cut to 1 nor rounded to 2.
        Assert.Equal(4, f.Int("frac", 4));
        Assert.True(f.Bool("on", false));
        Assert.False(f.Bool("off", true));
        // The result equals the default and proves little alone; the warning count shows that
        // "yes" was refused as a bool.
        Assert.True(f.Bool("yes", true));
        Assert.Equal(new Vector3(1f, 2.5f, -3f), f.VectorValue("size", Vector3.Zero));
        // One bad part rejects the whole vector; 1 and 3 are not kept.
        Assert.Equal(Vector3.One, f.VectorValue("bad", Vector3.One));
        Assert.Equal(3, host.Warnings.Count());
    }

    [Fact]
    public void UnboundKind_IsLeftAsBuilt_LoggedOncePerKind_NeverAnError()
    {
        // a kind no subsystem will ever own, so the test outlives the bindings still to come
        var a = new TownFacility("ferry", new GameObject("Ferry a"), new Dictionary<string, string>());
        // The copy shares the kind and values and differs in its object, so the two attachments
        // can be told apart by object but not by kind.
        var b = a with { Object = new GameObject("Ferry b") };
        FacilityBindings.Attach(a);
        FacilityBindings.Attach(b);
        Assert.Single(host.Logs, l => l.Message.Contains("'ferry'"));
        Assert.Empty(host.Warnings);
        // A new GameObject already has its transform, so a single component means the binding
        // added nothing.
        Assert.Single(a.Object.GetComponents<Component>());
    }

    private static TownFacility Facility(params (string Key, string Value)[] values)
    {
        var d = new Dictionary<string, string>(StringComparer.Ordinal);
        // Assigning through the indexer lets a repeated key replace the earlier value instead of
        // throwing.
        foreach (var (k, v) in values) d[k] = v;
        return new TownFacility(FacilityKinds.Terminal, new GameObject("Terminal t"), d);
    }
}
