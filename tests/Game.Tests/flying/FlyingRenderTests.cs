using System.Diagnostics;
using Xunit.Abstractions;

namespace Silkstrike.Game.Tests;

/// <summary>Runs the game itself on a flying level under a virtual X display, mid-chase, and inspects the picture.</summary>
public class FlyingRenderTests(ITestOutputHelper output)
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
    public async Task A_chase_draws_a_city_of_lit_streets_all_the_way_down_the_screen()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("skipped: xvfb-run is not installed"); return; }
        var game = Path.Combine(AppContext.BaseDirectory, "Silkstrike.dll");
        Assert.True(File.Exists(game), $"the game is not beside the tests: {game}");
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-flying-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "flying.png");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // Frame 500 is well into the chase: the city has moved blocks ahead several times.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, game, "--scene", "Flying_01", "--autoplay", "--offline", "--frames", "500",
                         "--window", $"{W}x{H}", "--screenshot", png, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            var so = p.StandardOutput.ReadToEndAsync();
            var se = p.StandardError.ReadToEndAsync();
            using (var cts = new CancellationTokenSource(TimeSpan.FromMinutes(3)))
            {
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail("the game did not finish in three minutes"); }
            }
            string stdout = await so, stderr = await se;
            if (p.ExitCode == 3) { output.WriteLine("skipped: no display could be started"); return; }
            Assert.Equal(0, p.ExitCode);
            Assert.DoesNotContain("ERROR", stdout);

            var (w, h, px) = PngReader.Read(png);
            Assert.Equal((W, H), (w, h));
            // Every band of the picture, top to bottom, is busy: no empty sky where the street should be.
            for (int band = 0; band < 4; band++)
            {
                var buckets = new HashSet<int>();
                for (int y = band * h / 4; y < (band + 1) * h / 4; y++)
                    for (int x = 0; x < w; x++)
                    {
                        int i = (y * w + x) * 4;
                        buckets.Add((px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4));
                    }
                output.WriteLine($"band {band}: {buckets.Count} colours");
                Assert.True(buckets.Count >= 25, $"band {band} of the picture holds only {buckets.Count} colours");
            }
            // Lit windows.
            int warm = 0;
            for (int i = 0; i < px.Length; i += 4) if (px[i] > 200 && px[i + 1] > 140 && px[i + 2] < 140) warm++;
            Assert.True(warm > w * h / 200, $"only {warm} warm pixels");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
