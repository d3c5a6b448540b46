using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Runtime.InteropServices;
using Deckmarch.Cli;
using Deckmarch.Desktop.CommandLine;
using Deckmarch.Desktop.Lifecycle;
using Deckmarch.Desktop.Logging;
using Deckmarch.Desktop.Profiling;
using Deckmarch.Desktop.Sound;
using Deckmarch.Desktop.Watch;
using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.Host;
using Deckmarch.Game.Showcases;
using Deckmarch.Game.Sim;

namespace Deckmarch.Desktop;

/// <summary>What the command line asked for.</summary>
public sealed record DesktopOptions
{
    public string? prefsPath { get; init; }
    public int? seed { get; init; }
    public string? contentDirectory { get; init; }
    public int? frames { get; init; }
    public string? screenshotPath { get; init; }
    public string? inputScriptPath { get; init; }
    public string? dumpStatePath { get; init; }
    public string? showcase { get; init; }
    public bool autoplay { get; init; }

    /// <summary>Who plays with --autoplay, as given: "smart" (or none) or "careless".</summary>
    public string? autoplayName { get; init; }

    public SimPolicy autoplayPolicy => Program.AutoplayPolicy(autoplayName) ?? SimPolicy.Smart;

    /// <summary>A fresh party at this wave index, on progress in memory: the stored progress is left as it is.</summary>
    public int? startWave { get; init; }

    /// <summary>A variant of the content to play: "FILE:KEY=V &amp; FILE:KEY=V", one value each, as the sim's --vary names it.</summary>
    public string? vary { get; init; }
    public string? recordPath { get; init; }
    public bool stats { get; init; }

    /// <summary>Reload the content folder whenever a file in it changes.</summary>
    public bool watch { get; init; }

    /// <summary>Fixed 1/60 s steps per drawn frame; null for the window's own clock at 1×.</summary>
    public int? speed { get; init; }
    public string? logPath { get; init; }

    /// <summary>Runs that must behave the same under a virtual display never pause for a lost focus.</summary>
    public bool neverPause => frames.HasValue || screenshotPath != null || inputScriptPath != null || autoplay;

    /// <summary>Runs whose pictures are compared keep the fixed window size and leave the kept placement alone.</summary>
    public bool fixedWindow => frames.HasValue || screenshotPath != null || inputScriptPath != null || autoplay;
}

public static class Program
{
    public const int ExitOk = CommandLineChecks.ExitOk;
    public const int ExitError = CommandLineChecks.ExitError;

    /// <summary>The game crashed: an exception escaped a frame, and a crash report was written (or said why not).</summary>
    public const int ExitCrash = 3;

    /// <summary>The game the window plays: the player's stored speed and motion only in a player's session.</summary>
    public static GameHostOptions HostOptions(DesktopOptions options, TextWriter? log, IReadOnlyDictionary<string, string>? texts = null) => new()
    {
        prefsPath = options.prefsPath,
        // A run started at a wave of its own leaves the player's saved progress alone.
        inMemoryPrefs = options.startWave != null,
        seed = options.seed,
        contentDirectory = options.contentDirectory,
        contentTexts = texts,
        inputScriptPath = options.inputScriptPath,
        stepHook = SimIntervention.StepHook,
        showcase = options.showcase,
        logOutput = log,
        storedSettings = !options.fixedWindow,
    };

    public static int Main(string[] args) =>
        QuickCommandLine.TryParse(args) is { } quick ? Run(quick) : ParseFully(args);

