/*
 * Drives sliders, joysticks, input fields and radial fills as a player would, and checks the state
 * they end in. Most tests queue a pointer or key event on the world's Host, run Frames so the UI
 * handles it, and only then assert. Widgets are placed by their offset from the canvas centre at
 * (540, 960), while the pointer uses canvas coordinates with y upwards, so an offset of (0, -480)
 * is pressed at (540, 480).
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.UI;

public class WidgetTests
{
    [Theory]
    [InlineData(0, 6, 4, 4, 1)]
    [InlineData(0, 6, 9, 6, 1)]
    [InlineData(0, 6, -1, 0, 0)]      // already at 0: no change, no event
    [InlineData(2, 1, 5, 2, 1)]       // min above max still clamps into the pair
    [InlineData(0, 1, float.NaN, 0, 0)]
    public void Slider_value_is_clamped_and_changes_are_reported(float min, float max, float set, float expected, int events)
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var slider = UiBuilder.CreateSlider(canvas.Transform, "Hp", Vector2.Zero, new Vector2(600, 60), Color.Gray, Color.Red);
        slider.Min = min;
        slider.Max = max;
        var seen = new List<float>();
        // Subscribed after Min and Max are set, so a clamp made by those setters is not counted.
        // NaN leaves the value at 0 and raises nothing.
        slider.OnValueChanged += seen.Add;
        slider.Value = set;
        Assert.Equal(expected, slider.Value);
        Assert.Equal(events, seen.Count);
        // The fill reaches the value's share of the track.
        Assert.Equal(slider.NormalizedValue, slider.FillRect!.AnchorMax.X, 4);
    }

    [Fact]
    public void Slider_lowering_max_pulls_the_value_down_and_dragging_sets_it()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        // A margin of 6 on both sides leaves 612 - 12 = 600 for the fill, centred on x = 540 and
        // so running from 240 to 840.
        var slider = UiBuilder.CreateSlider(canvas.Transform, "S", Vector2.Zero, new Vector2(612, 60), Color.Gray, Color.Red, margin: 6);
        slider.Max = 10;
        slider.Value = 8;
        slider.Max = 5;
        Assert.Equal(5, slider.Value);
        var fill = slider.FillRect!.CanvasRect;
        // The value was pulled down to the new maximum, so the fill spans the whole area.
        Assert.Equal(600, fill.Width, 3);

        // The track is the 600-wide fill area from x = 240: a quarter of the way along reads a quarter.
        w.Host.Press(new Vector2(240 + 150, 960));
        w.Frames(1);
        // A quarter of the range 0 to 5 is 1.25.
        Assert.Equal(1.25f, slider.Value, 3);
        // The pointer is still down. Without this the move to the right end would set the value to
        // 5, so switching the slider off also stops a drag that is under way.
        slider.Interactable = false;
        w.Host.MovePointer(new Vector2(240 + 600, 960));
        w.Frames(1);
        Assert.Equal(1.25f, slider.Value, 3);
    }

    /// <summary>
    /// Returns the world with the stick because the caller has to dispose of it.
    /// </summary>
    static (TestWorld w, Joystick stick) Stick(JoystickMode mode = JoystickMode.Fixed)
    {
        var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        // Area covers the lower half; ring of radius 200 at canvas (540, 480).
        var stick = UiBuilder.CreateJoystick(canvas.Transform, "Joystick", new Vector2(0, -480), new Vector2(1080, 960), 200, Color.White, Color.Gray);
        stick.Mode = mode;
        return (w, stick);
    }

    /// <summary>
    /// Deflection is the drag divided by the radius of 200, so 100 gives 0.5. The drag (300, 300)
    /// is 424 long and is scaled back to length 1, 0.7071 on each axis. (10, 10) is 14.1 long, or
    /// 0.07, below the dead zone of 0.1. Outside that zone the value is not rescaled: 0.5 stays
    /// 0.5.
    /// </summary>
    [Theory]
    [InlineData(100, 0, 0.5f, 0f)]
    [InlineData(0, -200, 0f, -1f)]
    [InlineData(600, 0, 1f, 0f)]          // past the rim: clamped to the rim
    [InlineData(300, 300, 0.7071f, 0.7071f)]
    [InlineData(10, 10, 0f, 0f)]          // inside the dead zone
    public void Joystick_axes_follow_the_drag_and_return_to_zero_on_release(float dx, float dy, float h, float v)
    {
        var (w, stick) = Stick();
        using var _ = w;
        stick.DeadZone = 0.1f;
        // The press gets a frame of its own at the ring's centre, so the next event is a move of a
        // pointer already held.
        w.Host.Press(new Vector2(540, 480));
        w.Frames(1);
        w.Host.MovePointer(new Vector2(540 + dx, 480 + dy));
        w.Frames(1);
        Assert.Equal(h, stick.Horizontal, 3);
        Assert.Equal(v, stick.Vertical, 3);
        Assert.InRange(stick.Direction.Length(), 0, 1.0001f);
        // The knob shows the deflection within the ring.
        var knob = stick.Knob!.CanvasCenter;
        // The knob follows the reported axes and not the pointer: a drag of 600 leaves it on the
        // rim at x = 740, and one inside the dead zone leaves it at the centre.
        Assert.Equal(540 + h * 200, knob.X, 2);
        Assert.Equal(480 + v * 200, knob.Y, 2);

        w.Host.Release();
        w.Frames(1);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.Equal(new Vector2(540, 480), stick.Knob.CanvasCenter);
    }

    [Fact]
    public void Floating_joystick_centres_on_the_press_and_a_script_override_wins_clamped()
    {
        var (w, stick) = Stick(JoystickMode.Floating);
        using var _ = w;
        w.Host.Press(new Vector2(200, 300));
        w.Frames(1);
        // The ring moves under the finger, so the press itself gives no deflection; measured from
        // the resting place it would be far off centre.
        Assert.Equal(new Vector2(200, 300), stick.Background!.CanvasCenter);
        Assert.Equal(Vector2.Zero, stick.Direction);
        w.Host.MovePointer(new Vector2(200, 400));
        w.Frames(1);
        Assert.Equal(0.5f, stick.Vertical, 3);
        w.Host.Release();
        w.Frames(1);
        // Letting go sends the ring back to its resting place.
        Assert.Equal(new Vector2(540, 480), stick.Background.CanvasCenter);

        w.Host.Joystick(new Vector2(3, -0.25f));
        w.Frames(1);
        // The override is clamped on each axis separately. Scaling (3, -0.25) to length 1 would
        // have shrunk the vertical part to about -0.08. Unlike a drag, the result may therefore be
        // slightly longer than 1.
        Assert.Equal(new Vector2(1, -0.25f), stick.Direction);
        w.Host.ReleaseJoystick();
        // No frame is run here: dropping the override takes effect at once.
        Assert.Equal(Vector2.Zero, stick.Direction);
    }

    [Fact]
    public void Input_field_focuses_on_click_takes_typing_and_ends_on_enter_or_a_press_elsewhere()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var field = UiBuilder.CreateInputField(canvas.Transform, "Level", "index", Vector2.Zero, new Vector2(500, 100), Color.White, Color.Black);
        field.ContentType = InputContentType.Integer;
        var ended = new List<string>();
        field.OnEndEdit += ended.Add;

        // Text fed without focus is discarded, not held back: the later result is "123", without
        // this 9.
        w.Runtime.Input.FeedText("9");
        w.Frames(1);
        Assert.Equal("", field.Text); // not focused yet
        Assert.True(field.PlaceholderLabel!.Enabled);

        w.Host.Tap(new Vector2(540, 960));
        w.Frames(2);
        Assert.True(field.IsFocused);
        // The integer content type drops the letter and the minus sign in the middle, and keeps
        // the digits around them.
        w.Runtime.Input.FeedText("1a2-3");
        w.Frames(1);
        Assert.Equal("123", field.Text);
        Assert.Equal("123", field.TextLabel!.Content);
        Assert.False(field.PlaceholderLabel.Enabled);
        // Held for one frame, the key removes one character: "123" becomes "12".
        w.Host.Key(Key.Backspace, true);
        w.Frames(1);
        w.Host.Key(Key.Backspace, false);
        w.Host.Key(Key.Enter, true);
        w.Frames(1);
        w.Host.Key(Key.Enter, false);
        Assert.Equal("12", field.Text);
        Assert.False(field.IsFocused);
        Assert.Equal(new[] { "12" }, ended);

        w.Host.Tap(new Vector2(540, 960));
        w.Frames(2);
        w.Host.Tap(new Vector2(540, 200)); // a press on nothing ends the edit too
        w.Frames(1);
        Assert.False(field.IsFocused);
        // Nothing was typed in the second edit, yet it is reported: the event marks the end of an
        // edit, not a change of text.
        Assert.Equal(new[] { "12", "12" }, ended);
    }

    /// <summary>
    /// Points lie in a unit square with y upwards: first the centre, then the middle of the
    /// origin's edge, any corner passed, and the end of the sweep. An eighth of a turn ends exactly
    /// on a corner, which is listed once, giving three points. An empty fill has no points at all.
    /// </summary>
    [Theory]
    [InlineData(FillOrigin.Top, 0.25f, true, "0.5,0.5 0.5,1 1,1 1,0.5")]
    [InlineData(FillOrigin.Top, 0.25f, false, "0.5,0.5 0.5,1 0,1 0,0.5")]
    [InlineData(FillOrigin.Bottom, 0.125f, true, "0.5,0.5 0.5,0 0,0")]
    [InlineData(FillOrigin.Right, 0f, true, "")]
    public void Radial_fill_outline_sweeps_from_its_origin(FillOrigin origin, float fill, bool clockwise, string expected)
    {
        Span<Vector2> pts = stackalloc Vector2[8];
        int n = Image.RadialPolygon(fill, origin, clockwise, pts);
        var parts = new List<string>();
        // Rounding removes float noise from the trigonometry before the text comparison.
        for (int i = 0; i < n; i++) parts.Add($"{MathF.Round(pts[i].X, 3)},{MathF.Round(pts[i].Y, 3)}");
        Assert.Equal(expected, string.Join(" ", parts));
    }

    [Fact]
    public void Ui_input_and_hit_testing_do_not_allocate_per_frame()
    {
        var (w, stick) = Stick();
        // Not called _, since the lambdas below use _ as a discard.
        using var world = w;
        var canvas = stick.GetComponentInParent<Canvas>()!;
        var button = UiBuilder.CreateButton(canvas.Transform, "B", "GO", new Vector2(0, 600), new Vector2(300, 120), Color.Green, Color.White);
        int clicks = 0;
        button.OnClick += () => clicks++;
        var ui = w.Runtime.UI;
        // Warm up, then drag the stick around and tap the button.
        for (int i = 0; i < 3; i++) { w.Host.Tap(new Vector2(540, 960 + 600)); w.Frames(2); }
        // Feeds the input and calls ProcessInput directly, so that only the UI's own work is
        // measured and not a whole frame. EndFrame closes each round before the next pointer
        // position is fed.
        long allocated = Allocations.Measure(() =>
        {
            for (int i = 0; i < 5; i++)
            {
                w.Runtime.Input.FeedPointer(new Vector2(540, 480 + i * 40), true);
                ui.ProcessInput();
                w.Runtime.Input.EndFrame();
                _ = ui.IsPointerOverUI();
            }
            w.Runtime.Input.FeedPointer(new Vector2(540, 480), false);
            ui.ProcessInput();
            w.Runtime.Input.EndFrame();
        }, warmup: () => { _ = ui.IsPointerOverUI(); ui.ProcessInput(); });
        Assert.Equal(0, allocated);
        // All three clicks come from the taps before the measurement. The measured drag stays
        // between y = 480 and 640, far below the button at 1560.
        Assert.Equal(3, clicks);
    }
}
