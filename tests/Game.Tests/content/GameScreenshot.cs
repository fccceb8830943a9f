/*
 * Starts the built game as a child of xvfb-run, waits for it and decodes the PNG it wrote. Take
 * finds the wrapper through FindOnPath, gives the run a temporary directory for picture and data,
 * and judges exit code and log before it opens the picture. The pixels are read into memory before
 * the finally block deletes that directory. A null result means the check could not be run, so
 * callers have to skip on it.
 */
using System.Diagnostics;
using Xunit.Abstractions;

namespace Silkstrike.Game.Tests;

/// <summary>Runs the game itself under a virtual X display and reads back the picture it saves after its last frame.</summary>
static class GameScreenshot
{
    /// <summary>The picture of a <c>--frames</c> run with the given options, or null (said in the output) where no
    /// display can be had. A run that fails, logs an error or overruns <paramref name="timeout"/> fails the test.</summary>
    public static async Task<(int W, int H, byte[] Px)?> Take(ITestOutputHelper output, int width, int height, TimeSpan timeout, params string[] options)
    {
        var xvfb = FindOnPath("xvfb-run");
        if (xvfb == null) { output.WriteLine("skipped: xvfb-run is not installed"); return null; }
        var game = Path.Combine(AppContext.BaseDirectory, "Silkstrike.dll");
        Assert.True(File.Exists(game), $"the game is not beside the tests: {game}");
        // A fresh name for each run keeps parallel runs from sharing a picture or saved data.
        var dir = Path.Combine(Path.GetTempPath(), "silkstrike-render-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        try
        {
            var png = Path.Combine(dir, "shot.png");
            var dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
            if (string.IsNullOrEmpty(dotnet) || !File.Exists(dotnet)) dotnet = "dotnet";
            var psi = new ProcessStartInfo(xvfb) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            // The -a option lets xvfb-run look for a free display number, so runs can overlap.
            // Each list item reaches the process as one argument, which keeps the -screen text
            // whole for -s.
            foreach (var a in new[] { "-a", "-s", "-screen 0 1280x1024x24", dotnet, game })
                psi.ArgumentList.Add(a);
            foreach (var a in options) psi.ArgumentList.Add(a);
            foreach (var a in new[] { "--window", $"{width}x{height}", "--screenshot", png, "--data-dir", Path.Combine(dir, "data") })
                psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            // Both streams are read from the start. If they were left until after the wait, a full
            // pipe would block the game and it would not exit.
            var so = p.StandardOutput.ReadToEndAsync();
            var se = p.StandardError.ReadToEndAsync();
            using (var cts = new CancellationTokenSource(timeout))
            {
                // On a timeout the whole process tree is killed, because p is xvfb-run and the
                // game runs beneath it.
                try { await p.WaitForExitAsync(cts.Token); }
                catch (OperationCanceledException) { p.Kill(true); Assert.Fail($"the game did not finish in {timeout.TotalMinutes} minutes"); }
            }
            string stdout = await so, stderr = await se;
            output.WriteLine(stdout + stderr);
            // Exit code 3 counts as a missing display, so it has to be sorted out before the check
            // for 0 would fail the test.
            if (p.ExitCode == 3) { output.WriteLine("skipped: no display could be started"); return null; }
            Assert.Equal(0, p.ExitCode);
            Assert.DoesNotContain("ERROR", stdout);

            var (w, h, px) = PngReader.Read(png);
            Assert.Equal((width, height), (w, h));
            return (w, h, px);
        }
        finally
        {
            // A file still in use must not replace the test's own result with a cleanup error.
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var p = Path.Combine(dir, name);
            if (File.Exists(p)) return p;
        }
        return null;
    }
}
