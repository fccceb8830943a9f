/*
 * Puts named pipes where the game expects its data files, launches it headless for 30 frames, and
 * checks the exit code and messages. The console writers are swapped for the launch and restored
 * before the captured text is examined.
 */
using System.Diagnostics;
using Silkstrike;

namespace Silkstrike.Game.Tests.cli;

/// <summary>A whole headless launch over a data folder whose files are not files: nothing waits for ever.</summary>
[Collection("console")]
public sealed class OddDataFolderTests
{
    [Fact]
    public async Task Named_pipes_in_place_of_every_file_of_the_data_folder_neither_hang_nor_crash_the_game()
    {
        // Elsewhere the test passes without checking anything, as it depends on the mkfifo
        // command.
        if (!OperatingSystem.IsLinux()) return;
        var dir = Path.Combine(Path.GetTempPath(), "silk-pipes-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        var names = new[] { "saves.kek", "prefs.txt", "ads.json", "log.txt", "analytics.jsonl", "attribution.jsonl" };
        // Opening a pipe to read normally blocks until someone opens it to write, and nobody does
        // here. Waiting for each mkfifo makes sure the pipe exists before the launch.
        foreach (var name in names) Process.Start("mkfifo", Path.Combine(dir, name)).WaitForExit();
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        try
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Assert.True(CommandLine.TryParse(new[] { "--headless", "--offline", "--frames", "30", "--data-dir", dir }, out var cl, out _));
            // A hang fails the wait instead of the whole run.
            Assert.Equal(0, await Task.Run(() => Launcher.Run(cl)).WaitAsync(TimeSpan.FromSeconds(60)));
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); }
        var output = stdout.ToString();
        Assert.Contains("frames=30 median_frame_ms=", output);
        Assert.Contains("saves.kek' cannot be read: it is a named pipe", output);
        Assert.Contains("log file", stderr.ToString());
        // A folder that cannot be removed is left behind and does not fail the test.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }
}
