using System.Globalization;
using System.Reflection;
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The values a tuning number may take, by what it means (a speed, a delay, a duration, a count). Settings
/// files are refused outside it: a value that is finite but absurd (a speed of 1e30) would only break later, far from
/// the file that held it.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class SettingRangeAttribute(double min, double max, string unit = "") : Attribute
{
    public double Min { get; } = min;
    public double Max { get; } = max;
    /// <summary>What the number counts, for messages: "m/s", "s", "levels"…</summary>
    public string Unit { get; } = unit;
}

/// <summary>Reading numbers of settings files against their ranges; shared by every reader of level and settings files.</summary>
public static class SettingRanges
{
    /// <summary>Numbers that carry no range of their own still keep to this, so nothing they feed can overflow.</summary>
    public const double Sane = 1e6;

    /// <summary>The range declared on a field or property; ±<see cref="Sane"/> when it declares none.</summary>
    public static SettingRangeAttribute Of(MemberInfo member) =>
        member.GetCustomAttribute<SettingRangeAttribute>() ?? new SettingRangeAttribute(-Sane, Sane);

    public static string Describe(SettingRangeAttribute r) =>
        string.Create(CultureInfo.InvariantCulture, $"{r.Min} to {r.Max}{(r.Unit.Length > 0 ? " " + r.Unit : "")}");

    /// <summary>A JSON number within the range, or the problem: not a number, too large a number to hold, not a whole
    /// number where one is due, or outside the range (the message names the range).</summary>
    public static string? ReadNumber(JsonElement e, SettingRangeAttribute range, bool whole, out double value)
    {
        value = 0;
        if (e.ValueKind != JsonValueKind.Number) return whole ? "must be a whole number" : "must be a number";
        if (!e.TryGetDouble(out value) || !double.IsFinite(value) || (!whole && !float.IsFinite((float)value)))
            return $"{e.GetRawText()} is too large a number; {Describe(range)} is allowed";
        if (whole && Math.Abs(value - Math.Round(value)) > 1e-9) return $"{e.GetRawText()} must be a whole number";
        if (value < range.Min || value > range.Max)
            return string.Create(CultureInfo.InvariantCulture, $"{value} is outside {Describe(range)}");
        return null;
    }

    /// <summary>Settings already read into an object: every number outside its declared range goes back to the value a
    /// fresh object has, with one warning naming the file, the place and the range. Nested settings objects are
    /// checked under their property name.</summary>
    public static void Enforce(object settings, string file, Log log, string at = "")
    {
        var fresh = Activator.CreateInstance(settings.GetType())!;
        foreach (var p in settings.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
        {
            if (!p.CanRead || !p.CanWrite || p.GetIndexParameters().Length > 0) continue;
            string place = at.Length == 0 ? p.Name : at + "." + p.Name;
            var range = p.GetCustomAttribute<SettingRangeAttribute>();
            if (p.PropertyType == typeof(float) || p.PropertyType == typeof(int) || p.PropertyType == typeof(double))
            {
                if (range == null) continue;
                var raw = p.GetValue(settings);
                double v = Convert.ToDouble(raw, CultureInfo.InvariantCulture);
                if (double.IsFinite(v) && v >= range.Min && v <= range.Max) continue;
                var fallback = p.GetValue(fresh);
                log.Warn(string.Create(CultureInfo.InvariantCulture, $"{file}: {place}: {Convert.ToString(raw, CultureInfo.InvariantCulture)} is outside {Describe(range)}; using {fallback}"));
                p.SetValue(settings, fallback);
            }
            else if (p.PropertyType.IsClass && p.PropertyType != typeof(string) && p.GetValue(settings) is { } nested
                     && p.PropertyType.GetConstructor(Type.EmptyTypes) != null)
            {
                Enforce(nested, file, log, place);
            }
        }
    }
}

/// <summary>Parsing the text of a level or settings file, with messages that say what is wrong: text that is not JSON,
/// or JSON nested deeper than the reader takes.</summary>
public static class SettingsJson
{
    /// <summary>The parsed document, or null with the place ("line 3, column 7") and the problem.</summary>
    public static JsonDocument? TryParse(string text, JsonDocumentOptions options, out string place, out string problem)
    {
        place = problem = "";
        try { return JsonDocument.Parse(text, options); }
        catch (JsonException e)
        {
            place = $"line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
            problem = "not well-formed JSON";
        }
        int max = options.MaxDepth > 0 ? options.MaxDepth : 64;
        // Read again without the depth limit: if the text is JSON after all, it failed only for nesting too deep.
        var bytes = System.Text.Encoding.UTF8.GetBytes(text);
        var reader = new Utf8JsonReader(bytes, new JsonReaderOptions
        {
            CommentHandling = options.CommentHandling, AllowTrailingCommas = options.AllowTrailingCommas, MaxDepth = int.MaxValue,
        });
        try
        {
            while (reader.Read())
            {
                if (reader.TokenType is not (JsonTokenType.StartObject or JsonTokenType.StartArray) || reader.CurrentDepth < max) continue;
                var before = bytes.AsSpan(0, (int)reader.TokenStartIndex);
                int line = before.Count((byte)'\n') + 1;
                int column = before.Length - (before.LastIndexOf((byte)'\n') + 1) + 1;
                place = $"line {line}, column {column}";
                problem = $"nests objects and lists deeper than the {max} levels allowed";
                break;
            }
        }
        catch (JsonException) { }
        return null;
    }
}
