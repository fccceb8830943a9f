/*
 * Turns the skin list's JSON text into an array of skins that the rest of the game can index
 * without further checks. The usual way in is Of, which keeps one catalogue per runtime in its
 * services; on the first call Load reads the file and Parse hands each record to ReadRecord.
 * Parsing is all or nothing: the first problem comes back as text, Load logs it and the built-in
 * list replaces the whole file. Both routes end in the private constructor, which fills in the
 * portraits.
 */
using System.Text.Json;
using Silkstrike.Engine;

namespace Silkstrike.Game;

/// <summary>The authored skin list, read from levels/skins.json beside the game. A list that cannot be used is
/// reported with the file and the place in it, and a built-in list (every look in number order) is used instead.</summary>
public sealed class SkinCatalog
{
    /// <summary>
    /// Names the same file as DefaultPath, which spells the path out separately, so a change to one
    /// must be made in both.
    /// </summary>
    public const string RelativePath = "levels/skins.json";
    /// <summary>Levels needed for each look of the built-in list but the first.</summary>
    public const int FallbackLevelsPerSkin = 3;

    /// <summary>
    /// The field names a record may hold, matched with exact case. They come from nameof, so
    /// renaming a member of Skin also changes the file format. The picture is absent, so a record
    /// that sets skinSprite is refused as having an unknown field.
    /// </summary>
    static readonly string[] Fields =
    {
        nameof(Skin.skinType), nameof(Skin.name), nameof(Skin.numberInSaveData), nameof(Skin.numberInCollection),
        nameof(Skin.claimForLevelsComplete), nameof(Skin.levelsCompleteToUnlock), nameof(Skin.claimForRv),
        nameof(Skin.rvCountToUnlock), nameof(Skin.claimForCoins), nameof(Skin.coinsCountToUnlock), nameof(Skin.claimFromChest),
    };

    /// <summary>
    /// Keeps the array it is given without copying it and writes portraits into it, so the caller
    /// must hand over an array that nothing else changes.
    /// </summary>
    SkinCatalog(Skin[] skins, bool fallback)
    {
        _skins = skins;
        IsFallback = fallback;
        WithPortraits(_skins);
    }

    /// <summary>Gives every record without a picture its look's portrait. The picture comes from the look, never
    /// from the list's file.</summary>
    public static void WithPortraits(Skin[] skins)
    {
        // Portraits are painted only when at least one record lacks a picture; a complete or empty
        // array returns before that.
        bool missing = false;
        foreach (var s in skins) missing |= s.skinSprite == null;
        if (!missing) return;
        Portraits.PaintAll();
        // Skin is a struct, so the write goes through the index; a foreach variable would be only
        // a copy. Pictures already set are kept.
        for (int i = 0; i < skins.Length; i++) skins[i].skinSprite ??= Portraits.Get(skins[i].skinType);
    }

    readonly Skin[] _skins;

    /// <summary>The skins in collection order; never empty.</summary>
    public IReadOnlyList<Skin> Skins => _skins;
    public bool IsFallback { get; }

    /// <summary>A copy of the list for a component to keep.</summary>
    public Skin[] ToArray() => (Skin[])_skins.Clone();

    public static string DefaultPath => Path.Combine(AppContext.BaseDirectory, "levels", "skins.json");

    /// <summary>The runtime's list; read from the default file the first time it is asked for.</summary>
    public static SkinCatalog Of(Runtime runtime)
    {
        // The catalogue is stored even when it is the built-in one, so a file that failed to load
        // is not read again while that entry stays in the services.
        var c = runtime.Services.Get<SkinCatalog>();
        if (c == null)
        {
            c = Load(DefaultPath, runtime.Log);
            runtime.Services.Set(c);
        }
        return c;
    }

    public static SkinCatalog FromFallback() => new(Fallback(), true);

