/*
 * Turns UI paint calls into Raylib draws along two paths. Plain rectangles, whole sprites and
 * textures go straight to Raylib, while sliced, filled and rounded shapes are built as a triangle
 * list in the shared verts buffer and sent by Triangles. Engine textures pass through Upload,
 * which keeps one GPU copy per texture object. Text measuring and drawing share FontFor, Codepoint
 * and Spacing, so a layout made from MeasureRun matches the glyphs drawn; a change to one side
 * must be made to the other. The scratch lists are reused by each call, so the painter is not
 * reentrant.
 */
using Lintas.Platform.Core;
using Lintas.Platform.UI;
using Raylib_cs;
using PColor = Lintas.Platform.Rendering.Color;
using PTexture = Lintas.Platform.Rendering.Texture2D;
using URect = Lintas.Platform.UI.Rect;
using UiImage = Lintas.Platform.UI.Image;
using RlImage = Raylib_cs.Image;

namespace Lintas.Desktop.Ui;

/// <summary>
/// Draws the UI with Raylib. Create it after the window opens and call
/// <c>UiRenderer.DrawAll(painter, screenSize)</c> between BeginDrawing and EndDrawing, after the 3D
/// pass. Fonts: the system TrueType font (fontconfig, then DejaVu), each face loaded on demand at a
/// few sizes with Latin-1 glyphs and bilinear filtering, the nearest size not smaller than asked
/// drawn scaled; Raylib's built-in font when no file exists. On creation it installs its real text
/// metrics into <see cref="UiText.Measurer"/>. Engine textures are uploaded on first use and again
/// when their Version changes. Dispose unloads everything it loaded.
/// </summary>
public sealed unsafe class RaylibUiPainter : IUiPainter, IDisposable
{
    /// <summary>
    /// Must stay ascending, because FontFor stops at the first size that is large enough.
    /// </summary>
    private static readonly int[] sizes = { 14, 20, 28, 40, 56, 80, 112 };

    /// <summary>
    /// Pairs a GPU texture with the engine Version its pixels came from, so Upload can tell when
    /// the copy is out of date.
    /// </summary>
    private sealed class Uploaded
    {
        public Texture2D Texture;
        public int Version;
    }

    private readonly string? regularPath, boldPath;
    /// <summary>
    /// Regular faces fill the first half and bold faces the second, both in the order of sizes;
    /// loaded uses the same index.
    /// </summary>
    private readonly Font[] fonts = new Font[sizes.Length * 2];
    private readonly bool[] loaded = new bool[sizes.Length * 2];
    private readonly bool builtIn;
    private Font defaultFont;
    /// <summary>
    /// Keyed by object identity, so two textures with equal contents still get separate GPU copies.
    /// </summary>
    private readonly Dictionary<PTexture, Uploaded> textures = new(ReferenceEqualityComparer.Instance);
    private readonly List<PTexture> stale = new();
    private readonly List<UiVertex> verts = new(256);
    private readonly List<TextLine> lines = new(8);
    /// <summary>
    /// The stack of open clips, innermost last; PopClip reads it to restore the enclosing one.
    /// </summary>
    private readonly List<URect> clips = new(4);
    private int[] codepoints = new int[128];
    private readonly int[] latin1 = new int[224];
    private bool disposed;

    public RaylibUiPainter()
    {
        // Codes 32 to 255, the same upper limit below which Codepoint passes characters through
        // unchanged.
        for (int i = 0; i < latin1.Length; i++) latin1[i] = 32 + i;
        (regularPath, boldPath) = FontLocator.Locate();
        builtIn = regularPath is null;
        if (builtIn) Log.Info("no TrueType font found; UI text uses Raylib's built-in font");
        else Log.Info($"UI font: {regularPath} (bold: {boldPath})");
        UiText.Measurer = MeasureRun;
    }

    // ---------------------------------------------------------------- fonts

