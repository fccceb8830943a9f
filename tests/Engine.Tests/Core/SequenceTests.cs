/*
 * Covers timed work on components: sequences written as iterators, reusable Routine objects, the
 * pool that hands them out, and the clock that drives them. A test starts work on an Owner,
 * advances the world by a counted number of frames and checks how far the work has come. The frame
 * counts are therefore part of each expectation. The later tests also measure allocations, which
 * works only after a warm-up has made the objects and list space that the measured part reuses.
 */
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class SequenceTests
{
    sealed class Owner : Component
    {
        public int Ticks;
        public double FinishedAtReal = -1;
        public IEnumerator<Wait> Counting()
        {
            // Counts before it waits, so the start itself gives the first tick and each frame
            // after it gives one more.
            while (true) { Ticks++; yield return Wait.Frame; }
        }
        public IEnumerator<Wait> WaitOne()
        {
            yield return Wait.Seconds(1f);
            FinishedAtReal = Runtime.Time.UnscaledTime;
        }
    }

    [Fact]
    public void Deactivating_the_object_stops_sequences_but_disabling_the_component_does_not()
    {
        using var w = new TestWorld();
        var go = w.Create("o");
        var o = go.AddComponent<Owner>();
        var seq = o.StartSequence(o.Counting());
        Assert.Equal(1, o.Ticks); // runs at once up to its first wait
        w.Frames(3);
        // One tick from the start and three from the frames.
        Assert.Equal(4, o.Ticks);
        o.Enabled = false;
        w.Frames(2);
        // Two more ticks although the component is disabled: 4 + 2 = 6.
        Assert.Equal(6, o.Ticks);
        Assert.True(seq.IsRunning);
        go.SetActive(false);
        w.Frames(2);
        // Deactivation ends the sequence for good rather than pausing it, which is why Ticks stays
        // at 6 even after the object is active again.
        Assert.False(seq.IsRunning);
        Assert.Equal(6, o.Ticks);
        go.SetActive(true);
        w.Frames(2);
        Assert.Equal(6, o.Ticks); // not restarted
    }

    [Fact]
    public void Stopping_by_name_leaves_the_others_running()
    {
        using var w = new TestWorld();
        var o = w.Create("o").AddComponent<Owner>();
        var a = o.StartSequence(o.Counting(), "a");
        var b = o.StartSequence(o.Counting(), "b");
        o.StopSequence("a");
        Assert.False(a.IsRunning);
        Assert.True(b.IsRunning);
        o.StopSequences();
        Assert.False(b.IsRunning);
    }

    [Fact]
    public void A_wait_of_one_second_takes_two_real_seconds_at_half_time_scale()
    {
        using var w = new TestWorld();
        var o = w.Create("o").AddComponent<Owner>();
        w.Runtime.Time.TimeScale = 0.5f;
        o.StartSequence(o.WaitOne());
        // The wait counts scaled time. At 1/60 s a frame and half speed, 119 frames give about
        // 0.992 s, just short of the second; the 120th completes it, at 2.0 s of unscaled time.
        w.Frames(119);
        Assert.Equal(-1, o.FinishedAtReal);
        w.Frames(1);
        Assert.Equal(2.0, o.FinishedAtReal, 3);
    }

    [Fact]
    public void Until_waits_for_its_condition_checked_once_a_frame()
    {
        using var w = new TestWorld();
        var o = w.Create("o").AddComponent<Owner>();
        bool flag = false; int after = 0;
        IEnumerator<Wait> R() { yield return Wait.Until(() => flag); after++; }
        o.StartSequence(R());
        w.Frames(5);
        Assert.Equal(0, after);
        // Changed between frames, so the sequence notices only when the next frame checks the
        // condition.
        flag = true;
        w.Frames(1);
        Assert.Equal(1, after);
    }

    [Fact]
    public void Physics_runs_in_fixed_steps_and_a_stall_is_capped()
    {
        using var w = new TestWorld();
        var t = w.Runtime.Time;
        w.Host.FrameTime = 0.05f;
        w.Frames(4); // 0.2 s of game time = 10 steps of 0.02
        Assert.Equal(0.2, t.GameTime, 5);
        w.Host.FrameTime = 30f; // a huge stall counts as a third of a second at most
        w.Frames(1);
        // GameTime grows by the whole capped third of a second, not by whole steps of 0.02: 0.2 +
        // 0.3333 = 0.5333.
        Assert.Equal(0.2 + 1 / 3.0, t.GameTime, 4);
    }
    /// <summary>Counts up once a frame to its limit, noting each stage it passes.</summary>
    sealed class Steps : Routine
    {
        public int Limit, Count, Starts;
        protected override bool Advance(ref Wait wait)
        {
            // Stage is 0 only on the first call after a start, since Next moves it to 1. Starts
            // therefore counts beginnings, not frames.
            if (Stage == 0) Starts++;
            // Returning false ends the routine. The end takes one more call after the last count:
            // with Limit 3, three calls count and the fourth stops.
            if (Count >= Limit) return false;
            Count++;
            return Next(1, Wait.Frame, ref wait);
        }
    }

    [Fact]
    public void A_routine_runs_from_its_first_stage_at_every_start_and_starting_it_allocates_nothing()
    {
        using var w = new TestWorld();
        var o = w.Create("o").AddComponent<Owner>();
        var r = new Steps { Limit = 3 };
        o.StartSequence(r);
        w.Frames(5);
        Assert.False(r.IsRunning);
        Assert.Equal((3, 1), (r.Count, r.Starts));

        // Started again while running, it begins anew rather than running twice.
        r.Count = 0;
        o.StartSequence(r);
        w.Frames(1);
        // Restarting sets the stage back but leaves Count alone, as that field belongs to Steps.
        // The run goes on from the count it had reached and still ends at 3.
        o.StartSequence(r);
        w.Frames(5);
        // One start from the first run, one from the second, and one from the restart in the
        // middle of it.
        Assert.Equal(3, r.Starts);
        Assert.Equal(3, r.Count);
        Assert.False(r.IsRunning);

        var s = new Steps { Limit = 2 };
        // Count must be reset by hand, or Advance would see the limit already reached and stop on
        // its first call. Three frames are enough for a limit of 2 to run out, so each Run begins
        // with an idle routine.
        void Run() { s.Count = 0; o.StartSequence(s); w.Frames(3); }
        Assert.Equal(0, Allocations.Measure(() => { Run(); Run(); }, warmup: Run));
    }

    [Fact]
    public void A_routine_pool_hands_out_an_idle_routine_and_makes_another_only_while_all_run()
    {
        using var w = new TestWorld();
        var o = w.Create("o").AddComponent<Owner>();
        int made = 0;
        var pool = new RoutinePool<Steps>(() => { made++; return new Steps { Limit = 2 }; });
        var a = pool.Get();
        // Get does not reserve what it returns. The same routine comes back until it is started,
        // so a caller must start it before asking for another.
        Assert.Same(a, pool.Get());
        o.StartSequence(a);
        var b = pool.Get();
        Assert.NotSame(a, b);
        o.StartSequence(b);
        // Long enough for both routines to reach their limit of 2 and become idle again.
        w.Frames(3);
        Assert.Same(a, pool.Get());
        Assert.Equal(2, made);
    }

    [Fact]
    public void A_pool_made_for_overlapping_runs_and_a_reserved_runner_start_them_without_allocating()
    {
        using var w = new TestWorld();
        var o = w.Create("o").AddComponent<Owner>();
        int made = 0;
        // The last argument has the pool make three routines at once, before any Get.
        var pool = new RoutinePool<Steps>(() => { made++; return new Steps { Limit = 30 }; }, 3);
        Assert.Equal(3, made);
        w.Runtime.Sequences.Reserve(64);
        void Overlap()
        {
            // Each routine is started before the next Get; otherwise all three turns would receive
            // the same one.
            for (int i = 0; i < 3; i++) { var r = pool.Get(); r.Count = 0; o.StartSequence(r); }
            w.Frames(2);
        }
        Overlap();
        // Lets the three runs end: 2 + 40 frames exceed their limit of 30. If they were still
        // running, the next Overlap would force the pool to make a fourth.
        w.Frames(40);
        Assert.Equal(0, Allocations.Measure(() => { Overlap(); w.Frames(40); }));
        Assert.Equal(3, made);
    }

    sealed class Quiet : Component { }

    [Fact]
    public void Components_reserved_for_later_come_alive_without_growing_the_frame_lists()
    {
        using var w = new TestWorld();
        var holders = new GameObject[200];
        for (int i = 0; i < holders.Length; i++)
        {
            holders[i] = w.Create("h" + i);
            holders[i].SetActive(false);
            // Added while the holder is inactive, so these 400 components come alive only in the
            // measured part.
            holders[i].AddComponent<Quiet>();
            holders[i].AddComponent<Quiet>();
        }
        // Takes the warm-up through the same activation path without waking any of the holders.
        var spare = w.Create("spare");
        spare.AddComponent<Quiet>();
        spare.SetActive(false);
        w.Frames(1);
        // Has to come before the measurement, as it makes the room that the activations then use.
        foreach (var h in holders) w.Runtime.ReserveLater(h);
        // Only one attempt, because the holders can come alive for the first time just once; a
        // second attempt would find them active and measure nothing.
        long bytes = Allocations.Measure(() =>
        {
            foreach (var h in holders) h.SetActive(true);
            w.Frames(1);
        }, warmup: () => { spare.SetActive(true); w.Frames(1); spare.SetActive(false); w.Frames(1); }, attempts: 1);
        Assert.Equal(0, bytes);
        Assert.All(holders, h => Assert.True(h.GetComponent<Quiet>()!.IsActiveAndEnabled));
    }
}
