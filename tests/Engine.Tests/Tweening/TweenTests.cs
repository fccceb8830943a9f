/*
 * Checks tweens through their public handles: rotation paths, easing values, delays, completion,
 * killing, pooling, faults and allocation. A test usually builds a TestWorld, starts tweens on a
 * Transform or a plain object, steps the host frame by frame, then compares the value reached with
 * one worked out by hand. Sixty frames make one second of real time, so a frame count divided by
 * 60 gives the tween's age while the time scale is 1. The two easing theories need no world and
 * call Easing directly. Tests share no state, since each one creates and disposes its own runtime.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Tweening;

public class TweenTests
{
    /// <summary>
    /// Relies on yaw coming back signed around zero: the 350° start has to read as -10 for the
    /// bound of 10.01 below to hold.
    /// </summary>
    static float Yaw(Transform t) => Mathx.ToEulerDegrees(t.Rotation).Y;

    /// <summary>
    /// Linear easing spreads the 20° arc evenly, a third of a degree per frame, so yaw climbs from
    /// -10 to 10. Checking after every frame matters because both ways round end at the same
    /// rotation.
    /// </summary>
    [Fact]
    public void Rotating_from_350_to_10_degrees_of_yaw_goes_through_zero()
    {
        using var w = new TestWorld();
        var t = w.Create("turner").Transform;
        t.Rotation = Mathx.FromEulerDegrees(new Vector3(0, 350, 0));
        t.RotateTo(Mathx.FromEulerDegrees(new Vector3(0, 10, 0)), 1f).SetEase(Ease.Linear);
        for (int f = 0; f < 60; f++)
        {
            w.Frames(1);
            // The long way would pass through 180°; the short way never leaves the 20° arc around 0°.
            Assert.True(MathF.Abs(Yaw(t)) <= 10.01f, $"frame {f}: yaw {Yaw(t)}");
        }
        Assert.Equal(10f, Yaw(t), 2);
    }

    [Fact]
    public void Rotation_half_way_is_at_zero_yaw()
    {
        using var w = new TestWorld();
        var t = w.Create("turner").Transform;
        t.LocalRotation = Mathx.FromEulerDegrees(new Vector3(0, 350, 0));
        t.LocalRotateTo(Mathx.FromEulerDegrees(new Vector3(0, 10, 0)), 1f).SetEase(Ease.Linear);
        // Half of the one-second tween: -10 + 20 × 0.5 = 0. This covers the local rotation tween,
        // where the test above uses the world one.
        w.Frames(30);
        Assert.Equal(0f, Mathx.ToEulerDegrees(t.LocalRotation).Y, 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Completing_a_target_jumps_all_its_tweens_to_the_end_at_once(bool withCallbacks)
    {
        using var w = new TestWorld();
        var t = w.Create("a").Transform;
        var other = w.Create("b").Transform;
        int completions = 0, otherCompletions = 0;
        var move = t.MoveTo(new Vector3(4, 5, 6), 2f).OnComplete(() => completions++);
        var scale = t.ScaleTo(3f, 2f).SetDelay(1f).OnComplete(() => completions++);
        var unrelated = other.MoveXTo(9f, 2f).OnComplete(() => otherCompletions++);
        w.Frames(10);

        // The count is 2 whichever flag is passed, as withCallbacks decides only whether
        // OnComplete runs. After 10 frames the move is under way while the scale still waits in
        // its one-second delay.
        Assert.Equal(2, w.Runtime.Tweens.Complete(t, withCallbacks));

        Assert.Equal(new Vector3(4, 5, 6), t.Position);
        Assert.Equal(new Vector3(3), t.LocalScale); // even one still in its delay
        Assert.Equal(withCallbacks ? 2 : 0, completions);
        Assert.False(move.IsActive);
        Assert.False(scale.IsActive);
        Assert.True(unrelated.IsActive);
        // 210 frames in total are 3.5 seconds, longer than the scale tween's delay and duration
        // together, so a tween left behind would have fired its callback by now.
        w.Frames(200);
        Assert.Equal(withCallbacks ? 2 : 0, completions); // never a second time
        Assert.Equal(1, otherCompletions);
        Assert.Equal(9f, other.Position.X);
    }

    /// <summary>
    /// Ease-out quad is 1 - (1 - t)², so t = 0.25 gives 1 - 0.5625 = 0.4375.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.25f, 0.4375f)]
    [InlineData(0.5f, 0.75f)]
    [InlineData(0.75f, 0.9375f)]
    [InlineData(1f, 1f)]
    public void Ease_out_quad_values(float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(Ease.OutQuad, t), 5);
    }

    /// <summary>
    /// InOutQuad joins two halves: 2t² gives 0.125 at 0.25, and 1 - 2(1 - t)² gives 0.875 at 0.75.
    /// OutBack must still start at 0 and land on 1, although it passes 1 on the way.
    /// </summary>
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.25f)]
    [InlineData(Ease.InQuad, 0.5f, 0.25f)]
    [InlineData(Ease.InOutQuad, 0.25f, 0.125f)]
    [InlineData(Ease.InOutQuad, 0.75f, 0.875f)]
    [InlineData(Ease.OutCubic, 0.5f, 0.875f)]
    [InlineData(Ease.InOutSine, 0.5f, 0.5f)]
    [InlineData(Ease.OutBack, 1f, 1f)]
    [InlineData(Ease.OutBack, 0f, 0f)]
    public void Other_eases_at_sample_points(Ease ease, float t, float expected)
    {
        Assert.Equal(expected, Easing.Evaluate(ease, t), 5);
    }

    [Fact]
    public void Ease_out_back_overshoots_before_settling()
    {
        Assert.True(Easing.Evaluate(Ease.OutBack, 0.7f) > 1f);
    }

    [Fact]
    public void The_default_ease_is_out_quad_and_float_tweens_drive_the_setter()
    {
        using var w = new TestWorld();
        float value = 0;
        int updates = 0;
        var owner = new object();
        // No SetEase call here, because the default ease is what is being tested. The owner is a
        // plain object, so a float tween needs no Transform.
        w.Runtime.Tweens.Float(owner, () => value, v => value = v, 8f, 1f).OnUpdate(() => updates++);
        w.Frames(30);
        Assert.Equal(6f, value, 3); // 8 × ease-out quad(0.5)
        w.Frames(30);
        // Compared without tolerance: the last step has to write the target itself, not a value
        // that rounding left near it.
        Assert.Equal(8f, value);
        // A loose lower bound, so the test doesn't fix whether the first or last step counts as an
        // update.
        Assert.True(updates >= 30);
    }

    [Fact]
    public void A_move_tween_runs_in_game_time_and_honours_time_scale()
    {
        using var w = new TestWorld();
        w.Runtime.Time.TimeScale = 0.5f;
        var t = w.Create("mover").Transform;
        var tween = t.MoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        w.Frames(60); // one real second is half a game second
        Assert.Equal(5f, t.Position.X, 2);
        Assert.True(tween.IsActive);
        // A scale of zero freezes the tween but must not end it. The 60 frames afterwards supply
        // the missing half second of game time.
        w.Runtime.Time.TimeScale = 0f;
        w.Frames(30);
        Assert.Equal(5f, t.Position.X, 2);
        w.Runtime.Time.TimeScale = 0.5f;
        w.Frames(60);
        Assert.Equal(10f, t.Position.X);
        Assert.False(tween.IsActive);
    }

    /// <summary>
    /// Each tween may write only its own axis. If one wrote the whole position, it would overwrite
    /// the others' progress or pull Y away from 5 after the shorter tween has ended.
    /// </summary>
    [Fact]
    public void Axis_tweens_on_one_transform_run_side_by_side()
    {
        using var w = new TestWorld();
        var t = w.Create("prop").Transform;
        t.Position = new Vector3(1, 2, 3);
        t.MoveYTo(5f, 0.5f);
        t.MoveXTo(-4f, 1f);
        t.MoveZTo(7f, 1f);
        w.Frames(30);
        Assert.Equal(5f, t.Position.Y);
        w.Frames(30);
        Assert.Equal(new Vector3(-4, 5, 7), t.Position);
    }

    [Fact]
    public void The_start_value_is_read_when_the_delay_is_over()
    {
        using var w = new TestWorld();
        var t = w.Create("late").Transform;
        t.LocalMoveXTo(10f, 1f).SetDelay(0.5f).SetEase(Ease.Linear);
        w.Frames(15);
        Assert.Equal(0f, t.LocalPosition.X);
        t.LocalPosition = new Vector3(6, 0, 0); // moved while the tween waits
        // 15 frames use up the delay and 30 run half the tween: 6 + (10 - 6) × 0.5 = 8. A start
        // value read at creation would give 5 instead.
        w.Frames(15 + 30);
        Assert.Equal(8f, t.LocalPosition.X, 2);
    }

    [Fact]
    public void A_destroyed_target_stops_its_tweens_quietly()
    {
        using var w = new TestWorld();
        var go = w.Create("doomed");
        bool completed = false;
        var tween = go.Transform.MoveTo(Vector3.One, 1f).OnComplete(() => completed = true);
        w.Frames(10);
        w.Runtime.Destroy(go);
        // Twice the tween's duration, so a completion that was merely late would also be caught.
        w.Frames(120);
        Assert.False(tween.IsActive);
        Assert.False(completed);
        Assert.Equal(0, w.Runtime.Tweens.ActiveCount);
        Assert.Empty(w.Log.Lines);
        // Starting a tween on a destroyed target still returns a usable handle, one that is
        // already inactive, so callers need no check of their own.
        Assert.False(go.Transform.MoveTo(Vector3.Zero, 1f).IsActive);
    }

    [Fact]
    public void A_stale_handle_never_acts_on_the_tween_that_reuses_its_slot()
    {
        using var w = new TestWorld();
        var t = w.Create("x").Transform;
        // A zero duration ends on the next frame, which frees the slot for the second tween.
        var first = t.MoveXTo(1f, 0f);
        w.Frames(1); // finishes and returns to the pool
        Assert.False(first.IsActive);
        var second = t.MoveXTo(5f, 1f);
        // Each of these calls would show if it reached the second tween: Kill or Complete would
        // make it inactive, and a ten-second delay would keep it from arriving within 60 frames.
        first.Kill();
        first.Complete();
        first.SetDelay(10f).SetEase(Ease.Linear);
        Assert.True(second.IsActive);
        w.Frames(60);
        Assert.Equal(5f, t.Position.X);
    }

    [Fact]
    public void Killing_stops_in_place_without_the_complete_callback()
    {
        using var w = new TestWorld();
        var t = w.Create("k").Transform;
        bool completed = false;
        t.MoveXTo(10f, 1f).OnComplete(() => completed = true);
        var scale = t.ScaleTo(2f, 1f);
        w.Frames(30);
        float x = t.Position.X;
        scale.Kill();
        // Returns 1 and not 2, because the scale tween was already killed through its handle and
        // no longer counts.
        Assert.Equal(1, w.Runtime.Tweens.Kill(t));
        w.Frames(60);
        Assert.Equal(x, t.Position.X);
        Assert.False(completed);
    }

    /// <summary>
    /// The two tweens take 15 frames each, so 60 leave ample room for the second to start from
    /// within the callback and finish.
    /// </summary>
    [Fact]
    public void A_complete_callback_may_start_the_next_tween_on_the_same_target()
    {
        using var w = new TestWorld();
        var t = w.Create("chain").Transform;
        t.MoveXTo(1f, 0.25f).OnComplete(() => t.MoveXTo(3f, 0.25f));
        w.Frames(60);
        Assert.Equal(3f, t.Position.X);
    }

    /// <summary>
    /// NaN needs its own case because it compares false with every number, so a plain "less than
    /// zero" test would let it through.
    /// </summary>
    [Theory]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void A_bad_duration_ends_at_once_with_a_warning(float duration)
    {
        using var w = new TestWorld();
        var t = w.Create("bad").Transform;
        t.MoveTo(new Vector3(2, 0, 0), duration);
        w.Frames(1);
        Assert.Equal(2f, t.Position.X);
        Assert.True(w.Log.Contains("duration"));
    }

    /// <summary>
    /// The exception must not escape from Frames. It is written to the log with its message, and
    /// the tween is dropped rather than called again each frame.
    /// </summary>
    [Fact]
    public void A_throwing_setter_is_logged_and_its_tween_ends()
    {
        using var w = new TestWorld();
        var tween = w.Runtime.Tweens.Float(this, () => 0f, _ => throw new InvalidOperationException("boom"), 1f, 1f);
        w.Frames(2);
        Assert.False(tween.IsActive);
        Assert.True(w.Log.Contains("boom"));
    }

    [Fact]
    public void Running_tweens_allocate_nothing_per_frame()
    {
        using var w = new TestWorld();
        var ts = new Transform[16];
        for (int i = 0; i < ts.Length; i++)
        {
            ts[i] = w.Create("t" + i).Transform;
            ts[i].MoveTo(new Vector3(i, 1, 2), 100f);
            ts[i].RotateTo(Quaternion.CreateFromYawPitchRoll(i, 0, 0), 100f);
        }
        // These frames run before measuring, so one-time start-up allocations aren't counted. At
        // 100 seconds each, no tween ends while the measurement runs.
        w.Frames(5);
        Assert.Equal(0, Allocations.Measure(() => w.Frames(60)));
    }
}
