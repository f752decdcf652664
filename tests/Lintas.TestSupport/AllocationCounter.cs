namespace Lintas.TestSupport;

/// <summary>
/// Reads the thread's allocation counter for a zero-allocation check. The counter is credited with a whole
/// allocation context when the thread gets one and the unused tail is taken off when read; a background
/// collection empties every thread's context without taking the tail off, so a window that allocates nothing can
/// read a few KB if such a collection lands in it. A blocking gen0 collection first leaves the context empty, so
/// nothing is left for a background collection to retire: the window then reads exactly what it allocated.
/// </summary>
public static class AllocationCounter
{
    /// <summary>The counter after emptying the thread's allocation context; take it at the start of a measured window.</summary>
    public static long Start()
    {
        GC.Collect(0, GCCollectionMode.Forced, blocking: true, compacting: false);
        return GC.GetAllocatedBytesForCurrentThread();
    }
}
