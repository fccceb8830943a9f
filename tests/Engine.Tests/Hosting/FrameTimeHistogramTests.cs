using Silkstrike.Engine;
using Silkstrike.Tests;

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

    [Fact]
    public void A_timed_headless_run_keeps_no_memory_per_frame()
    {
        using var rt = new Runtime();
        var host = new HeadlessHost(rt);
        // 20,000 frame times kept one by one would take half a megabyte; counted into bins they take nothing more.
        long bytes = Allocations.Measure(() => host.Run(20_000), warmup: () => host.Run(10), attempts: 1);
        // The runtime itself may allocate a little now and then.
        Assert.InRange(bytes, 0, 64 * 1024);
        Assert.InRange(host.MedianFrameMs(), 0.0001, 10);
    }
}
