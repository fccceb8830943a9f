/*
 * Drives the UI with a simulated pointer and checks who receives hits, clicks and drags. The host
 * only records a press, move or release, and the next frame turns it into events, so tests run a
 * frame after each step they want seen separately. Raycast is also asked directly where only the
 * stacking order matters. Recorder and DragOnly are handler components that note what reaches
 * them, which shows both the order of events and which object in the hierarchy received them.
 */
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.UI;

public class PointerTests
{
    // Headless screens are canvas-sized, so screen points below are canvas points too.
    static Vector2 At(float x, float y) => new(x, y);

    [Theory]
    [InlineData("panel", true)]
    [InlineData("label on panel", true)]
    [InlineData("not a raycast target", false)]
    [InlineData("inactive", false)]
    [InlineData("component disabled", false)]
    [InlineData("empty canvas", false)]
    public void Pointer_is_over_ui_only_on_live_raycast_targets(string where, bool expected)
    {
        // All the objects exist in every case and only the pointer's place differs, so a graphic
        // that wrongly takes hits can't hide behind a missing one.
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var panel = UiBuilder.CreateImage(canvas.Transform, "Panel", new Vector2(-300, 0), new Vector2(300, 300), Color.Gray);
        UiBuilder.CreateText(panel.Transform, "Label", "Hi", 40, Vector2.Zero, new Vector2(200, 60), Color.White);
        var ghost = UiBuilder.CreateImage(canvas.Transform, "Ghost", new Vector2(300, 0), new Vector2(300, 300), Color.White);
        ghost.RaycastTarget = false;
        var hidden = UiBuilder.CreateImage(canvas.Transform, "Hidden", new Vector2(0, 600), new Vector2(300, 300), Color.White);
        hidden.GameObject.SetActive(false);
        var off = UiBuilder.CreateImage(canvas.Transform, "Off", new Vector2(0, -600), new Vector2(300, 300), Color.White);
        off.Enabled = false;

        var point = where switch
        {
            "panel" => At(540 - 300 + 120, 960 + 120),
            "label on panel" => At(540 - 300, 960),
            "not a raycast target" => At(540 + 300, 960),
            "inactive" => At(540, 960 + 600),
            "component disabled" => At(540, 960 - 600),
            _ => At(540, 1700),
        };
        w.Host.MovePointer(point);
        w.Frames(1);
        Assert.Equal(expected, w.Runtime.UI.IsPointerOverUI());
    }

    [Fact]
    public void A_graphic_on_top_hides_what_is_below_and_a_higher_canvas_wins()
    {
        using var w = new TestWorld();
        // The names run against the starting order: Low has the larger sort order, 5 against 1,
        // and so lies on top until High is raised to 9.
        var low = UiBuilder.CreateCanvas(w.Runtime, "Low", sortOrder: 5);
        var high = UiBuilder.CreateCanvas(w.Runtime, "High", sortOrder: 1);
        var below = UiBuilder.CreateImage(low.Transform, "Below", Vector2.Zero, new Vector2(400, 400), Color.White);
        var above = UiBuilder.CreateImage(low.Transform, "Above", Vector2.Zero, new Vector2(200, 200), Color.White);
        var other = UiBuilder.CreateImage(high.Transform, "Other", Vector2.Zero, new Vector2(600, 600), Color.White);
        var ui = w.Runtime.UI;

        Assert.Same(above, ui.Raycast(At(540, 960)));      // later sibling on top
        Assert.Same(below, ui.Raycast(At(540 + 150, 960)));
        // x = 790 is past Below, which ends at 740, but inside Other, which ends at 840. A miss on
        // the upper canvas falls through to the lower one.
        Assert.Same(other, ui.Raycast(At(540 + 250, 960)));
        high.SortOrder = 9;
        // No frame runs in between, so a new sort order has to count for the very next Raycast.
        Assert.Same(other, ui.Raycast(At(540, 960)));
    }

