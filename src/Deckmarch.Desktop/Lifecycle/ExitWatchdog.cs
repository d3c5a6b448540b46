namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// Makes sure the game's end never waits for ever on the graphics stack. A graphics driver can hang while the
/// window closes (a software renderer's thread that never ends keeps SDL_Quit from returning), or in a frame
/// while a quit is asked for. Two deadlines: once a quit is asked for, the frame loop has
/// <see cref="QuitGrace"/> to end, or the watchdog saves the progress itself and ends the process; once
/// everything worth keeping is written (the progress, the outputs, the log), the window has
/// <see cref="CloseGrace"/> to close, or the process ends without it, with the exit code it would have had.
/// </summary>
public sealed class ExitWatchdog
{
    public static readonly TimeSpan QuitGrace = TimeSpan.FromSeconds(10);
    public static readonly TimeSpan CloseGrace = TimeSpan.FromSeconds(4);

    private readonly object _lock = new();
    private readonly Action<string> _note;
    private readonly Func<int> _rescue;
    private readonly Action<int> _end;
    private Thread? _thread;
    private DateTime _deadline = DateTime.MaxValue;
    private int _closingCode = -1;
    private bool _quitAsked;

    /// <param name="note">Writes a line to the log and standard error.</param>
    /// <param name="rescue">Saves what can be saved without the window, from the watchdog's thread, and gives the exit code.</param>
    /// <param name="end">Ends the process with the code (<see cref="ProcessEnd.Now"/>; a test's own in tests).</param>
    public ExitWatchdog(Action<string> note, Func<int> rescue, Action<int>? end = null)
    {
        _note = note;
        _rescue = rescue;
        _end = end ?? ProcessEnd.Now;
    }

    /// <summary>A quit was asked for (a signal, the window taken away): the frame loop must end within <see cref="QuitGrace"/>.</summary>
    public void QuitAsked(TimeSpan? grace = null)
    {
        lock (_lock)
        {
            if (_quitAsked || _closingCode >= 0) return;
            _quitAsked = true;
            Arm(DateTime.UtcNow + (grace ?? QuitGrace));
        }
    }

    /// <summary>The frame loop has ended: what follows writes files, with no deadline, until <see cref="Closing"/>.</summary>
    public void LoopEnded()
    {
        lock (_lock)
        {
            if (_closingCode >= 0) return;
            _quitAsked = true;
            _deadline = DateTime.MaxValue;
            Monitor.PulseAll(_lock);
        }
    }

    /// <summary>Everything is written and the exit code known: the window now has <see cref="CloseGrace"/> to close.</summary>
    public void Closing(int exitCode, TimeSpan? grace = null)
    {
        lock (_lock)
        {
            _closingCode = exitCode;
            Arm(DateTime.UtcNow + (grace ?? CloseGrace));
        }
    }

    private void Arm(DateTime deadline)
    {
        _deadline = deadline;
        Monitor.PulseAll(_lock);
        if (_thread != null) return;
        _thread = new Thread(Watch) { IsBackground = true, Name = "exit watchdog" };
        _thread.Start();
    }

    private void Watch()
    {
        int closing;
        lock (_lock)
        {
            while (true)
            {
                if (_deadline == DateTime.MaxValue)
                {
                    Monitor.Wait(_lock);
                    continue;
                }
                var left = _deadline - DateTime.UtcNow;
                if (left <= TimeSpan.Zero) break;
                Monitor.Wait(_lock, left);
            }
            closing = _closingCode;
        }
        if (closing >= 0)
        {
            Say($"the window did not close within {CloseGrace.TotalSeconds:0} s (the graphics driver hangs); the game ends without waiting for it");
            _end(closing);
            return;
        }
        Say($"the game did not finish its frame within {QuitGrace.TotalSeconds:0} s of the quit (the graphics driver hangs); the progress is saved without it");
        int code;
        try
        {
            code = _rescue();
        }
        catch (Exception ex)
        {
            Say("the rescue failed: " + ex.Message);
            code = Program.ExitError;
        }
        _end(code);
    }

    private void Say(string line)
    {
        try
        {
            _note(line);
        }
        catch (Exception)
        {
            // Nothing may keep the process from ending.
        }
    }
}
