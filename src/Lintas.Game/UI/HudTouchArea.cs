using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The free screen behind the HUD's controls: a press that starts here (not on a button) lets the camera
/// orbit with the drag, through <see cref="UIManager.ToggleTouch"/>. Its graphic is clear, so it is not drawn.
/// </summary>
public sealed class HudTouchArea : MonoBehaviour, IPointerDownHandler, IPointerUpHandler
{
    public void OnPointerDown(PointerEventData eventData)
    {
        if (UIManager.Instance) UIManager.Instance!.ToggleTouch(true);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        if (UIManager.Instance) UIManager.Instance!.ToggleTouch(false);
    }
}
