using System.Globalization;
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

/// <summary>Finding the analytics service, and the game's catalogue of analytics events: one sender per event, each
/// writing its log line before or after the event as the catalogue has it, so every part of the game reports with
/// one vocabulary. Every event also goes to the runtime's <see cref="EventFeed"/> for the developer menu.</summary>
public static class Analytics
{
    /// <summary>The local provider's file in the data folder.</summary>
    public const string FileName = "analytics.jsonl";
    /// <summary>Design event: a skin's progress reached 100 % on the skin progress screen.</summary>
    public const string OpenSkinId = "open_skin";
    /// <summary>Design event: a skin became owned (claimed, bought, or its last video watched).</summary>
    public const string GetSkinId = "get_skin";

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

    static LocalAnalytics CreateLocal(Runtime runtime) =>
        new(JsonLinesFile.PathIn(runtime, FileName, "analytics"), runtime.Clock, runtime.Log);

    // Progression: first frame of a level, its win, its loss. The log line comes before the event.

    public static void LevelStarted(Runtime runtime) => Level(runtime, ProgressionStatus.Start);
    public static void LevelCompleted(Runtime runtime) => Level(runtime, ProgressionStatus.Complete);
    public static void LevelFailed(Runtime runtime) => Level(runtime, ProgressionStatus.Fail);

    /// <summary>The level number as it is read at the moment of sending.</summary>
    static void Level(Runtime runtime, ProgressionStatus status)
    {
        var texts = LevelTexts.Of(runtime, SaveData.Of(runtime).globalLevelNumber);
        var line = texts.Line(status);
        runtime.Log.Info(line);
        Of(runtime).ProgressionEvent(status, texts.Number);
        EventFeed.Of(runtime).Add(line);
    }

    // Design events, with the skin's collection number. The log line comes after the event.

    /// <summary>A skin's progress reached 100 % on the skin progress screen.</summary>
    public static void OpenSkin(Runtime runtime, int numberInCollection) => Design(runtime, OpenSkinId, numberInCollection);

    /// <summary>A skin became owned: claimed on the skin progress screen, bought with coins, or its last required
    /// video watched in the skins collection.</summary>
    public static void GetSkin(Runtime runtime, int numberInCollection) => Design(runtime, GetSkinId, numberInCollection);

    static void Design(Runtime runtime, string id, int number)
    {
        Of(runtime).DesignEvent(id, number);
        var line = "GA EVENT - " + id + " " + number.ToString(CultureInfo.InvariantCulture);
        runtime.Log.Info(line);
        EventFeed.Of(runtime).Add(line);
    }

    // Ad events, sent by the advertising wrapper. The log line comes after the event.

    public static void InterstitialShown(Runtime runtime, string network, string placement) =>
        Ad(runtime, AdAction.Show, AdType.Interstitial, network, placement, "[GA EVENT] - inter show " + network + " " + placement);

    public static void InterstitialFailedToShow(Runtime runtime, string network, string placement) =>
        Ad(runtime, AdAction.FailedShow, AdType.Interstitial, network, placement, "[GA EVENT] - inter failed show " + network + " " + placement);

    public static void InterstitialClicked(Runtime runtime, string network, string placement) =>
        Ad(runtime, AdAction.Clicked, AdType.Interstitial, network, placement, "[GA EVENT] - inter clicked " + network + " " + placement);

    /// <summary>The placement is the game's (the rewarded button's), not the network's.</summary>
    public static void RewardedShown(Runtime runtime, string network, string placement) =>
        Ad(runtime, AdAction.Show, AdType.RewardedVideo, network, placement, "GA EVENT - rv displayed. placement: " + placement);

    /// <summary>The placement is the game's (the rewarded button's), not the network's.</summary>
    public static void RewardReceived(Runtime runtime, string network, string placement) =>
        Ad(runtime, AdAction.RewardReceived, AdType.RewardedVideo, network, placement, "GA EVENT - rv recieved. placement: " + placement);

    public static void BannerLoaded(Runtime runtime, string network, string placement) =>
        Ad(runtime, AdAction.Loaded, AdType.Banner, network, placement, "[GA EVENT] - banner loaded " + network + " " + placement);

    public static void BannerClicked(Runtime runtime, string network, string placement) =>
        Ad(runtime, AdAction.Clicked, AdType.Banner, network, placement, "[GA EVENT] - banner clicked " + network + " " + placement);

    static void Ad(Runtime runtime, AdAction action, AdType type, string network, string placement, string line)
    {
        Of(runtime).AdEvent(action, type, network, placement);
        runtime.Log.Info(line);
        EventFeed.Of(runtime).Add(line);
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
    readonly JsonLinesFile _file;

    public LocalAnalytics(string? path, IClock clock, Log log) { _file = new JsonLinesFile(path, clock, log, "analytics"); }

    /// <summary>Where the lines go; null keeps nothing.</summary>
    public string? FilePath => _file.FilePath;
    public int EventsWritten => _file.LinesWritten;

    public void ProgressionEvent(ProgressionStatus status, string progression)
    {
        var w = _file.Begin("progression");
        w.WriteString("status", Analytics.Text(status));
        w.WriteString("progression", progression ?? "");
        _file.End(w);
    }

    public void DesignEvent(string eventId, float value)
    {
        var w = _file.Begin("design");
        w.WriteString("id", eventId ?? "");
        if (float.IsFinite(value)) w.WriteNumber("value", value);
        else w.WriteNull("value");
        _file.End(w);
    }

    public void AdEvent(AdAction action, AdType adType, string sdkName, string placement)
    {
        var w = _file.Begin("ad");
        w.WriteString("action", Analytics.Text(action));
        w.WriteString("adType", Analytics.Text(adType));
        w.WriteString("network", sdkName ?? "");
        w.WriteString("placement", placement ?? "");
        _file.End(w);
    }
}
