using Lintas.Game.UI;

namespace Lintas.Game.World;

/// <summary>
/// Shows or hides a town's trees on every <see cref="UIManager.OnTreeToggle"/> while enabled. The
/// container's own active flag is the state. Keep this component off the container itself, or hiding
/// the trees would stop it from ever showing them again.
/// </summary>
public sealed class TreeContainer : MonoBehaviour
{
    public GameObject? container;

    [NotCopied] private Action? handler;

    protected override void OnEnable()
    {
        if (container && ReferenceEquals(container, gameObject)) Log.Warn($"TreeContainer on {name}: the container is its own object; once hidden it cannot come back");
        handler ??= Toggle;
        UIManager.OnTreeToggle += handler;
    }

    protected override void OnDisable()
    {
        if (handler is not null) UIManager.OnTreeToggle -= handler;
    }

    public void Toggle()
    {
        if (!container) return;
        container!.SetActive(!container.activeSelf);
    }
}
