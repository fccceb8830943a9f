/*
 * Checks that pooled copies of a Template are reused and come out as the template built them.
 * Prewarm builds copies ahead, Spawn takes one out and Destroy brings it back at a later frame, so
 * the tests run frames before they read FreeCount. The engine restores the copy's parts and
 * removes added objects, while a component restores its own fields through OnPooled and OnRecycle.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class TemplatePoolTests
{
    // A pooled component puts its own settings back; the pool calls it when the copy is built and when it returns.
    sealed class Counter : Component
    {
        public int Value;
        public int Creations;
        int _built;
        /// <summary>
        /// Never reset, so it shows that OnCreate runs each time a copy comes out, and that a copy
        /// has been used before.
        /// </summary>
        protected internal override void OnCreate() => Creations++;
        protected internal override void OnPooled() => _built = Value;
        protected internal override void OnRecycle() => Value = _built;
    }

    /// <summary>
    /// Shared by the tests, but the pools belong to a Runtime, so each test starts with its own
    /// copies and counts.
    /// </summary>
    static readonly Template Crate = new("Crate", root =>
    {
        root.AddComponent<Counter>().Value = 5;
        var lid = root.Runtime.CreateObject("Lid", root.Transform);
        lid.Transform.LocalPosition = new Vector3(0, 1, 0);
        lid.AddComponent<BoxCollider>();
        root.AddComponent<RigidBody>().Mass = 2;
    });

    [Fact]
    public void A_copy_comes_back_from_the_pool_as_the_template_built_it()
    {
        using var w = new TestWorld();
        w.Runtime.Pools.Prewarm(Crate, 2, w.Scene);
        Assert.Equal(2, w.Runtime.Pools.FreeCount(Crate));

        var a = w.Runtime.Spawn(Crate, new Vector3(3, 0, 0), Quaternion.Identity);
        w.Frames(2);
        var counter = a.GetComponent<Counter>()!;
        // Creations is 1 and not 2: prewarming built the copy without calling OnCreate.
        Assert.Equal((5, 1), (counter.Value, counter.Creations));
        Assert.Equal(1, w.Runtime.Pools.FreeCount(Crate));

        // Play with it: change a setting, move a part, add an object, then destroy it.
        counter.Value = 9;
        a.Transform.Find("Lid")!.LocalPosition = new Vector3(4, 4, 4);
        var extra = w.Create("Sticker", a.Transform);
        w.Runtime.Destroy(a);
        w.Frames(1);
        Assert.Equal(2, w.Runtime.Pools.FreeCount(Crate));
        Assert.True(extra.IsDestroyed);

        var b = w.Runtime.Spawn(Crate, new Vector3(-1, 2, 0), Quaternion.Identity);
        Assert.Equal(new Vector3(-1, 2, 0), b.Transform.Position);
        w.Frames(1);
        // Still the two prewarmed copies, so the second Spawn built nothing new.
        Assert.Equal(2, w.Runtime.Pools.BuiltCount(Crate));
        var again = b.GetComponent<Counter>()!;
        Assert.Same(counter, again);
        // Value is back from 9 to 5, while Creations has reached 2 on the same component.
        Assert.Equal((5, 2), (again.Value, again.Creations));
        Assert.InRange(b.Transform.Position.Y, 1.9f, 2f); // falling again from where it came out, not from where it was
        Assert.Equal(new Vector3(0, 1, 0), b.Transform.Find("Lid")!.LocalPosition);
        Assert.Null(b.Transform.Find("Sticker"));
        Assert.True(b.ActiveInHierarchy);
    }

    [Fact]
    public void Spawning_and_destroying_prewarmed_copies_allocates_nothing()
    {
        using var w = new TestWorld();
        w.Runtime.Pools.Prewarm(Crate, 4, w.Scene);
        void Cycle()
        {
            // At 1/60 s a frame the delay of 0.05 s lasts about three frames, so the six below
            // bring all four copies back before the next cycle needs them.
            for (int i = 0; i < 4; i++) w.Runtime.Destroy(w.Runtime.Spawn(Crate, new Vector3(i, 0, 0), Quaternion.Identity), 0.05f);
            w.Frames(6);
        }
        long bytes = Allocations.Measure(Cycle, warmup: Cycle);
        Assert.Equal(0, bytes);
        Assert.Equal(4, w.Runtime.Pools.BuiltCount(Crate));
    }
}
