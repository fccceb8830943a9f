/*
 * Tests SharedCache in its weak-only mode, where an entry lives as long as somebody outside holds
 * the value. The three tests cover callers asking at the same moment, values dropped and
 * collected, and a factory that throws. They depend on who holds a reference at which point, so
 * moving a local variable or a call can change what they prove.
 */
using System.Runtime.CompilerServices;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The thugs' clothes cache: shared while worn, never held for its own sake.</summary>
public class PaintCacheTests
{
    sealed class Picture { public readonly byte[] Pixels = new byte[1 << 16]; }

    [Fact]
    public async Task Callers_share_one_instance_while_it_is_held_and_it_is_made_once_when_asked_at_once()
    {
        var cache = new SharedCache<int, Picture>(weakOnly: true);
        int made = 0;
        var start = new ManualResetEventSlim();
        // The factory counts its calls and then waits, so the value is still being made while the
        // other tasks ask for it.
        Picture Make(int _) { Interlocked.Increment(ref made); start.Wait(); return new Picture(); }

        var tasks = Enumerable.Range(0, 8).Select(_ => Task.Run(() => cache.Get(1, Make))).ToArray();
        await Task.Delay(50);
        start.Set();
        var got = await Task.WhenAll(tasks);
        Assert.Equal(1, made);
        Assert.All(got, p => Assert.Same(got[0], p));
        Assert.Same(got[0], cache.Get(1, Make));
        Assert.NotSame(got[0], cache.Get(2, Make));
        Assert.Equal(2, made);
    }

    /// <summary>
    /// Kept out of line so that the only strong reference dies with this method's frame. Inlined,
    /// it could linger in the caller and keep the picture alive.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference MakeAndDrop(SharedCache<string, Picture> cache) => new(cache.Get("worn", _ => new Picture()));

    [Fact]
    public void What_no_one_holds_any_more_can_be_collected_and_is_made_again_when_asked_for()
    {
        var cache = new SharedCache<string, Picture>(weakOnly: true);
        var first = MakeAndDrop(cache);
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(first.IsAlive, "the cache kept a picture nobody wears");
        Assert.Equal(0, cache.LiveCount);
        var again = cache.Get("worn", _ => new Picture());
        Assert.NotNull(again);
        Assert.Equal(1, cache.LiveCount);
        // Without this the runtime may treat the variable as finished before LiveCount is read,
        // and the weakly held picture could be collected.
        GC.KeepAlive(again);
    }

    [Fact]
    public void A_failed_make_reaches_its_caller_and_the_next_call_tries_again()
    {
        var cache = new SharedCache<int, Picture>(weakOnly: true);
        Assert.Throws<InvalidOperationException>(() => cache.Get(3, _ => throw new InvalidOperationException("broken paint")));
        var p = cache.Get(3, _ => new Picture());
        // This factory throws if it is called, so getting p back shows that the second, successful
        // make was kept.
        Assert.Same(p, cache.Get(3, _ => throw new InvalidOperationException("must not be asked again")));
    }
}
