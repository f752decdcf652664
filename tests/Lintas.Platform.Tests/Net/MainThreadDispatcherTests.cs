/*
 * Tests the static queue that carries work from other threads to the thread calling Drain. Post
 * may be called from any thread, and the actions run later, inside Drain. The queue is shared by
 * the whole process, so it is reset before and after each test.
 */
using Lintas.Platform.Net;

namespace Lintas.Platform.Tests.Net;

public sealed class MainThreadDispatcherTests : IDisposable
{
    private readonly LogCapture log = new();

    public MainThreadDispatcherTests() => MainThreadDispatcher.Reset();

    public void Dispose()
    {
        MainThreadDispatcher.Reset();
        log.Dispose();
    }

    [Fact]
    public void Drain_RunsInPostingOrderAndDefersWorkPostedWhileDraining_AcrossThreads()
    {
        var ran = new List<string>();
        var posters = Enumerable.Range(0, 4).Select(_ => new Thread(() =>
        {
            for (int i = 0; i < 100; i++) MainThreadDispatcher.Post(() => ran.Add("bg"));
        })).ToArray();
        foreach (var poster in posters) poster.Start();
        // Joining first guarantees that all 400 background posts are queued before "first", which
        // must therefore run last.
        foreach (var poster in posters) poster.Join();
        MainThreadDispatcher.Post(() =>
        {
            ran.Add("first");
            MainThreadDispatcher.Post(() => ran.Add("next frame"));
        });

        MainThreadDispatcher.Drain();

        // 4 * 100 background actions plus "first"; the action posted during the drain is left for
        // the next one. The plain list needs no lock, because it is only touched inside Drain.
        Assert.Equal(401, ran.Count);
        Assert.Equal("first", ran[^1]);
        MainThreadDispatcher.Drain();
        Assert.Equal("next frame", ran[^1]);
    }

    [Fact]
    public void Drain_LogsAndContinues_WhenAnActionThrows()
    {
        bool after = false;
        MainThreadDispatcher.Post(() => throw new InvalidOperationException("boom"));
        MainThreadDispatcher.Post(() => after = true);

        MainThreadDispatcher.Drain();

        Assert.True(after);
        var line = Assert.Single(log.Lines);
        // The exception becomes an error line and does not escape Drain.
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("boom", line.Message);
    }

    [Fact]
    public void Reset_DropsWorkQueuedBeforeIt()
    {
        bool stale = false, fresh = false;
        MainThreadDispatcher.Post(() => stale = true);
        MainThreadDispatcher.Reset();
        MainThreadDispatcher.Post(() => fresh = true);

        MainThreadDispatcher.Drain();

        Assert.False(stale);
        Assert.True(fresh);
    }
}
