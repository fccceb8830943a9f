/*
 * Checks how long SharedCache keeps a value: strongly for the scene that asked for it and the
 * next, and after that only while someone else holds it. SceneGenerations is the clock, and one
 * Advance stands for one scene swap. The tests drop or keep their own reference, advance the
 * clock, force a collection and look at a weak reference or at the cache's counts. The last test
 * runs real scene swaps against the process-wide clock instead.
 */
using System.Runtime.CompilerServices;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class SharedCacheTests
{
    sealed class Picture { public readonly byte[] Pixels = new byte[1 << 16]; }

    /// <summary>
    /// The second collection takes objects that the first one left waiting for their finalizers.
    /// </summary>
    static void Collect()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
    }

    /// <summary>
    /// Out of line, so that the only strong reference outside the cache is gone when this returns.
    /// Inlined, the test's own frame could keep the picture alive and hide what the cache does.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference MakeAndDrop(SharedCache<string, Picture> cache, string key) => new(cache.Get(key, _ => new Picture()));

    /// <summary>
    /// Renews the value's age and drops the result, out of line for the same reason as MakeAndDrop.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    static void Ask(SharedCache<string, Picture> cache, string key) => cache.Get(key, _ => new Picture());

    // Swaps after the value was made, nobody else holding it: the scene it came in with and the next keep it.
    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(5, false)]
    public void A_value_no_one_else_holds_is_kept_for_the_next_scene_and_let_go_after(int swaps, bool kept)
    {
        // A clock of the test's own, so scene swaps in other tests cannot age these values.
        var age = new SceneGenerations();
        var cache = new SharedCache<string, Picture>(generations: age);
        var made = MakeAndDrop(cache, "wall");
        for (int i = 0; i < swaps; i++) age.Advance();
        Collect();
        Assert.Equal(kept, made.IsAlive);
        Assert.Equal(kept ? 1 : 0, cache.LiveCount);
    }

    [Fact]
    public void Asking_again_in_the_next_scene_keeps_a_value_one_scene_longer()
    {
        var age = new SceneGenerations();
        var cache = new SharedCache<string, Picture>(generations: age);
        var made = MakeAndDrop(cache, "crate");
        age.Advance();
        // The value was made in generation 0 and is asked for again in generation 1. Its age now
        // counts from 1, so it is still held in 2 and let go in 3.
        Ask(cache, "crate");
        age.Advance();
        Collect();
        Assert.True(made.IsAlive, "a value asked for in the scene before was let go");
        age.Advance();
        Collect();
        Assert.False(made.IsAlive, "a value no scene asked for since the one before last was kept");
    }

    [Fact]
    public void A_value_still_in_use_is_the_same_one_however_old_and_is_not_made_again()
    {
        var age = new SceneGenerations();
        var cache = new SharedCache<string, Picture>(generations: age);
        var worn = cache.Get("hood", _ => new Picture());
        for (int i = 0; i < 4; i++) age.Advance();
        Collect();
        // Four swaps on, the cache no longer holds the picture strongly; it stays alive only
        // through the local worn, which is used again below.
        Assert.Equal(0, cache.HeldCount);
        // The maker throws, so this line passes only if the cache can still find the living
        // picture without holding it.
        Assert.Same(worn, cache.Get("hood", _ => throw new InvalidOperationException("made again while in use")));
        // Asking made the cache hold the picture strongly again.
        Assert.Equal(1, cache.HeldCount);
    }

    [Fact]
    public void What_was_let_go_is_made_again_when_asked_for()
    {
        var age = new SceneGenerations();
        var cache = new SharedCache<string, Picture>(generations: age);
        var first = MakeAndDrop(cache, "lamp");
        for (int i = 0; i < 2; i++) age.Advance();
        Collect();
        Assert.False(first.IsAlive);
        int made = 0;
        var again = cache.Get("lamp", _ => { made++; return new Picture(); });
        Assert.NotNull(again);
        Assert.Equal(1, made);
        Assert.Equal(1, cache.HeldCount);
    }

    [Fact]
    public async Task Callers_asking_at_once_get_one_value_made_once_and_a_failed_make_is_tried_again()
    {
        var cache = new SharedCache<int, Picture>(generations: new SceneGenerations());
        int made = 0;
        var start = new ManualResetEventSlim();
        // Blocks the maker until the test lets it go, so other callers can arrive while the value
        // is still being made. The count is interlocked because a faulty cache would run this on
        // several threads.
        Picture Make(int _) { Interlocked.Increment(ref made); start.Wait(); return new Picture(); }
        var tasks = Enumerable.Range(0, 8).Select(_ => Task.Run(() => cache.Get(1, Make))).ToArray();
        // Gives the tasks time to reach Get. One that comes later still finds the finished value,
        // so the result does not depend on this delay.
        await Task.Delay(50);
        start.Set();
        var got = await Task.WhenAll(tasks);
        Assert.Equal(1, made);
        Assert.All(got, p => Assert.Same(got[0], p));

        // The exception reaches the caller and must not be stored under the key: the next Get runs
        // its own maker, and the one after that gets the value it made.
        Assert.Throws<InvalidOperationException>(() => cache.Get(2, _ => throw new InvalidOperationException("broken paint")));
        var p = cache.Get(2, _ => new Picture());
        Assert.Same(p, cache.Get(2, _ => throw new InvalidOperationException("must not be asked again")));
    }

    sealed class Wearer : Component { public Picture? Worn; }

    /// <summary>
    /// Made without a clock of its own, so it ages with SceneGenerations.Process, which real scene
    /// swaps advance.
    /// </summary>
    static readonly SharedCache<string, Picture> s_game = new();

    [MethodImpl(MethodImplOptions.NoInlining)]
    static WeakReference WornIn(Scene scene) => new(scene.Roots[0].GetComponent<Wearer>()!.Worn!);

    [Fact]
    public void Scene_swaps_age_the_process_caches_so_a_level_left_two_scenes_ago_is_collected_at_the_swap()
    {
        using var rt = new Runtime(new RuntimeOptions { Log = Log.Capturing(), ReturnMemoryOnSceneSwap = true });
        var host = new HeadlessHost(rt) { RecordTimings = false };
        // The picture is made while the scene is being built, and only the Wearer and the cache
        // refer to it. Once the level is gone, the cache alone decides how long it lives.
        rt.Scenes.Register("Level", s => s.CreateObject("hero").AddComponent(new Wearer { Worn = s_game.Get("level-wall", _ => new Picture()) }));
        rt.Scenes.Register("Lobby", s => s.CreateObject("lobby"));
        rt.Scenes.Register("Shop", s => s.CreateObject("shop"));
        int before = SceneGenerations.Process.Current;
        rt.Scenes.Load("Level");
        host.Run(1);
        var wall = WornIn(rt.Scenes.Active);
        // Tested for growth and not for an exact value, as the counter belongs to the whole
        // process and other runtimes may advance it too.
        Assert.True(SceneGenerations.Process.Current > before);

        rt.Scenes.Load("Lobby");
        host.Run(1);
        // After the swap to Lobby the cache may still keep the picture, being one scene old. This
        // second swap is the one that must release it, and the release has to come before the
        // swap's collection.
        rt.Scenes.Load("Shop");
        host.Run(1);
        // No collection asked for here: the swap has run one, after the cache let go.
        Assert.False(wall.IsAlive, "the cache kept a picture of a level left two scenes ago");
    }
}
