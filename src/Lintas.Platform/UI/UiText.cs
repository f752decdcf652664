namespace Lintas.Platform.UI;

/// <summary>Width of a run of characters at a font size, in the same unit as the size.</summary>
public delegate float TextWidthMeasurer(ReadOnlySpan<char> text, float fontSize, bool bold);

/// <summary>
/// Text measuring and line breaking shared by layout, hit testing and painters, so a label wraps the
/// same way headless and on screen. <see cref="Measurer"/> starts as an approximation (0.55 of the
/// size per character, 0.6 bold); the desktop installs the real font metrics once its fonts load.
/// </summary>
public static class UiText
{
    private static TextWidthMeasurer measurer = Approximate;
    private static float lineHeightFactor = 1.2f;

    /// <summary>The width function in use; setting null restores the approximation.</summary>
    public static TextWidthMeasurer Measurer
    {
        get => measurer;
        set => measurer = value ?? Approximate;
    }

    /// <summary>Line height as a multiple of the font size (before a Text's line spacing).</summary>
    public static float LineHeightFactor
    {
        get => lineHeightFactor;
        set => lineHeightFactor = value > 0f && float.IsFinite(value) ? value : 1.2f;
    }

    /// <summary>The headless estimate of a run's width.</summary>
    public static float Approximate(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * fontSize * (bold ? 0.6f : 0.55f);

    public static float MeasureWidth(ReadOnlySpan<char> text, float fontSize, bool bold)
    {
        if (text.IsEmpty || !(fontSize > 0f)) return 0f;
        try { return measurer(text, fontSize, bold); }
        catch (Exception e)
        {
            Core.Log.WarnOnce("ui-measure", $"text measurer failed, using the estimate: {e.Message}");
            return Approximate(text, fontSize, bold);
        }
    }

    /// <summary>
    /// Breaks <paramref name="text"/> into lines at line breaks and, with <paramref name="wrap"/>, at
    /// spaces so no line is wider than <paramref name="maxWidth"/> (a word longer than a line breaks
    /// between characters). Clears and fills <paramref name="lines"/> (start, length, width); empty
    /// text gives no lines.
    /// </summary>
    public static void BreakLines(string? text, float maxWidth, float fontSize, bool bold, bool wrap, List<TextLine> lines)
    {
        lines.Clear();
        if (string.IsNullOrEmpty(text)) return;
        if (!(maxWidth > 0f)) wrap = false;
        int n = text.Length;
        int i = 0;
        while (true)
        {
            int end = text.IndexOf('\n', i);
            if (end < 0) end = n;
            int lineEnd = end > i && text[end - 1] == '\r' ? end - 1 : end;
            if (!wrap) Add(lines, text, i, lineEnd - i, fontSize, bold);
            else WrapParagraph(text, i, lineEnd, maxWidth, fontSize, bold, lines);
            if (end >= n) break;
            i = end + 1;
        }
    }

    private static void WrapParagraph(string text, int from, int end, float maxWidth, float fontSize, bool bold, List<TextLine> lines)
    {
        int ls = from, p = from;
        if (from == end) { Add(lines, text, from, 0, fontSize, bold); return; }
        while (ls < end)
        {
            int wordEnd = p;
            while (wordEnd < end && text[wordEnd] != ' ') wordEnd++;
            float w = MeasureWidth(text.AsSpan(ls, wordEnd - ls), fontSize, bold);
            if (w <= maxWidth || wordEnd == ls)
            {
                if (wordEnd >= end) { Add(lines, text, ls, end - ls, fontSize, bold); return; }
                p = wordEnd + 1;
                continue;
            }
            if (p > ls)
            {
                // break before this word, dropping the space
                Add(lines, text, ls, p - 1 - ls, fontSize, bold);
                ls = p;
                while (ls < end && text[ls] == ' ') ls++;
                p = ls;
                continue;
            }
            // one word wider than the line: break it between characters
            int k = ls + 1;
            while (k < wordEnd && MeasureWidth(text.AsSpan(ls, k + 1 - ls), fontSize, bold) <= maxWidth) k++;
            Add(lines, text, ls, k - ls, fontSize, bold);
            ls = k; p = k;
        }
    }

    private static void Add(List<TextLine> lines, string text, int start, int length, float fontSize, bool bold)
    {
        lines.Add(new TextLine { start = start, length = length, width = MeasureWidth(text.AsSpan(start, length), fontSize, bold) });
    }

    /// <summary>Height of one line box.</summary>
    public static float LineHeight(float fontSize, float lineSpacing = 1f) => fontSize * lineHeightFactor * (lineSpacing > 0f ? lineSpacing : 1f);

    [ThreadStatic] private static List<TextLine>? scratch;

    /// <summary>Size of the laid-out text: the widest line and the height of all line boxes.</summary>
    public static Vector2 Measure(string? text, float fontSize, bool bold, float maxWidth = float.PositiveInfinity, bool wrap = false, float lineSpacing = 1f)
    {
        var lines = scratch ??= new List<TextLine>(8);
        BreakLines(text, maxWidth, fontSize, bold, wrap && float.IsFinite(maxWidth), lines);
        float w = 0f;
        for (int i = 0; i < lines.Count; i++) w = MathF.Max(w, lines[i].width);
        return new Vector2(w, lines.Count * LineHeight(fontSize, lineSpacing));
    }

    /// <summary>
    /// Lays text out inside <paramref name="rect"/> (pixels, y down): breaks it into lines and places
    /// each by <paramref name="alignment"/>; the block is aligned as a whole vertically. Fills
    /// <paramref name="lines"/> with positions (x, y = top of each line box).
    /// </summary>
    public static void Arrange(string? text, Rect rect, float fontSize, TextAnchor alignment, bool wrap, bool bold, float lineSpacing, List<TextLine> lines)
    {
        BreakLines(text, rect.width, fontSize, bold, wrap, lines);
        float lh = LineHeight(fontSize, lineSpacing);
        float total = lines.Count * lh;
        float y0 = rect.y + (rect.height - total) * alignment.VerticalFractionFromTop();
        float hf = alignment.HorizontalFraction();
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            l.x = rect.x + (rect.width - l.width) * hf;
            l.y = y0 + i * lh;
            lines[i] = l;
        }
    }
}
