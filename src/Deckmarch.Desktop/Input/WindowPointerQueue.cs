namespace Deckmarch.Desktop.Input;

/// <summary>
/// The window's pointer events from the moment they happen to the frame that takes them. The system may add
/// from any thread, so both ends take the lock; nothing else happens under it.
/// </summary>
public sealed class WindowPointerQueue
{
    // About a minute of fast mouse motion with no frame taking it; past that the newest are dropped.
    public const int Capacity = 8192;

    private readonly object _gate = new();
    private List<WindowPointerEvent> _filling = new(256);

    public void Add(in WindowPointerEvent e)
    {
        lock (_gate)
        {
            if (_filling.Count < Capacity) _filling.Add(e);
        }
    }

    /// <summary>Swaps the events so far for the empty list given, and returns them in the order they came.</summary>
    public List<WindowPointerEvent> Take(List<WindowPointerEvent> empty)
    {
        empty.Clear();
        lock (_gate)
        {
            var full = _filling;
            _filling = empty;
            return full;
        }
    }
}
