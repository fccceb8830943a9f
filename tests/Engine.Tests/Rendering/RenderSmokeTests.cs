/*
 * Starts this test assembly as a child process that draws the test scene, then checks the saved
 * pictures or the error output. RunSelf builds the command line, under xvfb-run when a path is
 * given, and returns the exit code with both output streams. The picture tests render the same
 * scene twice with one option changed and compare pixels, so the difference shows what that option
 * does. They return early with a note when xvfb-run is missing or the first run exits with 3, the
 * program's code for no usable window.
 */
using System.Diagnostics;
using Silkstrike.Engine.Desktop;
using Xunit.Abstractions;

namespace Silkstrike.Engine.Tests.Rendering;

/// <summary>Draws <see cref="RenderTestScene"/> in a real window under a virtual X display, in a child process (a
/// window can never be opened inside the test runner), and inspects the pictures.</summary>
public class RenderSmokeTests(ITestOutputHelper output)
{
    /// <summary>
    /// The same 9:16 shape as the canvas, so the picture fills the window without bars.
    /// </summary>
    const int W = 360, H = 640;

    /// <summary>
    /// Returns the first match in PATH order, or null when there is none or PATH is unset.
    /// </summary>
    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    /// <summary>
    /// With a null xvfb the program runs directly under dotnet. A timeout is reported as code −1,
    /// which no caller accepts as success.
    /// </summary>
    static (int code, string stdout, string stderr) RunSelf(string? xvfb, IEnumerable<string> args, bool withoutDisplay = false)
    {
        var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = Environment.ProcessPath ?? "dotnet";
        // The current process may be a test host instead of dotnet, and that can't run the
        // assembly. The bare name leaves the system to look it up.
        if (!Path.GetFileNameWithoutExtension(dotnet).Equals("dotnet", StringComparison.OrdinalIgnoreCase)) dotnet = "dotnet";
        var psi = new ProcessStartInfo(xvfb ?? dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        if (xvfb != null)
        {
            // Lets xvfb-run pick a free display number, so runs side by side don't collide.
            psi.ArgumentList.Add("-a");
            psi.ArgumentList.Add("-s");
            // One argument, space included: xvfb-run hands it on to the X server as its options.
            psi.ArgumentList.Add("-screen 0 1280x1024x24");
            psi.ArgumentList.Add(dotnet);
        }
        psi.ArgumentList.Add(typeof(RenderCheckProgram).Assembly.Location);
        foreach (var a in args) psi.ArgumentList.Add(a);
        // Changes only the child's environment; this process keeps its display.
        if (withoutDisplay) psi.Environment.Remove("DISPLAY");
        using var p = Process.Start(psi)!;
        // Both streams are read while the child runs. If they were read only after the wait, a
        // full pipe would block the child and end in a timeout.
        var so = p.StandardOutput.ReadToEndAsync();
        var se = p.StandardError.ReadToEndAsync();
        // Kills the whole process tree, since under xvfb-run the renderer is a child of the
        // process started here.
        if (!p.WaitForExit(120_000)) { p.Kill(true); return (-1, so.Result, "timed out"); }
        return (p.ExitCode, so.Result, se.Result);
    }

    /// <summary>
    /// Weighted brightness from 0 to 255, where i is the index of a pixel's red byte, not the pixel
    /// number.
    /// </summary>
    static float Luma(byte[] px, int i) => 0.299f * px[i] + 0.587f * px[i + 1] + 0.114f * px[i + 2];

    [Fact]
    public void The_test_scene_renders_lit_coloured_and_shadowed()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("skipped: xvfb-run is not installed"); return; }
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string lit = Path.Combine(dir, "shadows.png"), flat = Path.Combine(dir, "noshadows.png");
            var run = RunSelf(xvfb, new[] { "render-check", "--out", lit, "--frames", "30", "--window", $"{W}x{H}" });
            output.WriteLine(run.stdout + run.stderr);
            if (run.code == 3) { output.WriteLine("skipped: no display could be started"); return; }
            Assert.Equal(0, run.code);
            Assert.Contains("frames=30", run.stdout);
            run = RunSelf(xvfb, new[] { "render-check", "--out", flat, "--frames", "30", "--window", $"{W}x{H}", "--no-shadows" });
            Assert.Equal(0, run.code);

            var (w, h, a) = PngReader.Read(lit);
            var (_, _, b) = PngReader.Read(flat);
            Assert.Equal((W, H), (w, h));

            // Not blank: many distinct colours, each covering a real area.
            var buckets = new Dictionary<int, int>();
            for (int i = 0; i < a.Length; i += 4)
            {
                // Keeps the top four bits of each channel so that near-equal shades count as one
                // colour: (200, 100, 50) becomes 12, 6, 3, key 0xC63.
                int key = (a[i] >> 4) << 8 | (a[i + 1] >> 4) << 4 | (a[i + 2] >> 4);
                buckets[key] = buckets.GetValueOrDefault(key) + 1;
            }
            // At 360 × 640 a colour must cover more than 230 pixels to count, which leaves out
            // stray edge shades.
            int sizeable = buckets.Values.Count(n => n > w * h / 1000);
            Assert.True(sizeable >= 12, $"only {sizeable} colours cover 0.1% of the picture");

