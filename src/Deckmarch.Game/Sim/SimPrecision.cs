namespace Deckmarch.Game.Sim;

/// <summary>
/// --precision: follows each world's survival while the jobs play (told of every decided wave, from any
/// thread) and says when every world a run can enter has its 95% interval within ±P points.
/// </summary>
public sealed class SimPrecision
{
    private readonly WorldLayout _layout;
    private readonly IReadOnlyList<int> _worlds;
    private readonly int? _lastWave;
    private readonly long[] _cleared;
    private readonly long[] _lost;
    private readonly object _lock = new();
    private volatile bool _reached;

    /// <param name="points">The half-width asked for, in percentage points.</param>
    /// <param name="worlds">The worlds it waits for; null for every world a run can enter.</param>
    /// <param name="lastWave">The wave every run ends after; the worlds past it are never entered.</param>
    public SimPrecision(WorldLayout layout, double points, int startWave, IReadOnlyList<int>? worlds = null, int? lastWave = null)
    {
        _layout = layout;
        this.points = points;
        _worlds = Watched(layout, startWave, worlds, lastWave);
        _lastWave = lastWave;
        _cleared = new long[layout.worlds + 1];
        _lost = new long[layout.worlds + 1];
    }

    public double points { get; }

    /// <summary>Every world's survival is as sure as asked.</summary>
    public bool reached => _reached;

    public void Decided(int wave, bool won)
    {
        int world = _layout.WorldOf(wave);
        lock (_lock)
        {
            if (!won) _lost[world]++;
            else if (wave == _layout.Last(world) || wave == _lastWave) _cleared[world]++;
            else return;
            bool all = true;
            foreach (var w in _worlds)
                all &= HalfWidth(SimInterval.Wilson(_cleared[w], _cleared[w] + _lost[w])) <= points;
            _reached = all;
        }
    }

    /// <summary>The wider side of an interval, in points: "within ±P" holds both sides.</summary>
    public static double HalfWidth(SimInterval i) =>
        i.known ? 100 * Math.Max(i.value - i.low, i.high - i.value) : double.PositiveInfinity;

    /// <summary>The worlds a precision waits for: those asked, else every world from the start wave's on.</summary>
    public static IReadOnlyList<int> Watched(WorldLayout layout, int startWave, IReadOnlyList<int>? asked, int? lastWave = null)
    {
        if (asked is { Count: > 0 }) return asked;
        int first = layout.WorldOf(startWave), last = lastWave is { } l ? layout.WorldOf(l) : layout.worlds;
        return Enumerable.Range(first, Math.Max(1, last - first + 1)).ToList();
    }

    /// <summary>The world whose survival is least sure, and its half-width in points, of the worlds watched.</summary>
    public static (int world, double points) Widest(IReadOnlyList<SimWorldRow> worlds, IReadOnlyList<int> watched)
    {
        var widest = (world: watched[0], points: double.PositiveInfinity);
        bool any = false;
        foreach (var w in worlds)
        {
            if (!watched.Contains(w.world)) continue;
            double h = HalfWidth(w.survival);
            if (!any || h > widest.points) widest = (w.world, h);
            any = true;
        }
        return widest;
    }
}
