using Lintas.Platform.Events;

namespace Lintas.Game.World;

/// <summary>
/// Raises <see cref="OnVisible"/> when its object's renderer comes into the main camera's view and
/// <see cref="OnInvisible"/> when it leaves it (the renderer's visibility phase, after LateUpdate).
/// </summary>
public sealed class VisibilityBehaviour : MonoBehaviour
{
    public SceneEvent OnVisible = new();
    public SceneEvent OnInvisible = new();

    protected override void OnBecameVisible() => OnVisible.Invoke();
    protected override void OnBecameInvisible() => OnInvisible.Invoke();
}
