using System.Diagnostics;
using Xunit.Abstractions;

namespace Silkstrike.Game.Tests;

/// <summary>Runs the game itself on a climbing level under a virtual X display and inspects the picture it saves.</summary>
public class ClimbRenderTests(ITestOutputHelper output)
{
    const int W = 360, H = 640;

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }

    [Fact]
    public async Task A_climb_renders_its_lit_wall_the_city_and_the_health_bar()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("skipped: xvfb-run is not installed"); return; }
        var game = Path.Combine(AppContext.BaseDirectory, "Silkstrike.dll");
        Assert.True(File.Exists(game), $"the game is not beside the tests: {game}");
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-climb-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "climb.png");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, game, "--scene", "Climbing_01", "--frames", "120", "--offline",
                         "--window", $"{W}x{H}", "--screenshot", png, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var so = p.StandardOutput.ReadToEndAsync();
            var se = p.StandardError.ReadToEndAsync();
            using (var cts = new CancellationTokenSource(TimeSpan.FromMinutes(2)))
            {
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not finish in two minutes"); }
            }
            string stdout = await so, stderr = await se;
            output.WriteLine(stdout + stderr);
            if (p.ExitCode == 3) { output.WriteLine("skipped: no display could be started"); return; }
            Assert.Equal(0, p.ExitCode);
            Assert.DoesNotContain("ERROR", stdout);

            var (w, h, px) = PngReader.Read(png);
            Assert.Equal((W, H), (w, h));
            // The wall and the city: many distinct colours, each over a real area.
            var buckets = new Dictionary<int, int>();
            for (int i = 0; i < px.Length; i += 4)
            {
                int key = (px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4);
                buckets[key] = buckets.GetValueOrDefault(key) + 1;
            }
            int sizeable = buckets.Values.Count(n => n > w * h / 2000);
            output.WriteLine($"colours: {sizeable}");
            Assert.True(sizeable >= 30, $"only {sizeable} colours cover a real part of the picture");
            // Lit windows: warm light on the wall.
            int warm = 0;
            for (int i = 0; i < px.Length; i += 4) if (px[i] > 200 && px[i + 1] > 150 && px[i + 2] < 150) warm++;
            Assert.True(warm > w * h / 100, $"only {warm} warm pixels");
            // The health bar, full and green, near the top.
            int green = 0;
            for (int y = 0; y < h / 8; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    if (px[i + 1] > 180 && px[i] < 140 && px[i + 2] < 140) green++;
                }
            Assert.True(green > w * 4, $"only {green} green pixels where the health bar is");
        }
        finally { try { Directory.Delete(dir, true); } catch (IOException) { } }
    }
}
