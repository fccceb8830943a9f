/*
 * Plays the game's start-up several times against one temporary data folder and checks which
 * attribution tokens reach the event file. Each start builds a fresh runtime with a clock fixed by
 * the test, so only what was saved in the folder links one start to the next. The launch date kept
 * in the preferences decides whether a later start also sends the retention event. Results are
 * read back from disk and from each start's captured log, and the folder is deleted after the
 * test.
 */
using System.Globalization;
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

/// <summary>The app-open and retention attribution events over several starts of the game on one data folder, with a
/// clock the test sets.</summary>
public sealed class AttributionTests : IDisposable
{
    /// <summary>
    /// Later starts are given as hours added to this moment. AddHours is plain arithmetic with no
    /// daylight-saving shift, so 24 hours later reads 09:30 on 15 March in any time zone.
    /// </summary>
    static readonly DateTime FirstLaunch = new(2026, 3, 14, 9, 30, 0, DateTimeKind.Local);

    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the random name gives every
    /// case an empty folder of its own.
    /// </summary>
    readonly string _dir = Path.Combine(Path.GetTempPath(), "silkstrike-attr-" + Guid.NewGuid().ToString("N"));
    readonly DataFolder _folder;
    readonly List<Log> _logs = new();

    public AttributionTests() { _folder = new DataFolder(_dir); }

    public void Dispose()
    {
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { }
    }

    /// <summary>One start of the game at the given local time: the open-event object's first frame, then a quit.</summary>
    Log Start(DateTime now)
    {
        var log = Log.Capturing();
        _logs.Add(log);
        // The folder is shared between starts but the runtime is not, so a value survives to the
        // next start only if it was written to disk.
        var rt = new Runtime(new RuntimeOptions { Log = log, DataFolder = _folder, Clock = new ManualClock(now), Offline = true });
        rt.Scenes.Register("Boot", s => s.CreateObject("OpenEvent").AddComponent<OpenEventScript>());
        rt.Scenes.Register("Next", s => s.CreateObject("Other"));
        rt.Scenes.Load("Boot");
        rt.EndFrame();
        rt.Step(1 / 60f);
        rt.Scenes.Load("Next");                                 // the object stays for the run and sends nothing more
        rt.Step(1 / 60f);
        rt.Step(1 / 60f);
        var host = new HeadlessHost(rt);
        host.Shutdown();
        return log;
    }

    List<string> Tokens()
    {
        var path = _folder.File(Attribution.FileName);
        var tokens = new List<string>();
        // A start that sent nothing may leave no file, which counts as an empty list. Otherwise
        // each line is one JSON object, and file order is sending order across starts.
        if (!File.Exists(path)) return tokens;
        foreach (var line in File.ReadAllLines(path))
        {
            var e = JsonDocument.Parse(line).RootElement;
            Assert.Equal("attribution", e.GetProperty("event").GetString());
            tokens.Add(e.GetProperty("token").GetString()!);
        }
        return tokens;
    }

    string StoredLaunchDate() => new Preferences(_folder, Log.Capturing()).GetString(OpenEventScript.LaunchDateKey, "<none>");

    [Fact]
    public void First_run_stores_the_launch_date_and_sends_only_the_app_open_event()
    {
        var log = Start(FirstLaunch);
        Assert.Equal(new[] { Attribution.AppOpenToken }, Tokens());
        // Compares against the literal as well, because the line above would still pass if the
        // constant itself were changed.
        Assert.Equal("q4m8zs", Attribution.AppOpenToken);
        Assert.Contains(Attribution.AppOpenLine, log.Lines);
        Assert.DoesNotContain(Attribution.RetentionLine, log.Lines);
        Assert.Equal(FirstLaunch.ToString(CultureInfo.CurrentCulture), StoredLaunchDate());
    }

