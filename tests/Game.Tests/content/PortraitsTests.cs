/*
 * Checks the painted portraits of the looks pixel by pixel. Portraits.Get returns a cached sprite
 * and Portraits.Draw paints an image at a given size, so identity is tested on the first and equal
 * bytes on the second. The picture tests take their looks from the enum itself, so a new look is
 * covered without a change here.
 */
using Silkstrike.Engine;

namespace Silkstrike.Game.Tests;

public class PortraitsTests
{
    public static TheoryData<SpiderSkinType> Looks()
    {
        var d = new TheoryData<SpiderSkinType>();
        foreach (var t in Enum.GetValues<SpiderSkinType>()) d.Add(t);
        return d;
    }

    [Theory]
    [MemberData(nameof(Looks))]
    public void Every_look_has_a_cached_figure_clear_of_the_edges(SpiderSkinType look)
    {
        var sprite = Portraits.Get(look);
        Assert.Same(sprite, Portraits.Get(look));
        var img = sprite.Image;
        Assert.Equal((Portraits.Size, Portraits.Size), (img.Width, img.Height));
        int n = img.Width - 1;
        // Head and chest are solid; the background is clear, and nothing (ears, hats, crests) is cut by the edge.
        Assert.Equal(1f, img.Get(n / 2, (int)(n * 0.35f)).A, 2);
        Assert.Equal(1f, img.Get(n / 2, (int)(n * 0.8f)).A, 2);
        // The picture is square, as checked above, so one index can walk all four edges, corners
        // included.
        for (int i = 0; i <= n; i++)
        {
            Assert.True(img.Get(i, 0).A < 0.1f && img.Get(i, n).A < 0.1f, $"{look} reaches the top or bottom edge at x={i}");
            Assert.True(img.Get(0, i).A < 0.1f && img.Get(n, i).A < 0.1f, $"{look} reaches a side edge at y={i}");
        }
        int opaque = 0;
        // Pixels take four bytes each with alpha last, so starting at 3 and stepping by 4 reads
        // alpha alone.
        for (int i = 3; i < img.Pixels.Length; i += 4) if (img.Pixels[i] > 128) opaque++;
        Assert.InRange(opaque / (float)(img.Width * img.Height), 0.3f, 0.75f);
    }

    [Fact]
    public void Every_two_looks_differ_in_a_clear_share_of_their_pixels()
    {
        var looks = Enum.GetValues<SpiderSkinType>();
        // Starting b after a takes each pair once and keeps a look from being compared with
        // itself.
        for (int a = 0; a < looks.Length; a++)
            for (int b = a + 1; b < looks.Length; b++)
            {
                var pa = Portraits.Get(looks[a]).Image.Pixels;
                var pb = Portraits.Get(looks[b]).Image.Pixels;
                // Counts pixels, not bytes. The limit below is a fiftieth of the picture: 100 by
                // 100 pixels are 40,000 bytes, so more than 200 pixels must differ.
                int differ = 0;
                for (int i = 0; i < pa.Length; i += 4)
                {
                    int d = 0;
                    // A pixel is judged by its most different channel: red 200 against 130 gives
                    // 70 and counts, even when the other three are equal.
                    for (int c = 0; c < 4; c++) d = Math.Max(d, Math.Abs(pa[i + c] - pb[i + c]));
                    if (d > 64) differ++;
                }
                // The closest pair (two colourings of one suit) still differs over a few percent of the picture.
                Assert.True(differ > pa.Length / 4 / 50, $"{looks[a]} and {looks[b]} look alike ({differ} pixels differ)");
            }
    }

    [Fact]
    public void Portraits_are_painted_the_same_every_time_and_an_unknown_look_gets_the_default()
    {
        Assert.Equal(Portraits.Draw(SpiderSkinType.Punk, 96).Pixels, Portraits.Draw(SpiderSkinType.Punk, 96).Pixels);
        // The number 99 names no look, and the cache must answer it with the default's own sprite,
        // not a second painting of it.
        Assert.Same(Portraits.Get(SpiderSkinType.Default), Portraits.Get((SpiderSkinType)99));
        Assert.Equal(Portraits.Draw(SpiderSkinType.Default, 64).Pixels, Portraits.Draw((SpiderSkinType)99, 64).Pixels);
    }
}
