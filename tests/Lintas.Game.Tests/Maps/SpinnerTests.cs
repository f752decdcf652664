using Lintas.Game.Content;
using Lintas.Game.Content.Maps;
using Lintas.Game.Content.Scenes;
using Lintas.Game.Core;
using Lintas.Game.Traffic;
using Lintas.Game.UI;
using Lintas.Game.World;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

public class SpinnerTests : IDisposable
{
    private readonly TestHost host = new(frameTime: 1f / 30f);
    public void Dispose() => host.Dispose();

    /// <summary>
    /// Jakarta's shop-house roofs carry turbines and JKT-CRB's ripening paddies pinwheels: each a small object of its
    /// own by the road, out of the merged chunks, drawn only close by, standing still until seen, and switched with
    /// the medium-quality group. Choosing them leaves the rest of the street as it was.
    /// </summary>
    [Theory]
    [InlineData("Jakarta", SpinnerKind.Turbine, 20)]
    [InlineData("JKT-CRB", SpinnerKind.Kincir, 20)]
    public void Map_HasItsSpinners_AsSmallObjectsByTheRoad_InTheMediumGroup(string name, SpinnerKind kind, int atLeast)
    {
        SaveManager.Quality = 1;
        var map = host.Build(() =>
        {
            var built = MapSceneBuilder.Build(MapLoader.LoadByName(name).Map!);
            MapScenes.AddQualityControls(built);
            return built;
        });
        var root = map.Spinners!;
        Assert.Same(root.transform.parent, map.Root.transform);
        var spins = root.GetComponentsInChildren<wheelRotate>(true);
        Assert.Equal(map.Scenery!.Spinners.Count, spins.Length);
        Assert.True(spins.Count(s => s.gameObject.name == kind.ToString()) >= atLeast, $"{name}: {spins.Length} spinners");

        var index = new MapGeometry.SampleIndex(map.Network);
        foreach (var s in spins)
        {
            var r = s.GetComponent<MeshRenderer>()!;
            Assert.Equal(Spinners.CullDistance, r.cullDistance);
            Assert.InRange(s.GetComponent<MeshFilter>()!.sharedMesh!.triangles.Length / 3, 8, 300);
            Assert.False(s.enabled); // nothing has seen it yet
            var p = s.transform.position;
            Assert.True(index.Nearest(p.X, p.Z, out _, out float gap, out float half) && gap - half < 45f, $"{s.gameObject.name} at {p} is {gap - half:F0} m off the road");
            Assert.Equal(0, s.transform.childCount);
        }
        // one mesh per kind, shared: a spinner costs an object and a draw, not a mesh
        Assert.True(spins.Select(s => s.GetComponent<MeshFilter>()!.sharedMesh).Distinct().Count() <= 2);
        // the kincirs' poles stand still, merged a square kilometre at a time, and only where there are kincirs
        var poles = root.GetComponentsInChildren<MeshRenderer>(true).Where(r => r.GetComponent<wheelRotate>() is null).ToList();
        int kincirs = spins.Count(s => s.gameObject.name == nameof(SpinnerKind.Kincir));
        Assert.InRange(poles.Count, kincirs > 0 ? 1 : 0, Math.Min(kincirs, 12));
        Assert.All(poles, p => Assert.Equal(Spinners.PoleCullDistance, p.cullDistance));
        foreach (var s in spins.Where(s => s.gameObject.name == nameof(SpinnerKind.Kincir)))
            Assert.Contains(poles, p => p.GetComponent<MeshFilter>()!.sharedMesh!.bounds.Contains(s.transform.position - s.transform.forward * 0.2f));

        var q = map.Root.GetComponent<QualityManager>()!;
        Assert.Contains(root, q.mediumObjectContainer);
        q.CheckQuality(0);
        Assert.False(root.activeSelf);
        q.CheckQuality(1);
        Assert.True(root.activeSelf);
    }

    /// <summary>
    /// The real bus drives out of Jakarta onto JKT-CRB: the turbines over Jakarta's shops and the pinwheels in the
    /// paddies turn about their own axes at 50 degrees a second while the camera sees them, the ones it does not see
    /// stand still, and only a few are ever drawn at once.
    /// </summary>
    [Fact]
    public void RealBus_DrivesPastTurningTurbinesAndPinwheels_OnlyTheSeenOnesTurn_AndFewAreDrawn()
    {
        _ = RenderSystem.Current; // the window's render loop, so renderers learn whether a camera sees them
        GameScenes.RegisterAll();
        SceneManager.LoadScene(EssentialScene.SceneName);
        Assert.True(host.StepUntil(() => BusElementAssistant.Vehicle is not null, 20f), "the game scene brings the bus");
        var bus = BusElementAssistant.Vehicle!;
        Assert.True(host.StepUntil(() => UIManager.Instance is { SettingsApplied: true }, 20f));
        AIManager._Instance!.maxAI = int.MinValue; // the pinwheels are the point here, not the cars
        var pilot = BusAutopilot.Attach(bus)!;

        int mostSeen = 0;
        var turned = new HashSet<SpinnerKind>();
        var last = new Dictionary<wheelRotate, (Quaternion Rotation, bool Seen)>();
        Assert.True(host.StepUntil(() =>
        {
            int seen = 0;
            foreach (var s in Object.FindObjectsOfType<wheelRotate>(includeInactive: true))
            {
                if (!s.gameObject.activeInHierarchy || s.GetComponent<MeshRenderer>() is not { } r) continue;
                var rot = s.transform.rotation;
                bool visible = r.isVisible;
                if (visible) seen++;
                Assert.Equal(visible, s.enabled);
                // this frame's turn follows whether the camera saw it at the end of the last one
                if (last.TryGetValue(s, out var was))
                {
                    var before = was.Rotation;
                    float angle = Quaternion.Angle(before, rot);
                    if (!was.Seen) Assert.True(angle < 0.01f, $"{s.gameObject.name} turned {angle:F2}° unseen");
                    else
                    {
                        // one frame's turn, about the spinner's own axis
                        Assert.InRange(angle, wheelRotate.DegreesPerSecond * host.FrameTime * 0.95f, wheelRotate.DegreesPerSecond * host.FrameTime * 1.05f);
                        Assert.True(Vector3.Dot(before * Vector3.UnitZ, rot * Vector3.UnitZ) > 0.9999f, $"{s.gameObject.name} wobbles off its axis");
                        turned.Add(Enum.Parse<SpinnerKind>(s.gameObject.name));
                    }
                }
                last[s] = (rot, visible);
            }
            mostSeen = Math.Max(mostSeen, seen);
            return turned.Count == 2;
        }, 300f), $"turned: {string.Join(", ", turned)}; bus in {pilot.CurrentScene} at {bus.transform.position}");
        Assert.InRange(mostSeen, 1, 8);
    }
}
