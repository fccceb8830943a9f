/*
 * Checks that pointer input scripted by a test reaches components as press and release edges in
 * the expected frames, by comparing the frame-stamped strings a logging component collects.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.Hosting;

public class ScriptedInputTests
{
    sealed class PointerLog : Component
    {
        public readonly List<string> Seen = new();
        protected internal override void OnFrame()
        {
            var i = Input;
            if (i.PointerPressed) Seen.Add($"{Time.FrameCount}:down {i.PointerPosition.X},{i.PointerPosition.Y}");
            if (i.PointerReleased) Seen.Add($"{Time.FrameCount}:up {i.PointerPosition.X},{i.PointerPosition.Y}");
        }
    }

    [Fact]
    public void A_scripted_tap_reaches_the_pointer_like_a_player_press_and_release()
    {
        using var w = new TestWorld();
        var log = w.Create("probe").AddComponent<PointerLog>();
        w.Frames(2);
        var script = ScriptedInput.Of(w.Runtime);
        Assert.True(script.IsIdle);
        // Queued after frame 2, so the press shows in frame 3 and the release one frame later; the
        // third frame run here proves that nothing follows.
        script.Tap(new Vector2(100, 200));
        Assert.False(script.IsIdle);
        w.Frames(3);
        Assert.Equal(new[] { "3:down 100,200", "4:up 100,200" }, log.Seen);
        Assert.True(script.IsIdle);
        Assert.Equal(1, script.TapCount);
    }

    [Fact]
    public void A_scripted_press_is_held_over_the_host_until_released()
    {
        using var w = new TestWorld();
        var log = w.Create("probe").AddComponent<PointerLog>();
        var script = ScriptedInput.Of(w.Runtime);
        script.Press(new Vector2(10, 20));
        // No frame has run yet, so the press lands in frame 1; holding through frame 5 must add no
        // second entry, and the release then shows in frame 6.
        w.Frames(5);
        Assert.True(w.Runtime.Input.PointerHeld);  // the headless host feeds "up" every frame underneath
        script.Release();
        w.Frames(2);
        Assert.False(w.Runtime.Input.PointerHeld);
        Assert.Equal(new[] { "1:down 10,20", "6:up 10,20" }, log.Seen);
    }
}
