namespace Lumberlight.Desktop.Shell;

/// <summary>
/// Counts times in milliseconds in bins half a percent wide, so percentiles of any number of frames take the
/// same small memory. A percentile comes back within half a percent of the exact one.
/// </summary>
internal sealed class TimeHistogram
{
    private const double Smallest = 0.001;
    private const double Ratio = 1.005;
    private static readonly double LogRatio = Math.Log(Ratio);

    // From a microsecond to over a quarter of an hour; longer times fall in the last bin.
    private readonly long[] _bins = new long[4400];

    public long Count { get; private set; }

    public void Add(double ms)
    {
        var bin = ms > Smallest ? 1 + (int)Math.Min(_bins.Length - 2, Math.Log(ms / Smallest) / LogRatio) : 0;
        _bins[bin]++;
        Count++;
    }

    public void AddAll(TimeHistogram other)
    {
        for (var i = 0; i < _bins.Length; i++)
        {
            _bins[i] += other._bins[i];
        }

        Count += other.Count;
    }

    /// <summary>The time below which <paramref name="fraction"/> of the counted times lie (0 when empty).</summary>
    public double Percentile(double fraction)
    {
        if (Count == 0)
        {
            return 0;
        }

        var rank = Math.Min(Count - 1, (long)(fraction * Count));
        long seen = 0;
        for (var i = 0; i < _bins.Length; i++)
        {
            seen += _bins[i];
            if (seen > rank)
            {
                // The middle of the bin, on the log scale.
                return i == 0 ? 0 : Smallest * Math.Pow(Ratio, i - 0.5);
            }
        }

        return Smallest * Math.Pow(Ratio, _bins.Length);
    }
}
