/*
 * Tests the command line from parsing to a complete headless launch. The parsing tests look only
 * at what TryParse returns, while the launch tests hand the parsed options to Launcher.Run and
 * check its exit code and printed text. Console.Out and Console.Error belong to the whole process,
 * so each launch test swaps in string writers and puts the old ones back in a finally block.
 */
using Silkstrike;

namespace Silkstrike.Game.Tests.cli;

// Tests that take over the console run one at a time.
[Collection("console")]
public class CommandLineTests
{
    /// <summary>
    /// The last two rows give the same conflicting pair in both orders, so the conflict has to be
    /// found whichever option is read first.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--frames" }, "--frames needs")]
    [InlineData(new[] { "--frames", "-3" }, "--frames needs")]
    [InlineData(new[] { "--frames", "ten" }, "--frames needs")]
    [InlineData(new[] { "--seed", "x" }, "--seed needs")]
    [InlineData(new[] { "--window", "540" }, "--window needs")]
    [InlineData(new[] { "--window", "10x10" }, "--window needs")]
    [InlineData(new[] { "--scene" }, "--scene needs")]
    [InlineData(new[] { "--headless", "--fly" }, "unknown option '--fly'")]
    [InlineData(new[] { "--headless", "--frames", "10", "--screenshot", "/tmp/x.png" }, "--screenshot needs a window")]
    [InlineData(new[] { "--screenshot", "/tmp/x.png", "--headless" }, "--screenshot needs a window")]
    public void Malformed_or_unknown_options_are_refused(string[] args, string message)
    {
        Assert.False(CommandLine.TryParse(args, out _, out var error));
        Assert.Contains(message, error);
    }

    [Fact]
    public void Options_are_read_with_their_values()
    {
        Assert.True(CommandLine.TryParse(new[] { "--headless", "--frames", "300", "--scene", "Lobby", "--data-dir", "/tmp/d", "--seed", "9", "--window", "720x1280", "--autoplay-videos" }, out var cl, out _));
        Assert.True(cl.Headless);
        Assert.Equal(300, cl.Frames);
        Assert.Equal("Lobby", cl.Scene);
        Assert.Equal("/tmp/d", cl.DataDir);
        Assert.Equal(9, cl.Seed);
        Assert.Equal((720, 1280), (cl.WindowWidth, cl.WindowHeight));
        // Only --autoplay-videos was given, so it has to switch on plain autoplay too.
        Assert.True(cl.Autoplay && cl.AutoplayVideos);
    }

    [Fact]
    public void A_headless_run_prints_the_frame_figure_line()
    {
        // Only a unique name is made here. The launch must create the folder, since the delete in
        // the finally block throws if it is missing.
        var dir = Path.Combine(Path.GetTempPath(), "silk-cli-" + Guid.NewGuid().ToString("N"));
        var old = Console.Out;
        var sw = new StringWriter();
        try
        {
            Console.SetOut(sw);
            Assert.True(CommandLine.TryParse(new[] { "--headless", "--offline", "--frames", "20", "--data-dir", dir }, out var cl, out _));
            Assert.Equal(0, Launcher.Run(cl));
        }
        finally { Console.SetOut(old); Directory.Delete(dir, true); }
        // With (?m) the anchors match at line ends, so other output may surround the figure line,
        // but that line must hold nothing else.
        Assert.Matches(@"(?m)^frames=20 median_frame_ms=\d+\.\d{3}$", sw.ToString());
    }

    [Fact]
    public void A_data_folder_that_is_a_file_stops_the_launch_with_one_line_and_its_own_exit_code()
    {
        var file = Path.Combine(Path.GetTempPath(), "silk-cli-file-" + Guid.NewGuid().ToString("N"));
        // A plain file now occupies the path where the launch expects a folder.
        File.WriteAllText(file, "not a folder");
        var (oldOut, oldErr) = (Console.Out, Console.Error);
        var (stdout, stderr) = (new StringWriter(), new StringWriter());
        int code;
        try
        {
            Console.SetOut(stdout);
            Console.SetError(stderr);
            Assert.True(CommandLine.TryParse(new[] { "--headless", "--offline", "--frames", "30", "--data-dir", file }, out var cl, out _));
            code = Launcher.Run(cl);
        }
        finally { Console.SetOut(oldOut); Console.SetError(oldErr); File.Delete(file); }
        Assert.Equal(Launcher.DataFolderUnusable, code);
        Assert.NotEqual(134, code);
        // Single fails on no line as well as on several, so a stack trace after the message would
        // be caught.
        var line = Assert.Single(stderr.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains($"data folder '{file}' is a file, not a folder", line);
        // No frame figures either: the launch stops before it plays any of the 30 frames.
        Assert.Equal("", stdout.ToString());
    }
}
