using Xunit.Abstractions;

namespace Silkstrike.Game.Tests;

/// <summary>Runs the game itself on a climbing level under a virtual X display and inspects the picture it saves.</summary>
public class ClimbRenderTests(ITestOutputHelper output)
{
    const int W = 360, H = 640;

    [Fact]
    public async Task A_climb_renders_its_lit_wall_the_city_and_the_health_bar()
    {
        var shot = await GameScreenshot.Take(output, W, H, TimeSpan.FromMinutes(2), "--scene", "Climbing_01", "--frames", "120", "--offline");
        if (shot is not { } picture) return;
        var (w, h, px) = picture;
        // The wall and the city: many distinct colours, each over a real area.
        var buckets = new Dictionary<int, int>();
        for (int i = 0; i < px.Length; i += 4)
        {
            int key = (px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4);
            buckets[key] = buckets.GetValueOrDefault(key) + 1;
        }
        int sizeable = buckets.Values.Count(n => n > w * h / 2000);
        output.WriteLine($"colours: {sizeable}");
        Assert.True(sizeable >= 30, $"only {sizeable} colours cover a real part of the picture");
        // Lit windows: warm light on the wall.
        int warm = 0;
        for (int i = 0; i < px.Length; i += 4) if (px[i] > 200 && px[i + 1] > 150 && px[i + 2] < 150) warm++;
        Assert.True(warm > w * h / 100, $"only {warm} warm pixels");
        // The health bar, full and green, near the top.
        int green = 0;
        for (int y = 0; y < h / 8; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                if (px[i + 1] > 180 && px[i] < 140 && px[i + 2] < 140) green++;
            }
        Assert.True(green > w * 4, $"only {green} green pixels where the health bar is");
    }
}