    public static SkinCatalog Load(string path, Log log)
    {
        string text;
        try
        {
            // Stays inside the try, so a refusal raised as one of the exception types listed below
            // leads to the built-in list, just as a failed read does. Other exception types reach
            // the caller.
            FileChecks.RequireRegular(path);
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            log.Error($"skin list '{path}' cannot be read ({e.Message}); using the built-in list of {SaveData.SkinCount} looks");
            return FromFallback();
        }
        var skins = Parse(text, out var error);
        if (skins == null)
        {
            log.Error($"skin list '{path}': {error}; using the built-in list of {SaveData.SkinCount} looks");
            return FromFallback();
        }
        return new SkinCatalog(skins, false);
    }

    /// <summary>Every look in number order; the first is free, each other one takes a few won levels.</summary>
    public static Skin[] Fallback()
    {
        var a = new Skin[SaveData.SkinCount];
        for (int i = 0; i < a.Length; i++)
        {
            // The index is cast straight to a look, which relies on the look numbers running from
            // 0 without gaps. Index 0 gives Default, free from the start; index 1 gives ArmorMK2,
            // needing 3 won levels.
            var type = (SpiderSkinType)i;
            a[i] = new Skin
            {
                skinType = type, name = type.ToString(), numberInSaveData = i, numberInCollection = i,
                claimForLevelsComplete = i > 0, levelsCompleteToUnlock = i > 0 ? FallbackLevelsPerSkin : 0,
            };
        }
        return a;
    }

