/*
 * Checks what stops and what goes on while Time.Paused is set: game time, physics and timed waits
 * stand still, while frames, unscaled time and the UI continue. A Watcher component counts what
 * the game gets to see, and the host feeds in pointer input between frames. The tests compare
 * counts from before, during and after the pause, so the numbers of frames run are part of the
 * expected values.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Core;

public class PauseTests
{
    sealed class Watcher : Component
    {
        public int Frames, Steps, Waited, Presses, Held;
        public float Seen;
        /// <summary>
        /// The wait begins with the first frame, so the frames run before the pause count towards
        /// its one second.
        /// </summary>
        protected internal override void OnFirstFrame() => StartSequence(WaitASecond());
        protected internal override void OnFrame()
        {
            Frames++;
            Seen += Time.DeltaTime;
            if (Input.PointerPressed) Presses++;
            if (Input.PointerHeld) Held++;
        }
        protected internal override void OnPhysicsStep() => Steps++;
        /// <summary>
        /// Waited goes up only if the sequence is resumed after its second of game time.
        /// </summary>
        IEnumerator<Wait> WaitASecond() { yield return Wait.Seconds(1); Waited++; }
    }

    [Fact]
    public void Paused_frames_run_with_no_game_time_no_physics_and_no_timed_waits_and_unscaled_time_goes_on()
    {
        using var w = new TestWorld();
        var watcher = w.Create("w").AddComponent<Watcher>();
        var ball = w.Create("ball");
        var body = ball.AddComponent<RigidBody>();
        ball.AddComponent<SphereCollider>();
        // Half a second of game time, leaving the one-second wait half done when the pause begins.
        w.Frames(30);
        double gameBefore = w.Runtime.Time.GameTime, unscaledBefore = w.Runtime.Time.UnscaledTime;
        int stepsBefore = watcher.Steps;
        float yBefore = ball.Transform.Position.Y;

        w.Runtime.Time.Paused = true;
        w.Frames(120);
        Assert.Equal(gameBefore, w.Runtime.Time.GameTime);
        Assert.Equal(stepsBefore, watcher.Steps);
        Assert.Equal(0, watcher.Waited);
        Assert.Equal(yBefore, ball.Transform.Position.Y);
        // 120 paused frames at 1/60 s make 2 seconds of unscaled time, and the watcher has now
        // seen 30 + 120 = 150 frames.
        Assert.Equal(2.0, w.Runtime.Time.UnscaledTime - unscaledBefore, 3);
        Assert.Equal(150, watcher.Frames);
        // The time scale is the game's own and is left alone.
        Assert.Equal(1f, w.Runtime.Time.TimeScale);

        w.Runtime.Time.Paused = false;
        // Together with the first 30 this makes 66 frames, or 1.1 s of game time: past the
        // one-second wait with a few frames to spare.
        w.Frames(36);
        Assert.Equal(1, watcher.Waited);
        Assert.True(watcher.Steps > stepsBefore);
        Assert.True(ball.Transform.Position.Y < yBefore);
        Assert.Equal(66 / 60.0, w.Runtime.Time.GameTime, 3);
        // Only uses the variable; the body does its work by being on the ball, which falls once
        // time runs again.
        _ = body;
    }

    [Fact]
    public void While_paused_the_game_sees_no_pointer_and_a_press_begun_then_stays_hidden_until_let_go()
    {
        using var w = new TestWorld();
        var watcher = w.Create("w").AddComponent<Watcher>();
        var at = new Vector2(100, 100);
        w.Runtime.Time.Paused = true;
        w.Host.Tap(at);
        w.Frames(3);
        Assert.Equal(0, watcher.Presses);

        // Pressed under the pause, resumed while still held (a resume button clicks on release).
        w.Host.Press(at);
        w.Frames(2);
        w.Runtime.Time.Paused = false;
        w.Frames(2);
        Assert.Equal(0, watcher.Presses);
        Assert.Equal(0, watcher.Held);
        w.Host.Release();
        // The frame of the release must not show a hold either. Only after it does a new press
        // reach the game.
        w.Frames(1);
        Assert.Equal(0, watcher.Held);

        w.Host.Tap(at);
        w.Frames(2);
        Assert.Equal(1, watcher.Presses);
    }

    [Fact]
    public void The_ui_still_takes_the_pointer_while_paused_and_every_click_is_announced_before_its_handlers()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var button = UiBuilder.CreateButton(canvas.Transform, "B", "GO", Vector2.Zero, new Vector2(400, 200), Color.White, Color.Black);
        var order = new List<string>();
        w.Runtime.UI.ButtonClicked += b => order.Add("announced " + b.GameObject.Name);
        button.OnClick += () => order.Add("clicked");
        w.Runtime.Time.Paused = true;
        // The tap is given in canvas units and converted, since the host takes screen positions;
        // it must land on the button, which sits at offset zero.
        w.Host.Tap(w.Runtime.UI.CanvasToScreen(new Vector2(540, 960)));
        w.Frames(3);
        Assert.Equal(new[] { "announced B", "clicked" }, order);
        button.Interactable = false;
        // A button that is not interactable ignores a direct Click too: neither the announcement
        // nor the handler runs, so the count stays at 2.
        button.Click();
        Assert.Equal(2, order.Count);
    }
}
