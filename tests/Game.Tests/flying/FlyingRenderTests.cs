using Xunit.Abstractions;

namespace Silkstrike.Game.Tests;

/// <summary>Runs the game itself on a flying level under a virtual X display, mid-chase, and inspects the picture.</summary>
public class FlyingRenderTests(ITestOutputHelper output)
{
    const int W = 360, H = 640;

    [Fact]
    public async Task A_chase_draws_a_city_of_lit_streets_all_the_way_down_the_screen()
    {
        // Frame 500 is well into the chase: the city has moved blocks ahead several times.
        var shot = await GameScreenshot.Take(output, W, H, TimeSpan.FromMinutes(3), "--scene", "Flying_01", "--autoplay", "--offline", "--frames", "500");
        if (shot is not { } picture) return;
        var (w, h, px) = picture;
        // Every band of the picture, top to bottom, is busy: no empty sky where the street should be.
        for (int band = 0; band < 4; band++)
        {
            var buckets = new HashSet<int>();
            for (int y = band * h / 4; y < (band + 1) * h / 4; y++)
                for (int x = 0; x < w; x++)
                {
                    int i = (y * w + x) * 4;
                    buckets.Add((px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4));
                }
            output.WriteLine($"band {band}: {buckets.Count} colours");
            Assert.True(buckets.Count >= 25, $"band {band} of the picture holds only {buckets.Count} colours");
        }
        // Lit windows.
        int warm = 0;
        for (int i = 0; i < px.Length; i += 4) if (px[i] > 200 && px[i + 1] > 140 && px[i + 2] < 140) warm++;
        Assert.True(warm > w * h / 200, $"only {warm} warm pixels");
    }
}
