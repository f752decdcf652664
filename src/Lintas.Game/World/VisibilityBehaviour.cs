using Lintas.Platform.Events;

namespace Lintas.Game.World;

/// <summary>
/// Raises <see cref="OnVisible"/> when its object's renderer comes into the view of any enabled camera
/// that draws its layer (the minimap camera included) and <see cref="OnInvisible"/> when no camera sees
/// it any more (the renderer's visibility phase, after LateUpdate).
/// </summary>
public sealed class VisibilityBehaviour : MonoBehaviour
{
    public SceneEvent OnVisible = new();
    public SceneEvent OnInvisible = new();

    protected override void OnBecameVisible() => OnVisible.Invoke();
    protected override void OnBecameInvisible() => OnInvisible.Invoke();
}
