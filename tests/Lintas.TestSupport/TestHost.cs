using Lintas.Platform.Core;
using Lintas.Platform.Audio;
using Lintas.Platform.Net;
using Lintas.Platform.Services;
using Lintas.Platform.Storage;

namespace Lintas.TestSupport;

/// <summary>
/// A fresh headless engine for one test: a new loop with a manual clock, scripted input and a seeded
/// random; stores in a temporary folder; every log line captured. Dispose tears it all down so no
/// static state leaks into the next test.
/// </summary>
public sealed class TestHost : IDisposable
{
    private readonly Action<LogLevel, string> previousSink;

    public TestHost(int seed = 1, float frameTime = 1f / 60f, DateTime? now = null)
    {
        Clock = new ManualClock(now ?? new DateTime(2026, 12, 1, 8, 0, 0, DateTimeKind.Local));
        Input = new ScriptedInput();
        DataDir = Path.Combine(Path.GetTempPath(), "lintas-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataDir);
        previousSink = Log.Sink;
        Log.Sink = (level, message) => { lock (Logs) Logs.Add((level, message)); };
        Loop = EngineLoop.Install(new EngineOptions { Clock = Clock, Input = Input, Seed = seed });
        SaveStore.Current = new SaveStore(DataDir, Clock);
        PreferenceStore.Current = new PreferenceStore(Path.Combine(DataDir, "config"), Clock);
        FrameTime = frameTime;
    }

    public EngineLoop Loop { get; }
    public ManualClock Clock { get; }
    public ScriptedInput Input { get; }
    public string DataDir { get; }
    public float FrameTime { get; set; }
    public List<(LogLevel Level, string Message)> Logs { get; } = new();

    public IEnumerable<string> Warnings => Logs.Where(l => l.Level != LogLevel.Info).Select(l => l.Message);

    /// <summary>Runs frames of <see cref="FrameTime"/> each; the wall clock moves along.</summary>
    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            Clock.Advance(TimeSpan.FromSeconds(FrameTime));
            Loop.Tick(FrameTime);
        }
    }

    /// <summary>Runs as many frames as make up <paramref name="seconds"/> (rounded up).</summary>
    public void Advance(float seconds) => Step(Math.Max(1, (int)MathF.Ceiling(seconds / FrameTime - 1e-4f)));

    /// <summary>A key pressed for one frame as a player taps it, then <paramref name="settle"/> seconds to let the screen answer (0: one frame).</summary>
    public void PressKey(Lintas.Platform.Input.KeyCode key, float settle)
    {
        Input.Press(key);
        Step();
        Input.Release(key);
        Advance(settle);
    }

    /// <summary>Steps until the condition holds; false when it did not within the time given.</summary>
    public bool StepUntil(Func<bool> condition, float maxSeconds = 10f)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>Builds objects that wake together at the end, as a scene builder's objects do.</summary>
    public T Build<T>(Func<T> build)
    {
        Loop.BeginBuild();
        try { return build(); }
        finally { Loop.EndBuild(); }
    }

    /// <summary>Replaces the save and preference stores with new ones on the same folders, as after a restart.</summary>
    public void RestartStores()
    {
        SaveStore.Current = new SaveStore(DataDir, Clock);
        PreferenceStore.Current = new PreferenceStore(Path.Combine(DataDir, "config"), Clock);
    }

    public void Dispose()
    {
        try { Loop.Shutdown(); } catch { }
        DeviceServices.Reset();
        SoundLibrary.Reset();
        WebRequest.SetMessageHandler(null);
        Log.Sink = previousSink;
        SaveStore.Current = null!;
        PreferenceStore.Current = null!;
        StorageNotices.Reset();
        try { Directory.Delete(DataDir, true); } catch { }
    }
}
