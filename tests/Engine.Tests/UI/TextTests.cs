/*
 * Checks how text markup is parsed and how a label lays its text out. Markup cases call the parser
 * directly through Describe, which turns the runs into one string that can be compared. Layout
 * cases build a label in a fresh TestWorld through Label, change a property, then read Lines or
 * Items, so each expectation is about the layout after the last change. The caller of Label
 * receives the world along with the text and has to dispose of it.
 */
using System.Globalization;
using System.Numerics;
using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests.UI;

public class TextTests
{
    /// <summary>
    /// Writes a run as its content, then @ and its size: an absolute size gets an equals sign
    /// (=40), a relative one is the bare scale (1.2). The invariant culture keeps the decimal point
    /// a point on every machine.
    /// </summary>
    static string Describe(string source)
    {
        var runs = new List<TextRun>();
        TextMarkup.Parse(source, runs);
        var parts = new List<string>();
        foreach (var r in runs)
        {
            string size = r.AbsoluteSize > 0 ? "=" + r.AbsoluteSize.ToString(CultureInfo.InvariantCulture) : r.SizeScale.ToString(CultureInfo.InvariantCulture);
            // A text run holds only a start and a length, so its words are cut from the source.
            // That is how a rejected tag shows up inside the surrounding text.
            parts.Add(r.Kind == TextRunKind.Sprite ? $"#{r.SpriteIndex}@{size}" : $"'{source.Substring(r.Start, r.Length)}'@{size}");
        }
        return string.Join(" ", parts);
    }

    /// <summary>
    /// A nested percentage replaces the outer one instead of multiplying it: 200% inside 50% gives
    /// 2, and the closing tag goes back to 0.5. Malformed, negative or unfinished tags stay in the
    /// text without splitting the run, while a stray closing size tag disappears.
    /// </summary>
    [Theory]
    [InlineData("plain", "'plain'@1")]
    [InlineData("120<size=120%><sprite=0>", "'120'@1 #0@1.2")]
    [InlineData("a<size=50%>b<size=200%>c</size>d</size>e", "'a'@1 'b'@0.5 'c'@2 'd'@0.5 'e'@1")]
    [InlineData("<size=40>x</size>y", "'x'@=40 'y'@1")]
    [InlineData("<SIZE = 150% >Big", "'Big'@1.5")]
    [InlineData("<sprite=2><sprite=10>", "#2@1 #10@1")]
    [InlineData("<b>bold</b>", "'<b>bold</b>'@1")]
    [InlineData("a<size=abc%>b", "'a<size=abc%>b'@1")]
    [InlineData("a<size=-5%>b", "'a<size=-5%>b'@1")]
    [InlineData("<sprite=x>and<sprite=-1>", "'<sprite=x>and<sprite=-1>'@1")]
    [InlineData("x<size=50%", "'x<size=50%'@1")]
    [InlineData("a < b <size=50%>c", "'a < b '@1 'c'@0.5")]
    [InlineData("</size>tail", "'tail'@1")]
    [InlineData("", "")]
    public void Markup_parses_size_and_sprite_tags_and_leaves_the_rest_as_text(string source, string expected)
        => Assert.Equal(expected, Describe(source));

    static (TestWorld w, Text text) Label(string content, float fontSize, Vector2 box)
    {
        var w = new TestWorld();
        var canvas = UiBuilder.CreateCanvas(w.Runtime, "Canvas");
        var text = UiBuilder.CreateText(canvas.Transform, "Label", content, fontSize, Vector2.Zero, box, Color.White, TextAlign.UpperLeft);
        return (w, text);
    }

    /// <summary>
    /// FirstItem and ItemCount of a line index into the shared Items list. An empty line adds an
    /// empty string, so "a" and a newline read as "a|".
    /// </summary>
    static string Lines(Text t)
    {
        var lines = new List<string>();
        foreach (var line in t.Lines)
        {
            var s = "";
            for (int i = line.FirstItem; i < line.FirstItem + line.ItemCount; i++)
                s += t.Items[i].Kind == TextRunKind.Sprite ? $"[{t.Items[i].SpriteIndex}]" : t.Items[i].Text;
            lines.Add(s);
        }
        return string.Join("|", lines);
    }

