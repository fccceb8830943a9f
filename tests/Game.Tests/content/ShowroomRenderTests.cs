using System.Diagnostics;
using Xunit.Abstractions;

namespace Silkstrike.Game.Tests;

/// <summary>Runs the game itself on the showroom under a virtual X display and inspects the picture it saves.</summary>
public class ShowroomRenderTests(ITestOutputHelper output)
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
    public async Task The_showroom_renders_its_stage_and_its_interface_card()
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("skipped: xvfb-run is not installed"); return; }
        var game = Path.Combine(AppContext.BaseDirectory, "Silkstrike.dll");
        Assert.True(File.Exists(game), $"the game is not beside the tests: {game}");
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-showroom-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "showroom.png");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, game, "--scene", "Showroom", "--frames", "90",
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

            // The stage (upper part) is busy: many distinct colours, each over a real area.
            var buckets = new Dictionary<int, int>();
            for (int y = 0; y < h * 6 / 10; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    int key = (px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4);
                    buckets[key] = buckets.GetValueOrDefault(key) + 1;
                }
            int sizeable = buckets.Values.Count(n => n > w * h / 2000);
            output.WriteLine($"stage colours: {sizeable}");
            Assert.True(sizeable >= 40, $"only {sizeable} colours cover a real part of the stage");

            // Warm light: lit windows, gold and flames.
            int warm = 0;
            for (int i = 0; i < px.Length; i += 4) if (px[i] > 200 && px[i + 1] > 140 && px[i + 2] < 120) warm++;
            Assert.True(warm > w * h / 200, $"only {warm} warm pixels");

            // The card along the bottom: pale and flat, as drawn paint is and a lit, textured floor is not.
            double flat = 0; int n = 0;
            for (int y = h * 72 / 100; y < h * 97 / 100; y++)
                for (int x = w / 10; x < w * 9 / 10; x++, n++)
                {
                    int i = (y * w + x) * 4;
                    if (px[i] > 200 && px[i + 1] > 200 && px[i + 2] > 200 && px[i] == px[i + 4] && px[i + 1] == px[i + 5] && px[i + 2] == px[i + 6]) flat++;
                }
            output.WriteLine($"flat pale share of the bottom: {flat / n:P0}");
            Assert.True(flat / n > 0.3, $"the card covers only {flat / n:P0} of the bottom");
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }
}
