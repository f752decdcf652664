using Lintas.Platform.Rendering;

namespace Lintas.Game.World;

/// <summary>Each time it is enabled, draws one of <see cref="mats"/> and gives it to every renderer of <see cref="rend"/>.</summary>
public sealed class RandomMat : MonoBehaviour
{
    public Material?[] mats = [];
    public MeshRenderer?[] rend = [];

    protected override void OnEnable()
    {
        if (mats is null || mats.Length == 0) { Log.WarnOnce("randommat-empty:" + name, $"RandomMat on {name}: no materials"); return; }
        var m = mats[Random.Range(0, mats.Length)];
        if (m is null) return;
        foreach (var r in rend ?? []) if (r) r!.sharedMaterial = m;
    }
}