            // The top is sky (fogged) and the bottom is the lit green ground.
            int top = (4 * w + w / 2) * 4, bottom = ((h - 4) * w + w / 2) * 4;
            Assert.True(a[top + 2] > a[top] && a[top + 2] > 180, "sky at the top");
            Assert.True(a[bottom + 1] > a[bottom] && a[bottom + 1] > a[bottom + 2], "green ground at the bottom");

            // The same frame without shadows differs only where shadows fall, and only by being brighter there.
            int darker = 0, brighter = 0;
            for (int i = 0; i < a.Length; i += 4)
            {
                float d = Luma(a, i) - Luma(b, i);
                // Differences of up to 20 either way are taken as noise.
                if (d < -20) darker++;
                else if (d > 20) brighter++;
            }
            output.WriteLine($"shadowed pixels: {darker}, brighter: {brighter}");
            Assert.True(darker > w * h / 100, $"shadows darken only {darker} pixels");
            // Some pixels may get brighter, but fewer than one for every 20 that get darker.
            Assert.True(brighter < darker / 20, $"{brighter} pixels got brighter with shadows on");
        }
        finally
        {
            // A folder that can't be deleted must not replace the test's own result with an error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Theory]
    [InlineData(360, 640)]
    // Taller than the canvas: the picture sits between bars.
    [InlineData(360, 760)]
    public void An_opaque_panel_hides_only_the_picture_under_it(int width, int height)
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("skipped: xvfb-run is not installed"); return; }
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            string bare = Path.Combine(dir, "bare.png"), covered = Path.Combine(dir, "panel.png");
            var run = RunSelf(xvfb, new[] { "render-check", "--out", bare, "--frames", "20", "--window", $"{width}x{height}" });
            output.WriteLine(run.stdout + run.stderr);
            if (run.code == 3) { output.WriteLine("skipped: no display could be started"); return; }
            Assert.Equal(0, run.code);
            run = RunSelf(xvfb, new[] { "render-check", "--out", covered, "--frames", "20", "--window", $"{width}x{height}", "--panel" });
            Assert.Equal(0, run.code);
            var (w, h, a) = PngReader.Read(bare);
            var (_, _, b) = PngReader.Read(covered);

            // The panel's pixels on screen, the same way the host places the canvas.
            ScreenMapping.Viewport(w, h, out int vx, out int vy, out int vw, out int vh);
            // The canvas is placed inside the viewport, not the window, so vx and vy are added to
            // its offset below.
            DesktopHost.CanvasPlacement(vw, vh, out float scale, out var offset);
            var panel = RenderCheckProgram.Panel;
            float x0 = panel.XMin * scale + offset.X + vx, x1 = panel.XMax * scale + offset.X + vx;
            // Canvas y grows upwards but picture rows grow downwards, so the top edge comes from
            // YMax. At 360 × 640 the scale is 1/3, and canvas y 1920 is row 0 while y 0 is row
            // 640.
            float y0 = (Canvas.FullRect.Height - panel.YMax) * scale + offset.Y + vy, y1 = (Canvas.FullRect.Height - panel.YMin) * scale + offset.Y + vy;
            var colour = RenderCheckProgram.PanelColor;
            int inside = 0, wrongInside = 0, outside = 0, changedOutside = 0;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    // Pixels within a pixel or two of the panel's edge count as neither inside nor
                    // outside, because the edges can fall between pixels and blend.
                    if (x > x0 + 1 && x < x1 - 2 && y > y0 + 1 && y < y1 - 2)
                    {
                        inside++;
                        // Allows each channel to be off by 2 for rounding.
                        if (Math.Abs(b[i] - colour.R8) > 2 || Math.Abs(b[i + 1] - colour.G8) > 2 || Math.Abs(b[i + 2] - colour.B8) > 2) wrongInside++;
                    }
                    else if (x < x0 - 2 || x > x1 + 2 || y < y0 - 2 || y > y1 + 2)
                    {
                        outside++;
                        // The two pictures come from separate runs, so small brightness changes
                        // are ignored here and up to 0.5% larger ones are accepted below.
                        if (Math.Abs(Luma(a, i) - Luma(b, i)) > 12) changedOutside++;
                    }
                }
            output.WriteLine($"inside {inside}, not panel-coloured {wrongInside}; outside {outside}, changed {changedOutside}");
            // Without this, a misplaced or empty rectangle would pass the next check with nothing
            // inside it.
            Assert.True(inside > w * h / 10, $"the panel covers only {inside} pixels");
            Assert.Equal(0, wrongInside);
            Assert.True(changedOutside < outside / 200, $"{changedOutside} of {outside} pixels away from the panel changed");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    [Fact]
    public void Without_a_display_the_window_refuses_with_one_line_pointing_at_headless()
    {
        if (!OperatingSystem.IsLinux()) { output.WriteLine("skipped: the display variable only decides this on Linux"); return; }
        // Runs without xvfb-run and with DISPLAY removed, so the program must refuse before it
        // draws anything.
        var run = RunSelf(null, new[] { "render-check", "--frames", "1" }, withoutDisplay: true);
        Assert.Equal(3, run.code);
        var lines = run.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // A single line also rules out a stack trace.
        Assert.Single(lines);
        Assert.Contains("--headless", lines[0]);
    }
}
