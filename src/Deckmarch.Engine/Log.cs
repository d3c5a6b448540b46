/*
 * Drops messages below the minimum level, stores the rest with their frame number and passes them
 * to an optional writer. The level methods all go through Write, while Contains and Count search
 * only what is still stored. The list has no lock, so one thread should own the log.
 */
namespace Deckmarch.Engine;

/// <summary>The game's log: kept in memory for tests and state dumps, and written to standard error.</summary>
public sealed class Log
{
    private const int MaxEntries = 5000;
    private readonly List<LogEntry> _entries = new();
    private readonly TextWriter? _output;
    /// <summary>
    /// Null until BindClock is called; entries written before then carry frame 0.
    /// </summary>
    private Func<long>? _frame;

    public Log(TextWriter? output = null) => _output = output;

    /// <summary>An empty log writing where this one writes, at its level: a fresh game's.</summary>
    public Log Fresh() => new(_output) { minimumLevel = minimumLevel };

    public LogLevel minimumLevel { get; set; } = LogLevel.Debug;
    public IReadOnlyList<LogEntry> entries => _entries;

    internal void BindClock(Func<long> frame) => _frame = frame;

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Write(LogLevel level, string message)
    {
        if (level < minimumLevel) return;
        // At 5000 entries the oldest 2500 go in one step, so a full list is not shifted on every
        // write; Contains and Count no longer see them.
        if (_entries.Count >= MaxEntries) _entries.RemoveRange(0, MaxEntries / 2);
        _entries.Add(new LogEntry(level, message, _frame?.Invoke() ?? 0));
        if (_output == null) return;
        var line = level switch
        {
            LogLevel.Warning => "warning: " + message,
            LogLevel.Error => "error: " + message,
            _ => message,
        };
        // A sorting output gets the level as well as the prefixed line; a plain writer gets the
        // line alone.
        if (_output is ILogOutput sorted) sorted.WriteLine(level, line);
        else _output.WriteLine(line);
    }

    public bool Contains(string message)
    {
        foreach (var e in _entries)
            if (e.message == message) return true;
        return false;
    }

    public int Count(string message)
    {
        int n = 0;
        foreach (var e in _entries)
            if (e.message == message) n++;
        return n;
    }
}
