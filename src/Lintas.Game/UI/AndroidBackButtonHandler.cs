using Lintas.Platform.Input;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// The back key (Esc): presses <see cref="ActionButton"/>, the button of whatever is in front (an open dialog's
/// way out, the rating prompt's "no"), or the scene's <see cref="defaultButton"/> when nothing is open. An
/// inactive or disabled action button makes the key do nothing.
/// </summary>
public sealed class AndroidBackButtonHandler : MonoBehaviour
{
    public const KeyCode BackKey = KeyCode.Escape;

    public Button? defaultButton;

    /// <summary>The button the back key presses.</summary>
    public static Button? ActionButton;

    private static AndroidBackButtonHandler? current;

    static AndroidBackButtonHandler() => EngineLoop.StaticsReset += () => { ActionButton = null; current = null; };

    protected override void Awake()
    {
        current = this;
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
        var b = ActionButton;
        if (b && b!.isActiveAndEnabled) b.Press();
    }

    public static void RegisterActionButton(Button? button) => ActionButton = button;

    /// <summary>Hands the back key back to the scene's default button.</summary>
    public static void ResetButton() => ActionButton = current ? current!.defaultButton : null;
}
