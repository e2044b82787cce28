namespace TestSupport;

public static class Allocation
{
    /// <summary>
    /// Fewest managed bytes one of several windows of <paramref name="action"/> allocated on this
    /// thread. A garbage collection started by a test running in parallel can charge the unused rest
    /// of this thread's allocation block (about 8 KB) to one window, and the runtime's first-call work
    /// (tiering, type loads) may land in one; a real per-call allocation shows in every window.
    /// </summary>
    public static long LeastAllocated(Action action, int windows = 5)
    {
        long least = long.MaxValue;
        for (int w = 0; w < windows; w++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            action();
            least = Math.Min(least, GC.GetAllocatedBytesForCurrentThread() - before);
        }
        return least;
    }
}
