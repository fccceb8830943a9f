/*
 * Turns the argument array into a settings object in one pass from left to right. TryParse starts
 * from the defaults and stops at the first bad argument with a false result and a one-line error;
 * a local helper moves the loop's index past an option's value. The rule that involves two options
 * is checked after the pass, so their order on the line does not matter. When an option is
 * repeated, the later value wins.
 */
namespace Silkstrike;

/// <summary>The options of the executable. Unknown or malformed options are refused with a usage line.</summary>
public sealed class CommandLine
{
    /// <summary>
    /// The --gl-probe switch is accepted below but not listed here, as it is meant for the
    /// program's own child process.
    /// </summary>
    public const string Usage = "usage: Silkstrike [--headless] [--frames N] [--scene NAME] [--data-dir DIR] [--seed N] [--autoplay] [--autoplay-videos] [--window WxH] [--screenshot FILE] [--no-shadows] [--offline]";

    public bool Headless { get; private set; }
    public int? Frames { get; private set; }
    public string? Scene { get; private set; }
    public string? DataDir { get; private set; }
    public int Seed { get; private set; } = 1;
    public bool Autoplay { get; private set; }
    public bool AutoplayVideos { get; private set; }
    public int WindowWidth { get; private set; } = 540;
    public int WindowHeight { get; private set; } = 960;
    public string? Screenshot { get; private set; }
    public bool NoShadows { get; private set; }
    /// <summary>No network: web requests fail as with no connection.</summary>
    public bool Offline { get; private set; }
    /// <summary>Internal: the child process that checks a window can be opened.</summary>
    public bool GlProbe { get; private set; }

    /// <summary>
    /// On false, the result holds whatever was read before the bad argument, so callers must not
    /// use it. The error is empty on success.
    /// </summary>
    public static bool TryParse(string[] args, out CommandLine result, out string error)
    {
        result = new CommandLine();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Moves i onto the value, so the loop does not read it again as an option. The value
            // is taken whatever it looks like, so --seed -5 works; at the end of the array it is
            // null, which the checks below refuse.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": result.Headless = true; break;
                case "--autoplay": result.Autoplay = true; break;
                case "--autoplay-videos": result.Autoplay = true; result.AutoplayVideos = true; break;
                case "--no-shadows": result.NoShadows = true; break;
                case "--offline": result.Offline = true; break;
                case "--gl-probe": result.GlProbe = true; break;
                case "--frames":
                    if (!int.TryParse(Next(), out var f) || f < 0) { error = "--frames needs a non-negative whole number"; return false; }
                    result.Frames = f; break;
                case "--seed":
                    if (!int.TryParse(Next(), out var s)) { error = "--seed needs a whole number"; return false; }
                    result.Seed = s; break;
                case "--scene":
                    result.Scene = Next();
                    if (string.IsNullOrWhiteSpace(result.Scene)) { error = "--scene needs a scene name"; return false; }
                    break;
                case "--data-dir":
                    result.DataDir = Next();
                    if (string.IsNullOrWhiteSpace(result.DataDir)) { error = "--data-dir needs a folder"; return false; }
                    break;
                case "--screenshot":
                    result.Screenshot = Next();
                    if (string.IsNullOrWhiteSpace(result.Screenshot)) { error = "--screenshot needs a file name"; return false; }
                    break;
                case "--window":
                    // 540x960 splits into 540 and 960; 540 gives one part and 1x2x3 gives three,
                    // and both are refused. Each side must lie between 64 and 16384, ends
                    // included.
                    var wh = Next()?.Split('x', 'X');
                    if (wh == null || wh.Length != 2 || !int.TryParse(wh[0], out var w) || !int.TryParse(wh[1], out var h) || w < 64 || h < 64 || w > 16384 || h > 16384)
                    { error = "--window needs a size like 540x960"; return false; }
                    result.WindowWidth = w; result.WindowHeight = h; break;
                default:
                    error = $"unknown option '{a}'"; return false;
            }
        }
        if (result.Headless && result.Screenshot != null)
        {
            error = "--screenshot needs a window: a --headless run draws nothing to take a picture of";
            return false;
        }
        return true;
    }
}
