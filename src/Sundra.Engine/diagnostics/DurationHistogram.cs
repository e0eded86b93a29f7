namespace Sundra.Engine.Diagnostics;

/// <summary>
/// Mean, maximum and percentiles of durations in milliseconds, in fixed memory: log-spaced buckets
/// 1 % wide from 1 µs up, so a percentile is exact to within 1 % and adding a sample allocates nothing.
/// </summary>
public sealed class DurationHistogram
{
    private const double SmallestMs = 0.001;
    private const double Ratio = 1.01;
    private const int BucketCount = 2400;

    private static readonly double LogRatio = Math.Log(Ratio);

    private readonly long[] _counts = new long[BucketCount];

    public long Count { get; private set; }
    public double Sum { get; private set; }
    public double Max { get; private set; }

    public double Mean => Count == 0 ? 0.0 : Sum / Count;

    public void Add(double ms)
    {
        if (!(ms >= 0.0))
            ms = 0.0;
        Count++;
        Sum += ms;
        if (ms > Max)
            Max = ms;
        _counts[BucketOf(ms)]++;
    }

    /// <summary>The duration that <paramref name="fraction"/> of the samples do not exceed (0 with no samples).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
            return 0.0;
        long rank = (long)Math.Ceiling(Math.Clamp(fraction, 0.0, 1.0) * Count);
        if (rank < 1)
            rank = 1;
        long seen = 0;
        for (int i = 0; i < BucketCount; i++)
        {
            seen += _counts[i];
            if (seen >= rank)
                return Math.Min(UpperEdge(i), Max);
        }
        return Max;
    }

    public void Clear()
    {
        Array.Clear(_counts);
        Count = 0;
        Sum = 0.0;
        Max = 0.0;
    }

    private static int BucketOf(double ms)
    {
        if (ms <= SmallestMs)
            return 0;
        int i = (int)(Math.Log(ms / SmallestMs) / LogRatio) + 1;
        return Math.Min(i, BucketCount - 1);
    }

    private static double UpperEdge(int bucket) => SmallestMs * Math.Pow(Ratio, bucket);
}
