using Xunit.Abstractions;

namespace Silkstrike.Game.Tests;

/// <summary>Runs the game itself on the showroom under a virtual X display and inspects the picture it saves.</summary>
public class ShowroomRenderTests(ITestOutputHelper output)
{
    const int W = 360, H = 640;

    [Fact]
    public async Task The_showroom_renders_its_stage_and_its_interface_card()
    {
        var shot = await GameScreenshot.Take(output, W, H, TimeSpan.FromMinutes(2), "--scene", "Showroom", "--frames", "90");
        if (shot is not { } picture) return;
        var (w, h, px) = picture;

        // The stage (upper part) is busy: many distinct colours, each over a real area.
        var buckets = new Dictionary<int, int>();
        for (int y = 0; y < h * 6 / 10; y++)
            for (int x = 0; x < w; x++)
            {
                int i = (y * w + x) * 4;
                int key = (px[i] >> 4) << 8 | (px[i + 1] >> 4) << 4 | (px[i + 2] >> 4);
                buckets[key] = buckets.GetValueOrDefault(key) + 1;
            }
        int sizeable = buckets.Values.Count(n => n > w * h / 2000);
        output.WriteLine($"stage colours: {sizeable}");
        Assert.True(sizeable >= 40, $"only {sizeable} colours cover a real part of the stage");

        // Warm light: lit windows, gold and flames.
        int warm = 0;
        for (int i = 0; i < px.Length; i += 4) if (px[i] > 200 && px[i + 1] > 140 && px[i + 2] < 120) warm++;
        Assert.True(warm > w * h / 200, $"only {warm} warm pixels");

        // The card along the bottom: pale and flat, as drawn paint is and a lit, textured floor is not.
        double flat = 0; int n = 0;
        for (int y = h * 72 / 100; y < h * 97 / 100; y++)
            for (int x = w / 10; x < w * 9 / 10; x++, n++)
            {
                int i = (y * w + x) * 4;
                if (px[i] > 200 && px[i + 1] > 200 && px[i + 2] > 200 && px[i] == px[i + 4] && px[i + 1] == px[i + 5] && px[i + 2] == px[i + 6]) flat++;
            }
        output.WriteLine($"flat pale share of the bottom: {flat / n:P0}");
        Assert.True(flat / n > 0.3, $"the card covers only {flat / n:P0} of the bottom");
    }
}