    sealed class Counter { public int Clicks; }

    [Theory]
    [InlineData("inside", 1)]
    [InlineData("on its label", 1)]
    [InlineData("released outside", 0)]
    [InlineData("not interactable", 0)]
    [InlineData("component disabled", 0)]
    [InlineData("covered by an overlay", 0)]
    public void Button_clicks_only_on_press_and_release_over_it_while_usable(string how, int clicks)
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var button = UiBuilder.CreateButton(canvas.Transform, "Play", "PLAY", Vector2.Zero, new Vector2(400, 160), Color.Green, Color.White);
        // Makes the label take the hit itself in the "on its label" case, so the press has to
        // travel up from the text to its parent button.
        button.GetComponentInChildren<Text>()!.RaycastTarget = true;
        var counter = new Counter();
        button.OnClick += () => counter.Clicks++;
        // Inside the button, which spans 340..740 by 880..1040, but away from its centre.
        var press = At(540 + 150, 960 + 50);
        var release = press;
        switch (how)
        {
            case "on its label": press = release = At(540, 960); break;
            case "released outside": release = At(540 + 400, 960); break;
            case "not interactable": button.Interactable = false; break;
            case "component disabled": button.Enabled = false; break;
            // Created after the button, the overlay is a later sibling and lies on top. Being half
            // transparent doesn't let the press through.
            case "covered by an overlay": UiBuilder.CreateImage(canvas.Transform, "Overlay", Vector2.Zero, new Vector2(1080, 1920), new Color(0, 0, 0, 0.5f)); break;
        }

