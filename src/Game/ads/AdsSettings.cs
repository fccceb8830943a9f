using System.Text.Json;
using System.Text.Json.Serialization;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>Ad unit ids of one platform.</summary>
public sealed class AdKeys
{
    public string rvKey { get; set; } = "";
    public string interKey { get; set; } = "";
    public string bannerKey { get; set; } = "";
}

/// <summary>How the local ad network behaves: its name, load delays, fill rate and how long its ads run.</summary>
public sealed class LocalNetworkSettings
{
    public string name { get; set; } = "HouseNetwork";
    public string placement { get; set; } = "house";
    [SettingRange(0, 60, "s")] public float initDelay { get; set; } = 0.5f;
    [SettingRange(0, 600, "s")] public float loadDelay { get; set; } = 1.5f;
    [SettingRange(0, 1)] public float fillRate { get; set; } = 1f;
    [SettingRange(0, 120, "s")] public float interstitialSeconds { get; set; } = 5f;
    [SettingRange(0, 120, "s")] public float rewardedSeconds { get; set; } = 8f;
    public string rewardLabel { get; set; } = "coins";
    [SettingRange(0, 1_000_000)] public int rewardAmount { get; set; } = 1;
    public int seed { get; set; } = 7;
    public bool consentDialogApplies { get; set; }
}

/// <summary>The advertising settings file: SDK key, ad unit ids, cooldown, banner switch, connectivity probe and the
/// local network. A copy in the data folder wins over the one shipped beside the game.</summary>
public sealed class AdsSettings
{
    public const string FileName = "ads.json";

    public string sdkKey { get; set; } = "";
    public AdKeys androidKeys { get; set; } = new();
    public AdKeys iosKeys { get; set; } = new();
    [SettingRange(0, 3600, "s")] public float interCooldownDuration { get; set; } = 30f;
    public bool bannerIsActive { get; set; } = true;
    public string probeAddress { get; set; } = "";
    public LocalNetworkSettings network { get; set; } = new();

    public static string ShippedPath => Path.Combine(AppContext.BaseDirectory, "ads", FileName);

    static readonly JsonSerializerOptions Options = new()
    {
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    /// <summary>The runtime's settings, read once: the data folder's file, else the shipped one, else defaults.</summary>
    public static AdsSettings Of(Runtime runtime)
    {
        var s = runtime.Services.Get<AdsSettings>();
        if (s != null) return s;
        s = null;
        string? local = null;
        try { local = runtime.Data?.File(FileName); } catch (ArgumentException) { }
        if (local != null && File.Exists(local)) s = Read(local, runtime.Log);
        if (s == null && File.Exists(ShippedPath)) s = Read(ShippedPath, runtime.Log);
        if (s == null)
        {
            runtime.Log.Error("ads: no usable settings file; ads run with empty keys");
            s = new AdsSettings();
        }
        runtime.Services.Set(s);
        return s;
    }

    /// <summary>Reads a settings file; null (with the reason logged) when it cannot be used.</summary>
    public static AdsSettings? Read(string path, Log log)
    {
        try
        {
            FileChecks.RequireRegular(path);
            return Parse(File.ReadAllText(path), path, log);
        }
        catch (IOException e) { log.Error($"ads: cannot read '{path}': {e.Message}"); }
        catch (UnauthorizedAccessException e) { log.Error($"ads: cannot read '{path}': {e.Message}"); }
        return null;
    }

    public static AdsSettings? Parse(string json, string where, Log log)
    {
        AdsSettings? s;
        try { s = JsonSerializer.Deserialize<AdsSettings>(json, Options); }
        catch (JsonException e)
        {
            log.Error($"ads: '{where}' is not a usable settings file: {e.Message}");
            return null;
        }
        if (s == null) { log.Error($"ads: '{where}' is empty"); return null; }
        s.androidKeys ??= new();
        s.iosKeys ??= new();
        s.network ??= new();
        s.sdkKey ??= "";
        s.probeAddress ??= "";
        var n = s.network;
        n.name ??= "HouseNetwork";
        n.placement ??= "";
        n.rewardLabel ??= "";
        // A delay or an ad's length out of its range (an ad of 1e30 s never closes) is refused: the default is used.
        SettingRanges.Enforce(s, $"ads: '{where}'", log);
        return s;
    }
}
