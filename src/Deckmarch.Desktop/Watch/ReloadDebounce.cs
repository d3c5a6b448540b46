namespace Deckmarch.Desktop.Watch;

/// <summary>
/// Gathers the content files touched and gives them out once none has been touched for a while: an editor's
/// save is several events (a temporary file written, renamed over the old one), and a reload halfway
/// through one would read half a file. Touched from the watcher's thread, taken on the game's.
/// </summary>
public sealed class ReloadDebounce
{
    public const long DefaultQuietMs = 300;

    private readonly long _quietMs;
    private readonly object _gate = new();
    private readonly SortedSet<string> _touched = new(StringComparer.Ordinal);
    private long _lastTouch;

    public ReloadDebounce(long quietMs = DefaultQuietMs) => _quietMs = quietMs;

    /// <summary>A file of the folder (by its name inside it) changed at <paramref name="nowMs"/>.</summary>
    public void Touch(string name, long nowMs)
    {
        lock (_gate)
        {
            _touched.Add(name);
            _lastTouch = nowMs;
        }
    }

    /// <summary>Whether a file has been touched since the last <see cref="TakeDue"/> gave them out.</summary>
    public bool pending
    {
        get
        {
            lock (_gate) return _touched.Count > 0;
        }
    }

    /// <summary>The files touched, in name order, once the folder has been quiet long enough; else null.</summary>
    public IReadOnlyList<string>? TakeDue(long nowMs)
    {
        lock (_gate)
        {
            if (_touched.Count == 0 || nowMs - _lastTouch < _quietMs) return null;
            var due = _touched.ToList();
            _touched.Clear();
            return due;
        }
    }

    /// <summary>Editors' temporary and backup files, which never hold content.</summary>
    public static bool Ignored(string name)
    {
        var file = Path.GetFileName(name);
        return file.Length == 0 || file.StartsWith('.') || file.EndsWith('~') || file == "4913"
            || file.EndsWith(".swp", StringComparison.OrdinalIgnoreCase) || file.EndsWith(".tmp", StringComparison.OrdinalIgnoreCase);
    }
}
