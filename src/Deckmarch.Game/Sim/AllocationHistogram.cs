namespace Deckmarch.Game.Sim;

/// <summary>Bytes allocated per frame, counted exactly up to 4 KiB and in powers of two above, so a median costs no list of frames.</summary>
public sealed class AllocationHistogram
{
    public const int ExactLimit = 4096;
    private const int LogBuckets = 48;

    private readonly long[] _exact = new long[ExactLimit];
    private readonly long[] _log = new long[LogBuckets];

    public long frames { get; private set; }
    public long totalBytes { get; private set; }

    public void Add(long bytes)
    {
        if (bytes < 0) bytes = 0;
        frames++;
        totalBytes += bytes;
        if (bytes < ExactLimit) _exact[bytes]++;
        else _log[Math.Min(LogBuckets - 1, 63 - long.LeadingZeroCount(bytes))]++;
    }

    public void Merge(AllocationHistogram other)
    {
        for (int i = 0; i < ExactLimit; i++) _exact[i] += other._exact[i];
        for (int i = 0; i < LogBuckets; i++) _log[i] += other._log[i];
        frames += other.frames;
        totalBytes += other.totalBytes;
    }

    public double mean => frames == 0 ? 0 : (double)totalBytes / frames;

    /// <summary>The median; above the exact range, the lower end of its power-of-two bucket.</summary>
    public long median
    {
        get
        {
            if (frames == 0) return 0;
            long half = (frames + 1) / 2, seen = 0;
            for (int i = 0; i < ExactLimit; i++)
                if ((seen += _exact[i]) >= half) return i;
            for (int i = 0; i < LogBuckets; i++)
                if ((seen += _log[i]) >= half) return 1L << i;
            return 1L << (LogBuckets - 1);
        }
    }

    /// <summary>Sparse (value, count) pairs, for passing a histogram between processes.</summary>
    public IEnumerable<(long bucket, long count)> Buckets()
    {
        for (int i = 0; i < ExactLimit; i++) if (_exact[i] != 0) yield return (i, _exact[i]);
        for (int i = 0; i < LogBuckets; i++) if (_log[i] != 0) yield return (-1 - i, _log[i]);
    }

    public void AddBucket(long bucket, long count)
    {
        if (bucket >= 0 && bucket < ExactLimit) _exact[bucket] += count;
        else if (bucket < 0 && -1 - bucket < LogBuckets) _log[-1 - bucket] += count;
        else throw new FormatException($"bad histogram bucket {bucket}");
        frames += count;
    }

    /// <summary>Restores the total after <see cref="AddBucket"/>, which cannot know it.</summary>
    public void SetTotal(long bytes) => totalBytes = bytes;
}
