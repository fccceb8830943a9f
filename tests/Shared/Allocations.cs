namespace Silkstrike.Tests;

/// <summary>Counts what a piece of code allocates. It runs on a thread of its own: the test runner's threads also run
/// other tests' continuations, whose allocations would land in the same per-thread counter.</summary>
static class Allocations
{
    /// <param name="warmup">Run first on the same thread, uncounted: the first call of a path on a new thread can set up runtime state.</param>
    public static long Measure(Action work, Action? warmup = null)
    {
        long bytes = 0;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try
            {
                warmup?.Invoke();
                long before = GC.GetAllocatedBytesForCurrentThread();
                work();
                bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure != null) throw new Exception("measured code failed", failure);
        return bytes;
    }
}
