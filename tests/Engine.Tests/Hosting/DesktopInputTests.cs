using System.Numerics;
using Silkstrike.Engine;
using Silkstrike.Engine.Desktop;

namespace Silkstrike.Engine.Tests.Hosting;

/// <summary>The desktop host's input path, driven without a window: changes as the window system reports them,
/// handed to the engine frame by frame.</summary>
public class DesktopInputTests
{
    sealed class Rig : IDisposable
    {
        public readonly Runtime Runtime = new(new RuntimeOptions { Log = Log.Capturing() });
        public readonly DesktopInput Input = new();
        // A canvas-sized window: window points are canvas points with y from the top.
        public readonly ScreenMapping Map = new(1080, 1920, 1080, 1920);
        public int Clicks;
        public Button Button = null!;

        public Rig()
        {
            var canvas = UiBuilder.CreateCanvas(Runtime, "Canvas");
            Button = UiBuilder.CreateButton(canvas.Transform, "Play", "PLAY", Vector2.Zero, new Vector2(400, 160), Color.Green, Color.White);
            Button.OnClick += () => Clicks++;
        }

        /// <summary>One frame: feed what arrived since the last, look at the engine's input, run the game.</summary>
        public void Frame(Vector2 pointer, Action<InputState>? during = null)
        {
            Input.Feed(Runtime.Input, pointer, Map);
            during?.Invoke(Runtime.Input);
            Runtime.Frame(1f / 60f);
            Runtime.EndFrame();
        }

        public void Dispose() => Runtime.Dispose();
    }

    static readonly Vector2 OnButton = new(540, 960), OffButton = new(540, 200);

    [Fact]
    public void A_press_and_release_between_two_frames_is_one_tap_that_clicks()
    {
        using var rig = new Rig();
        rig.Frame(OnButton);
        rig.Input.PointerButton(true, OnButton);
        rig.Input.PointerButton(false, OnButton);
        bool pressed = false, released = false, held = true;
        rig.Frame(OnButton, i => (pressed, released, held) = (i.PointerPressed, i.PointerReleased, i.PointerHeld));
        Assert.True(pressed);
        Assert.True(released);
        Assert.False(held);
        Assert.Equal(1, rig.Clicks);
        rig.Frame(OnButton, i => (pressed, released) = (i.PointerPressed, i.PointerReleased));
        Assert.False(pressed || released);
        Assert.Equal(1, rig.Clicks);
    }

    [Theory]
    // Each string is the changes arriving before one frame: d = down, u = up; '|' separates frames.
    [InlineData("du", 1, 1)]             // instant click
    [InlineData("dudu", 2, 2)]           // double click within one frame: the second waits a frame
    [InlineData("dududu", 3, 3)]
    [InlineData("d|u", 1, 2)]            // ordinary click over two frames
    [InlineData("d|ud|u", 2, 3)]         // release then a new press: the press is next frame's
    [InlineData("d|udu", 2, 3)]
    [InlineData("dd|uu", 1, 2)]          // repeated reports of the same state change nothing
    public void Every_click_counts_once_in_order(string script, int clicks, int framesNeeded)
    {
        using var rig = new Rig();
        int frames = 0;
        foreach (var part in script.Split('|'))
        {
            foreach (char c in part) rig.Input.PointerButton(c == 'd', OnButton);
            rig.Frame(OnButton);
            frames++;
        }
        while (rig.Input.Pending > 0) { rig.Frame(OnButton); frames++; }
        Assert.Equal(clicks, rig.Clicks);
        Assert.Equal(framesNeeded, frames);
        Assert.False(rig.Input.PointerDown);
    }

    [Fact]
    public void A_tap_lands_where_it_was_pressed_even_if_the_pointer_has_moved_on()
    {
        using var rig = new Rig();
        rig.Input.PointerButton(true, OnButton);
        rig.Input.PointerButton(false, OnButton);
        rig.Frame(OffButton);
        Assert.Equal(1, rig.Clicks);

        rig.Input.PointerButton(true, OffButton);
        rig.Input.PointerButton(false, OffButton);
        rig.Frame(OnButton);
        Assert.Equal(1, rig.Clicks);
    }

