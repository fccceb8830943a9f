/*
 * Checks the log file's two hard cases: reaching its size limit and a disk that takes no more
 * data. The rotation test closes each log before reading files back, then compares sizes and line
 * numbers across the cut. The full-disk test redirects the process's error stream to see what the
 * log says about its own failure.
 */
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests;

public sealed class LogTests : IDisposable
{
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-log-" + Guid.NewGuid().ToString("N"));

    public LogTests() { Directory.CreateDirectory(_dir); }
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    [Fact]
    public void The_file_is_rotated_at_its_limit_keeping_the_last_full_one()
    {
        var path = Path.Combine(_dir, "log.txt");
        const int limit = 4096;
        // Each line is 23 characters plus a newline, so 1000 of them pass the limit several times
        // over, not just once.
        using (var log = new Log(path, echo: false, rotateBytes: limit))
            for (int i = 0; i < 1000; i++) log.Info($"line {i:D4} of a long run");

        Assert.InRange(new FileInfo(path).Length, 1, limit);
        var rotated = path + ".1";
        // The line that crosses the limit is kept whole, hence the slack of 64. With a one-byte
        // newline, 171 lines of 24 bytes give 4104.
        Assert.InRange(new FileInfo(rotated).Length, limit, limit + 64);
        Assert.Equal("line 0999 of a long run", File.ReadAllLines(path)[^1]);
        // Nothing is lost across the cut: the kept file ends where the current one begins.
        int lastKept = int.Parse(File.ReadAllLines(rotated)[^1][5..9]);
        int firstNow = int.Parse(File.ReadAllLines(path)[0][5..9]);
        Assert.Equal(lastKept + 1, firstNow);
        // Earlier rotated files are replaced, so only the current file and one predecessor remain.
        Assert.Equal(2, Directory.GetFiles(_dir).Length);

        // A file already past the limit is rotated when opened.
        File.WriteAllBytes(path, new byte[limit * 2]);
        using (var log = new Log(path, echo: false, rotateBytes: limit)) log.Info("fresh");
        Assert.Equal(new[] { "fresh" }, File.ReadAllLines(path));
    }

    [Fact]
    public void A_full_disk_loses_log_lines_but_never_throws_nor_fails_the_close()
    {
        // On Linux this device accepts being opened but fails writes as if no space were left.
        // Where it does not exist the test returns early.
        if (!File.Exists("/dev/full")) return;
        var err = Console.Error;
        var sw = new StringWriter();
        // Set before the log is created, so a message from opening it would be captured too.
        Console.SetError(sw);
        try
        {
            var log = new Log("/dev/full", echo: false, capture: true);
            for (int i = 0; i < 50; i++) log.Info(new string('x', 200));
            // Closing may have to flush buffered text to the full device, so it belongs to what
            // must not throw.
            log.Dispose();
            Assert.Equal(50, log.Lines.Count);
        }
        finally { Console.SetError(err); }
        // One line says the file is not being written, however many lines were lost.
        Assert.Single(sw.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries), l => l.Contains("cannot be written"));
    }
}
