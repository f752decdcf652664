using Lintas.Platform.Events;

namespace Lintas.Game.World;

/// <summary>Raises <see cref="onEnabled"/> (when set) every time its object becomes enabled.</summary>
public sealed class EnabledBehaviour : MonoBehaviour
{
    public SceneEvent? onEnabled;

    protected override void OnEnable() => onEnabled?.Invoke();
}
