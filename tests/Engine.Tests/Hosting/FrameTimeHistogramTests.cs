using Silkstrike.Engine;

namespace Silkstrike.Engine.Tests;

public class FrameTimeHistogramTests
{
    [Theory]
    [InlineData(new[] { 0.25 }, 0.2505)]
    [InlineData(new[] { 0.3, 0.1, 0.2 }, 0.2005)]
    [InlineData(new[] { 0.1, 0.2, 0.4, 0.3 }, 0.2505)]             // even count: the mean of the middle two
    [InlineData(new[] { 0.1, 0.1, 250.0, 9e9 }, 125.30025)]        // long stalls land in coarser bins
    [InlineData(new double[0], 0)]
    public void Median_matches_the_sorted_list_to_the_microsecond(double[] times, double median)
    {
        var h = new FrameTimeHistogram();
        foreach (var t in times) h.Add(t);
        Assert.Equal(median, h.Median(), 6);
        Assert.Equal(times.Length, h.Count);
    }
}