    /// <summary>
    /// "aaaa bbbb" is 9 characters, 99 units, and fits in 100; a third word would make it 154. The
    /// 21-letter word needs 231 and is left whole, since breaks fall only between words.
    /// </summary>
    [Theory]
    // Approximate measure: 0.55 × 20 = 11 units per character.
    [InlineData("aaaa bbbb cccc", 100, true, "aaaa bbbb|cccc")]
    [InlineData("aaaa bbbb cccc", 100, false, "aaaa bbbb cccc")]
    [InlineData("one\ntwo  three", 1000, true, "one|two  three")]
    [InlineData("averyveryverylongword x", 100, true, "averyveryverylongword|x")]
    [InlineData("a\n", 100, true, "a|")]
    public void Words_wrap_to_the_box_width_and_newlines_break(string content, float width, bool wrap, string expected)
    {
        var (w, text) = Label(content, 20, new Vector2(width, 400));
        using var _ = w;
        text.WordWrap = wrap;
        Assert.Equal(expected, Lines(text));
    }

    [Theory]
    // Two lines 22 tall (size 20 × spacing 1.1), 33 and 66 wide, in a 500 × 500 box.
    [InlineData(TextAlign.UpperLeft, 0, 0, 500)]
    [InlineData(TextAlign.MiddleCenter, 233.5f, 217, 272)]
    [InlineData(TextAlign.LowerRight, 467, 434, 44)]
    public void Alignment_places_each_line_and_the_block_inside_the_rect(TextAlign align, float firstX, float secondX, float top)
    {
        var (w, text) = Label("abc\nabcdef", 20, new Vector2(500, 500));
        using var _ = w;
        text.Alignment = align;
        var rect = text.Rect.Rect;
        // Y grows upwards, so tops count from the rect's lower edge. Centred: (500 - 33) / 2 =
        // 233.5 across, and the 44-tall block tops out at (500 + 44) / 2 = 272.
        Assert.Equal(rect.XMin + firstX, text.Lines[0].X, 3);
        Assert.Equal(rect.XMin + secondX, text.Lines[1].X, 3);
        Assert.Equal(rect.YMin + top, text.Lines[0].Top, 3);
        Assert.Equal(rect.YMin + top - 22, text.Lines[1].Top, 3);
        Assert.Equal(text.Lines[0].X, text.Items[0].X, 3);
    }

    [Fact]
    public void Auto_shrink_finds_a_size_that_fits_and_stops_at_the_minimum()
    {
        var (w, text) = Label("SKIN PROGRESS 100%", 80, new Vector2(400, 100));
        using var _ = w;
        text.WordWrap = false;
        Assert.True(text.IsOverflowing); // 18 × 44 = 792 wide
        text.AutoShrink = true;
        Assert.False(text.IsOverflowing);
        // Width is the limit here: 400 / (18 × 0.55) is about 40.4. The lower bound of 38 lets the
        // search stop a little short of the best fit.
        Assert.InRange(text.RenderedFontSize, 38f, 400f / 18 / 0.55f + 0.01f);
        Assert.True(text.TextSize.X <= 400.01f);

        // At 60 the line is 18 × 33 = 594 wide, so the minimum wins over fitting.
        text.MinFontSize = 60;
        Assert.Equal(60, text.RenderedFontSize, 3);
        Assert.True(text.IsOverflowing);
    }

    [Fact]
    public void Inline_sprite_takes_its_width_from_the_sprite_shape_and_a_missing_one_is_logged()
    {
        var (w, text) = Label("120<size=120%><sprite=0>", 50, new Vector2(600, 100));
        using var _ = w;
        text.Sprites.Add(new Sprite(new ImageData("coin", 64, 32)));
        var sprite = Assert.Single(text.Items, i => i.Kind == TextRunKind.Sprite);
        // 120% of 50 is 60 tall, and the 64 × 32 image is twice as wide as tall, hence 120.
        Assert.Equal(60, sprite.Size, 3);
        Assert.Equal(120, sprite.Width, 3);
        var digits = Assert.Single(text.Items, i => i.Kind == TextRunKind.Text);
        Assert.Equal(digits.X + digits.Width, sprite.X, 3);

        text.Content = "<sprite=3> left";
        // The unknown sprite still takes its place in the line as an item.
        Assert.Equal("[3] left", Lines(text));
        Assert.True(w.Log.Contains("<sprite=3> names no sprite"));
    }

    [Fact]
    public void Layout_is_kept_until_something_changes()
    {
        var (w, text) = Label("LEVEL 7", 40, new Vector2(400, 100));
        // Named, because a variable called _ would capture the discard in the lambda below.
        using var world = w;
        var items = text.Items;
        var first = items[0];
        text.Content = "LEVEL " + 7; // equal text, new string
        // Comparing references shows that the item was not rebuilt from the new string.
        Assert.Same(first.Text, text.Items[0].Text);
        Assert.Equal(0, Allocations.Measure(() => { for (int i = 0; i < 100; i++) _ = text.Items; }));
        text.Content = "LEVEL 8";
        Assert.Equal("LEVEL 8", text.Items[0].Text);
    }
}
