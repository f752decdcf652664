using Lintas.Platform.Core;

namespace Lintas.Platform.Rendering;

/// <summary>
/// Screenshots of the drawn frame. <see cref="CaptureScreenshot"/> writes a PNG at the end of the
/// current frame (after the UI is drawn); the immediate forms read the screen as it is when called, so
/// call them after <c>WaitForEndOfFrame</c> to get the finished frame. Headless, the screen is the
/// null backend's plain colour.
/// </summary>
public static class ScreenCapture
{
    private static readonly List<string> pending = new();

    static ScreenCapture() => EngineLoop.StaticsReset += () =>
    {
        lock (pending) pending.Clear();
        ScreenshotWritten = null;
    };

    /// <summary>Raised on the main thread after a queued screenshot was written (full path) or failed (null).</summary>
    public static event Action<string?>? ScreenshotWritten;

    /// <summary>
    /// Queues a PNG of this frame for <paramref name="filename"/> (".png" is added when missing; a relative
    /// path is taken from <see cref="Application.persistentDataPath"/>, else the working folder). Folders
    /// are created. The file is complete when it appears (written aside, then moved).
    /// </summary>
    public static void CaptureScreenshot(string filename)
    {
        if (string.IsNullOrWhiteSpace(filename)) { Log.Warn("ScreenCapture: no file name given"); return; }
        string full;
        try
        {
            var baseDir = string.IsNullOrEmpty(Application.persistentDataPath) ? Directory.GetCurrentDirectory() : Application.persistentDataPath;
            full = Path.GetFullPath(Path.IsPathRooted(filename) ? filename : Path.Combine(baseDir, filename));
            if (!full.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) full += ".png";
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Log.Warn($"ScreenCapture: unusable file name '{filename}' ({e.Message})");
            return;
        }
        lock (pending) pending.Add(full);
    }

    /// <summary>Screenshots queued and not yet written.</summary>
    public static int PendingCount { get { lock (pending) return pending.Count; } }

    /// <summary>The screen as it is now, as a new texture (row 0 at the top).</summary>
    public static Texture2D CaptureScreenshotAsTexture()
    {
        if (!Read(out int w, out int h, out var px))
        {
            Log.WarnOnce("capture-fail", "ScreenCapture: the screen could not be read; a black image is returned");
            return new Texture2D(1, 1, Color.black);
        }
        var t = new Texture2D(w, h);
        t.SetPixels32(px);
        t.Apply();
        return t;
    }

    /// <summary>The screen as it is now, encoded as PNG bytes (empty when it cannot be read).</summary>
    public static byte[] CaptureScreenshotAsPng()
    {
        if (!Read(out int w, out int h, out var px)) { Log.Warn("ScreenCapture: the screen could not be read"); return []; }
        return PngCodec.Encode(w, h, px, withAlpha: false) ?? [];
    }

    private static bool Read(out int w, out int h, out Color32[] px)
    {
        var backend = EngineLoop.Current.GetSystem<RenderSystem>()?.Backend ?? new NullRenderBackend();
        try
        {
            if (backend.TryReadScreen(out w, out h, out px) && w > 0 && h > 0 && px.Length >= w * h) return true;
        }
        catch (Exception e) { Log.Error($"ScreenCapture: reading the screen failed: {e.Message}"); }
        w = h = 0; px = [];
        return false;
    }

    /// <summary>Writes every queued screenshot from what <paramref name="backend"/> shows now (the render system calls it at frame end).</summary>
    internal static void ProcessPending(IRenderBackend backend)
    {
        string[] paths;
        lock (pending)
        {
            if (pending.Count == 0) return;
            paths = pending.ToArray();
            pending.Clear();
        }
        byte[]? png = null;
        try
        {
            if (backend.TryReadScreen(out int w, out int h, out var px) && w > 0 && h > 0) png = PngCodec.Encode(w, h, px, withAlpha: false);
        }
        catch (Exception e) { Log.Error($"ScreenCapture: reading the screen failed: {e.Message}"); }
        foreach (var path in paths)
        {
            if (png is null) { Log.Warn($"ScreenCapture: nothing to write for {path}"); Raise(null); continue; }
            try
            {
                var dir = Path.GetDirectoryName(path);
                if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
                var tmp = path + ".part";
                File.WriteAllBytes(tmp, png);
                File.Move(tmp, path, overwrite: true);
                Log.Info($"screenshot saved: {path}");
                Raise(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                Log.Error($"ScreenCapture: could not write {path}: {e.Message}");
                Raise(null);
            }
        }
    }

    private static void Raise(string? path)
    {
        try { ScreenshotWritten?.Invoke(path); }
        catch (Exception e) { Log.Error($"ScreenCapture listener failed: {e.Message}"); }
    }
}
