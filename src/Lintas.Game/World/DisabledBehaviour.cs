using Lintas.Platform.Events;

namespace Lintas.Game.World;

/// <summary>Raises <see cref="onDisabled"/> (when set) every time its object becomes disabled.</summary>
public sealed class DisabledBehaviour : MonoBehaviour
{
    public SceneEvent? onDisabled;

    protected override void OnDisable() => onDisabled?.Invoke();
}