    private Font FontFor(float size, bool bold)
    {
        if (builtIn)
        {
            // A zero texture id marks the default font as not fetched yet.
            if (defaultFont.Texture.Id == 0) defaultFont = Raylib.GetFontDefault();
            return defaultFont;
        }
        // Size 24 passes 14 and 20 and stops at 28 (index 2), so glyphs are drawn at 24/28 of
        // their loaded size. Above 112 the loop stops at the last entry and the glyphs are
        // enlarged instead.
        int i = 0;
        while (i < sizes.Length - 1 && sizes[i] < size) i++;
        int slot = i + (bold ? sizes.Length : 0);
        if (!loaded[slot])
        {
            // Set before the attempt, so a face that fails to load is not read from disk again on
            // later calls; the built-in font is kept in its slot.
            loaded[slot] = true;
            var path = bold ? boldPath! : regularPath!;
            var f = Raylib.LoadFontEx(path, sizes[i], latin1, latin1.Length);
            if (f.Texture.Id == 0 || f.GlyphCount == 0)
            {
                Log.WarnOnce("ui-font-load:" + path, $"font {path} could not be loaded; using the built-in font");
                f = Raylib.GetFontDefault();
            }
            else Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
            fonts[slot] = f;
        }
        return fonts[slot];
    }

    /// <summary>
    /// A zero AdvanceX means the glyph has no advance of its own, so its rectangle width is used,
    /// as Raylib does when it draws. The result is in the font's base-size pixels and still needs
    /// scaling.
    /// </summary>
    private static float Advance(in Font font, int codepoint)
    {
        int index = Raylib.GetGlyphIndex(font, codepoint);
        var g = font.Glyphs[index];
        return g.AdvanceX != 0 ? g.AdvanceX : font.Recs[index].Width;
    }

    /// <summary>
    /// Raylib's own default text drawing also adds a tenth of the size between glyphs of its
    /// built-in font; loaded faces already carry their spacing in the advances.
    /// </summary>
    private float Spacing(float size) => builtIn ? size / 10f : 0f;