    /// <summary>
    /// The command line's full reading, with help and every error message: the play options
    /// and <paramref name="run"/> called with them.
    /// </summary>
    public static RootCommand CreateRoot(Func<DesktopOptions, int> run)
    {
        var prefs = new Option<string>("--prefs") { Description = "The saved-progress file (default: the per-user one)", HelpName = "PATH" };
        var seed = new Option<int?>("--seed") { Description = "Seed for the game's randomness", HelpName = "N", CustomParser = r => CommandLineChecks.ParseInt(r, "--seed", int.MinValue) };
        var content = new Option<string>("--content") { Description = "The content folder (default: the one beside the executable)", HelpName = "DIR" };
        var frames = new Option<int?>("--frames") { Description = "Quit after N frames, ticked at a fixed 1/60 s", HelpName = "N", CustomParser = r => CommandLineChecks.ParseInt(r, "--frames", 1) };
        var screenshot = new Option<string>("--screenshot") { Description = "Save the last drawn frame as PNG on quitting", HelpName = "FILE" };
        var inputScript = new Option<string>("--input-script") { Description = "Timed input to play, ticked at a fixed 1/60 s", HelpName = "FILE" };
        var dumpState = new Option<string>("--dump-state") { Description = "Write a JSON snapshot of the game on quitting", HelpName = "FILE" };
        var speed = new Option<int?>("--speed") { Description = $"Run X fixed 1/60 s steps per drawn frame (1 to {MaxSpeed})", HelpName = "X", CustomParser = r => ParseSpeed(r) };
        var logFile = new Option<string>("--log") { Description = "The log file (default: deckmarch.log in the per-user state folder)", HelpName = "FILE" };
        var showcase = new Option<string>("--showcase") { Description = "Place a showcase over the scene: " + string.Join(", ", Showcase.Names), HelpName = "NAME" };
        var autoplay = new Option<string>("--autoplay") { Description = "Let a bot play, to watch: smart (the default) or careless", HelpName = "POLICY", Arity = ArgumentArity.ZeroOrOne };
        var startWave = new Option<int?>("--start-wave") { Description = "Start with a fresh party at this wave index, on progress in memory (the saved progress is left alone)", HelpName = "N", CustomParser = r => CommandLineChecks.ParseInt(r, "--start-wave", 0) };
        var vary = new Option<string>("--vary") { Description = "Play a variant of the content, as the workbench's sim --vary names it, one value each: 'FILE:KEY=V & FILE:KEY=V'", HelpName = "FILE:KEY=V" };
        var record = new Option<string>("--record") { Description = "Write every input of the session as a replayable input script", HelpName = "FILE" };
        var stats = new Option<bool>("--stats") { Description = "Print start-up phases and frame times at exit" };
        var watch = new Option<bool>("--watch") { Description = "Reload the content folder when a file in it changes (default folder: the source tree's content/)" };

        var root = new RootCommand("Deckmarch, a portrait card-battle game.")
        {
            prefs, seed, content, frames, screenshot, inputScript, dumpState, showcase, autoplay, startWave, vary, record, stats, speed, logFile, watch,
        };
        foreach (var moved in WorkbenchCommands.Create()) root.Subcommands.Add(moved);
        root.SetAction(parse => run(new DesktopOptions
        {
            prefsPath = parse.GetValue(prefs),
            seed = parse.GetValue(seed),
            contentDirectory = parse.GetValue(content),
            frames = parse.GetValue(frames),
            screenshotPath = parse.GetValue(screenshot),
            inputScriptPath = parse.GetValue(inputScript),
            dumpStatePath = parse.GetValue(dumpState),
            showcase = parse.GetValue(showcase),
            autoplay = parse.GetResult(autoplay) != null,
            autoplayName = parse.GetValue(autoplay),
            startWave = parse.GetValue(startWave),
            vary = parse.GetValue(vary),
            recordPath = parse.GetValue(record),
            stats = parse.GetValue(stats),
            watch = parse.GetValue(watch),
            speed = parse.GetValue(speed),
            logPath = parse.GetValue(logFile),
        }));
        return root;
    }

