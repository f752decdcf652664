/*
 * Keeps one line of text, a caret index and a focus flag, and redraws a label and placeholder from
 * them. Once ActivateInputField sets the flag, Update turns typed characters and editing keys into
 * Insert, Backspace, DeleteForward or caret moves. Edits from the keyboard end in Changed, while
 * text set from code goes through SetText; both refresh the label before raising onValueChanged.
 * DeactivateInputField closes the session and raises onEndEdit. The caret is not part of the
 * label: PaintOverlay measures the label's text and draws a bar over it.
 */
using Lintas.Platform.Core;
using Lintas.Platform.Events;
using Lintas.Platform.Input;
using Lintas.Platform.Rendering;

namespace Lintas.Platform.UI;

/// <summary>
/// A one-line text box. A click focuses it (it becomes the EventSystem's selected object); while
/// focused it takes the frame's typed characters (<c>Input.inputString</c>), Backspace and Delete
/// (held keys repeat), Left/Right/Home/End move the caret, and Enter or Escape ends editing, as does
/// pressing elsewhere. <see cref="onValueChanged"/> follows every edit, <see cref="onEndEdit"/> the
/// end of editing. <see cref="textComponent"/> shows the text, <see cref="placeholder"/> shows while it is empty.
/// </summary>
public class InputField : Selectable, IPointerClickHandler, ISelectHandler, IDeselectHandler, IUiOverlay
{
    public enum ContentType { Standard, IntegerNumber, DecimalNumber, Alphanumeric, Name, Password, Pin }

    private const float RepeatDelay = 0.5f, RepeatInterval = 0.05f;

    private string textV = "";
    private int limit;
    private Text? label;
    private Graphic? placeholderV;
    [NotCopied] private bool focused;
    [NotCopied] private int caret;
    [NotCopied] private float blinkStart;
    /// <summary>
    /// KeyCode.None means no key is repeating. A single slot is shared, so the key pressed last
    /// takes over the repeat.
    /// </summary>
    [NotCopied] private KeyCode repeatKey;
    [NotCopied] private float repeatAt;

    public SceneEvent<string> onValueChanged { get; set; } = new();
    public SceneEvent<string> onEndEdit { get; set; } = new();
    /// <summary>
    /// Filters typed characters only; text set from code is not checked against it. Setting it does
    /// not refresh the label, which picks up or drops masking at the next UpdateLabel.
    /// </summary>
    public ContentType contentType { get; set; } = ContentType.Standard;
    public Color caretColor { get; set; } = new(0.1f, 0.1f, 0.1f, 1f);
    public float caretWidth { get; set; } = 2f;
    public float caretBlinkRate { get; set; } = 0.85f;

    public Text? textComponent { get => label; set { label = value; UpdateLabel(); } }
    public Graphic? placeholder { get => placeholderV; set { placeholderV = value; UpdateLabel(); } }

    /// <summary>Maximum number of characters; 0 for no limit. Longer text is cut.</summary>
    public int characterLimit
    {
        get => limit;
        set
        {
            limit = Math.Max(0, value);
            if (limit > 0 && textV.Length > limit) SetText(textV[..limit], true);
        }
    }

    /// <summary>The text; setting it raises <see cref="onValueChanged"/> when it changes.</summary>
    public string text { get => textV; set => SetText(value, true); }

    public void SetTextWithoutNotify(string value) => SetText(value, false);

    public bool isFocused => focused;

    /// <summary>Caret index into the text (0 = before the first character).</summary>
    public int caretPosition { get => caret; set => caret = Math.Clamp(value, 0, textV.Length); }

    private void SetText(string? value, bool notify)
    {
        value ??= "";
        // Cutting comes before the comparison, so with a limit of 3 and text "abc", assigning
        // "abcd" changes nothing and raises no event.
        if (limit > 0 && value.Length > limit) value = value[..limit];
        if (value == textV) return;
        textV = value;
        caret = Math.Clamp(caret, 0, textV.Length);
        // Without focus the caret goes to the end; with focus it stays where the user left it,
        // pulled back only if the new text is shorter.
        if (!focused) caret = textV.Length;
        UpdateLabel();
        if (notify) onValueChanged.Invoke(textV);
    }