    /// <summary>
    /// The window is 24 hours inclusive to 48 exclusive, that is, exactly one whole day elapsed.
    /// 47.9 hours is 09:24 on 16 March, still one whole day; 48 hours makes two and sends nothing.
    /// </summary>
    [Theory]
    [InlineData(23, false)]
    [InlineData(24, true)]
    [InlineData(30, true)]
    [InlineData(47.9, true)]
    [InlineData(48, false)]
    [InlineData(49, false)]
    public void Retention_is_sent_by_a_start_one_whole_day_after_the_first(double hoursLater, bool sent)
    {
        Start(FirstLaunch);
        var log = Start(FirstLaunch.AddHours(hoursLater));
        Assert.Equal(sent, log.Lines.Contains(Attribution.RetentionLine));
        var expected = new List<string> { Attribution.AppOpenToken, Attribution.AppOpenToken };
        if (sent) expected.Add(Attribution.RetentionToken);
        Assert.Equal(expected, Tokens());
        Assert.Equal(FirstLaunch.ToString(CultureInfo.CurrentCulture), StoredLaunchDate());   // the first launch is kept
    }

    /// <summary>
    /// The starts at 25 and 40 hours both fall in the window and each sends retention, since
    /// nothing marks it as already sent. The one at 50 hours adds only an app-open event, giving
    /// four opens and two retentions.
    /// </summary>
    [Fact]
    public void Two_starts_on_the_second_day_send_it_twice()
    {
        Start(FirstLaunch);
        Start(FirstLaunch.AddHours(25));
        Start(FirstLaunch.AddHours(40));
        Start(FirstLaunch.AddHours(50));
        Assert.Equal(2, Tokens().Count(t => t == Attribution.RetentionToken));
        Assert.Equal(4, Tokens().Count(t => t == Attribution.AppOpenToken));
    }

    /// <summary>
    /// Both numbers in 02.03.2026 are valid months, so a month-first reader would silently take it
    /// as 3 February. The second start, at 00:15 on 4 March, would then be 28 days later and send
    /// no retention.
    /// </summary>
    [Fact]
    public void Date_in_a_culture_that_writes_the_day_first_reads_back_in_it()
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // Built by hand: the test host may run without culture data.
            var dayFirst = (CultureInfo)CultureInfo.InvariantCulture.Clone();
            dayFirst.DateTimeFormat.ShortDatePattern = "dd.MM.yyyy";
            dayFirst.DateTimeFormat.LongTimePattern = "HH:mm:ss";
            CultureInfo.CurrentCulture = dayFirst;
            var launch = new DateTime(2026, 3, 2, 22, 15, 0, DateTimeKind.Local);   // 02.03.2026: day before month
            Start(launch);
            Assert.StartsWith("02.03.2026", StoredLaunchDate());
            Start(launch.AddHours(26));
            Assert.Single(Tokens(), t => t == Attribution.RetentionToken);
        }
        finally { CultureInfo.CurrentCulture = before; }
    }

    /// <summary>
    /// The start is 30 hours after FirstLaunch, inside the window had that date been stored, so
    /// only the unreadable text can hold the event back.
    /// </summary>
    [Theory]
    [InlineData("not a date")]
    [InlineData("31/31/2026 99:00")]
    public void Unreadable_launch_date_sends_no_retention_and_is_left_as_it_is(string stored)
    {
        var prefs = new Preferences(_folder, Log.Capturing());
        prefs.SetString(OpenEventScript.LaunchDateKey, stored);
        prefs.Save();
        var log = Start(FirstLaunch.AddHours(30));
        Assert.Equal(new[] { Attribution.AppOpenToken }, Tokens());
        Assert.Contains(log.Lines, l => l.Contains("does not read as a date"));
        Assert.Equal(stored, StoredLaunchDate());
    }

    /// <summary>
    /// The directory makes every write to that path fail. Both events must still reach the live
    /// list, newest first, while the two failures produce a single log line.
    /// </summary>
    [Fact]
    public void Events_go_to_the_live_list_and_an_unwritable_file_is_reported_once()
    {
        Directory.CreateDirectory(_folder.File(Attribution.FileName));     // a folder where the file should be
        var log = Log.Capturing();
        var rt = new Runtime(new RuntimeOptions { Log = log, DataFolder = _folder, Offline = true });
        Attribution.AppOpen(rt);
        Attribution.Retention(rt);
        Assert.Single(log.Lines, l => l.Contains("attribution: cannot write"));
        var feed = EventFeed.Of(rt);
        Assert.Equal((Attribution.RetentionLine, Attribution.AppOpenLine), (feed[0], feed[1]));
        rt.Dispose();
    }
}
