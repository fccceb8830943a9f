namespace Silkstrike.Engine;

/// <summary>Measures text for layout. The headless default approximates; the desktop host plugs in its font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of a run of characters at a font size (canvas units), with no line breaks in it.</summary>
    float Measure(ReadOnlySpan<char> text, float fontSize, bool bold);
}

/// <summary>Every glyph is 0.55 of the font size wide: close enough to a sans-serif for layout and overflow checks.</summary>
public sealed class ApproximateTextMeasurer : ITextMeasurer
{
    public const float Advance = 0.55f;
    public static readonly ApproximateTextMeasurer Instance = new();
    public float Measure(ReadOnlySpan<char> text, float fontSize, bool bold) => text.Length * Advance * fontSize;
}
