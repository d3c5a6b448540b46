using Deckmarch.Desktop.Profiling;
using Deckmarch.Desktop.Watch;
using Deckmarch.Game.Host;
using Deckmarch.Game.Sim;

namespace Deckmarch.Desktop;

/// <summary>
/// The window's helpers: the smart bot playing a demo, the recording of the session (for --record, and kept in
/// memory in every session so that a crash report can replay it), and the frame statistics.
/// </summary>
public sealed class WindowExtras
{
    /// <summary>
    /// Events a session keeps for its crash report, unless --record keeps them all: at 32 bytes an event about
    /// 32 MB, four and a half hours of play with the pointer always moving (hover motion is one event a frame at most).
    /// </summary>
    public const int CrashRecordingLimit = 1_000_000;

    private readonly InputRecorder? _recorder;
    private readonly DesktopOptions _options;
    private readonly FrameStats? _stats;
    private readonly ContentWatch? _watch;

    private WindowExtras(GameHost host, DeckmarchGame game, DesktopOptions options, FrameStats? stats)
    {
        _options = options;
        _stats = stats;
        game.stats = stats;
        // A session under --watch reloads its content, which no recording replays.
        if (options.recordPath != null || options.autoplay || !options.watch)
        {
            // Without --record only the events are kept, not their text as well: a crash report writes them out.
            _recorder = options.recordPath != null
                ? new InputRecorder(host, keepSession: true)
                : new InputRecorder(host, keepSession: false) { eventLimit = CrashRecordingLimit };
        }
        if (options.startWave is { } k)
        {
            // As the sim starts a run there, before the first tick; a recording says so, so that it replays.
            _recorder?.Intervene(InputScript.Kind.SimWave, k);
            SimIntervention.Apply(host, InputScript.Kind.SimWave, k);
        }
        if (options.autoplay)
        {
            // The bot's input is written down as it is given, so a recorded demo replays too. Seeded as the
            // sim seeds it for a game on this seed, it plays a sim's run again move for move.
            var bot = SimBot.Create(options.autoplayPolicy, host, _recorder!, SimBot.SeedFor(host.scene.random.seed));
            game.beforeTick = bot.Step;
        }
        else _recorder?.Listen();
        if (options.watch)
        {
            _watch = ContentWatch.Start(host.content.directory);
            if (_watch.failure is { } failure) host.scene.log.Warning(failure);
            // The cues are synthesized beside the load, so that the frame that puts it in play only hands them over.
            _watch.renderSounds = Sound.SoundPlayer.RenderIfHeard;
            _watch.reloaded = (fresh, sounds) =>
            {
                game.UseFont(fresh.font);
                game.UseSounds(fresh.sounds, sounds);
            };
            game.beforeFrame = () => _watch.Poll(host, Environment.TickCount64);
        }
    }

    public static WindowExtras Attach(GameHost host, DeckmarchGame game, DesktopOptions options, FrameStats? stats) =>
        new(host, game, options, stats);

    /// <summary>The session's input so far as a replayable script, or why there is none.</summary>
    public (string? script, string? whyNot) SessionScript()
    {
        if (_recorder == null) return (null, "a session under --watch reloads its content, which no replay can follow");
        if (_recorder.full) return (null, $"the session's input passed {CrashRecordingLimit:N0} events, more than a crash report keeps");
        return (_options.recordPath != null ? _recorder.text : _recorder.GameText(), null);
    }

    /// <summary>Writes the recording; the error, if one, as an exception for the caller to report.</summary>
    public Exception? Finish()
    {
        _watch?.Dispose();
        if (_stats != null) Console.Error.Write(_stats.Report());
        if (_options.recordPath == null || _recorder == null) return null;
        try
        {
            _recorder.Save(_options.recordPath);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return new IOException($"recording {_options.recordPath}: {ex.Message}", ex);
        }
    }
}
