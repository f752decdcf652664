namespace Lintas.Game.World;

/// <summary>Switches its own object off; for animation and control events.</summary>
public sealed class DisablingObject : MonoBehaviour
{
    public void Disable() => gameObject.SetActive(false);
}
