namespace Silkstrike.Tests;

/// <summary>Counts what a piece of code allocates. It runs on a thread of its own: the test runner's threads also run
/// other tests' continuations, whose allocations would land in the same per-thread counter.</summary>
static class Allocations
{
    /// <summary>The fewest bytes one run of the work allocated, over up to <paramref name="attempts"/> runs (stopping at
    /// the first that allocates nothing). Garbage the work itself makes comes back every run; what the runtime now and
    /// then does on the thread it happens to be running on (recompiling hot code, starting its helper threads, which
    /// on a busy machine can fall inside the measured stretch) does not.</summary>
    /// <param name="warmup">Run first on the same thread, uncounted: the first call of a path on a new thread can set up runtime state.</param>
    public static long Measure(Action work, Action? warmup = null, int attempts = 3)
    {
        long bytes = long.MaxValue;
        Exception? failure = null;
        var t = new Thread(() =>
        {
            try
            {
                warmup?.Invoke();
                for (int i = 0; i < Math.Max(1, attempts) && bytes > 0; i++)
                {
                    long before = GC.GetAllocatedBytesForCurrentThread();
                    work();
                    bytes = Math.Min(bytes, GC.GetAllocatedBytesForCurrentThread() - before);
                }
            }
            catch (Exception e) { failure = e; }
        });
        t.Start();
        t.Join();
        if (failure != null) throw new Exception("measured code failed", failure);
        return bytes;
    }

    /// <summary>The fewest bytes over up to <paramref name="tries"/> whole measurements, each from a fresh start (for
    /// work that can run only once, such as a level played to its win): stops at the first that allocates nothing.</summary>
    public static long Fewest(int tries, Func<long> measureOnce)
    {
        long bytes = long.MaxValue;
        for (int i = 0; i < Math.Max(1, tries) && bytes > 0; i++) bytes = Math.Min(bytes, measureOnce());
        return bytes;
    }
}
