using Lintas.Platform.Rendering;
using Lintas.Platform.UI;

namespace Lintas.Game.UI;

/// <summary>
/// Shows on the HUD's switch buttons whether what they switch is on: each watched button reads its state
/// every frame and is repainted (lit colour, caption of the state) only when the state changes or the language
/// does.
/// </summary>
public sealed class HudToggleStates : MonoBehaviour
{
    public static readonly Color LitColour = new(0.98f, 0.72f, 0.12f, 0.95f);
    public static readonly Color LitCaption = new(0.1f, 0.08f, 0.02f, 1f);

    private sealed class Entry
    {
        public Image? background;
        public Text? caption;
        public Func<int> state = () => 0;
        public Caption[]? captions;
        public int shown = -1;
    }

    [NotCopied] private readonly List<Entry> entries = new();
    private Action<int>? onLanguage;

    /// <summary>
    /// Watches <paramref name="button"/>: lit while <paramref name="state"/> is above 0; with
    /// <paramref name="captions"/> its caption names the state (index = state) in the current language; without,
    /// the button keeps its own caption.
    /// </summary>
    public void Watch(Button button, Func<int> state, params Caption[]? captions)
    {
        if (!button) return;
        var caption = button.transform.Find("Caption")?.GetComponent<Text>();
        bool named = captions is { Length: > 0 };
        // the state names the button; a fixed localized caption would write over it
        if (named && caption?.GetComponent<LocalizedText>() is { } fixedText) fixedText.enabled = false;
        entries.Add(new Entry
        {
            background = button.targetGraphic as Image,
            caption = caption,
            state = state,
            captions = named ? captions : null,
        });
    }

    protected override void OnEnable()
    {
        // the state captions are written here, so a language switch repaints them on the next frame
        onLanguage ??= _ => { foreach (var e in entries) e.shown = -1; };
        LocalizationManager.onLocalizationChanged += onLanguage;
        foreach (var e in entries) e.shown = -1;
    }

    protected override void OnDisable()
    {
        if (onLanguage is not null) LocalizationManager.onLocalizationChanged -= onLanguage;
    }

    /// <summary>The number of watched buttons lit now.</summary>
    public int LitCount
    {
        get
        {
            int n = 0;
            foreach (var e in entries) if (e.shown > 0) n++;
            return n;
        }
    }

    protected override void LateUpdate() => Repaint();

    /// <summary>Repaints the buttons whose state changed since the last frame.</summary>
    internal void Repaint()
    {
        for (int i = 0; i < entries.Count; i++)
        {
            var e = entries[i];
            int s = e.state();
            if (s == e.shown) continue;
            e.shown = s;
            bool lit = s > 0;
            if (e.background) e.background!.color = lit ? LitColour : UiFactory.ButtonColour;
            if (!e.caption) continue;
            e.caption!.color = lit ? LitCaption : Color.white;
            e.caption.effect = lit ? TextEffect.None : TextEffect.Shadow;
            if (e.captions is { } c) e.caption.text = Captions.Get(c[Math.Clamp(s, 0, c.Length - 1)]);
        }
    }
}
