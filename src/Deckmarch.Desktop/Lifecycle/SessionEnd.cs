using Deckmarch.Game.Host;

namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// What the end of a session writes, whichever way it ends (the loop ended, the display connection lost, the
/// watchdog's rescue of a hung frame), and only once: the window's placement and the progress saved first,
/// then the recording, the statistics and the state dump. Its outcome is the exit code.
/// </summary>
public sealed class SessionEnd
{
    private readonly object _lock = new();
    private readonly DesktopOptions _options;
    private bool _written;
    private Exception? _failure;

    public SessionEnd(DesktopOptions options) => _options = options;

    public GameHost? host { get; set; }
    public WindowExtras? extras { get; set; }
    public DeckmarchGame? game { get; set; }

    /// <summary>The crash, if the session crashed: its report was written when it happened.</summary>
    public Exception? crash { get; set; }

    /// <summary>
    /// Writes everything worth keeping, once; a later call waits for the first and gives its failure.
    /// <paramref name="windowGone"/>: the window can no longer be asked for anything, so its placement is the
    /// last one seen and the screenshot cannot be taken.
    /// </summary>
    public Exception? Write(Exception? failure, bool windowGone)
    {
        lock (_lock)
        {
            if (_written) return _failure;
            _written = true;
            _failure = failure;
            if (host is not { } h) return _failure;
            if (windowGone)
            {
                game?.KeepPlacement(h.scene.prefs);
                if (_options.screenshotPath != null && game?.screenshotSaved != true)
                    _failure ??= new IOException($"screenshot {_options.screenshotPath}: the window was gone before the last frame could be kept");
            }
            // A save that fails has warned, and the quit goes on, as the game's own saves do.
            _failure ??= Try(() =>
            {
                h.Quit();
                return null;
            });
            _failure ??= Try(() => extras?.Finish());
            if (_options.dumpStatePath is { } dump)
                _failure ??= Try(() =>
                {
                    StateDump.Write(h, dump);
                    return null;
                }, $"state dump {dump}: ");
            return _failure;
        }
    }

    /// <summary>The exit code for what happened: a crash, a failure (said in one error line here), or none.</summary>
    public int Code(Exception? failure)
    {
        if (crash != null) return Program.ExitCrash;
        return failure != null ? Program.Fail(failure.Message) : Program.ExitOk;
    }

    private static Exception? Try(Func<Exception?> write, string prefix = "")
    {
        try
        {
            return write();
        }
        catch (Exception ex)
        {
            return prefix.Length == 0 ? ex : new IOException(prefix + ex.Message, ex);
        }
    }
}
