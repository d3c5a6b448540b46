namespace Deckmarch.Game.Sim;

/// <summary>
/// The runs of one simulation, numbered from the first, shared by the jobs that play them: a job takes the next
/// number, plays that run in a game of its own, and hands its counts back. The counts are added up in run order
/// and the set ends at exactly the asked number of decided waves, inside the run that reaches it; so the result
/// depends on the seed, the waves and the content alone, not on how many jobs played it or which run came back
/// first. A run played past its share before the runs ahead of it were known is played again, alone, to its share.
/// </summary>
public sealed class SimRunSet
{
    private readonly object _lock = new();
    private readonly int _waves;
    private readonly int _firstRun;
    // Waves each taken run has decided so far, from the first run's number on.
    private readonly List<int> _decided = new();
    private long _decidedTaken;
    private readonly Dictionary<int, Finished> _waiting = new();
    private readonly SimResult _total = new();
    private long _frames;
    private int _added;
    private int _decidedAdded;
    private bool _complete;
    private readonly Action<int>? _progress;
    private int _shown = -1;

    private readonly record struct Finished(SimResult result, long frames, bool endsAtDecision);

    /// <param name="waves">The waves to decide in all.</param>
    /// <param name="firstRun">The number of the set's first run: 1, or a run played again alone.</param>
    /// <param name="progress">Told the waves decided so far, now and then, under the set's lock.</param>
    public SimRunSet(int waves, int firstRun = 1, Action<int>? progress = null)
    {
        if (waves < 1) throw new ArgumentException("waves must be at least 1");
        _waves = waves;
        _firstRun = firstRun;
        _progress = progress;
    }

    /// <summary>The run that reached the last wave, if its counts went past that wave and it must be played again to it.</summary>
    public (int run, int waves)? replay { get; private set; }

    /// <summary>The next run's number, or null once the runs already taken decide every wave the set needs.</summary>
    internal int? Take()
    {
        lock (_lock)
        {
            if (_complete || _decidedTaken >= _waves) return null;
            _decided.Add(0);
            return _firstRun + _decided.Count - 1;
        }
    }

    /// <summary>
    /// The run has decided this many waves so far; true once it and the runs before it have decided at least the
    /// set's waves, so it need play no further (its share may still turn out smaller, and it is played again).
    /// </summary>
    internal bool Decided(int run, int decided)
    {
        lock (_lock)
        {
            Record(run, decided);
            if (_complete) return true;
            long before = _decidedAdded;
            for (int r = _firstRun + _added; r <= run; r++) before += _decided[r - _firstRun];
            return before >= _waves;
        }
    }

    /// <param name="endsAtDecision">Whether the counts end in the frame of the run's last decided wave (the run was
    /// stopped there), rather than at the run's own end.</param>
    internal void Finish(int run, SimResult result, long frames, bool endsAtDecision)
    {
        lock (_lock)
        {
            Record(run, result.decided);
            _waiting.Add(run, new Finished(result, frames, endsAtDecision));
            while (!_complete && _waiting.Remove(_firstRun + _added, out var f))
            {
                int share = _waves - _decidedAdded;
                if (f.result.decided < share || (f.result.decided == share && f.endsAtDecision))
                {
                    Add(f.result, f.frames);
                    _complete = _decidedAdded >= _waves;
                }
                else
                {
                    // Counted past the set's last wave: only a game stopped right there gives its counts.
                    replay = (_firstRun + _added, share);
                    _complete = true;
                }
            }
            if (_complete) _waiting.Clear();
        }
    }

    private void Add(SimResult run, long frames)
    {
        _total.Merge(run);
        _frames += frames;
        _added++;
        _decidedAdded += run.decided;
    }

    private void Record(int run, int decided)
    {
        int i = run - _firstRun;
        _decidedTaken += decided - _decided[i];
        _decided[i] = decided;
        int shown = (int)Math.Min(_waves, _decidedTaken);
        if (shown != _shown && _progress != null)
        {
            _shown = shown;
            _progress(shown);
        }
    }

    /// <summary>
    /// The counts of the runs added so far, in run order; with the run played again (<see cref="replay"/>) added,
    /// every wave of the set. Game time counts the frames of every counted run at the fixed frame time.
    /// </summary>
    public SimResult Total(SimRunSet? replayed = null)
    {
        lock (_lock)
        {
            var total = new SimResult();
            total.Merge(_total);
            long frames = _frames;
            if (replayed != null)
            {
                lock (replayed._lock)
                {
                    total.Merge(replayed._total);
                    frames += replayed._frames;
                }
            }
            total.gameSeconds = frames * (double)SimRunner.FrameTime;
            return total;
        }
    }
}
