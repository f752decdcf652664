/*
 * Measures what the engine loop costs per frame and per Update call. Run fills a TestHost with
 * small behaviours, warms the loop up and times a full run, then disables the spinners and times
 * an equally long run, so that the difference between the two is the spinners' share. That
 * difference and the bytes allocated in the first run decide the exit code.
 */
using System.Collections;
using System.Diagnostics;
using Lintas.Platform.Core;
using Lintas.TestSupport;

namespace Lintas.Bench;

/// <summary>1,000 updating behaviours, 200 coroutines and 200 repeating calls over 10,000 frames.</summary>
public static class EngineBench
{
    public const string Name = "engine";

    private sealed class Spinner : Behaviour
    {
        public float angle;
        protected internal override void Update() => angle += Time.deltaTime * 90f;
    }

    private sealed class Waiter : Behaviour
    {
        public int ticks;
        public IEnumerator Loop()
        {
            while (true)
            {
                ticks++;
                yield return null;
            }
        }
        public void Tick() => ticks++;
    }

    public static int Run(string[] args)
    {
        // A first argument that is missing or not a whole number falls back to 10,000 frames.
        int frames = args.Length > 0 && int.TryParse(args[0], out var f) ? f : 10_000;
        using var host = new TestHost(frameTime: 1f / 60f);
        host.Build(() =>
        {
            for (int i = 0; i < 1000; i++) new GameObject("spin" + i).AddComponent<Spinner>();
            return 0;
        });
        var waiters = new List<Waiter>();
        for (int i = 0; i < 200; i++) waiters.Add(new GameObject("wait" + i).AddComponent<Waiter>());
        // The second argument narrows the load: "inv" leaves out the coroutines, "co" leaves out
        // the repeating calls, and other text keeps both.
        string only = args.Length > 1 ? args[1] : "";
        foreach (var w in waiters)
        {
            if (only != "inv") w.StartCoroutine(w.Loop());
            if (only != "co") w.InvokeRepeating(nameof(Waiter.Tick), 0.1f, 0.05f);
        }
        var loop = host.Loop;
        for (int i = 0; i < 200; i++) loop.Tick(1f / 60f); // warm up

        // time the bare Update calls separately from the whole frame
        var sw = Stopwatch.StartNew();
        long alloc0 = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frames; i++) loop.Tick(1f / 60f);
        long alloc = GC.GetAllocatedBytesForCurrentThread() - alloc0;
        sw.Stop();

        double nsPerFrame = sw.Elapsed.TotalNanoseconds / frames;
        // a frame without the 1,000 spinners isolates their cost
        var spinners = Object.FindObjectsOfType<Spinner>();
        foreach (var s in spinners) s.enabled = false;
        // Untimed frames let the loop settle after the spinners were disabled, before the second
        // run is timed.
        for (int i = 0; i < 200; i++) loop.Tick(1f / 60f);
        var sw2 = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) loop.Tick(1f / 60f);
        sw2.Stop();
        // Two runs of 10,000 frames taking 600 ms and 200 ms differ by 4e8 ns, which is 40 ns per
        // Update call.
        double nsPerUpdate = (sw.Elapsed.TotalNanoseconds - sw2.Elapsed.TotalNanoseconds) / frames / 1000.0;

        Console.WriteLine($"engine: {frames} frames, 1000 behaviours, 200 coroutines, 200 repeating invokes");
        Console.WriteLine($"  ns per frame           {nsPerFrame,10:F0}");
        Console.WriteLine($"  ns per behaviour update{nsPerUpdate,10:F1}  (budget 50)");
        Console.WriteLine($"  bytes per frame        {alloc / (double)frames,10:F2}  (budget 0)");
        return nsPerUpdate <= 50 && alloc == 0 ? 0 : 1;
    }
}
