namespace Lintas.Game.World;

/// <summary>Keeps a sky camera (or the sun, moon and stars around the view) turned like its target.</summary>
public sealed class SkyCamManager : MonoBehaviour
{
    public Transform? target;

    protected override void LateUpdate()
    {
        if (target) transform.rotation = target!.rotation;
    }
}