    /// <summary>Width of a run in pixels with the font that would draw it (Raylib's own advance rule).</summary>
    private float MeasureRun(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty || disposed) return 0f;
        var font = FontFor(size, bold);
        float scale = size / font.BaseSize;
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += Advance(font, Codepoint(text[i]));
        // Spacing falls between glyphs only: five characters at size 20 in the built-in font add
        // four gaps of 2 pixels, 8 in all.
        return w * scale + (text.Length - 1) * Spacing(size);
    }

    /// <summary>The glyph drawn for a character: typographic punctuation outside Latin-1 falls back to its plain form.</summary>
    private static int Codepoint(char c) => c switch
    {
        < (char)256 => c,
        '\u2013' or '\u2014' or '\u2212' => '-',
        '\u2018' or '\u2019' => '\'',
        '\u201C' or '\u201D' => '"',
        '\u2022' => '\u00B7',
        '\u2026' => '.',
        _ => '?',
    };

    // ---------------------------------------------------------------- IUiPainter

    public void FillRect(URect rect, PColor color) =>
        Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), ToRl(color));

    /// <summary>
    /// The source rectangle is in texture pixels, unlike the sliced and filled variants, which pass
    /// uvRect. A null sprite draws as the plain white one.
    /// </summary>
    public void DrawSprite(Sprite? sprite, URect rect, PColor color)
    {
        var s = sprite ?? UiSprites.white;
        var tex = Upload(s.texture);
        var r = s.rect;
        Raylib.DrawTexturePro(tex, new Rectangle(r.x, r.y, r.width, r.height), new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, ToRl(color));
    }

    public void DrawSpriteSliced(Sprite? sprite, URect rect, PColor color, float borderScale, bool fillCenter)
    {
        var s = sprite ?? UiSprites.white;
        var tex = Upload(s.texture);
        var b = s.border;
        float tw = s.texture.width, th = s.texture.height;
        verts.Clear();
        // The border is passed twice: scaled for its thickness on screen, and unscaled as a
        // fraction of the texture. A border of 8 on a 64-pixel-wide texture with borderScale 2
        // covers 16 pixels on screen but still samples 0.125 of the width.
        UiGeometry.AppendSliced(verts, rect, s.uvRect, b * borderScale, new Vector4(b.X / tw, b.Y / th, b.Z / tw, b.W / th), fillCenter);
        Triangles(tex.Id, color);
    }

    public void DrawSpriteFilled(Sprite? sprite, URect rect, PColor color, UiImage.FillMethod method, int origin, float amount, bool clockwise)
    {
        var s = sprite ?? UiSprites.white;
        var tex = Upload(s.texture);
        verts.Clear();
        UiGeometry.AppendFilled(verts, rect, s.uvRect, method, origin, amount, clockwise);
        Triangles(tex.Id, color);
    }

    public void DrawTexture(PTexture texture, URect rect, URect uvRect, PColor tint)
    {
        if (texture is null || texture.isDestroyed) return;
        var tex = Upload(texture);
        // Raylib takes its source in pixels, so the 0 to 1 uv rectangle is multiplied by the
        // texture size.
        var src = new Rectangle(uvRect.x * texture.width, uvRect.y * texture.height, uvRect.width * texture.width, uvRect.height * texture.height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>Where camera render targets live; set by the host. Without it render targets draw as a dark fill.</summary>
    internal Lintas.Desktop.Rendering.RaylibRenderBackend? RenderTargets { get; set; }

    public void DrawRenderTexture(Lintas.Platform.Rendering.RenderTexture texture, URect rect, URect uvRect, PColor tint, float cornerRadius)
    {
        if (texture is null || RenderTargets is null || !RenderTargets.TryGetRenderTexture(texture, out var tex))
        {
            FillRect(rect, new PColor(0.1f, 0.12f, 0.15f, tint.a));
            return;
        }
        // Written as a negated test so NaN sizes are rejected too; RtVertex divides by both sides.
        if (!(rect.width > 0f && rect.height > 0f)) return;
        // Half the shorter side is the limit, or opposite arcs would cross: a 100 by 40 rectangle
        // with radius 30 gets 20.
        float r = MathF.Min(MathF.Max(0f, cornerRadius), MathF.Min(rect.width, rect.height) * 0.5f);
        verts.Clear();
        const int arc = 6;
        var centre = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
        // Seven points for each of four corners, 28 in all. With radius 0 the points of a corner
        // coincide and their triangles have no area.
        Span<Vector2> outline = stackalloc Vector2[4 * (arc + 1)];
        int n = 0;
        // corners clockwise on screen from the top-left; each arc from its start angle over 90 degrees
        for (int c = 0; c < 4; c++)
        {
            float cx = c is 0 or 3 ? rect.x + r : rect.xMax - r;
            float cy = c is 0 or 1 ? rect.y + r : rect.yMax - r;
            float a0 = MathF.PI + c * MathF.PI * 0.5f;
            for (int k = 0; k <= arc; k++)
            {
                float a = a0 + k * (MathF.PI * 0.5f / arc);
                outline[n++] = new Vector2(cx + MathF.Cos(a) * r, cy + MathF.Sin(a) * r);
            }
        }
        // A fan around the centre, one triangle per outline edge; the modulo joins the last point
        // back to the first.
        for (int k = 0; k < n; k++)
        {
            verts.Add(RtVertex(centre, rect, uvRect));
            verts.Add(RtVertex(outline[k], rect, uvRect));
            verts.Add(RtVertex(outline[(k + 1) % n], rect, uvRect));
        }
        Triangles(tex.Id, tint);
    }

    // render targets are stored bottom-up, so v is flipped
    private static UiVertex RtVertex(Vector2 p, URect rect, URect uv)
    {
        // Texture coordinates follow from the position inside the rectangle, so the picture is not
        // distorted by the rounded corners.
        float u = uv.x + (p.X - rect.x) / rect.width * uv.width;
        float v = uv.y + (p.Y - rect.y) / rect.height * uv.height;
        return new UiVertex(p, new Vector2(u, 1f - v));
    }

    public void DrawText(string text, URect rect, float fontSize, PColor color, TextAnchor alignment, bool wrap, bool bold, float lineSpacing = 1f)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0.5f)) return;
        var font = FontFor(fontSize, bold);
        UiText.Arrange(text, rect, fontSize, alignment, wrap, bold, lineSpacing, lines);
        float lh = UiText.LineHeight(fontSize, lineSpacing);
        var tint = ToRl(color);
        float spacing = Spacing(fontSize);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.length == 0) continue;
            // Grows at least twofold and is kept for later lines. Entries past the current line
            // are leftovers, which is why the length is passed separately.
            if (codepoints.Length < l.length) codepoints = new int[Math.Max(l.length, codepoints.Length * 2)];
            for (int k = 0; k < l.length; k++) codepoints[k] = Codepoint(text[l.start + k]);
            // Centres the glyph height in the line height, then rounds to whole pixels so the
            // glyphs do not start between pixels.
            var pos = new Vector2(MathF.Round(l.x), MathF.Round(l.y + (lh - fontSize) * 0.5f));
            fixed (int* cp = codepoints) Raylib.DrawTextCodepoints(font, cp, l.length, pos, fontSize, spacing, tint);
        }
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => UiText.Measure(text, fontSize, bold);

    /// <summary>
    /// The rectangle replaces the active scissor as given and is not intersected with the enclosing
    /// clip, so a nested one must already lie within its parent. Each push needs a matching
    /// PopClip.
    /// </summary>
    public void PushClip(URect rect)
    {
        clips.Add(rect);
        Scissor(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) { Log.WarnOnce("ui-popclip", "PopClip without PushClip"); return; }
        clips.RemoveAt(clips.Count - 1);
        Raylib.EndScissorMode();
        // Raylib holds a single scissor area, so the enclosing clip has to be set again after the
        // inner one ends.
        if (clips.Count > 0) Scissor(clips[^1]);
    }

    private static void Scissor(URect r)
    {
        // Rounds outwards so partly covered edge pixels stay visible: 10.4 to 20.2 becomes 10 to
        // 21, a width of 11. An inverted rectangle gives size zero.
        int x0 = (int)MathF.Floor(r.x), y0 = (int)MathF.Floor(r.y);
        int x1 = (int)MathF.Ceiling(r.xMax), y1 = (int)MathF.Ceiling(r.yMax);
        Raylib.BeginScissorMode(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // ---------------------------------------------------------------- helpers

    /// <summary>
    /// Draws the vertex list as textured triangles, each sent as a quad with its last corner repeated: Raylib's
    /// sprites, rectangles and glyphs are quads too, so a panel, its icons and the next panel with the same texture
    /// stay in one draw call instead of one per element. Each is turned to the winding Raylib's 2D quads use.
    /// </summary>
    private void Triangles(uint textureId, PColor color)
    {
        if (verts.Count < 3) return;
        var c = ToRl(color);
        // Makes room before Begin, counting four vertices per triangle: 84 listed vertices are 28
        // triangles and 112 sent.
        Rlgl.CheckRenderBatchLimit(verts.Count / 3 * 4);
        // the texture is set after Begin: a new draw call starts only if the mode or the texture differs
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(textureId);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        for (int i = 0; i + 2 < verts.Count; i += 3)
        {
            var a = verts[i]; var b = verts[i + 1]; var d = verts[i + 2];
            float cross = (b.position.X - a.position.X) * (d.position.Y - a.position.Y) - (d.position.X - a.position.X) * (b.position.Y - a.position.Y);
            // With y pointing down, a positive cross product means clockwise on screen, so two
            // corners are swapped. For (0,0), (10,0), (0,10) it is 100, and the order becomes
            // (0,0), (0,10), (10,0).
            if (cross > 0f) (b, d) = (d, b);
            Vertex(a); Vertex(b); Vertex(d); Vertex(d);
        }
        Rlgl.End();
    }

    private static void Vertex(in UiVertex v)
    {
        Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
        Rlgl.Vertex2f(v.position.X, v.position.Y);
    }

    private Texture2D Upload(PTexture t)
    {
        if (textures.TryGetValue(t, out var u))
        {
            if (u.Version != t.Version)
            {
                // The same size allows the pixels to be replaced in place; otherwise the old
                // texture is unloaded and a new one made. Filter and wrap modes are read only in
                // Load, so an in-place update leaves them as they were.
                if (u.Texture.Width == t.width && u.Texture.Height == t.height)
                {
                    fixed (Lintas.Platform.Rendering.Color32* p = t.GetRawPixels()) Raylib.UpdateTexture(u.Texture, p);
                }
                else
                {
                    Raylib.UnloadTexture(u.Texture);
                    u.Texture = Load(t);
                }
                u.Version = t.Version;
            }
            return u.Texture;
        }
        // Runs only when a texture is first seen, so copies of destroyed textures stay in GPU
        // memory until then or until Dispose.
        Sweep();
        u = new Uploaded { Texture = Load(t), Version = t.Version };
        textures[t] = u;
        return u.Texture;
    }

    private static Texture2D Load(PTexture t)
    {
        Texture2D tex;
        fixed (Lintas.Platform.Rendering.Color32* p = t.GetRawPixels())
        {
            // The image only borrows the pinned managed pixels, so the upload must finish inside
            // the fixed block and the image must not be unloaded.
            var img = new RlImage { Data = p, Width = t.width, Height = t.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            tex = Raylib.LoadTextureFromImage(img);
        }
        Raylib.SetTextureFilter(tex, t.filterMode == Lintas.Platform.Rendering.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
        Raylib.SetTextureWrap(tex, t.wrapMode == Lintas.Platform.Rendering.TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        return tex;
    }

    /// <summary>Unloads GPU copies of textures that were destroyed.</summary>
    private void Sweep()
    {
        // Keys are gathered first and removed afterwards, so the dictionary is not changed while
        // it is enumerated.
        stale.Clear();
        foreach (var kv in textures) if (kv.Key.isDestroyed) stale.Add(kv.Key);
        for (int i = 0; i < stale.Count; i++)
        {
            Raylib.UnloadTexture(textures[stale[i]].Texture);
            textures.Remove(stale[i]);
        }
    }

    private static Color ToRl(PColor c) => new(B(c.r), B(c.g), B(c.b), B(c.a));

    /// <summary>
    /// NaN and negatives give 0 and values from 1 up give 255; the rest round to nearest, so 0.5
    /// becomes 128.
    /// </summary>
    private static byte B(float v) => v <= 0f || float.IsNaN(v) ? (byte)0 : v >= 1f ? (byte)255 : (byte)(v * 255f + 0.5f);

    /// <summary>
    /// Must run while the window is still open, since unloading needs its graphics context. Later
    /// calls do nothing.
    /// </summary>
    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        // Cleared only if it still points at this instance, so a measurer installed since by
        // another painter is kept.
        if (UiText.Measurer == (TextWidthMeasurer)MeasureRun) UiText.Measurer = null!;
        foreach (var u in textures.Values) Raylib.UnloadTexture(u.Texture);
        textures.Clear();
        // Slots that fell back to the built-in font share its texture id and are skipped below,
        // because Raylib owns that font.
        var builtInId = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < fonts.Length; i++)
            if (loaded[i] && fonts[i].Texture.Id != 0 && fonts[i].Texture.Id != builtInId) Raylib.UnloadFont(fonts[i]);
        Array.Clear(loaded);
    }
}