    // Kept out of Main, so that a quick command line never loads System.CommandLine.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static int ParseFully(string[] args)
    {
        var root = CreateRoot(Run);
        ParseResult result;
        try
        {
            result = root.Parse(args);
        }
        catch (Exception ex)
        {
            return Fail(ex.Message);
        }
        if (WorkbenchCommands.Asked(result) is { } elsewhere) return Fail(elsewhere);
        if (result.Action is ParseErrorAction) return Fail(result.Errors.Count > 0 ? result.Errors[0].Message : "bad command line");
        return result.Invoke();
    }

    public const int MaxSpeed = 64;

    /// <summary>The bots that play in the window; the monkey plays only in the sim, whose nudges it needs.</summary>
    public static SimPolicy? AutoplayPolicy(string? name) => name switch
    {
        null or "smart" => SimPolicy.Smart,
        "careless" => SimPolicy.Careless,
        _ => null,
    };

    private static int? ParseSpeed(ArgumentResult r)
    {
        var value = CommandLineChecks.ParseInt(r, "--speed", 1);
        if (value > MaxSpeed)
        {
            r.AddError($"--speed must be at most {MaxSpeed}, not {value}");
            return null;
        }
        return value;
    }

    private static int Run(DesktopOptions options)
    {
        // First of all, so that the methods compiled from here on are both recorded and compiled ahead.
        JitProfile.Start();
        // Without a profile to replay, the first frame's code is compiled ahead on a spare core all the same.
        var warmup = JitProfile.firstStart ? JitWarmup.Start() : null;
        if (Refusal(options) is { } problem)
        {
            warmup?.SceneBuilt([]);
            return Fail(problem);
        }
        // The files --vary patches, checked as content like the rest, before the window.
        IReadOnlyDictionary<string, string>? texts;
        try
        {
            texts = PlayOptionChecks.VariantTexts(options, Console.Error);
        }
        catch (Exception ex) when (ex is Deckmarch.Engine.ContentException or IOException or UnauthorizedAccessException)
        {
            warmup?.SceneBuilt([]);
            return Fail(ex.Message);
        }
        options = ContentWatchOptions.WithFolder(options, AppContext.BaseDirectory);
        var stats = options.stats ? new FrameStats() : null;
        // What can be refused (the content, the input script and its header, the showcase) is checked before the
        // window opens, so that a refusal never opens one, nor leaves one to close. Content this very build found
        // good before cannot be refused: it loads beside the window as the scene is built (an input script is
        // always checked first, as its header is). The libraries the window will load are loaded meanwhile.
        WindowLibraries.PreloadInBackground();
        if (options.showcase is { } showcase && ShowcaseProblem(showcase) is { } unknown)
        {
            warmup?.SceneBuilt([]);
            return Fail(unknown);
        }
        var contentKey = CheckedContent.Key(options.contentDirectory ?? GameContent.DefaultDirectory());
        // Patched content (--vary) and a start wave (to be checked against the content's waves) are checked first too.
        bool known = options.inputScriptPath == null && texts == null && options.startWave == null
            && contentKey != null && CheckedContent.Known(contentKey);
        LogFile? log = null;
        Task<GameHostStart> preparing;
        if (known)
        {
            preparing = Task.Run(() =>
            {
                log = LogFile.Open(options.logPath ?? LogFile.DefaultPath(), Console.Error);
                return GameHost.Prepare(HostOptions(options, log, texts));
            });
        }
        else
        {
            // The main thread checks, as it has nothing else to do until then; the log opens beside it, as its
            // first time stamp reads the time zone, which takes a while.
            var logging = new Thread(() => log = LogFile.Open(options.logPath ?? LogFile.DefaultPath(), Console.Error)) { IsBackground = true, Name = "log" };
            logging.Start();
            GameHostStart checkedStart;
            try
            {
                checkedStart = GameHost.Prepare(HostOptions(options, null, texts));
                if (options.startWave is { } k && k >= checkedStart.content.waves.waves.Count)
                    throw new Deckmarch.Engine.ContentException($"--start-wave must be a wave index from 0 to {checkedStart.content.waves.waves.Count - 1}, not {k}");
            }
            catch (Exception ex)
            {
                warmup?.SceneBuilt([]);
                logging.Join();
                log?.Dispose();
                return Fail(ex.Message);
            }
            logging.Join();
            if (options.inputScriptPath == null && texts == null) CheckedContent.Remember(contentKey);
            preparing = Task.FromResult(checkedStart with { options = checkedStart.options with { logOutput = log } });
            stats?.Phase("content checked");
        }
        // The scene refuses nothing the checks passed and needs no window: it is built while the window and its
        // GL context open. The sound cues too: synthesizing them is pure arithmetic, and would hold up the first frame.
        Dictionary<string, byte[]>? sounds = null;
        var building = Task.Run(() =>
        {
            GameHostStart start;
            try
            {
                start = preparing.GetAwaiter().GetResult();
            }
            catch (Exception)
            {
                // Found good before and refused now (the files changed since they were fingerprinted): check first next time.
                CheckedContent.Remember(null);
                throw;
            }
            var built = GameHost.Build(start);
            if (log!.openFailure is { } openFailure) built.scene.log.Warning(openFailure);
            stats?.Phase("game built");
            warmup?.SceneBuilt(JitWarmup.ComponentTypes(built.scene));
            sounds = SoundPlayer.RenderIfHeard(built.content.sounds);
            return built;
        });
        // A failed build hands the warm-up nothing, so that it ends.
        if (warmup != null) building.ContinueWith(_ => warmup.SceneBuilt([]), TaskScheduler.Default);
        try
        {
            return RunWindow(options, building, stats, () => sounds, () => log);
        }
        finally
        {
            // Every way out has waited for the build; this only makes sure the log is not closed under it.
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            log?.Dispose();
        }
    }