    [Fact]
    public void Key_taps_within_one_frame_are_pressed_and_released_and_none_is_lost()
    {
        using var rig = new Rig();
        rig.Input.KeyChange(Key.F12, true);
        rig.Input.KeyChange(Key.F12, false);
        rig.Input.KeyChange(Key.F12, true);
        rig.Input.KeyChange(Key.F12, false);
        rig.Input.KeyChange(Key.F11, true);
        rig.Input.KeyChange(Key.F11, false);
        var seen = new List<string>();
        for (int f = 0; f < 3; f++)
        {
            rig.Frame(OffButton, i =>
            {
                if (i.KeyPressed(Key.F12)) seen.Add($"{f}:F12 {(i.KeyReleased(Key.F12) && !i.KeyDown(Key.F12) ? "tap" : "press")}");
                if (i.KeyPressed(Key.F11)) seen.Add($"{f}:F11 {(i.KeyReleased(Key.F11) ? "tap" : "press")}");
            });
            Assert.Equal(f == 0 || f == 1, rig.Input.PressedThisFrame(Key.F12));
        }
        // The second F12 waits a frame; so does F11 behind it, to keep the order.
        Assert.Equal(new[] { "0:F12 tap", "1:F12 tap", "1:F11 tap" }, seen);
    }

    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // the shape the UI is laid out for
    [InlineData(400, 960, 0, 124, 400, 711)]    // taller: bars above and below
    [InlineData(720, 960, 0, 0, 720, 960)]      // wider portrait: the scene extends to the sides
    [InlineData(900, 600, 0, 0, 900, 600)]      // landscape: as wide
    [InlineData(541, 960, 0, 0, 541, 960)]      // within a pixel of 9:16 is not boxed
    public void Only_windows_taller_than_the_canvas_are_boxed(int w, int h, int x, int y, int vw, int vh)
    {
        ScreenMapping.Viewport(w, h, out int vx, out int vy, out int ww, out int hh);
        Assert.Equal((x, y, vw, vh), (vx, vy, ww, hh));
    }

    [Fact]
    public void Window_points_map_into_the_picture_with_y_from_its_bottom()
    {
        // Window units half the framebuffer's pixels (a high-density screen), taller than 9:16.
        var map = new ScreenMapping(400, 960, 800, 1920);
        Assert.True(map.Letterboxed);
        Assert.Equal((0, 249, 800, 1422), (map.ViewX, map.ViewY, map.ViewWidth, map.ViewHeight));
        Assert.Equal(new Vector2(0, 1422), map.ToScreen(new Vector2(0, 249 / 2f)));   // top-left of the picture
        Assert.Equal(new Vector2(800, 0), map.ToScreen(new Vector2(400, (249 + 1422) / 2f)));
        Assert.Equal(new Vector2(400, 711), map.ToScreen(new Vector2(200, 480)));
    }

    [Fact]
    public void The_window_librarys_functions_are_found_in_raylibs_symbol_table()
    {
        var lib = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libraylib.so");
        if (!File.Exists(lib)) return; // other systems ship other builds
        var syms = WindowEvents.LocalSymbols(File.ReadAllBytes(lib), "InitWindow", "glfwSetMouseButtonCallback", "glfwSetKeyCallback", "platform", "NoSuchThing");
        Assert.NotNull(syms);
        Assert.All(syms![..4], v => Assert.NotEqual(0ul, v));
        Assert.Equal(4, syms[..4].Distinct().Count());
        Assert.Equal(0ul, syms[4]);
        Assert.Null(WindowEvents.LocalSymbols(new byte[100], "InitWindow"));
        Assert.Null(WindowEvents.LocalSymbols("\x7f"u8.ToArray(), "InitWindow"));
    }
}