    /// <summary>The skins of a list's text, or null with the reason (naming the record and field) when it cannot be used.</summary>
    public static Skin[]? Parse(string json, out string? error)
    {
        error = null;
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException e)
        {
            error = $"not valid JSON at line {(e.LineNumber ?? 0) + 1}, column {(e.BytePositionInLine ?? 0) + 1}";
            return null;
        }
        using (doc)
        {
            // The kind is tested first because TryGetProperty throws on anything but an object.
            // Other properties beside "skins" are ignored.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("skins", out var list)
                || list.ValueKind != JsonValueKind.Array)
            {
                error = "expected an object with an array \"skins\"";
                return null;
            }
            int count = list.GetArrayLength();
            if (count == 0) { error = "\"skins\" is empty"; return null; }
            // Each record needs a save slot of its own, so there can be no more records than
            // slots. A shorter list is accepted.
            if (count > SaveData.SkinCount) { error = $"\"skins\" has {count} records; the save file keeps {SaveData.SkinCount}"; return null; }
            var skins = new Skin[count];
            var usedSlots = new bool[SaveData.SkinCount];
            int i = 0;
            foreach (var rec in list.EnumerateArray())
            {
                var problem = ReadRecord(rec, i, out skins[i]);
                // ReadRecord has already held the slot to the array's range, and the null test
                // skips this lookup for a record that failed. Two records both using slot 4 make
                // the later one fail. Looks are not compared, so two records may share one.
                if (problem == null && usedSlots[skins[i].numberInSaveData])
                    problem = $"'{nameof(Skin.numberInSaveData)}' {skins[i].numberInSaveData} is already used by an earlier record";
                if (problem != null)
                {
                    // The name appears only if it was read before the faulty field, since reading
                    // stops there.
                    string who = skins[i].name is { Length: > 0 } n ? $" ('{n}')" : "";
                    error = $"record {i}{who}: {problem}";
                    return null;
                }
                usedSlots[skins[i].numberInSaveData] = true;
                i++;
            }
            return skins;
        }
    }

    static string? ReadRecord(JsonElement rec, int position, out Skin skin)
    {
        // The position is filled in here, so a record may leave numberInCollection out; if it is
        // given, it must equal the record's index, counted from 0.
        skin = new Skin { name = "", numberInCollection = position };
        if (rec.ValueKind != JsonValueKind.Object) return "is not an object";
        bool hasType = false, hasSlot = false;
        foreach (var p in rec.EnumerateObject())
        {
            if (Array.IndexOf(Fields, p.Name) < 0) return $"unknown field '{p.Name}'";
            var v = p.Value;
            string? bad = null;
            switch (p.Name)
            {
                case nameof(Skin.skinType):
                    bad = ReadLook(v, out skin.skinType);
                    hasType = bad == null;
                    break;
                case nameof(Skin.name):
                    if (v.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(v.GetString())) bad = "must be a non-empty text";
                    else skin.name = v.GetString()!;
                    break;
                case nameof(Skin.numberInSaveData):
                    bad = ReadInt(v, 0, SaveData.SkinCount - 1, out skin.numberInSaveData);
                    hasSlot = bad == null;
                    break;
                case nameof(Skin.numberInCollection):
                    bad = ReadInt(v, 0, int.MaxValue, out int n);
                    if (bad == null && n != position) bad = $"is {n} but the record is at position {position}";
                    break;
                case nameof(Skin.claimForLevelsComplete): bad = ReadBool(v, out skin.claimForLevelsComplete); break;
                case nameof(Skin.levelsCompleteToUnlock): bad = ReadInt(v, 0, 10_000, out skin.levelsCompleteToUnlock); break;
                case nameof(Skin.claimForRv): bad = ReadBool(v, out skin.claimForRv); break;
                case nameof(Skin.rvCountToUnlock): bad = ReadInt(v, 0, 10_000, out skin.rvCountToUnlock); break;
                case nameof(Skin.claimForCoins): bad = ReadBool(v, out skin.claimForCoins); break;
                case nameof(Skin.coinsCountToUnlock): bad = ReadInt(v, 0, 100_000_000, out skin.coinsCountToUnlock); break;
                case nameof(Skin.claimFromChest): bad = ReadBool(v, out skin.claimFromChest); break;
            }
            if (bad != null) return $"'{p.Name}' {bad}";
        }
        if (!hasType) return $"'{nameof(Skin.skinType)}' is missing";
        // Runs after the look is known to be present, because a missing name is taken from it.
        if (skin.name.Length == 0) skin.name = skin.skinType.ToString();
        if (!hasSlot) return $"'{nameof(Skin.numberInSaveData)}' is missing";
        if (skin.claimForLevelsComplete && skin.levelsCompleteToUnlock < 1)
            return $"'{nameof(Skin.levelsCompleteToUnlock)}' must be at least 1 when '{nameof(Skin.claimForLevelsComplete)}' is set";
        // A level skin may also ask for a video to claim it, so only a skin unlocked by videos alone needs a count.
        if (skin.claimForRv && !skin.claimForLevelsComplete && skin.rvCountToUnlock < 1)
            return $"'{nameof(Skin.rvCountToUnlock)}' must be at least 1 when '{nameof(Skin.claimForRv)}' is set";
        // Unlike the video count, the coin price is required even when the skin also unlocks by
        // levels. These checks wait until the loop ends because fields may come in any order.
        if (skin.claimForCoins && skin.coinsCountToUnlock < 1)
            return $"'{nameof(Skin.coinsCountToUnlock)}' must be at least 1 when '{nameof(Skin.claimForCoins)}' is set";
        return null;
    }

    static string? ReadLook(JsonElement v, out SpiderSkinType type)
    {
        type = default;
        if (v.ValueKind == JsonValueKind.String)
        {
            var s = v.GetString();
            // Names only: a digit string would slip through the enum parser as a number.
            if (s is { Length: > 0 } && char.IsAsciiLetter(s[0]) && Enum.TryParse(s, ignoreCase: false, out type) && Enum.IsDefined(type)) return null;
            return $"'{s}' is not a look";
        }
        // The number 3 gives Noir, while 13 is not defined and falls through to the message.
        if (v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out int n) && Enum.IsDefined((SpiderSkinType)n))
        {
            type = (SpiderSkinType)n;
            return null;
        }
        return "must be a look's name or number 0 to 12";
    }

    static string? ReadInt(JsonElement v, int min, int max, out int value)
    {
        value = 0;
        // TryGetInt32 also fails for fractions such as 1.5 and for numbers beyond the int range,
        // so those get this message rather than the range one.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out value)) return "must be a whole number";
        if (value < min || value > max) return $"is {value}; expected {min} to {max}";
        return null;
    }

    static string? ReadBool(JsonElement v, out bool value)
    {
        value = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False ? null : "must be true or false";
    }
}
