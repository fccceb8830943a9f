namespace Silkstrike.Engine;

/// <summary>Frame times counted into fixed bins, so the median of a run of any length takes the same memory: bins of
/// one microsecond up to 100 ms, of one millisecond up to 10 s, and one bin for anything longer. The median is exact to
/// the microsecond below 100 ms, which is all a figure printed to three decimals of a millisecond can show.</summary>
public sealed class FrameTimeHistogram
{
    const int FineBins = 100_000;   // 1 µs each, 0 to 100 ms
    const int CoarseBins = 9_900;   // 1 ms each, 100 ms to 10 s
    readonly int[] _bins = new int[FineBins + CoarseBins + 1];

    public long Count { get; private set; }

    public void Add(double ms)
    {
        if (!(ms >= 0)) ms = 0;
        double us = ms * 1000;
        int bin = us < FineBins ? (int)us : FineBins + (int)Math.Min((us - FineBins) / 1000, CoarseBins);
        _bins[bin]++;
        Count++;
    }

    public void Clear()
    {
        Array.Clear(_bins);
        Count = 0;
    }

    /// <summary>The median in milliseconds (the mean of the two middle values for an even count), 0 when empty.</summary>
    public double Median()
    {
        if (Count == 0) return 0;
        long lower = (Count - 1) / 2, upper = Count / 2;
        return (ValueAt(lower) + ValueAt(upper)) / 2;
    }

    /// <summary>The value of the k-th smallest time (0-based), as the middle of its bin.</summary>
    double ValueAt(long k)
    {
        long seen = 0;
        for (int i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen > k) return BinMiddleMs(i);
        }
        return BinMiddleMs(_bins.Length - 1);
    }

    static double BinMiddleMs(int bin) => bin < FineBins
        ? (bin + 0.5) / 1000
        : 100 + (bin - FineBins) + 0.5;
}