    private static string? ShowcaseProblem(string name)
    {
        try
        {
            Showcase.Check(name);
            return null;
        }
        catch (Deckmarch.Engine.ContentException ex)
        {
            return ex.Message;
        }
    }

    /// <summary>The first thing about the command line (and the test switches) that refuses the run, as one line.</summary>
    private static string? Refusal(DesktopOptions options)
    {
        if (PlayOptionChecks.Check(options) is { } problem) return problem;
        if (options.autoplay && options.inputScriptPath != null) return "--autoplay and --input-script both want to play; choose one";
        if (PlayOptionChecks.StartAndVary(options) is { } sv) return sv;
        if (ContentWatchOptions.Problem(options) is { } w) return w;
        FaultSwitch.Frame(out var fault);
        return fault;
    }

    private static int RunWindow(DesktopOptions options, Task<GameHost> building, FrameStats? stats,
        Func<IReadOnlyDictionary<string, byte[]>?> renderedSounds, Func<LogFile?> log)
    {
        var end = new SessionEnd(options);
        void Warn(string line)
        {
            if (log() is { } file) file.WriteLine(LogLevel.Warning, "warning: " + line);
            else Console.Error.WriteLine("warning: " + line);
        }
        // From the watchdog's thread, when the frame loop hangs after a quit: the window is not to be asked for anything.
        var watchdog = new ExitWatchdog(Warn,
            () => end.Code(end.Write(null, windowGone: true)));
        Exception? failure = null;
        DeckmarchGame? game = null;
        PosixSignalRegistration? sigint = null, sigterm = null;
        try
        {
            game = new DeckmarchGame(building, options) { renderedSounds = renderedSounds };
            end.game = game;
            var window = game;
            game.hostReady = h =>
            {
                end.host = h;
                end.extras = WindowExtras.Attach(h, window, options, stats);
            };
            game.onQuitAsked = () => watchdog.QuitAsked();
            game.onNote = line => end.host?.scene.log.Warning(line);
            game.onCrash = (ex, frame) => ReportCrash(end, ex, frame);
            // No window to go back to: what needs none is written now, and the process ends here.
            game.onWindowGone = why =>
            {
                if (end.host is { } h) h.scene.log.Warning(why);
                else Warn(why);
                ProcessEnd.Now(end.Code(end.Write(null, windowGone: true)));
            };
            stats?.Phase("window created");
            // Ctrl+C or a polite kill quits like Escape, so the screenshot and state dump still get written;
            // a second one falls through to the default and ends the process.
            sigint = OnSignal(PosixSignal.SIGINT, game);
            sigterm = OnSignal(PosixSignal.SIGTERM, game);
            game.Run();
            watchdog.LoopEnded();
            // Every normal way out ends the loop here: the window closed, Escape, Ctrl+C or SIGTERM.
            failure = game.exitFailure;
        }
        catch (Exception ex)
        {
            watchdog.LoopEnded();
            // Past the first frame an exception that escaped the window's loop is a crash; before it, the game
            // could not start (no usable graphics, a build that failed), which is one error line.
            if (game is { firstFrameDrawn: true } && end.host != null && end.crash == null) ReportCrash(end, ex, game.framesTicked);
            else failure = ex;
        }
        if (end.host == null)
        {
            // A build that failed before the window used it: still one line, and nothing to write.
            try
            {
                end.host = building.GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                int refused = Fail(ex.Message);
                watchdog.Closing(refused);
                Close(game);
                return refused;
            }
        }
        // The progress and the outputs are written while the window closes: neither needs the other, and both take
        // a while. Once they are written, closing the window may take a few seconds at most.
        var ending = Task.Run(() =>
        {
            int exitCode = end.Code(end.Write(failure, windowGone: false));
            watchdog.Closing(exitCode);
            return exitCode;
        });
        Close(game);
        int code = ending.GetAwaiter().GetResult();
        sigint?.Dispose();
        sigterm?.Dispose();
        return code;
    }

