using Lintas.Platform.Input;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The back key (Esc): presses <see cref="ActionButton"/>, the button of whatever is in front (an open dialog's
/// way out, the rating prompt's "no"), or the scene's <see cref="defaultButton"/> when nothing is open. An
/// inactive or disabled action button makes the key do nothing. A default button that shows Esc as its own
/// shortcut keeps it only while it is the one the key presses, so a dialog over it never also leaves the scene.
/// </summary>
public sealed class AndroidBackButtonHandler : MonoBehaviour
{
    public const KeyCode BackKey = KeyCode.Escape;

    public Button? defaultButton;

    /// <summary>The button the back key presses.</summary>
    public static Button? ActionButton;

    private static AndroidBackButtonHandler? current;
    private bool defaultOwnsKey;

    static AndroidBackButtonHandler() => EngineLoop.StaticsReset += () => { ActionButton = null; current = null; };

    protected override void Awake()
    {
        current = this;
        defaultOwnsKey = defaultButton && defaultButton!.shortcut == BackKey;
        ActionButton = defaultButton;
    }

    protected override void OnDestroy()
    {
        if (!ReferenceEquals(current, this)) return;
        current = null;
        ActionButton = null;
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(BackKey)) return;
        // a full-window ad or video above takes Esc itself; the dialog beneath must not answer it too
        if (Canvas.ModalSortingOrder is not null) return;
        var b = ActionButton;
        // a button with Esc as its own shortcut presses itself
        if (b && b!.isActiveAndEnabled && b.shortcut != BackKey) b.Press();
    }

    public static void RegisterActionButton(Button? button)
    {
        ActionButton = button;
        current?.HandOver();
    }

    /// <summary>Hands the back key back to the scene's default button.</summary>
    public static void ResetButton() => RegisterActionButton(current ? current!.defaultButton : null);

    private void HandOver()
    {
        if (defaultOwnsKey && defaultButton)
            defaultButton!.shortcut = ReferenceEquals(ActionButton, defaultButton) ? BackKey : KeyCode.None;
    }
}
