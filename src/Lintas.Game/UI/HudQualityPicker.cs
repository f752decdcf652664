/*
 * Paints the buttons from SaveManager.Quality on enable, then follows UIManager.OnQualitySet until
 * disabled, so a change missed meanwhile shows at the next enable.
 */
using Lintas.Game.Core;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>Highlights the quality button of the level in use.</summary>
internal sealed class HudQualityPicker : MonoBehaviour
{
    public readonly Graphic?[] buttons = new Graphic?[3];
    private Action<int>? handler;

    protected override void OnEnable()
    {
        Show(SaveManager.Quality);
        // Kept in a field so OnDisable can unsubscribe it.
        handler ??= Show;
        UIManager.OnQualitySet += handler;
    }

    protected override void OnDisable()
    {
        if (handler is not null) UIManager.OnQualitySet -= handler;
    }

    private void Show(int level)
    {
        // Levels outside 1 and 2 select index 0: 3 or -1 gives 0.
        int shown = level is 1 or 2 ? level : 0;
        for (int i = 0; i < buttons.Length; i++)
            if (buttons[i] is { } g) g.color = i == shown ? UiFactory.AccentColour : UiFactory.ButtonColour;
    }
}
