using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The attribution service: events tracked by token. Fire and forget.</summary>
public interface IAttribution
{
    void TrackEvent(string token);
}

/// <summary>Finding the attribution service, and the two events the game sends to it, each logged after it is sent.</summary>
public static class Attribution
{
    /// <summary>The local provider's file in the data folder.</summary>
    public const string FileName = "attribution.jsonl";
    /// <summary>The build's token of the app-open event.</summary>
    public const string AppOpenToken = "q4m8zs";
    /// <summary>The retention event is tracked with no token.</summary>
    public const string RetentionToken = "";
    public const string AppOpenLine = "[Zavora SDK] App open event tracked";
    public const string RetentionLine = "[Zavora SDK] Retention event tracked";

    /// <summary>The registered service, else the local provider (registered then).</summary>
    public static IAttribution Of(Runtime runtime)
    {
        var a = runtime.Services.Get<IAttribution>();
        if (a == null)
        {
            a = new LocalAttribution(JsonLinesFile.PathIn(runtime, FileName, "attribution"), runtime.Clock, runtime.Log);
            runtime.Services.Set(a);
        }
        return a;
    }

    public static void AppOpen(Runtime runtime) => Track(runtime, AppOpenToken, AppOpenLine);

    public static void Retention(Runtime runtime) => Track(runtime, RetentionToken, RetentionLine);

    static void Track(Runtime runtime, string token, string line)
    {
        Of(runtime).TrackEvent(token);
        runtime.Log.Info(line);
        EventFeed.Of(runtime).Add(line);
    }
}

/// <summary>The local attribution provider: each event is one JSON line in a file of the data folder.</summary>
public sealed class LocalAttribution : IAttribution
{
    readonly JsonLinesFile _file;

    public LocalAttribution(string? path, IClock clock, Log log) { _file = new JsonLinesFile(path, clock, log, "attribution"); }

    public string? FilePath => _file.FilePath;
    public int EventsWritten => _file.LinesWritten;

    public void TrackEvent(string token)
    {
        var w = _file.Begin("attribution");
        w.WriteString("token", token ?? "");
        _file.End(w);
    }
}
