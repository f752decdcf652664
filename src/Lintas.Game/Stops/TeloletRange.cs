namespace Lintas.Game.Stops;

/// <summary>
/// Turns a distance check's repeated near and far reports into one <see cref="AITelolet.CanTelolet"/> call each way,
/// so a bus near the player listens once however often it is found near.
/// </summary>
public sealed class TeloletRange : MonoBehaviour
{
    public AITelolet? telolet;
    public bool near;

    public void Near()
    {
        if (near || !telolet) return;
        near = true;
        telolet!.CanTelolet(true);
    }

    public void Far()
    {
        if (!near) return;
        near = false;
        if (telolet) telolet!.CanTelolet(false);
    }

    // the answering bus stops listening when it goes back to the pool; it must be found near again
    protected override void OnDisable() => near = false;
}