        w.Host.Press(press);
        w.Frames(1);
        // "released outside" counts as pressed here because the pointer leaves only in the next
        // step.
        Assert.Equal(how is "inside" or "on its label" or "released outside", button.IsPressed);
        Assert.Equal(0, counter.Clicks); // clicks come on release
        w.Host.MovePointer(release);
        w.Frames(1);
        w.Host.Release();
        w.Frames(1);
        Assert.Equal(clicks, counter.Clicks);
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void Pressed_and_disabled_looks_tint_the_target_graphic()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var button = UiBuilder.CreateButton(canvas.Transform, "B", "B", Vector2.Zero, new Vector2(300, 100), Color.White, Color.Black);
        var img = (Image)button.TargetGraphic!;
        w.Host.Press(At(540, 960));
        w.Frames(1);
        Assert.Equal(button.PressedColor, img.Tint);
        w.Host.MovePointer(At(100, 100)); // dragged off: no longer looks pressed
        w.Frames(1);
        Assert.Equal(button.NormalColor, img.Tint);
        w.Host.Release();
        // Released and disabled before the same frame, so the disabled colour has to win over the
        // normal one.
        button.Interactable = false;
        w.Frames(1);
        Assert.Equal(button.DisabledColor, img.Tint);
    }

    /// <summary>
    /// Implements each handler interface the drag test needs and writes one entry per event in
    /// order of arrival. Drag entries include the rounded x delta, so a wrong delta shows up as a
    /// wrong entry.
    /// </summary>
    sealed class Recorder : Component, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IDragBeginHandler, IDragHandler, IDragEndHandler
    {
        public readonly List<string> Events = new();
        public PointerEventData Last;
        void Add(string s, in PointerEventData e) { Events.Add(s); Last = e; }
        public void OnPointerDown(in PointerEventData e) => Add("down", e);
        public void OnPointerUp(in PointerEventData e) => Add("up", e);
        public void OnPointerClick(in PointerEventData e) => Add("click", e);
        public void OnDragBegin(in PointerEventData e) => Add("begin", e);
        public void OnDrag(in PointerEventData e) => Add($"drag {e.CanvasDelta.X:0}", e);
        public void OnDragEnd(in PointerEventData e) => Add("end", e);
    }

    /// <summary>
    /// The first drag reports -45, the way from 545 to 500, not the -40 from the press point:
    /// deltas count from the last pointer position, even one below the threshold. The click still
    /// comes because the strip took both the press and the drag itself.
    /// </summary>
    [Fact]
    public void Drag_events_come_in_order_with_press_position_and_deltas()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var strip = UiBuilder.CreateImage(canvas.Transform, "Strip", Vector2.Zero, new Vector2(1080, 600), Color.White);
        var rec = strip.GameObject.AddComponent<Recorder>();
        // The child has no handlers: events bubble up to the strip.
        UiBuilder.CreateImage(strip.Transform, "Tile", Vector2.Zero, new Vector2(200, 200), Color.Red);

        w.Host.Press(At(540, 960));
        w.Frames(1);
        w.Host.MovePointer(At(545, 960)); // under the drag threshold
        w.Frames(1);
        w.Host.MovePointer(At(500, 960));
        w.Frames(1);
        w.Host.MovePointer(At(400, 960));
        w.Frames(1);
        w.Frames(1); // holding still sends nothing
        w.Host.Release();
        w.Frames(1);

        Assert.Equal(new[] { "down", "begin", "drag -45", "drag -100", "up", "click", "end" }, rec.Events);
        // Last holds the final event, "end", which must still carry the point where the press
        // began.
        Assert.Equal(new Vector2(540, 960), rec.Last.PressCanvasPosition);
        Assert.Equal(new Vector2(400, 960), rec.Last.CanvasPosition);
    }

    /// <summary>
    /// Has no handlers for press or click, so those stay with the button while drags go past it to
    /// this parent.
    /// </summary>
    sealed class DragOnly : Component, IDragHandler, IDragEndHandler
    {
        public int Drags, Ends;
        public void OnDrag(in PointerEventData e) => Drags++;
        public void OnDragEnd(in PointerEventData e) => Ends++;
    }

    [Fact]
    public void A_drag_taken_by_a_parent_cancels_the_click_of_the_button_under_the_finger()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var pages = UiBuilder.CreateImage(canvas.Transform, "Pages", Vector2.Zero, new Vector2(1080, 800), Color.White);
        var swiper = pages.GameObject.AddComponent<DragOnly>();
        var button = UiBuilder.CreateButton(pages.Transform, "Tile", "1", Vector2.Zero, new Vector2(300, 300), Color.Blue, Color.White);
        int clicks = 0;
        button.OnClick += () => clicks++;

        w.Host.Press(At(540, 960));
        w.Frames(1);
        Assert.True(button.IsPressed);
        // 60 units is beyond the drag threshold, yet x = 600 is still over the button, which ends
        // at 690. The button can therefore lose its press only because the parent took the drag.
        w.Host.MovePointer(At(600, 960));
        w.Frames(1);
        Assert.False(button.IsPressed);
        w.Host.MovePointer(At(540, 960)); // back over the button before letting go
        w.Frames(1);
        w.Host.Release();
        w.Frames(1);
        Assert.Equal(0, clicks);
        // One drag for each of the two moves. The release adds an end but no further drag.
        Assert.Equal(2, swiper.Drags);
        Assert.Equal(1, swiper.Ends);
    }

    [Fact]
    public void A_throwing_handler_is_logged_and_the_next_press_still_works()
    {
        using var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var button = UiBuilder.CreateButton(canvas.Transform, "B", "B", Vector2.Zero, new Vector2(300, 100), Color.White, Color.Black);
        int calls = 0;
        // Counts before throwing, so calls shows that the handler was reached even though it
        // failed.
        button.OnClick += () => { calls++; throw new InvalidOperationException("boom"); };
        w.Host.Tap(At(540, 960));
        w.Frames(2);
        w.Host.Tap(At(540, 960));
        w.Frames(2);
        // The second tap counts only if the exception left no half-finished press behind and the
        // handler stayed subscribed.
        Assert.Equal(2, calls);
        Assert.True(w.Log.Contains("boom"));
    }
}
