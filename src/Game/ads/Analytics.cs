using System.Globalization;
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game;

public enum ProgressionStatus { Start, Complete, Fail }

public enum AdAction { Show, FailedShow, Clicked, RewardReceived, Loaded }

public enum AdType { Interstitial, RewardedVideo, Banner }

/// <summary>The analytics service: progress through the levels, design events and ad events. Fire and forget.</summary>
public interface IAnalytics
{
    /// <summary>A level started, was completed or failed; the progression text is the level number.</summary>
    void ProgressionEvent(ProgressionStatus status, string progression);
    void DesignEvent(string eventId, float value);
    /// <summary>An ad was shown, failed to show, clicked, paid its reward or loaded; sdkName is the network that served it.</summary>
    void AdEvent(AdAction action, AdType adType, string sdkName, string placement);
}

/// <summary>Finding the analytics service, and the level events every level finale sends with their log lines.</summary>
public static class Analytics
{
    /// <summary>The local provider's file in the data folder.</summary>
    public const string FileName = "analytics.jsonl";

    /// <summary>The boot scene's step: the local provider unless a service is registered already.</summary>
    public static void Start(Runtime runtime)
    {
        if (runtime.Services.Get<IAnalytics>() == null) runtime.Services.Set<IAnalytics>(CreateLocal(runtime));
    }

    /// <summary>The registered service; a scene started without the boot scene gets the local provider.</summary>
    public static IAnalytics Of(Runtime runtime)
    {
        var a = runtime.Services.Get<IAnalytics>();
        if (a == null)
        {
            a = CreateLocal(runtime);
            runtime.Services.Set(a);
        }
        return a;
    }

    static LocalAnalytics CreateLocal(Runtime runtime)
    {
        string? path = null;
        try { path = runtime.Data?.File(FileName); }
        catch (ArgumentException e) { runtime.Log.Error($"analytics: {e.Message}; events are not kept"); }
        if (path == null && runtime.Data == null) runtime.Log.Info("analytics: no data folder; events are not kept");
        return new LocalAnalytics(path, runtime.Clock, runtime.Log);
    }

    public static void LevelStarted(Runtime runtime) => Level(runtime, ProgressionStatus.Start);
    public static void LevelCompleted(Runtime runtime) => Level(runtime, ProgressionStatus.Complete);
    public static void LevelFailed(Runtime runtime) => Level(runtime, ProgressionStatus.Fail);

    /// <summary>The level number as it is read at the moment of sending.</summary>
    static void Level(Runtime runtime, ProgressionStatus status)
    {
        var texts = LevelTexts.Of(runtime, SaveData.Of(runtime).globalLevelNumber);
        runtime.Log.Info(texts.Line(status));
        Of(runtime).ProgressionEvent(status, texts.Number);
    }

    /// <summary>The texts of one level number's events, made when the first of them is sent (the level's start) and
    /// kept for the others, so the finale allocates nothing.</summary>
    sealed class LevelTexts
    {
        LevelTexts(int level)
        {
            Level = level;
            Number = level.ToString(CultureInfo.InvariantCulture);
            _lines = new[] { "[GA EVENT] - level " + Number + " started", "[GA EVENT] - level " + Number + " completed", "[GA EVENT] - level " + Number + " failed" };
        }

        readonly string[] _lines;
        public int Level { get; }
        public string Number { get; }
        public string Line(ProgressionStatus status) => _lines[status switch { ProgressionStatus.Start => 0, ProgressionStatus.Complete => 1, _ => 2 }];

        public static LevelTexts Of(Runtime runtime, int level)
        {
            var t = runtime.Services.Get<LevelTexts>();
            if (t == null || t.Level != level) runtime.Services.Set(t = new LevelTexts(level));
            return t;
        }
    }

    public static string Text(ProgressionStatus s) => s switch
    {
        ProgressionStatus.Start => "start",
        ProgressionStatus.Complete => "complete",
        _ => "fail",
    };

    public static string Text(AdAction a) => a switch
    {
        AdAction.Show => "show",
        AdAction.FailedShow => "failed_show",
        AdAction.Clicked => "clicked",
        AdAction.RewardReceived => "reward_received",
        _ => "loaded",
    };

    public static string Text(AdType t) => t switch
    {
        AdType.Interstitial => "interstitial",
        AdType.RewardedVideo => "rewarded_video",
        _ => "banner",
    };
}

/// <summary>The local analytics provider: each event is appended to a file as one JSON object on a line of its own.
/// A file that cannot be written is reported once; the game goes on.</summary>
public sealed class LocalAnalytics : IAnalytics
{
    readonly IClock _clock;
    readonly Log _log;
    readonly MemoryStream _buffer = new();
    bool _reported;

    public LocalAnalytics(string? path, IClock clock, Log log)
    {
        FilePath = path;
        _clock = clock;
        _log = log;
    }

    /// <summary>Where the lines go; null keeps nothing.</summary>
    public string? FilePath { get; }
    public int EventsWritten { get; private set; }

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        var w = Begin("progression");
        w.WriteString("status", Analytics.Text(status));
        w.WriteString("progression", progression ?? "");
        End(w);
    }

    public void DesignEvent(string eventId, float value)
    {
        var w = Begin("design");
        w.WriteString("id", eventId ?? "");
        if (float.IsFinite(value)) w.WriteNumber("value", value);
        else w.WriteNull("value");
        End(w);
    }

    public void AdEvent(AdAction action, AdType adType, string sdkName, string placement)
    {
        var w = Begin("ad");
        w.WriteString("action", Analytics.Text(action));
        w.WriteString("adType", Analytics.Text(adType));
        w.WriteString("network", sdkName ?? "");
        w.WriteString("placement", placement ?? "");
        End(w);
    }

    // One writer over one buffer for every event.
    Utf8JsonWriter? _writer;

    Utf8JsonWriter Begin(string kind)
    {
        _buffer.SetLength(0);
        var w = _writer ??= new Utf8JsonWriter(_buffer);
        w.Reset(_buffer);
        w.WriteStartObject();
        Span<char> time = stackalloc char[40];
        if (_clock.UtcNow.TryFormat(time, out int n, "o", CultureInfo.InvariantCulture)) w.WriteString("time", time[..n]);
        else w.WriteString("time", _clock.UtcNow.ToString("o", CultureInfo.InvariantCulture));
        w.WriteString("event", kind);
        return w;
    }

    void End(Utf8JsonWriter w)
    {
        w.WriteEndObject();
        w.Flush();
        _buffer.WriteByte((byte)'\n');
        if (FilePath == null) return;
        try
        {
            FileChecks.RequireRegular(FilePath);
            using var fs = new FileStream(FilePath, FileMode.Append, FileAccess.Write, FileShare.Read);
            fs.Write(_buffer.GetBuffer(), 0, (int)_buffer.Length);
            EventsWritten++;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (_reported) return;
            _reported = true;
            _log.Error($"analytics: cannot write '{FilePath}' ({e.Message}); events are dropped");
        }
    }
}
