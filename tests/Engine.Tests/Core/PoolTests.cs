/*
 * Checks that pooled copies of a template come back as they were built, and when they do not come
 * back at all. Each pooled test starts from a world with copies already built, spawns them, and
 * puts them back through Destroy, which takes effect at the end of a frame, or through Return,
 * which works at once. FreeCount and BuiltCount tell whether a copy was reused, thrown away or
 * newly made. Two tests also measure that reuse, of copies and of spare components, allocates
 * nothing.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class PoolTests
{
    /// <summary>
    /// Keeps its counts across reuse, since its OnRecycle only adds to them. That lets a test tell
    /// how many lives the same instance has had.
    /// </summary>
    sealed class Counter : Component
    {
        public int Creations, FirstFrames, Recycles;
        protected internal override void OnCreate() => Creations++;
        protected internal override void OnFirstFrame() => FirstFrames++;
        protected internal override void OnRecycle() => Recycles++;
    }

    sealed class Extra : Component { }

    // A root with a counter, a moving part with a body, and a part built switched off.
    static readonly Template Thing = new("thing", root =>
    {
        root.AddComponent(new Counter());
        // The arm is made before the lamp, and the tests fetch them as child 0 and child 1, so
        // this order must stay.
        var arm = root.Runtime.CreateObject("arm", root.Transform);
        arm.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Gravity is off so that the arm moves only when a test moves or pushes it.
        arm.AddComponent(new RigidBody { Mass = 1, UseGravity = false });
        arm.AddComponent(new SphereCollider { Radius = 0.2f });
        var lamp = root.Runtime.CreateObject("lamp", root.Transform);
        lamp.SetActive(false);
    });

    static TestWorld PooledWorld(int copies = 1)
    {
        var w = new TestWorld();
        // One physics step per frame keeps the work of a frame the same from one frame to the
        // next.
        w.Runtime.Time.PhysicsStep = w.Host.FrameTime;
        w.Runtime.Pools.Prewarm(Thing, copies);
        return w;
    }

    [Fact]
    public void A_copy_comes_back_out_as_the_template_built_it()
    {
        using var w = PooledWorld();
        var first = w.Runtime.Spawn(Thing, new Vector3(0, 0, -3), Quaternion.Identity);
        w.Frames(1);
        var counter = first.GetComponent<Counter>()!;
        Assert.Equal((1, 1), (counter.Creations, counter.FirstFrames));
        Assert.Equal(0, w.Runtime.Pools.FreeCount(Thing));

        // Used: changed, moved, pushed, switched about, and given things of its own.
        var arm = first.Transform.GetChild(0).GameObject;
        var lamp = first.Transform.GetChild(1).GameObject;
        arm.GetComponent<SphereCollider>()!.Radius = 1;
        arm.GetComponent<RigidBody>()!.Mass = 3;
        arm.Transform.LocalPosition = new Vector3(4, 4, 4);
        arm.GetComponent<RigidBody>()!.Velocity = new Vector3(0, 5, 0);
        lamp.SetActive(true);
        // An object from outside the template, hung on the arm. It is not part of the copy, so it
        // must be destroyed when the copy goes back and not turn up in the next use.
        var foreign = w.Create("stuck", arm.Transform);
        first.AddComponent<Extra>();
        first.Name = "renamed";
        w.Frames(3);

        // For a pooled copy this leads back to the pool, at the end of the frame, which is why a
        // frame runs before the checks.
        w.Runtime.Destroy(first);
        w.Frames(1);
        Assert.True(foreign.IsDestroyed);
        Assert.Equal(1, w.Runtime.Pools.FreeCount(Thing));

        var second = w.Runtime.Spawn(Thing, new Vector3(2, 0, 0), Quaternion.Identity);
        w.Frames(1);
        Assert.Same(first, second);
        Assert.Equal(1, w.Runtime.Pools.BuiltCount(Thing));
        // Its components are made new: created and started again, the engine's with their settings as built.
        Assert.Same(counter, second.GetComponent<Counter>());
        // Both lives are counted on one instance: two creations and two first frames, with one
        // recycle between them.
        Assert.Equal((2, 2, 1), (counter.Creations, counter.FirstFrames, counter.Recycles));
        Assert.Equal(0.2f, arm.GetComponent<SphereCollider>()!.Radius);
        Assert.Equal(1f, arm.GetComponent<RigidBody>()!.Mass);
        Assert.Null(second.GetComponent<Extra>());
        Assert.Equal("thing", second.Name);
        Assert.Equal(new Vector3(2, 0, 0), second.Transform.Position);
        Assert.Equal(new Vector3(1, 0, 0), arm.Transform.LocalPosition);
        Assert.False(lamp.ActiveSelf);
        Assert.Equal(Vector3.Zero, arm.GetComponent<RigidBody>()!.Velocity);
        Assert.Equal(0, arm.Transform.ChildCount);
    }

    [Fact]
    public void A_copy_that_lost_a_part_is_destroyed_and_the_part_lives_on()
    {
        using var w = PooledWorld();
        var copy = w.Runtime.Spawn(Thing);
        w.Frames(1);
        var arm = copy.Transform.GetChild(0).GameObject;
        // Taking the arm out leaves the copy unlike its template, so the pool cannot take it back.
        arm.Transform.SetParent(null);
        w.Runtime.Destroy(copy);
        w.Frames(1);
        Assert.True(copy.IsDestroyed);
        Assert.False(arm.IsDestroyed);
        Assert.Equal(0, w.Runtime.Pools.FreeCount(Thing));

        // The next spawn builds a fresh copy.
        var next = w.Runtime.Spawn(Thing);
        Assert.NotSame(copy, next);
        // The broken copy still counts as built, so one prewarmed and one new make 2.
        Assert.Equal(2, w.Runtime.Pools.BuiltCount(Thing));
    }

    [Fact]
    public void A_destruction_queued_during_one_use_does_not_reach_the_next()
    {
        using var w = PooledWorld();
        var copy = w.Runtime.Spawn(Thing);
        w.Runtime.Destroy(copy, 1f);
        // Puts the copy back by hand while its delayed destruction is still waiting, so the next
        // Spawn hands out the same object with that request outstanding.
        Assert.True(w.Runtime.Pools.Return(copy));
        var again = w.Runtime.Spawn(Thing);
        Assert.Same(copy, again);
        // Runs well past the one-second delay. A free count of 0 below shows the old request did
        // not return the copy to the pool either.
        w.Host.RunSeconds(1.5f);
        Assert.False(again.IsDestroyed);
        Assert.Equal(0, w.Runtime.Pools.FreeCount(Thing));
    }

    [Fact]
    public void Spawning_and_putting_back_pooled_copies_allocates_nothing()
    {
        using var w = PooledWorld(copies: 4);
        var out1 = new GameObject[4];
        void Round()
        {
            for (int i = 0; i < out1.Length; i++) out1[i] = w.Runtime.Spawn(Thing, new Vector3(i, 0, 0), Quaternion.Identity);
            w.Frames(2);
            for (int i = 0; i < out1.Length; i++) w.Runtime.Destroy(out1[i]);
            // The frame lets the destructions take effect, so that the four copies are free again
            // when the next round spawns.
            w.Frames(1);
        }
        long bytes = Allocations.Measure(() => { for (int r = 0; r < 3; r++) Round(); }, warmup: Round);
        Assert.Equal(0, bytes);
        // Still the four prewarmed copies after all the rounds, so the spawns were met by reuse
        // alone.
        Assert.Equal(4, w.Runtime.Pools.BuiltCount(Thing));
    }

    [Fact]
    public void Spare_components_are_taken_before_new_ones_are_made()
    {
        using var w = new TestWorld();
        w.Runtime.Pools.ReserveComponents<Extra>(3);
        var first = w.Create("first");
        var go = w.Create("o");
        // Makes room on the object beforehand, so that the measured adds do not have to grow its
        // list.
        go.ReserveComponents(4);
        long bytes = Allocations.Measure(() => { go.AddComponent<Extra>(); go.AddComponent<Extra>(); }, warmup: () => first.AddComponent<Extra>());
        Assert.Equal(0, bytes);
        // The three spares are used up: one by the warm-up on the first object and two by the
        // measured adds.
        Assert.Equal(0, w.Runtime.Pools.SpareComponents<Extra>());
        Assert.Equal(2, go.Components.Count);
        // None left: made new, as usual.
        Assert.NotNull(go.AddComponent<Extra>());
    }
}
