using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// Put on a dialog: while the dialog shows, the back key presses its <see cref="button"/>. Dialogs opened over
/// one another hand the key back in turn as they close, the last one to the scene's default button.
/// </summary>
public sealed class BackButtonTarget : MonoBehaviour
{
    public Button? button;

    private static readonly List<BackButtonTarget> open = new();

    static BackButtonTarget() => EngineLoop.StaticsReset += open.Clear;

    protected override void OnEnable()
    {
        open.Remove(this);
        open.Add(this);
        AndroidBackButtonHandler.RegisterActionButton(button);
    }

    protected override void OnDisable()
    {
        bool wasFront = open.Count > 0 && ReferenceEquals(open[^1], this);
        open.Remove(this);
        if (!wasFront) return;
        if (open.Count > 0) AndroidBackButtonHandler.RegisterActionButton(open[^1].button);
        else AndroidBackButtonHandler.ResetButton();
    }
}