    /// <summary>Gives the field keyboard focus (selecting it in the EventSystem).</summary>
    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable()) return;
        if (focused) return;
        // Set before the selection call below: if selecting the object calls OnSelect, the nested
        // activation stops at the guard above.
        focused = true;
        caret = textV.Length;
        blinkStart = Time.unscaledTime;
        UiRoot.FocusedField = this;
        var es = EventSystem.current;
        if (es is not null && !ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(gameObject);
    }

    /// <summary>Ends editing: raises <see cref="onEndEdit"/> with the text.</summary>
    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared first so that a nested OnDeselect returns at the guard and onEndEdit is raised
        // once per session.
        focused = false;
        repeatKey = KeyCode.None;
        // Another field may already have taken the focus slot or the selection, so each is
        // released only while it still points here.
        if (ReferenceEquals(UiRoot.FocusedField, this)) UiRoot.FocusedField = null;
        var es = EventSystem.current;
        if (es is not null && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
        onEndEdit.Invoke(textV);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button == PointerEventData.InputButton.Left) ActivateInputField();
    }

    public virtual void OnSelect(PointerEventData? eventData) => ActivateInputField();
    public virtual void OnDeselect(PointerEventData? eventData) => DeactivateInputField();

    internal override void EngineActivate() { base.EngineActivate(); UpdateLabel(); }

    internal override void EngineDeactivate()
    {
        base.EngineDeactivate();
        DeactivateInputField();
    }

    protected internal override void Update()
    {
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        string typed = Input.Input.inputString;
        bool typedBackspace = false, typedEnter = false;
        // Focus is tested for each character because an onValueChanged handler may end editing
        // midway; the rest of the input is then dropped.
        for (int i = 0; i < typed.Length && focused; i++)
        {
            char c = typed[i];
            if (c == '\b') { typedBackspace = true; Backspace(); }
            else if (c == '\n' || c == '\r') typedEnter = true;
            else if (!char.IsControl(c)) Insert(c);
        }
        // Checked after the whole string is consumed, so characters typed in the same frame as
        // Enter are in the text passed to onEndEdit.
        if (typedEnter || Input.Input.GetKeyDown(KeyCode.Return) || Input.Input.GetKeyDown(KeyCode.KeypadEnter) || Input.Input.GetKeyDown(KeyCode.Escape))
        {
            DeactivateInputField();
            return;
        }
        // A '\b' in the typed string has already deleted a character; polling the key as well
        // could delete a second one in the same frame.
        if (!typedBackspace) Repeating(KeyCode.Backspace);
        Repeating(KeyCode.Delete);
        Repeating(KeyCode.LeftArrow);
        Repeating(KeyCode.RightArrow);
        if (Input.Input.GetKeyDown(KeyCode.Home)) { caret = 0; blinkStart = Time.unscaledTime; }
        if (Input.Input.GetKeyDown(KeyCode.End)) { caret = textV.Length; blinkStart = Time.unscaledTime; }
    }

    // editing keys act when pressed, then repeat while held
    private void Repeating(KeyCode key)
    {
        float now = Time.unscaledTime;
        // A press at 10.0 s acts at once and is next due at 10.5 s, then about every 0.05 s while
        // held.
        if (Input.Input.GetKeyDown(key)) { EditKey(key); repeatKey = key; repeatAt = now + RepeatDelay; return; }
        if (repeatKey != key) return;
        if (!Input.Input.GetKey(key)) { repeatKey = KeyCode.None; return; }
        // The next time counts from now, not from the missed due time, so a long frame gives one
        // repeat instead of a burst.
        if (now >= repeatAt) { EditKey(key); repeatAt = now + RepeatInterval; }
    }

    private void EditKey(KeyCode key)
    {
        switch (key)
        {
            case KeyCode.Backspace: Backspace(); break;
            case KeyCode.Delete: DeleteForward(); break;
            case KeyCode.LeftArrow: CaretLeft(); break;
            case KeyCode.RightArrow: CaretRight(); break;
        }
    }

    private void Insert(char c)
    {
        // A full field drops the character without raising an event. The limit counts UTF-16
        // units, as string.Length does.
        if (limit > 0 && textV.Length >= limit) return;
        if (!Accepts(c)) return;
        caret = Math.Clamp(caret, 0, textV.Length);
        textV = textV.Insert(caret, c.ToString());
        caret++;
        Changed();
    }

    /// <summary>
    /// Judges one character against the current text and caret, not the finished value: '-' is
    /// taken at the start of "12" but refused after the 1. A lone "-" passes, so code that parses
    /// the text must cope with it.
    /// </summary>
    private bool Accepts(char c) => contentType switch
    {
        ContentType.IntegerNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !textV.Contains('-')),
        ContentType.DecimalNumber => char.IsAsciiDigit(c) || (c == '-' && caret == 0 && !textV.Contains('-')) || (c == '.' && !textV.Contains('.')),
        ContentType.Pin => char.IsAsciiDigit(c),
        ContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
        ContentType.Name => char.IsLetter(c) || c == ' ' || c == '\'' || c == '-',
        _ => true,
    };

    private void Backspace()
    {
        if (caret <= 0 || textV.Length == 0) return;
        caret = Math.Min(caret, textV.Length);
        // With "abcd" and the caret at 2, 'b' goes and the caret becomes 1, still between 'a' and
        // 'c'.
        textV = textV.Remove(caret - 1, 1);
        caret--;
        Changed();
    }

    private void DeleteForward()
    {
        if (caret >= textV.Length) return;
        // The caret index stays put because the following text slides up to it.
        textV = textV.Remove(caret, 1);
        Changed();
    }

    /// <summary>
    /// The blink restarts even when the caret cannot move, so it is visible right after the key
    /// press.
    /// </summary>
    private void CaretLeft() { if (caret > 0) caret--; blinkStart = Time.unscaledTime; }
    private void CaretRight() { if (caret < textV.Length) caret++; blinkStart = Time.unscaledTime; }

    private void Changed()
    {
        blinkStart = Time.unscaledTime;
        UpdateLabel();
        onValueChanged.Invoke(textV);
    }

    /// <summary>
    /// One asterisk per character keeps the length equal, so the caret index is also valid in the
    /// masked text.
    /// </summary>
    private string Shown => contentType is ContentType.Password or ContentType.Pin && textV.Length > 0 ? new string('*', textV.Length) : textV;

    private void UpdateLabel()
    {
        if (label is not null && !label.isDestroyed) label.text = Shown;
        if (placeholderV is not null && !placeholderV.isDestroyed) placeholderV.visibility = textV.Length == 0 ? 1f : 0f;
    }

    void IUiOverlay.PaintOverlay(IUiPainter painter, float alpha)
    {
        if (!focused || label is null || label.isDestroyed || !label.isActiveAndEnabled) return;
        // Each blink has a visible and a hidden half. At 0.85 blinks per second a half lasts about
        // 0.59 s, starting visible; a rate of 0 or less keeps the caret steady.
        if (caretBlinkRate > 0f && (int)((Time.unscaledTime - blinkStart) * caretBlinkRate * 2f) % 2 == 1) return;
        var lr = label.rectTransform.GetScreenRect();
        float scale = label.rectTransform.WorldScale.Y;
        float px = label.ResolvedFontSize() * scale;
        string shown = label.text;
        int at = Math.Clamp(caret, 0, shown.Length);
        float full = UiText.MeasureWidth(shown, px, label.IsBold);
        float before = UiText.MeasureWidth(shown.AsSpan(0, at), px, label.IsBold);
        // Free space is shared out by the alignment, then the width before the caret is added. For
        // a 200 px label, 80 px of text, a fraction of 0.5 and 30 px before the caret, the offset
        // is 60 + 30 = 90.
        float x = lr.x + (lr.width - full) * label.alignment.HorizontalFraction() + before;
        float h = UiText.LineHeight(px, label.lineSpacing);
        float y = lr.y + (lr.height - h) * label.alignment.VerticalFractionFromTop();
        var c = caretColor;
        c.a *= alpha;
        painter.FillRect(new Rect(x, y + h * 0.1f, MathF.Max(1f, caretWidth * scale), h * 0.8f), c);
    }
}
