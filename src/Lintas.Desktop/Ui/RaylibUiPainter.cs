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

    /// <summary>The font that draws a run: for the sizes in the shared atlas, its copy on that texture.</summary>
    private Font DrawingFont(float size, bool bold)
    {
        int slot = Slot(size, bold);
        return sharedRecs[slot] != null ? sharedFonts[slot] : fonts[slot];
    }

    private int Slot(float size, bool bold)
    {
        if (builtIn)
        {
            if (defaultFont.Texture.Id == 0)
            {
                defaultFont = Raylib.GetFontDefault();
                for (int k = 0; k < fonts.Length; k++) fonts[k] = defaultFont;
            }
            return 0;
        }
        int i = 0;
        while (i < sizes.Length - 1 && sizes[i] < size) i++;
        int slot = i + (bold ? sizes.Length : 0);
        if (!loaded[slot])
        {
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
            if (sizes[i] <= SharedMaxSize && f.Texture.Id != Raylib.GetFontDefault().Texture.Id) BuildSharedAtlas();
        }
        return slot;
    }

    // ---------------------------------------------------------------- the shared atlas

    /// <summary>Fonts up to this size (the HUD's) are drawn from one texture; larger titles keep their own.</summary>
    private const int SharedMaxSize = 40;
    private readonly Font[] sharedFonts = new Font[sizes.Length * 2];
    private readonly Rectangle*[] sharedRecs = new Rectangle*[sizes.Length * 2];
    private Texture2D shared;
    private Texture2D shapesBefore;
    private Rectangle shapesRectBefore;
    private bool shapesTaken;

    /// <summary>
    /// Copies the glyph pictures of every loaded HUD-sized font, and a white block for rectangles, into one texture and
    /// points the fonts' drawing copies and Raylib's shapes at it: labels of any size, bold or not, and the fills
    /// between them then go out in one draw call instead of one per font. Rebuilt when such a font first loads.
    /// </summary>
    private void BuildSharedAtlas()
    {
        Span<RlImage> images = stackalloc RlImage[fonts.Length];
        Span<int> xs = stackalloc int[fonts.Length], ys = stackalloc int[fonts.Length];
        Span<bool> placed = stackalloc bool[fonts.Length];
        const int white = 4;
        int width = 1024, x = white, y = 0, rowH = white, count = 0;
        for (int k = 0; k < fonts.Length; k++)
        {
            images[k] = default;
            if (!loaded[k] || sizes[k % sizes.Length] > SharedMaxSize || fonts[k].Texture.Id == Raylib.GetFontDefault().Texture.Id) continue;
            var img = Raylib.LoadImageFromTexture(fonts[k].Texture);
            if (img.Data == null) continue;
            Raylib.ImageFormat(ref img, PixelFormat.UncompressedGrayAlpha);
            images[k] = img;
            width = Math.Max(width, img.Width);
            count++;
        }
        // shelves in loading order: a row of pictures until the width is used, then the next row under the tallest
        for (int k = 0; k < fonts.Length; k++)
        {
            if (images[k].Data == null) continue;
            if (x + images[k].Width > width) { x = 0; y += rowH; rowH = 0; }
            xs[k] = x;
            ys[k] = y;
            placed[k] = true;
            x += images[k].Width;
            rowH = Math.Max(rowH, images[k].Height);
        }
        int height = y + rowH;
        var atlas = Raylib.GenImageColor(width, Math.Max(white, height), new Color(0, 0, 0, 0));
        Raylib.ImageFormat(ref atlas, PixelFormat.UncompressedGrayAlpha);
        var dst = (ushort*)atlas.Data;
        for (int r = 0; r < white; r++)
            for (int c = 0; c < white; c++) dst[r * width + c] = 0xFFFF;
        for (int k = 0; k < fonts.Length; k++)
        {
            if (images[k].Data == null) continue;
            var src = (ushort*)images[k].Data;
            for (int r = 0; r < images[k].Height; r++)
                Buffer.MemoryCopy(src + r * images[k].Width, dst + (ys[k] + r) * width + xs[k], (long)images[k].Width * 2, (long)images[k].Width * 2);
            Raylib.UnloadImage(images[k]);
        }
        var tex = count > 0 ? Raylib.LoadTextureFromImage(atlas) : default;
        Raylib.UnloadImage(atlas);
        if (tex.Id == 0) return;
        Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
        // the batch may still hold primitives on the old texture
        Rlgl.DrawRenderBatchActive();
        ReleaseShared();
        shared = tex;
        for (int k = 0; k < fonts.Length; k++)
        {
            if (!placed[k]) continue;
            var f = fonts[k];
            var recs = (Rectangle*)System.Runtime.InteropServices.NativeMemory.Alloc((nuint)f.GlyphCount, (nuint)sizeof(Rectangle));
            for (int g = 0; g < f.GlyphCount; g++)
                recs[g] = new Rectangle(f.Recs[g].X + xs[k], f.Recs[g].Y + ys[k], f.Recs[g].Width, f.Recs[g].Height);
            sharedRecs[k] = recs;
            f.Recs = recs;
            f.Texture = tex;
            sharedFonts[k] = f;
        }
        if (!shapesTaken)
        {
            shapesBefore = Raylib.GetShapesTexture();
            shapesRectBefore = Raylib.GetShapesTextureRectangle();
            shapesTaken = true;
        }
        Raylib.SetShapesTexture(tex, new Rectangle(1, 1, white - 2, white - 2));
    }

    private void ReleaseShared()
    {
        for (int k = 0; k < sharedRecs.Length; k++)
        {
            if (sharedRecs[k] == null) continue;
            System.Runtime.InteropServices.NativeMemory.Free(sharedRecs[k]);
            sharedRecs[k] = null;
        }
        if (shared.Id != 0) Raylib.UnloadTexture(shared);
        shared = default;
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

    // each font's advances for the 256 codepoints a run can map to, looked up once: every label is measured every frame
    private readonly float[]?[] advances = new float[]?[sizes.Length * 2];

    /// <summary>Width of a run in pixels with the font that would draw it (Raylib's own advance rule).</summary>
    private float MeasureRun(ReadOnlySpan<char> text, float size, bool bold)
    {
        if (text.IsEmpty || disposed) return 0f;
        int slot = Slot(size, bold);
        var font = fonts[slot];
        var table = advances[slot];
        if (table is null)
        {
            table = advances[slot] = new float[256];
            for (int c = 0; c < table.Length; c++) table[c] = Advance(font, c);
        }
        float scale = size / font.BaseSize;
        float w = 0f;
        for (int i = 0; i < text.Length; i++) w += table[Codepoint(text[i])];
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

    public void FillRect(URect rect, PColor color)
    {
        if (recording) { Record(new Cmd { Kind = CmdKind.Fill, Rect = rect, Color = color }); return; }
        Raylib.DrawRectangleRec(new Rectangle(rect.x, rect.y, rect.width, rect.height), ToRl(color));
    }

    public void DrawSprite(Sprite? sprite, URect rect, PColor color)
    {
        if (recording) { Record(new Cmd { Kind = CmdKind.Sprite, Rect = rect, Color = color, Ref = sprite }); return; }
        var s = sprite ?? UiSprites.white;
        var tex = Upload(s.texture);
        var r = s.rect;
        Raylib.DrawTexturePro(tex, new Rectangle(r.x, r.y, r.width, r.height), new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, ToRl(color));
    }

    public void DrawSpriteSliced(Sprite? sprite, URect rect, PColor color, float borderScale, bool fillCenter)
    {
        if (recording) { Record(new Cmd { Kind = CmdKind.Sliced, Rect = rect, Color = color, Ref = sprite, A = borderScale, F1 = fillCenter }); return; }
        var s = sprite ?? UiSprites.white;
        var tex = Upload(s.texture);
        var b = s.border;
        float tw = s.texture.width, th = s.texture.height;
        verts.Clear();
        UiGeometry.AppendSliced(verts, rect, s.uvRect, b * borderScale, new Vector4(b.X / tw, b.Y / th, b.Z / tw, b.W / th), fillCenter);
        Triangles(tex.Id, color);
    }

    public void DrawSpriteFilled(Sprite? sprite, URect rect, PColor color, UiImage.FillMethod method, int origin, float amount, bool clockwise)
    {
        if (recording) { Record(new Cmd { Kind = CmdKind.Filled, Rect = rect, Color = color, Ref = sprite, Method = method, I = origin, A = amount, F1 = clockwise }); return; }
        var s = sprite ?? UiSprites.white;
        var tex = Upload(s.texture);
        verts.Clear();
        UiGeometry.AppendFilled(verts, rect, s.uvRect, method, origin, amount, clockwise);
        Triangles(tex.Id, color);
    }

    public void DrawTexture(PTexture texture, URect rect, URect uvRect, PColor tint)
    {
        if (texture is null || texture.isDestroyed) return;
        if (recording) { Record(new Cmd { Kind = CmdKind.Texture, Rect = rect, Color = tint, Ref = texture, Uv = uvRect, I = texture.Version }); return; }
        var tex = Upload(texture);
        var src = new Rectangle(uvRect.x * texture.width, uvRect.y * texture.height, uvRect.width * texture.width, uvRect.height * texture.height);
        Raylib.DrawTexturePro(tex, src, new Rectangle(rect.x, rect.y, rect.width, rect.height), Vector2.Zero, 0f, ToRl(tint));
    }

    /// <summary>Where camera render targets live; set by the host. Without it render targets draw as a dark fill.</summary>
    internal Lintas.Desktop.Rendering.RaylibRenderBackend? RenderTargets { get; set; }

    public void DrawRenderTexture(Lintas.Platform.Rendering.RenderTexture texture, URect rect, URect uvRect, PColor tint, float cornerRadius)
    {
        if (recording) { Record(new Cmd { Kind = CmdKind.RenderTexture, Rect = rect, Color = tint, Ref = texture, Uv = uvRect, A = cornerRadius }); return; }
        if (texture is null || RenderTargets is null || !RenderTargets.TryGetRenderTexture(texture, out var tex))
        {
            FillRect(rect, new PColor(0.1f, 0.12f, 0.15f, tint.a));
            return;
        }
        if (!(rect.width > 0f && rect.height > 0f)) return;
        tex = Snapshot(texture, tex);
        float r = MathF.Min(MathF.Max(0f, cornerRadius), MathF.Min(rect.width, rect.height) * 0.5f);
        verts.Clear();
        const int arc = 6;
        var centre = new Vector2(rect.x + rect.width * 0.5f, rect.y + rect.height * 0.5f);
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
        for (int k = 0; k < n; k++)
        {
            verts.Add(RtVertex(centre, rect, uvRect));
            verts.Add(RtVertex(outline[k], rect, uvRect));
            verts.Add(RtVertex(outline[(k + 1) % n], rect, uvRect));
        }
        Triangles(tex.Id, tint);
    }

    private sealed class Copy
    {
        public Texture2D Texture;
        public int Frame = int.MinValue;
        public long LastUsed;
    }

    private readonly Dictionary<Lintas.Platform.Rendering.RenderTexture, Copy> copies = new(ReferenceEqualityComparer.Instance);
    private readonly List<Lintas.Platform.Rendering.RenderTexture> staleCopies = new();

    /// <summary>
    /// A plain texture holding the target's latest picture, copied once each time the camera draws into it: the software
    /// renderer samples a framebuffer's own texture at about twice the cost of a plain one (0.3 ms a frame for the minimap
    /// at 1280x720, measured), and the map is drawn far less often than it is shown. The copy keeps the target's rows,
    /// filter and wrap, so the picture is the same.
    /// </summary>
    private Texture2D Snapshot(Lintas.Platform.Rendering.RenderTexture rt, Texture2D target)
    {
        if (!copies.TryGetValue(rt, out var c))
        {
            // a new target (a scene loaded again): let go of copies no frame has shown for a while
            staleCopies.Clear();
            foreach (var kv in copies) if (kv.Value.LastUsed < frames - 600) staleCopies.Add(kv.Key);
            foreach (var k in staleCopies) { if (copies[k].Texture.Id != 0) Raylib.UnloadTexture(copies[k].Texture); copies.Remove(k); }
            copies[rt] = c = new Copy();
        }
        c.LastUsed = frames;
        if (c.Frame == rt.LastRenderedFrame && c.Texture.Id != 0 && c.Texture.Width == target.Width && c.Texture.Height == target.Height) return c.Texture;
        if (!Lintas.Desktop.Rendering.RaylibRenderBackend.CopyPicture(target, ref c.Texture)) return target;
        c.Frame = rt.LastRenderedFrame;
        return c.Texture;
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
        if (recording)
        {
            Record(new Cmd { Kind = CmdKind.Text, Rect = rect, Color = color, Text = text, A = fontSize, I = (int)alignment, F1 = wrap, F2 = bold, B = lineSpacing });
            return;
        }
        var font = DrawingFont(fontSize, bold);
        UiText.Arrange(text, rect, fontSize, alignment, wrap, bold, lineSpacing, lines);
        float lh = UiText.LineHeight(fontSize, lineSpacing);
        var tint = ToRl(color);
        float spacing = Spacing(fontSize);
        for (int i = 0; i < lines.Count; i++)
        {
            var l = lines[i];
            if (l.length == 0) continue;
            if (codepoints.Length < l.length) codepoints = new int[Math.Max(l.length, codepoints.Length * 2)];
            for (int k = 0; k < l.length; k++) codepoints[k] = Codepoint(text[l.start + k]);
            var pos = new Vector2(MathF.Round(l.x), MathF.Round(l.y + (lh - fontSize) * 0.5f));
            fixed (int* cp = codepoints) Raylib.DrawTextCodepoints(font, cp, l.length, pos, fontSize, spacing, tint);
        }
    }

    public Vector2 MeasureText(string text, float fontSize, bool bold) => UiText.Measure(text, fontSize, bold);

    public void PushClip(URect rect)
    {
        clips.Add(rect);
        if (!recording) Scissor(rect);
    }

    public void PopClip()
    {
        if (clips.Count == 0) { Log.WarnOnce("ui-popclip", "PopClip without PushClip"); return; }
        clips.RemoveAt(clips.Count - 1);
        if (recording) return;
        Raylib.EndScissorMode();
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

    // ---------------------------------------------------------------- the cached layer

    private enum CmdKind : byte { Fill, Sprite, Sliced, Filled, Texture, RenderTexture, Text }

    /// <summary>One primitive held back until the frame's interface is complete, with the clip it was drawn under.</summary>
    private struct Cmd
    {
        public CmdKind Kind;
        public UiImage.FillMethod Method;
        public bool F1, F2, Clipped;
        public int I;
        public float A, B;
        public URect Rect, Uv, Clip;
        public PColor Color;
        public object? Ref;
        public string? Text;
    }

    /// <summary>The layer's coverage grid: finer cells cover a fifth less area but cost the rasteriser more in partly covered blocks (measured).</summary>
    private const int Cell = 16;
    private readonly List<Cmd> cmds = new(512);
    private readonly UiLayerPlanner planner = new();
    private readonly List<URect> layerRects = new(256);
    private readonly List<(int, int, int, bool)> openRuns = new(64);
    private bool[] cellMarks = [];
    private bool recording;
    private int ownerEntry = -1;
    private RenderTexture2D layer;
    private bool layerLoaded, layerFailed;
    private ulong layerSignature;
    private int screenW, screenH;
    private long frames;

    /// <summary>Draws every primitive straight to the window, as before the cached layer (for comparison and tests).</summary>
    public bool CacheDisabled { get; set; }

    /// <summary>Owners drawn from the cached layer in the last frame, and how often the layer was redrawn.</summary>
    public int CachedOwnersLastFrame => planner.CachedCount;
    public int LayerRedraws { get; private set; }

    public void BeginFrame(Vector2 screenSize)
    {
        if (disposed) return;
        frames++;
        cmds.Clear();
        planner.Entries.Clear();
        clips.Clear();
        ownerEntry = -1;
        screenW = Math.Max(1, (int)screenSize.X);
        screenH = Math.Max(1, (int)screenSize.Y);
        recording = true;
    }

    public void BeginGraphic(object owner)
    {
        if (!recording) return;
        planner.Entries.Add(new UiLayerPlanner.Entry { Owner = owner, First = cmds.Count, Hash = 14695981039346656037UL, Bounds = default });
        ownerEntry = planner.Entries.Count - 1;
    }

    public void EndGraphic() => ownerEntry = -1;

    private void Record(in Cmd c)
    {
        var cmd = c;
        if (clips.Count > 0) { cmd.Clipped = true; cmd.Clip = clips[^1]; }
        cmds.Add(cmd);
        var r = cmd.Rect;
        var bounds = cmd.Kind == CmdKind.Text ? TextBounds(in cmd) : new URect(r.x - 2f, r.y - 2f, r.width + 4f, r.height + 4f);
        if (cmd.Clipped) bounds = URect.Intersect(bounds, cmd.Clip);
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(planner.Entries);
        if (ownerEntry < 0)
        {
            planner.Entries.Add(new UiLayerPlanner.Entry { Owner = null, First = cmds.Count - 1, Count = 1, Bounds = bounds });
            return;
        }
        ref var e = ref entries[ownerEntry];
        e.Bounds = e.Count == 0 ? bounds : Union(e.Bounds, bounds);
        e.Count++;
        e.Hash = Mix(e.Hash, in cmd);
        if (cmd.Kind == CmdKind.RenderTexture) e.Volatile = true;
    }

    /// <summary>
    /// Where a text run's glyphs can land: its lines as laid out (text may run past its box), each glyph's padding and
    /// filtering around them. A box this tight keeps a changing label from pulling its neighbours out of the layer.
    /// </summary>
    private URect TextBounds(in Cmd c)
    {
        UiText.Arrange(c.Text, c.Rect, c.A, (TextAnchor)c.I, c.F1, c.F2, c.B, lines);
        if (lines.Count == 0) return new URect(c.Rect.x, c.Rect.y, 0f, 0f);
        float lh = UiText.LineHeight(c.A, c.B), m = 6f + 0.15f * c.A;
        float x0 = float.MaxValue, x1 = float.MinValue;
        for (int i = 0; i < lines.Count; i++)
        {
            x0 = MathF.Min(x0, lines[i].x);
            x1 = MathF.Max(x1, lines[i].x + lines[i].width);
        }
        float y0 = lines[0].y + (lh - c.A) * 0.5f, y1 = lines[^1].y + (lh + c.A) * 0.5f;
        return new URect(x0 - m, y0 - m, x1 - x0 + 2f * m, y1 - y0 + 2f * m);
    }

    private static URect Union(URect a, URect b)
    {
        float x0 = MathF.Min(a.x, b.x), y0 = MathF.Min(a.y, b.y);
        return new URect(x0, y0, MathF.Max(a.xMax, b.xMax) - x0, MathF.Max(a.yMax, b.yMax) - y0);
    }

    private static ulong Mix(ulong h, in Cmd c)
    {
        static ulong M(ulong h, int v) => (h ^ (uint)v) * 1099511628211UL;
        static ulong F(ulong h, float v) => M(h, BitConverter.SingleToInt32Bits(v));
        static ulong R(ulong h, in URect r) => F(F(F(F(h, r.x), r.y), r.width), r.height);
        h = M(h, (int)c.Kind | (int)c.Method << 8 | (c.F1 ? 1 << 16 : 0) | (c.F2 ? 1 << 17 : 0) | (c.Clipped ? 1 << 18 : 0));
        h = M(h, c.I);
        h = F(F(h, c.A), c.B);
        h = R(h, c.Rect);
        h = R(h, c.Uv);
        if (c.Clipped) h = R(h, c.Clip);
        h = F(F(F(F(h, c.Color.r), c.Color.g), c.Color.b), c.Color.a);
        if (c.Ref is not null)
        {
            h = M(h, System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(c.Ref));
            // a sprite's picture may be redrawn in place
            if (c.Ref is Sprite sp && sp.texture is { } t) h = M(h, t.Version);
        }
        if (c.Text is not null) h = M(h, c.Text.GetHashCode());
        return h;
    }

    /// <summary>
    /// Draws the frame's interface: the steady owners from the cached layer (redrawn into it when the set of them or
    /// what they draw changes), then the live owners over it, each under its own clip. Without a layer (it could not be
    /// made, or there is little to keep) everything is drawn straight to the window in order.
    /// </summary>
    public void EndFrame()
    {
        if (!recording) return;
        recording = false;
        if (disposed) return;
        planner.Plan();
        bool useLayer = !CacheDisabled && !layerFailed && planner.CachedCount >= 4 && EnsureLayer();
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(planner.Entries);
        if (!useLayer)
        {
            for (int i = 0; i < cmds.Count; i++) Exec(cmds[i]);
            EndClip();
            return;
        }
        ulong sig = (planner.LayerSignature ^ (ulong)(uint)(screenW * 65537 + screenH)) * 1099511628211UL;
        if (sig != layerSignature)
        {
            layerSignature = sig;
            RedrawLayer(entries);
        }
        Composite();
        for (int i = 0; i < entries.Length; i++)
        {
            if (entries[i].Cached) continue;
            int end = entries[i].First + entries[i].Count;
            for (int k = entries[i].First; k < end; k++) Exec(cmds[k]);
        }
        EndClip();
    }

    private bool EnsureLayer()
    {
        if (layerLoaded && layer.Texture.Width == screenW && layer.Texture.Height == screenH) return true;
        if (layerLoaded) { Raylib.UnloadRenderTexture(layer); layerLoaded = false; }
        layer = Raylib.LoadRenderTexture(screenW, screenH);
        if (layer.Id == 0 || !Raylib.IsRenderTextureValid(layer))
        {
            Log.Warn($"interface: no {screenW}x{screenH} render target for the steady parts of the HUD; drawing them straight to the window");
            if (layer.Id != 0) Raylib.UnloadRenderTexture(layer);
            layerFailed = true;
            return false;
        }
        Raylib.SetTextureFilter(layer.Texture, TextureFilter.Point);
        layerLoaded = true;
        layerSignature = 0;
        return true;
    }

    private const int GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlOne = 1, GlFuncAdd = 0x8006;

    /// <summary>The steady owners into the layer, colour premultiplied by coverage, and the rectangles that hold its pixels.</summary>
    private void RedrawLayer(ReadOnlySpan<UiLayerPlanner.Entry> entries)
    {
        LayerRedraws++;
        Rlgl.DrawRenderBatchActive();
        Raylib.BeginTextureMode(layer);
        Raylib.ClearBackground(new Color(0, 0, 0, 0));
        Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
        Raylib.BeginBlendMode(BlendMode.CustomSeparate);
        int cols = (screenW + Cell - 1) / Cell, rows = (screenH + Cell - 1) / Cell;
        if (cellMarks.Length < cols * rows) cellMarks = new bool[cols * rows];
        Array.Clear(cellMarks, 0, cols * rows);
        for (int i = 0; i < entries.Length; i++)
        {
            if (!entries[i].Cached) continue;
            int end = entries[i].First + entries[i].Count;
            for (int k = entries[i].First; k < end; k++) Exec(cmds[k]);
            var b = entries[i].Bounds;
            int c0 = Math.Max(0, (int)MathF.Floor(b.x / Cell)), c1 = Math.Min(cols - 1, (int)MathF.Floor(b.xMax / Cell));
            int r0 = Math.Max(0, (int)MathF.Floor(b.y / Cell)), r1 = Math.Min(rows - 1, (int)MathF.Floor(b.yMax / Cell));
            for (int r = r0; r <= r1; r++)
                for (int c = c0; c <= c1; c++) cellMarks[r * cols + c] = true;
        }
        EndClip();
        Raylib.EndBlendMode();
        Raylib.EndTextureMode();
        MarkCoveredCells(cols, rows);
        layerRects.Clear();
        UiLayerPlanner.MergeCells(cellMarks.AsSpan(0, cols * rows), cols, rows, Cell, screenW, screenH, layerRects, openRuns);
    }

    /// <summary>
    /// Narrows the cells to those where the layer has any coverage, read back once per redraw: the owners' boxes hold
    /// rounded corners, gaps between buttons and text margins that would otherwise be blended for nothing every frame.
    /// </summary>
    private void MarkCoveredCells(int cols, int rows)
    {
        var img = Raylib.LoadImageFromTexture(layer.Texture);
        try
        {
            if (img.Data == null || img.Width != screenW || img.Height != screenH || img.Format != PixelFormat.UncompressedR8G8B8A8) return;
            var px = new ReadOnlySpan<uint>(img.Data, screenW * screenH);
            for (int r = 0; r < rows; r++)
                for (int c = 0; c < cols; c++)
                {
                    if (!cellMarks[r * cols + c]) continue;
                    bool any = false;
                    int x0 = c * Cell, x1 = Math.Min(x0 + Cell, screenW), y0 = r * Cell, y1 = Math.Min(y0 + Cell, screenH);
                    // image rows run from the window's bottom up; alpha is the top byte
                    for (int y = y0; y < y1 && !any; y++)
                    {
                        var row = px.Slice((screenH - 1 - y) * screenW + x0, x1 - x0);
                        for (int x = 0; x < row.Length; x++) if ((row[x] & 0xFF000000u) != 0) { any = true; break; }
                    }
                    cellMarks[r * cols + c] = any;
                }
        }
        finally { Raylib.UnloadImage(img); }
    }

    /// <summary>The layer's covered rectangles over the window in one draw call (premultiplied: colour plus what shows through).</summary>
    private void Composite()
    {
        if (layerRects.Count == 0) return;
        Raylib.BeginBlendMode(BlendMode.AlphaPremultiply);
        float w = layer.Texture.Width, h = layer.Texture.Height;
        Rlgl.CheckRenderBatchLimit(layerRects.Count * 4);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(layer.Texture.Id);
        Rlgl.Color4ub(255, 255, 255, 255);
        foreach (var t in layerRects)
        {
            // the target is stored bottom-up
            float u0 = t.x / w, u1 = t.xMax / w, v0 = 1f - t.y / h, v1 = 1f - t.yMax / h;
            Rlgl.TexCoord2f(u0, v0); Rlgl.Vertex2f(t.x, t.y);
            Rlgl.TexCoord2f(u0, v1); Rlgl.Vertex2f(t.x, t.yMax);
            Rlgl.TexCoord2f(u1, v1); Rlgl.Vertex2f(t.xMax, t.yMax);
            Rlgl.TexCoord2f(u1, v0); Rlgl.Vertex2f(t.xMax, t.y);
        }
        Rlgl.End();
        Raylib.EndBlendMode();
    }

    private bool execClipped;
    private URect execClip;

    private void Exec(in Cmd c)
    {
        if (c.Clipped != execClipped || (c.Clipped && !SameRect(c.Clip, execClip)))
        {
            if (execClipped) Raylib.EndScissorMode();
            execClipped = c.Clipped;
            execClip = c.Clip;
            if (c.Clipped) Scissor(c.Clip);
        }
        switch (c.Kind)
        {
            case CmdKind.Fill: FillRect(c.Rect, c.Color); break;
            case CmdKind.Sprite: DrawSprite((Sprite?)c.Ref, c.Rect, c.Color); break;
            case CmdKind.Sliced: DrawSpriteSliced((Sprite?)c.Ref, c.Rect, c.Color, c.A, c.F1); break;
            case CmdKind.Filled: DrawSpriteFilled((Sprite?)c.Ref, c.Rect, c.Color, c.Method, c.I, c.A, c.F1); break;
            case CmdKind.Texture: DrawTexture((PTexture)c.Ref!, c.Rect, c.Uv, c.Color); break;
            case CmdKind.RenderTexture: DrawRenderTexture((Lintas.Platform.Rendering.RenderTexture)c.Ref!, c.Rect, c.Uv, c.Color, c.A); break;
            case CmdKind.Text: DrawText(c.Text!, c.Rect, c.A, c.Color, (TextAnchor)c.I, c.F1, c.F2, c.B); break;
        }
    }

    private void EndClip()
    {
        if (execClipped) Raylib.EndScissorMode();
        execClipped = false;
    }

    private static bool SameRect(in URect a, in URect b) => a.x == b.x && a.y == b.y && a.width == b.width && a.height == b.height;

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

    public void Dispose()
    {
        if (disposed) return;
        disposed = true;
        if (UiText.Measurer == (TextWidthMeasurer)MeasureRun) UiText.Measurer = null!;
        foreach (var u in textures.Values) Raylib.UnloadTexture(u.Texture);
        textures.Clear();
        if (layerLoaded) Raylib.UnloadRenderTexture(layer);
        layerLoaded = false;
        foreach (var c in copies.Values) if (c.Texture.Id != 0) Raylib.UnloadTexture(c.Texture);
        copies.Clear();
        if (frames > 0) Log.Info($"interface: the steady layer was redrawn {LayerRedraws} times in {frames} frames");
        if (shapesTaken) Raylib.SetShapesTexture(shapesBefore, shapesRectBefore);
        ReleaseShared();
        var builtInId = Raylib.GetFontDefault().Texture.Id;
        for (int i = 0; i < fonts.Length; i++)
            if (loaded[i] && fonts[i].Texture.Id != 0 && fonts[i].Texture.Id != builtInId) Raylib.UnloadFont(fonts[i]);
        Array.Clear(loaded);
    }
}
