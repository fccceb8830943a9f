using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public class SpritesTests
{
    public static TheoryData<IconKind> Kinds()
    {
        var d = new TheoryData<IconKind>();
        foreach (var k in Enum.GetValues<IconKind>()) d.Add(k);
        return d;
    }

    /// <summary>Share of pixels that are mostly opaque.</summary>
    static float Coverage(ImageData img)
    {
        int n = 0;
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 128) n++;
        return n / (float)(img.Width * img.Height);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_icon_is_drawn_at_both_sizes_with_the_same_shape(IconKind kind)
    {
        var big = Sprites.Get(kind);
        var small = Sprites.Small(kind);
        Assert.Equal((Sprites.Size, Sprites.Size), (big.Image.Width, big.Image.Height));
        Assert.Equal((Sprites.SmallSize, Sprites.SmallSize), ((int)small.Width, (int)small.Height));
        Assert.Same(big, Sprites.Get(kind));

        float cover = Coverage(big.Image);
        // Glows are soft by design and barely opaque anywhere.
        if (kind != IconKind.Glow && kind != IconKind.Sunburst) Assert.InRange(cover, 0.04f, 0.97f);
        else Assert.True(big.Image.Pixels.Where((b, i) => i % 4 == 3 && b > 8).Count() > big.Image.Width * big.Image.Height / 20);
        // Drawn from shapes in picture units, so a small copy covers the same share.
        Assert.InRange(Coverage(small.Image), cover - 0.05f, cover + 0.05f);
        // Nothing touches the very edge (strokes, shadows and glows would be cut off there), except the slices.
        if (!big.IsSliced)
            for (int x = 0; x < big.Image.Width; x++)
                Assert.True(big.Image.Get(x, 0).A < 0.05f && big.Image.Get(x, big.Image.Height - 1).A < 0.2f, $"{kind} reaches the edge at x={x}");
    }

    [Fact]
    public void Icons_are_all_different_pictures()
    {
        var seen = new Dictionary<string, IconKind>();
        foreach (var kind in Enum.GetValues<IconKind>())
        {
            var hash = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(Sprites.Small(kind).Image.Pixels));
            Assert.False(seen.TryGetValue(hash, out var other), $"{kind} looks exactly like {other}");
            seen[hash] = kind;
        }
    }

    [Theory]
    [InlineData(IconKind.Panel)]
    [InlineData(IconKind.Button)]
    public void Panels_and_buttons_are_nine_sliced_with_borders_inside_their_rounded_corners(IconKind kind)
    {
        var s = Sprites.Get(kind);
        Assert.True(s.IsSliced);
        var b = s.Border;
        Assert.True(b.X > 0 && b.X + b.Z < s.Width && b.Y + b.W < s.Height);
        // The centre row between the borders is one colour left to right, so stretching it shows no seams.
        int y = (int)(s.Height / 2);
        var first = s.Image.Get((int)b.X, y);
        for (int x = (int)b.X; x < s.Width - b.Z; x++) Assert.Equal(first, s.Image.Get(x, y));
    }

    [Theory]
    [InlineData(0, IconKind.WebDefault)]
    [InlineData(1, IconKind.WebLightning)]
    [InlineData(2, IconKind.WebFire)]
    [InlineData(3, IconKind.WebFrost)]
    [InlineData(4, IconKind.WebBlackHole)]
    [InlineData(5, IconKind.WebWater)]
    [InlineData(6, IconKind.WebDefault)]
    [InlineData(-1, IconKind.WebDefault)]
    public void Web_kinds_follow_the_element_numbers(int element, IconKind expected) =>
        Assert.Same(Sprites.Get(expected), Sprites.WebKind(element));

    [Fact]
    public void The_plain_web_badge_is_light_enough_to_take_the_weakness_tint()
    {
        // Tinted green by the game, so its face must be light on the whole.
        var img = Sprites.Get(IconKind.WebDefault).Image;
        float sum = 0; int all = 0;
        for (int y = 0; y < img.Height; y++)
            for (int x = 0; x < img.Width; x++)
            {
                float dx = x - img.Width / 2f, dy = y - img.Height / 2f;
                if (dx * dx + dy * dy > img.Width * img.Width * 0.1f) continue;
                var c = img.Get(x, y);
                all++;
                sum += 0.3f * c.R + 0.59f * c.G + 0.11f * c.B;
            }
        Assert.True(sum / all > 0.5f, $"the face is only {sum / all:0.00} bright");
    }
}