    private static void Close(DeckmarchGame? game)
    {
        try
        {
            game?.Dispose();
        }
        catch (Exception)
        {
            // The window's teardown cannot change what the session wrote.
        }
    }

    /// <summary>
    /// A crash: the progress saved, the report written with the session's replay, and one error line saying
    /// where it is. Gives the report's path, or null when it could not be written.
    /// </summary>
    private static string? ReportCrash(SessionEnd end, Exception ex, int frame)
    {
        end.crash = ex;
        var host = end.host;
        if (host == null)
        {
            Fail("the game crashed before it was built: " + ex.Message);
            return null;
        }
        try
        {
            host.Quit();
        }
        catch (Exception)
        {
            // Saved again on the way out; the report matters more now.
        }
        string what = $"the game crashed at frame {frame}: {ex.GetType().Name}: {MessageText.Cut(ex.Message.ReplaceLineEndings(" "))}";
        try
        {
            var (script, whyNot) = end.extras?.SessionScript() ?? (null, "the game crashed before its first frame");
            var header = host.replayHeader;
            var report = new CrashReport(CrashReport.BuildVersion(), header.contentHash, header.seed, frame, host.scriptClock, ex, script, whyNot);
            var path = report.Write(CrashReport.DefaultFolder(), DateTime.Now);
            host.scene.log.Error($"{what}; the report, with a replay of the session, is in {path}");
            return path;
        }
        catch (Exception writing)
        {
            host.scene.log.Error($"{what}; no report could be written: {writing.Message}");
            return null;
        }
    }

    private static PosixSignalRegistration? OnSignal(PosixSignal signal, DeckmarchGame game)
    {
        try
        {
            return PosixSignalRegistration.Create(signal, context =>
            {
                if (game.quitRequested) return;
                context.Cancel = true;
                game.RequestQuit();
            });
        }
        catch (PlatformNotSupportedException)
        {
            return null;
        }
    }

    internal static int Fail(string message) => CommandLineChecks.Fail(message);
}
