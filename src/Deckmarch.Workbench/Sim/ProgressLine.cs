using System.Diagnostics;

namespace Deckmarch.Workbench.Sim;

/// <summary>"waves decided: n/N" on standard error, redrawn in place at most a few times a second.</summary>
public sealed class ProgressLine
{
    private bool _drawn;
    private readonly int _total;
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private long _lastMs = -1000;
    private int _lastTenth = -1;

    public ProgressLine(int total) => _total = total;

    public void Show(int decided)
    {
        if (Console.IsErrorRedirected)
        {
            // A log file gets a plain line every tenth of the way.
            int tenth = (int)(10L * decided / _total);
            if (tenth == _lastTenth) return;
            _lastTenth = tenth;
            Console.Error.WriteLine($"waves decided: {decided}/{_total}");
            return;
        }
        long ms = _clock.ElapsedMilliseconds;
        if (ms - _lastMs < 250 && decided < _total) return;
        _lastMs = ms;
        Console.Error.Write($"\rwaves decided: {decided}/{_total} ({100.0 * decided / _total:0}%), {ms / 1000.0:0.0} s ");
        _drawn = true;
    }

    /// <summary>Wipes the line, if one was drawn, before the table or an error takes its place.</summary>
    public void Clear()
    {
        if (!_drawn) return;
        _drawn = false;
        Console.Error.Write("\r" + new string(' ', 60) + "\r");
    }
}
