using System.Runtime.InteropServices;

namespace Lintas.Desktop.Rendering;

/// <summary>
/// The few OpenGL calls the render benchmark needs beyond Raylib: glFinish (to split a frame into what the CPU
/// submits and what the rasteriser still has to do) and a samples-passed query (fragments written per pixel).
/// Everything is optional: without libGL or the query entry points the figures are simply not measured.
/// </summary>
internal static unsafe class GlTiming
{
    private const uint SamplesPassed = 0x8914, QueryResult = 0x8866;

    [DllImport("libGL.so.1", EntryPoint = "glFinish")]
    private static extern void FinishLinux();

    [DllImport("libGL.so.1", EntryPoint = "glXGetProcAddressARB")]
    private static extern IntPtr GetProc(byte* name);

    private static bool finishBroken, queriesTried;
    private static delegate* unmanaged<int, uint*, void> genQueries;
    private static delegate* unmanaged<uint, uint, void> beginQuery;
    private static delegate* unmanaged<uint, void> endQuery;
    private static delegate* unmanaged<uint, uint, uint*, void> getQueryObject;
    private static uint query;

    /// <summary>Waits until the driver has drawn everything submitted so far.</summary>
    public static void Finish()
    {
        if (finishBroken || !OperatingSystem.IsLinux()) return;
        try { FinishLinux(); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { finishBroken = true; }
    }

    /// <summary>True when fragment counting works on this driver.</summary>
    public static bool CanCountFragments
    {
        get
        {
            if (!queriesTried) LoadQueries();
            return query != 0;
        }
    }

    public static void BeginCount()
    {
        if (CanCountFragments) beginQuery(SamplesPassed, query);
    }

    /// <summary>Fragments that passed the depth test since <see cref="BeginCount"/>; -1 when not measurable.</summary>
    public static long EndCount()
    {
        if (!CanCountFragments) return -1;
        endQuery(SamplesPassed);
        uint n = 0;
        getQueryObject(query, QueryResult, &n);
        return n;
    }

    private static void LoadQueries()
    {
        queriesTried = true;
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            genQueries = (delegate* unmanaged<int, uint*, void>)Proc("glGenQueries");
            beginQuery = (delegate* unmanaged<uint, uint, void>)Proc("glBeginQuery");
            endQuery = (delegate* unmanaged<uint, void>)Proc("glEndQuery");
            getQueryObject = (delegate* unmanaged<uint, uint, uint*, void>)Proc("glGetQueryObjectuiv");
            if (genQueries == null || beginQuery == null || endQuery == null || getQueryObject == null) return;
            uint q = 0;
            genQueries(1, &q);
            query = q;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { query = 0; }
    }

    private static IntPtr Proc(string name)
    {
        var bytes = System.Text.Encoding.ASCII.GetBytes(name + "\0");
        fixed (byte* p = bytes) return GetProc(p);
    }
}
