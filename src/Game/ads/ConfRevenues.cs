using System.Text.Json;
using System.Text.Json.Serialization;

namespace Silkstrike.Game;

/// <summary>One row of the publisher's ad revenue table: what an ad of a placement ("full", "rewarded_video",
/// "banner") earns in a country (a two-letter code, or "#N/A" where the country is unknown).</summary>
public sealed record ConfRevenueItem(string country, string placement, float revenue);

/// <summary>The publisher's ad revenue tables, for its revenue reporting; the game itself reads none of it. The rows
/// are data (revenues.json, built into the game), read once when the class is first used.</summary>
public static class ConfRevenues
{
    public const string ResourceName = "Silkstrike.Game.revenues.json";

    public static readonly float conversion_rate;
    public static readonly IReadOnlyList<ConfRevenueItem> revenues_HC;
    public static readonly IReadOnlyList<ConfRevenueItem> revenues_IDLE;

    sealed class Table
    {
        public float conversion_rate { get; set; }
        public List<ConfRevenueItem> revenues_HC { get; set; } = new();
        public List<ConfRevenueItem> revenues_IDLE { get; set; } = new();
    }

    static ConfRevenues()
    {
        using var stream = typeof(ConfRevenues).Assembly.GetManifestResourceStream(ResourceName)
            ?? throw new InvalidOperationException($"the game was built without '{ResourceName}'");
        var t = JsonSerializer.Deserialize<Table>(stream, new JsonSerializerOptions { UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow })
            ?? throw new InvalidOperationException($"'{ResourceName}' is empty");
        conversion_rate = t.conversion_rate;
        revenues_HC = t.revenues_HC.AsReadOnly();
        revenues_IDLE = t.revenues_IDLE.AsReadOnly();
    }
}
