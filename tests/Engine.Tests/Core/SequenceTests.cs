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
        Assert.Equal(4, o.Ticks);
        o.Enabled = false;
        w.Frames(2);
        Assert.Equal(6, o.Ticks);
        Assert.True(seq.IsRunning);
        go.SetActive(false);
        w.Frames(2);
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
        Assert.Equal(0.2 + 1 / 3.0, t.GameTime, 4);
    }
}
