/*
 * Checks that cloning a GameObject copies the references in a component's public fields rather
 * than the assets behind them, using a small Behaviour that holds one mesh and one texture.
 */
using Lintas.Platform.Rendering;
using Lintas.TestSupport;

namespace Lintas.Platform.Tests.Rendering;

internal sealed class MeshHolder : Behaviour
{
    public Mesh? mesh;
    public Texture2D? texture;
}

public class AssetSharingTests : IDisposable
{
    private readonly TestHost host = new();
    public void Dispose() => host.Dispose();

    [Fact]
    public void Instantiate_SharesMeshAndTexture_WithTheCopy()
    {
        var template = new GameObject("tree");
        var holder = template.AddComponent<MeshHolder>();
        holder.mesh = MeshBuilder.Cone(1f, 3f);
        holder.texture = ProceduralTextures.Checker(8, 8, 2, Color.green, Color.black);

        var copy = Object.Instantiate(template);
        var copied = copy.GetComponent<MeshHolder>()!;

        // Same compares references, so a deep copy with equal contents would fail here.
        Assert.Same(holder.mesh, copied.mesh);
        Assert.Same(holder.texture, copied.texture);
    }
}
