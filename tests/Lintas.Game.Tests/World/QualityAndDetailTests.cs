/*
 * Checks the parts that switch scenery detail and looks: quality groups, the tree toggle, LOD
 * zones, visibility events, random materials and exhaust smoke. Each test builds small objects by
 * hand, except the tree test, which builds the Sandbox map. Components that raise events are
 * followed through a journal list, so that order and number of events are tested together. Quality
 * comes in two ways, from the stored level when a QualityManager starts and from UIManager calls
 * while it runs.
 */
using Lintas.Game.Content.Maps;
using Lintas.Game.Core;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.World;

public class QualityAndDetailTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Builds one manager over three single-object groups. Low begins inactive and the other two
    /// active, so level 0 has to flip all three. A null level leaves the store untouched.
    /// </summary>
    private (QualityManager q, GameObject low, GameObject medium, GameObject high) Groups(int? stored, bool lowStartsOn = false)
    {
        if (stored is { } s) SaveManager.Quality = s;
        var low = new GameObject("low");
        low.SetActive(lowStartsOn);
        var medium = new GameObject("medium");
        var high = new GameObject("high");
        var q = host.Build(() =>
        {
            var m = new GameObject("quality").AddComponent<QualityManager>();
            // The null entry checks that a gap in the list does not stop the switching.
            m.lowOnly = [low, null];
            m.mediumObjectContainer = [medium];
            m.highObjectContainer = [high];
            return m;
        });
        return (q, low, medium, high);
    }

    [Theory]
    [InlineData(0, true, false, false)]
    [InlineData(null, false, true, false)] // nothing stored: medium
    [InlineData(1, false, true, false)]
    [InlineData(2, false, true, true)]
    [InlineData(7, true, false, false)]   // unknown levels count as low
    public void StoredLevel_SwitchesTheGroups_WhenEnabled(int? stored, bool low, bool medium, bool high)
    {
        var g = Groups(stored);
        Assert.Equal((low, medium, high), (g.low.activeSelf, g.medium.activeSelf, g.high.activeSelf));
    }

    [Fact]
    public void QualityEvent_RaisesDetail_LowOnlyObjectsStayOn_UntilDisabled()
    {
        // Starting at low puts the low-only object on, which the steps below need: raising the
        // level leaves it on, while medium and high follow the level.
        var g = Groups(0);
        var ui = new GameObject("ui").AddComponent<UIManager>();
        ui.SetHighQuality(true);
        Assert.Equal((true, true, true), (g.low.activeSelf, g.medium.activeSelf, g.high.activeSelf));
        ui.SetMediumQuality(true);
        Assert.Equal((true, true, false), (g.low.activeSelf, g.medium.activeSelf, g.high.activeSelf));
        // Once disabled, the manager no longer follows quality changes: the medium object stays on
        // although low is chosen.
        g.q.enabled = false;
        ui.SetLowQuality(true);
        Assert.True(g.medium.activeSelf);
    }

    [Fact]
    public void TreeToggle_TwiceRestores_AndTheMapBuilderFilesFoliageAndPropsIntoTheirGroups()
    {
        // Medium, so that the trees start on and the detail group off, as asserted below.
        SaveManager.Quality = 1;
        var map = host.Build(() =>
        {
            var built = MapSceneBuilder.Build(MapLoader.LoadByName("Sandbox").Map!);
            MapScenes.AddQualityControls(built);
            return built;
        });

        var trees = map.Root.transform.Find(MapSceneBuilder.TreesGroup)!;
        var detail = map.Root.transform.Find(MapSceneBuilder.DetailGroup)!;
        var scenery = map.Root.transform.Find("Scenery")!;
        Assert.Same(map.Trees.transform, trees);
        Assert.Same(map.Detail.transform, detail);
        // A check over an empty list passes, so both groups must be shown to have content first.
        Assert.True(trees.childCount > 0 && detail.childCount > 0);
        // the trees' crowns and the soft shadows under them
        Assert.All(trees.GetComponentsInChildren<MeshRenderer>(true), r => Assert.True(r.gameObject.name.StartsWith("Foliage") || r.gameObject.name.StartsWith("Tree shadows"), r.gameObject.name));
        Assert.Contains(trees.GetComponentsInChildren<MeshRenderer>(true), r => r.gameObject.name.StartsWith("Tree shadows"));
        // The true argument includes inactive objects; the detail group is off at medium and would
        // otherwise yield nothing.
        Assert.All(detail.GetComponentsInChildren<MeshRenderer>(true), r => Assert.StartsWith("Props", r.gameObject.name));
        Assert.DoesNotContain(scenery.GetComponentsInChildren<MeshRenderer>(true), r => r.gameObject.name.StartsWith("Foliage") || r.gameObject.name.StartsWith("Props"));
        Assert.True(trees.gameObject.activeSelf);
        Assert.False(detail.gameObject.activeSelf);

        var ui = new GameObject("ui").AddComponent<UIManager>();
        ui.ToggleTree();
        Assert.False(trees.gameObject.activeSelf);
        ui.ToggleTree();
        Assert.True(trees.gameObject.activeSelf);
        // Low quality turns the trees off by itself, without the toggle.
        ui.SetLowQuality(true);
        Assert.False(trees.gameObject.activeSelf);
    }

    [Fact]
    public void LodZone_StartsAway_EveryTimeItIsEnabled()
    {
        var zone = new GameObject("lod").AddComponent<LODDetector>();
        var journal = new List<string>();
        zone.OnPlayerExit.AddListener(() => journal.Add("exit"));
        zone.OnPlayerEnter.AddListener(() => journal.Add("enter"));
        // Puts the player inside, so the zone has something to forget when it is switched off.
        zone.TriggerEnter(TagCollider.Make("Player"));
        zone.gameObject.SetActive(false);
        zone.gameObject.SetActive(true);
        // Off and on again adds exactly one exit, with no trigger leaving the zone.
        Assert.Equal(["enter", "exit"], journal);
        zone.enabled = false;
        zone.enabled = true;
        // Toggling the component alone does the same, and again with the player already counted as
        // away: the exit does not depend on what went before.
        Assert.Equal(["enter", "exit", "exit"], journal);
    }

    [Fact]
    public void Visibility_FollowsTheRenderersRealVisibility()
    {
        _ = RenderSystem.Current;
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        var cube = new GameObject("sign");
        // Straight ahead of an unrotated camera at the origin, which looks along +Z; the half turn
        // below puts it behind.
        cube.transform.position = new Vector3(0f, 0f, 10f);
        cube.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One);
        cube.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var v = cube.AddComponent<VisibilityBehaviour>();
        var journal = new List<string>();
        v.OnVisible.AddListener(() => journal.Add("visible"));
        v.OnInvisible.AddListener(() => journal.Add("invisible"));
        host.Step(2);
        cam.transform.rotation = Quaternion.Euler(0f, 180f, 0f);
        host.Step(2);
        Assert.Equal(["visible", "invisible"], journal);
    }

    [Fact]
    public void Visibility_CountsEveryEnabledCameraThatDrawsTheLayer_TheMinimapIncluded()
    {
        _ = RenderSystem.Current;
        var cam = new GameObject("cam") { tag = "MainCamera" }.AddComponent<Camera>();
        cam.transform.rotation = Quaternion.Euler(0f, 180f, 0f); // the driver looks away from the sign
        var mapGo = new GameObject("minimap cam");
        // Looks straight down from 300 m. With a half-height of 110 m and a square target it
        // covers 110 m each way from the origin, so the sign 10 m off is well inside, and the far
        // plane at 400 m reaches past the ground.
        mapGo.transform.SetPositionAndRotation(new Vector3(0f, 300f, 0f), Quaternion.Euler(90f, 0f, 0f));
        var map = mapGo.AddComponent<Camera>();
        map.orthographic = true;
        map.orthographicSize = 110f;
        map.farClipPlane = 400f;
        map.targetTexture = new RenderTexture(64, 64);
        var sign = new GameObject("sign");
        sign.transform.position = new Vector3(0f, 0f, 10f);
        sign.AddComponent<MeshFilter>().sharedMesh = MeshBuilder.Box(Vector3.One);
        sign.AddComponent<MeshRenderer>().sharedMaterial = new Material();
        var v = sign.AddComponent<VisibilityBehaviour>();
        var journal = new List<string>();
        v.OnVisible.AddListener(() => journal.Add("visible"));
        v.OnInvisible.AddListener(() => journal.Add("invisible"));

        host.Step(2);
        Assert.Equal(["visible"], journal); // only the minimap sees it
        map.enabled = false;
        host.Step(2);
        Assert.Equal(["visible", "invisible"], journal);
        map.enabled = true;
        // Clears only the bit of the sign's layer and leaves the rest: for layer 0 that is every
        // bit but the lowest. The camera is on again, yet no event may follow.
        map.cullingMask = ~(1 << sign.layer);
        host.Step(2);
        Assert.Equal(["visible", "invisible"], journal); // the minimap does not draw the sign's layer
        // The main camera now faces the sign, so it becomes visible although the minimap still
        // skips it.
        cam.transform.rotation = Quaternion.identity;
        host.Step(2);
        Assert.Equal(["visible", "invisible", "visible"], journal);
    }

    [Fact]
    public void RandomMat_GivesAllRenderersTheSameDrawnMaterial_OnEachActivation()
    {
        var mats = new[] { new Material { name = "a" }, new Material { name = "b" }, new Material { name = "c" } };
        var go = new GameObject("car");
        // Inactive until the materials and renderers are assigned, so the first activation already
        // has both to work with.
        go.SetActive(false);
        var rends = Enumerable.Range(0, 4).Select(i => go.AddComponent<MeshRenderer>()).ToArray();
        var rm = go.AddComponent<RandomMat>();
        rm.mats = mats;
        rm.rend = rends;
        var seen = new HashSet<Material>();
        // Each pass is one activation and so one draw. If the three materials are equally likely,
        // twelve draws all alike have a chance of 1 in 177147, so the check for more than one is
        // steady.
        for (int i = 0; i < 12; i++)
        {
            go.SetActive(true);
            var first = rends[0].sharedMaterial!;
            Assert.All(rends, r => Assert.Same(first, r.sharedMaterial));
            seen.Add(first);
            go.SetActive(false);
        }
        Assert.True(seen.Count > 1);
    }

    [Fact]
    public void Smoke_ReachesFullLength_AfterTwoSeconds_AndRises()
    {
        var go = new GameObject("exhaust");
        go.AddComponent<LineRenderer>();
        var smoke = go.AddComponent<LineRenderSmoke>();
        host.FrameTime = 0.05f;
        // 1.9 s is just short of full length and the next 0.2 s carries it past 2 s.
        host.Advance(1.9f);
        Assert.False(smoke.allPointsAdded);
        host.Advance(0.2f);
        Assert.True(smoke.allPointsAdded);
        Assert.Equal(10, smoke.line!.positionCount);
        Assert.Equal(Vector3.Zero, smoke.line.GetPosition(0));
        // The last point has risen above 0.375 while the first stays at zero.
        Assert.True(smoke.line.GetPosition(9).Y > 0.25f * 1.5f);
        // A longer run must not add points beyond the ten.
        host.Advance(5f);
        Assert.Equal(10, smoke.line.positionCount);
    }
}
