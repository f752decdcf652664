/*
 * Builds a map twice, once in one go and once as a scene fed by MapSceneBuilder.BuildSteps, and
 * requires both to give the same objects. Signature turns a built map into text lines that can be
 * compared one by one, with Hash condensing the mesh data. The streamed build runs inside a scene
 * iterator, so its signature, step count and largest allocation reach the test through captured
 * variables that fill while the host steps.
 */
using System.Runtime.InteropServices;
using Lintas.Game.Content.Maps;
using Lintas.Game.Traffic;
using Lintas.Platform.Physics;
using Lintas.Platform.Rendering;
using Lintas.Platform.Scenes;
using Lintas.TestSupport;

namespace Lintas.Game.Tests.Maps;

/// <summary>A map streamed in while the bus drives: one build step per frame, with the game running in between.</summary>
public class MapStreamingTests : IDisposable
{
    // a step allocating a few megabytes brings on a collection that stalls its frame
    private const long StepBytes = 2_500_000;

    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData("Jakarta")]
    [InlineData("JKT-CRB")]
    public void StreamedStepByStep_TheMapIsTheSameAsOneBuiltAtOnce_AndNoStepAllocatesMuch(string name)
    {
        var map = MapLoader.LoadByName(name).Map!;
        var whole = host.Build(() => Signature(MapSceneBuilder.Build(map)));

        List<string>? streamed = null;
        long worst = 0;
        int steps = 0;
        IEnumerable<float> Streamed(Scene _)
        {
            BuiltMap? made = null;
            using var e = MapSceneBuilder.BuildSteps(MapLoader.LoadByName(name).Map!, b => made = b).GetEnumerator();
            while (true)
            {
                // Read anew after each yield, so what the game allocates between steps is not
                // charged to the build.
                long before = GC.GetAllocatedBytesForCurrentThread();
                bool more = e.MoveNext();
                // Measured before the end test, so the final MoveNext counts as well.
                worst = Math.Max(worst, GC.GetAllocatedBytesForCurrentThread() - before);
                if (!more) break;
                steps++;
                yield return e.Current;
            }
            // read before the scene wakes, as the whole build is
            streamed = Signature(made!);
        }
        SceneRegistry.Register("Streamed " + name, -1, Streamed);
        SceneManager.LoadSceneAsync("Streamed " + name, LoadSceneMode.Additive);
        Assert.True(host.StepUntil(() => SceneManager.GetSceneByName("Streamed " + name) is { isLoaded: true }, 30f));

        Assert.NotNull(streamed);
        // Without a minimum, a build that had shrunk to a handful of steps could still pass.
        Assert.True(steps > 40, $"only {steps} steps");
        Assert.True(worst < StepBytes, $"a build step allocated {worst / 1e6:F1} MB");
        // Counts are compared first, so the loop cannot index past a shorter list.
        Assert.Equal(whole.Count, streamed!.Count);
        for (int i = 0; i < whole.Count; i++) Assert.Equal(whole[i], streamed[i]);
    }

    /// <summary>One line per object of the map, in hierarchy order: name, layer, placement and what it draws or collides with.</summary>
    private static List<string> Signature(BuiltMap built)
    {
        var lines = new List<string>();
        void Walk(Transform t, string path)
        {
            var go = t.gameObject;
            var line = $"{path}/{go.name} L{go.layer} {go.activeSelf} {t.localPosition} {t.localRotation} {t.localScale}";
            if (go.GetComponent<MeshFilter>()?.sharedMesh is { } m)
                line += $" mesh {m.name} {m.vertexCount} #{Hash(m.vertices)}-{Hash(m.normals)}-{Hash(m.uv)}-{Hash(m.colors)}-{Hash(m.triangles)}";
            if (go.GetComponent<MeshRenderer>() is { } r) line += $" draws {r.sharedMaterial?.name} to {r.cullDistance}";
            if (go.GetComponent<MeshCollider>() is { } mc) line += $" surface {mc.triangleCount}";
            foreach (var b in go.GetComponents<BoxCollider>()) line += $" box {b.center} {b.size} {b.isTrigger}";
            if (go.GetComponent<Waypoint>() is { } w) line += $" next {w.nextTargets.Count}";
            lines.Add(line);
            // A parent's line precedes those of its children, which follow in index order, so
            // equal hierarchies give equal lists.
            for (int i = 0; i < t.childCount; i++) Walk(t.GetChild(i), path + "/" + go.name);
        }
        Walk(built.Root.transform, "");
        return lines;
    }

    private static ulong Hash<T>(T[] data) where T : struct
    {
        ulong h = 14695981039346656037;
        // FNV-1a over the raw bytes, with the multiplication wrapping at 64 bits. Values must
        // match bit for bit, so even a rounding difference in a vertex shows. AsBytes throws if T
        // contains references.
        foreach (byte b in MemoryMarshal.AsBytes(data.AsSpan())) h = (h ^ b) * 1099511628211;
        return h;
    }
}
