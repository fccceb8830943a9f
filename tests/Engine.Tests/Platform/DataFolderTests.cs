/*
 * Checks that opening a data folder either succeeds or gives a readable reason, and that looking
 * up a path's kind allocates nothing. Each folder case arranges a path under a temporary
 * directory, or in /proc, and passes it to TryOpen. The default location goes through the same
 * call, so it fails in the same way.
 */
using System.Diagnostics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests;

public sealed class DataFolderTests : IDisposable
{
    /// <summary>
    /// The random suffix gives each test case its own directory, as xUnit creates a new instance
    /// per case.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-folder-" + Guid.NewGuid().ToString("N"));

    public DataFolderTests() { Directory.CreateDirectory(_dir); }
    /// <summary>
    /// A directory that cannot be deleted because of an IOException is left behind rather than
    /// failing the test.
    /// </summary>
    public void Dispose() { try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } }

    // Where the folder is asked for → the problem named, or "" when it opens.
    public static TheoryData<string, string> Conditions => new()
    {
        { "new folder", "" },
        { "existing folder", "" },
        { "a file", "is a file, not a folder" },
        { "under a file", "cannot be created" },
        { "a named pipe", "is a named pipe, not a folder" },
        { "inside /proc", "cannot be created" },
        { "/proc itself", "cannot be written" },
    };

    [Theory]
    [MemberData(nameof(Conditions))]
    public void A_folder_that_cannot_be_created_or_written_is_refused_with_the_reason(string condition, string problem)
    {
        // The cases need mkfifo and /proc, so on other systems the test returns early and counts
        // as passed.
        if (!OperatingSystem.IsLinux()) return;
        string path = Path.Combine(_dir, "data");
        switch (condition)
        {
            case "new folder": break;
            case "existing folder": Directory.CreateDirectory(path); break;
            case "a file": File.WriteAllText(path, "x"); break;
            // The file must be written before path is extended, because "inner" is then asked for
            // beneath something that is not a directory.
            case "under a file": File.WriteAllText(path, "x"); path = Path.Combine(path, "inner"); break;
            // Waiting for mkfifo to end ensures the pipe exists before TryOpen looks at it.
            case "a named pipe": Process.Start("mkfifo", path).WaitForExit(); break;
            // The kernel does not let ordinary directories be created in /proc, so this fails even
            // for root, where a permission-based case would not.
            case "inside /proc": path = "/proc/silkstrike-" + Guid.NewGuid().ToString("N"); break;
            case "/proc itself": path = "/proc"; break;
        }

        bool opened = DataFolder.TryOpen(path, out var folder, out var why);

        Assert.Equal(problem.Length == 0, opened);
        if (opened)
        {
            Assert.True(Directory.Exists(folder!.Path));
            // The write check leaves nothing behind.
            Assert.Empty(Directory.GetFileSystemEntries(folder.Path));
        }
        else
        {
            Assert.Null(folder);
            // Only the start is compared, so the reason may go on with details from the system.
            Assert.StartsWith(problem, why);
        }
    }

    [Fact]
    public void The_default_folder_is_only_named_so_one_that_cannot_be_made_is_refused_like_any_other()
    {
        if (!OperatingSystem.IsLinux()) return;
        var file = Path.Combine(_dir, "file");
        File.WriteAllText(file, "x");
        // The variable belongs to the whole process, so it is put back in finally. If it was
        // unset, old is null and setting null removes it again.
        var old = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        try
        {
            // Points below a regular file: DefaultPath can still build the name, but creating the
            // folder must fail.
            Environment.SetEnvironmentVariable("XDG_DATA_HOME", Path.Combine(file, "share"));
            var path = DataFolder.DefaultPath();
            Assert.StartsWith(file, path);
            Assert.False(DataFolder.TryOpen(path, out _, out var why));
            Assert.StartsWith("cannot be created", why);
        }
        finally { Environment.SetEnvironmentVariable("XDG_DATA_HOME", old); }
    }
}

public class FileChecksTests
{
    [Fact]
    public void Asking_what_a_path_is_allocates_nothing()
    {
        // The test assembly itself serves as a regular file that is sure to exist.
        var path = typeof(FileChecksTests).Assembly.Location;
        Assert.Equal(FileChecks.Kind.Regular, FileChecks.KindOf(path));
        // A hundred calls in one measurement make even a small allocation per call visible.
        Assert.Equal(0, Silkstrike.Tests.Allocations.Measure(() => { for (int i = 0; i < 100; i++) FileChecks.RequireRegular(path); }, warmup: () => FileChecks.KindOf(path)));
    }
}
