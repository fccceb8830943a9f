using System.Globalization;

namespace Silkstrike.Engine;

public enum TextRunKind : byte { Text, Sprite }

/// <summary>A piece of a label after markup: a range of the source string, or an inline sprite.</summary>
public readonly record struct TextRun(TextRunKind Kind, int Start, int Length, float SizeScale, float AbsoluteSize, int SpriteIndex)
{
    /// <summary>The font size this run is drawn at for a label of the given base size.</summary>
    public float SizeFor(float baseSize, float shrink) => (AbsoluteSize > 0 ? AbsoluteSize : baseSize * SizeScale) * shrink;
}

/// <summary>Inline label markup: <c>&lt;size=N%&gt;</c> (of the label's size) or <c>&lt;size=N&gt;</c> (absolute)
/// closed by <c>&lt;/size&gt;</c>, which nest; and <c>&lt;sprite=N&gt;</c>, the label's N-th sprite.
/// Anything else in angle brackets, or a tag that does not parse, is ordinary text.</summary>
public static class TextMarkup
{
    const int MaxDepth = 16;

    public static void Parse(string source, List<TextRun> runs)
    {
        runs.Clear();
        if (string.IsNullOrEmpty(source)) return;
        Span<float> scaleStack = stackalloc float[MaxDepth];
        Span<float> absStack = stackalloc float[MaxDepth];
        int depth = 0;
        float scale = 1, abs = 0;
        int runStart = 0;
        int i = 0;
        while (i < source.Length)
        {
            if (source[i] != '<') { i++; continue; }
            int close = source.IndexOf('>', i + 1);
            int nextOpen = source.IndexOf('<', i + 1);
            if (close < 0 || (nextOpen >= 0 && nextOpen < close)) { i++; continue; }
            var tag = source.AsSpan(i + 1, close - i - 1).Trim();
            var kind = Classify(tag, out float value, out bool percent, out int spriteIndex);
            if (kind == TagKind.None) { i++; continue; }

            Flush(runs, runStart, i, scale, abs);
            switch (kind)
            {
                case TagKind.SizeOpen:
                    if (depth < MaxDepth) { scaleStack[depth] = scale; absStack[depth] = abs; depth++; }
                    if (percent) { scale = value / 100f; abs = 0; } else { abs = value; scale = 1; }
                    break;
                case TagKind.SizeClose:
                    // A stray close just goes back to the label's own size.
                    if (depth > 0) { depth--; scale = scaleStack[depth]; abs = absStack[depth]; }
                    else { scale = 1; abs = 0; }
                    break;
                case TagKind.Sprite:
                    runs.Add(new TextRun(TextRunKind.Sprite, i, close - i + 1, scale, abs, spriteIndex));
                    break;
            }
            i = close + 1;
            runStart = i;
        }
        Flush(runs, runStart, source.Length, scale, abs);
    }

    static void Flush(List<TextRun> runs, int start, int end, float scale, float abs)
    {
        if (end > start) runs.Add(new TextRun(TextRunKind.Text, start, end - start, scale, abs, -1));
    }

    enum TagKind { None, SizeOpen, SizeClose, Sprite }

    static TagKind Classify(ReadOnlySpan<char> tag, out float value, out bool percent, out int sprite)
    {
        value = 0; percent = false; sprite = -1;
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase)) return TagKind.SizeClose;
        if (TryValue(tag, "size", out var v))
        {
            if (v.EndsWith("%")) { percent = true; v = v[..^1].TrimEnd(); }
            if (float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value) && value > 0)
                return TagKind.SizeOpen;
            return TagKind.None;
        }
        if (TryValue(tag, "sprite", out v))
        {
            if (int.TryParse(v, NumberStyles.None, CultureInfo.InvariantCulture, out sprite) && sprite >= 0) return TagKind.Sprite;
            sprite = -1;
            return TagKind.None;
        }
        return TagKind.None;
    }

    /// <summary>Matches "name=value" (spaces allowed around '=', optional quotes) and gives the value.</summary>
    static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        rest = rest[1..].Trim();
        if (rest.Length >= 2 && rest[0] == '"' && rest[^1] == '"') rest = rest[1..^1].Trim();
        value = rest;
        return true;
    }
}
