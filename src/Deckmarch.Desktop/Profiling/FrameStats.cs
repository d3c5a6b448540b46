using System.Diagnostics;
using System.Globalization;

namespace Deckmarch.Desktop.Profiling;

/// <summary>
/// The window's own timings for --stats: when each start-up phase ended, and how long each frame's
/// update and draw took. Times go into 10 µs buckets, so keeping them allocates nothing per frame.
/// </summary>
public sealed class FrameStats
{
    public const double BudgetMs = 1000.0 / 60;
    private const double BucketMs = 0.01;
    private const int Buckets = 20_000; // 200 ms; slower frames share the last bucket

    private readonly long[] _update = new long[Buckets];
    private readonly long[] _draw = new long[Buckets];
    private readonly List<(string phase, double ms)> _phases = new();
    private readonly DateTime _processStart;
    private long _updateStart, _drawStart, _drawAllocStart, _updateAllocStart;
    // Bytes each update and draw allocated (GC.GetAllocatedBytesForCurrentThread), for the first 65536 frames.
    private readonly long[] _drawBytes = new long[1 << 16];
    private readonly long[] _updateBytes = new long[1 << 16];
    private double _lastUpdateMs;
    private long _updates, _draws, _missed;

    public FrameStats()
    {
        try
        {
            _processStart = Process.GetCurrentProcess().StartTime.ToUniversalTime();
        }
        catch (Exception ex) when (ex is InvalidOperationException or NotSupportedException or System.ComponentModel.Win32Exception)
        {
            _processStart = DateTime.UtcNow;
        }
    }

    /// <summary>Milliseconds since the process started.</summary>
    public double SinceStart() => (DateTime.UtcNow - _processStart).TotalMilliseconds;

    // The game is built on another thread, which reports its phase from there.
    public void Phase(string name)
    {
        lock (_phases) _phases.Add((name, SinceStart()));
    }

    public void BeginUpdate()
    {
        _updateAllocStart = GC.GetAllocatedBytesForCurrentThread();
        _updateStart = Stopwatch.GetTimestamp();
    }

    public void EndUpdate()
    {
        _lastUpdateMs = Stopwatch.GetElapsedTime(_updateStart).TotalMilliseconds;
        if (_updates < _updateBytes.Length) _updateBytes[_updates] = GC.GetAllocatedBytesForCurrentThread() - _updateAllocStart;
        _update[Bucket(_lastUpdateMs)]++;
        _updates++;
    }

    public void BeginDraw()
    {
        _drawAllocStart = GC.GetAllocatedBytesForCurrentThread();
        _drawStart = Stopwatch.GetTimestamp();
    }

    public void EndDraw()
    {
        double ms = Stopwatch.GetElapsedTime(_drawStart).TotalMilliseconds;
        if (_draws < _drawBytes.Length) _drawBytes[_draws] = GC.GetAllocatedBytesForCurrentThread() - _drawAllocStart;
        _draw[Bucket(ms)]++;
        if (_draws == 0) Phase("first frame drawn");
        _draws++;
        if (ms + _lastUpdateMs > BudgetMs) _missed++;
        _lastUpdateMs = 0;
    }

    private static int Bucket(double ms) => Math.Clamp((int)(ms / BucketMs), 0, Buckets - 1);

    private static double Quantile(long[] hist, long count, double q)
    {
        if (count == 0) return 0;
        long want = Math.Max(1, (long)Math.Ceiling(q * count)), seen = 0;
        for (int i = 0; i < hist.Length; i++)
            if ((seen += hist[i]) >= want) return (i + 0.5) * BucketMs;
        return Buckets * BucketMs;
    }

    /// <summary>
    /// The median bytes a frame allocated, and how many frames allocated at all: those that made a texture
    /// for a sprite or a text drawn for the first time, or objects in the tick.
    /// </summary>
    public static (long median, int allocating, int frames) Allocations(long[] bytes, long count)
    {
        int n = (int)Math.Min(count, bytes.Length);
        if (n == 0) return (0, 0, 0);
        var sorted = bytes[..n];
        Array.Sort(sorted);
        int allocating = 0;
        for (int i = 0; i < n; i++) if (sorted[i] != 0) allocating++;
        return (sorted[n / 2], allocating, n);
    }

    public (long median, int allocating, int frames) drawAllocations => Allocations(_drawBytes, _draws);
    public (long median, int allocating, int frames) updateAllocations => Allocations(_updateBytes, _updates);

    public string Report()
    {
        var inv = CultureInfo.InvariantCulture;
        var lines = new List<string> { "start-up:" };
        List<(string phase, double ms)> phases;
        lock (_phases) phases = _phases.OrderBy(p => p.ms).ToList();
        foreach (var (phase, ms) in phases) lines.Add(string.Format(inv, "  {0,-28} {1,8:0.0} ms", phase, ms));
        lines.Add(string.Format(inv, "frames drawn: {0}", _draws));
        lines.Add(string.Format(inv, "update: median {0:0.00} ms, p99 {1:0.00} ms", Quantile(_update, _updates, 0.5), Quantile(_update, _updates, 0.99)));
        lines.Add(string.Format(inv, "draw: median {0:0.00} ms, p99 {1:0.00} ms", Quantile(_draw, _draws, 0.5), Quantile(_draw, _draws, 0.99)));
        lines.Add(string.Format(inv, "frames over the 60 fps budget: {0}", _missed));
        var (um, ua, un) = updateAllocations;
        lines.Add(string.Format(inv, "allocated per update: median {0} bytes, {1} of {2} updates allocated", um, ua, un));
        var (dm, da, dn) = drawAllocations;
        lines.Add(string.Format(inv, "allocated per drawn frame: median {0} bytes, {1} of {2} frames allocated", dm, da, dn));
        return string.Join('\n', lines) + "\n";
    }
}
