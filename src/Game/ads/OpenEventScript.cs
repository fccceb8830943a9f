using System.Globalization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>On its first frame tracks the app-open attribution event, stays across scene loads, and tracks the
/// retention event when the first launch (kept in the preference "LaunchDate") was one whole day ago. Placed in the
/// boot scene, it sends one app-open event per run.</summary>
public sealed class OpenEventScript : Component
{
    public const string LaunchDateKey = "LaunchDate";

    protected override void OnFirstFrame()
    {
        Attribution.AppOpen(Runtime);
        Runtime.Scenes.KeepAcrossLoads(GameObject);
        RetentionEvent(Runtime);
    }

    /// <summary>Sent at every start between 24 and 48 hours after the first launch. The date is kept as the device's
    /// culture writes it; text that does not read back as a date counts as the earliest date, so no event.</summary>
    static void RetentionEvent(Runtime runtime)
    {
        var prefs = Preferences.Of(runtime);
        var culture = CultureInfo.CurrentCulture;
        var stored = prefs.GetString(LaunchDateKey, "");
        if (stored.Length == 0)
        {
            stored = runtime.Clock.Now.ToString(culture);
            prefs.SetString(LaunchDateKey, stored);
            // Written now: a first run that ends in a crash must not move the first launch to the next start.
            prefs.Save();
        }
        if (!DateTime.TryParse(stored, culture, DateTimeStyles.None, out var launch))
        {
            runtime.Log.Warn($"attribution: launch date '{stored}' does not read as a date; no retention event");
            launch = DateTime.MinValue;
        }
        if (WholeDaysSince(launch, runtime.Clock.Now) == 1) Attribution.Retention(runtime);
    }

    /// <summary>Whole days from one local time to another, truncated towards zero.</summary>
    public static long WholeDaysSince(DateTime from, DateTime now) => (long)Math.Truncate((now - from).TotalDays);
}
