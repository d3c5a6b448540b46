using System.CommandLine;
using System.CommandLine.Invocation;
using System.CommandLine.Parsing;
using System.Runtime.InteropServices;
using Deckmarch.Cli;
using Deckmarch.Desktop.CommandLine;
using Deckmarch.Desktop.Logging;
using Deckmarch.Desktop.Profiling;
using Deckmarch.Desktop.Sound;
using Deckmarch.Desktop.Watch;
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
        if (PlayOptionChecks.Check(options) is { } problem) return Fail(problem);
        if (options.recordPath is { } rec && CommandLineChecks.OutputProblem(rec, probe: true) is { } r) return Fail($"--record {rec}{r}");
        if (options.autoplay && options.inputScriptPath != null) return Fail("--autoplay and --input-script both want to play; choose one");
        if (PlayOptionChecks.StartAndVary(options) is { } sv) return Fail(sv);
        IReadOnlyDictionary<string, string>? texts;
        try
        {
            texts = PlayOptionChecks.VariantTexts(options, Console.Error);
        }
        catch (Exception ex) when (ex is Deckmarch.Engine.ContentException or IOException or UnauthorizedAccessException)
        {
            return Fail(ex.Message);
        }
        if (ContentWatchOptions.Problem(options) is { } w) return Fail(w);
        options = ContentWatchOptions.WithFolder(options, AppContext.BaseDirectory);
        var stats = options.stats ? new FrameStats() : null;
        // A log file asked for by name must be writable; the default one only warns if it is not.
        if (options.logPath is { } lp && CommandLineChecks.OutputProblem(lp, probe: true) is { } lr) return Fail($"--log {lp}{lr}");
        // Content, sprites and the scene need no window: they are built while the window and its GL context
        // open. The log opens there too, as its first time stamp reads the time zone, which takes a while.
        LogFile? log = null;
        // The sound cues too: synthesizing them is pure arithmetic, and would hold up the first frame.
        Dictionary<string, byte[]>? sounds = null;
        var building = Task.Run(() =>
        {
            log = LogFile.Open(options.logPath ?? LogFile.DefaultPath(), Console.Error);
            var built = GameHost.Create(HostOptions(options, log, texts));
            if (options.startWave is { } k && k >= built.content.waves.waves.Count)
                throw new Deckmarch.Engine.ContentException($"--start-wave must be a wave index from 0 to {built.content.waves.waves.Count - 1}, not {k}");
            if (log.openFailure is { } openFailure) built.scene.log.Warning(openFailure);
            stats?.Phase("game built");
            warmup?.SceneBuilt(JitWarmup.ComponentTypes(built.scene));
            sounds = SoundPlayer.RenderIfHeard(built.content.sounds);
            return built;
        });
        // A failed build hands the warm-up nothing, so that it ends.
        if (warmup != null) building.ContinueWith(_ => warmup.SceneBuilt([]), TaskScheduler.Default);
        try
        {
            return RunWindow(options, building, stats, () => sounds);
        }
        finally
        {
            // Every way out has waited for the build; this only makes sure the log is not closed under it.
            ((IAsyncResult)building).AsyncWaitHandle.WaitOne();
            log?.Dispose();
        }
    }

    private static int RunWindow(DesktopOptions options, Task<GameHost> building, FrameStats? stats,
        Func<IReadOnlyDictionary<string, byte[]>?> renderedSounds)
    {
        GameHost? host = null;
        Exception? failure = null;
        WindowExtras? extras = null;
        Task? saving = null;
        try
        {
            using var game = new DeckmarchGame(building, options) { renderedSounds = renderedSounds };
            game.hostReady = h =>
            {
                host = h;
                extras = WindowExtras.Attach(h, game, options, stats);
            };
            stats?.Phase("window created");
            // Ctrl+C or a polite kill quits like Escape, so the screenshot and state dump still get written;
            // a second one falls through to the default and ends the process.
            using var sigint = OnSignal(PosixSignal.SIGINT, game);
            using var sigterm = OnSignal(PosixSignal.SIGTERM, game);
            game.Run();
            // Every normal way out ends the loop here: the window closed, Escape, Ctrl+C or SIGTERM. The save
            // goes on while the window closes: neither needs the other, and both take a while.
            if (host is { } quitting) saving = Task.Run(quitting.Quit);
            failure = game.exitFailure;
            failure ??= extras?.Finish();
        }
        catch (Exception ex)
        {
            failure = ex;
        }
        try
        {
            saving?.Wait();
        }
        catch (AggregateException ex)
        {
            failure ??= ex.InnerException;
        }
        // A way out that skipped the quit still lets the saves asked for before it reach the disk.
        if (saving == null) host?.scene.prefs.Flush(GameHost.QuitSaveWait);
        // A build that failed before the window used it: still one line, and nothing more to write.
        if (host == null)
        {
            try
            {
                host = building.GetAwaiter().GetResult();
            }
            catch (Exception ex)
            {
                return Fail(ex.Message);
            }
        }

        if (options.dumpStatePath != null)
        {
            try
            {
                StateDump.Write(host, options.dumpStatePath);
            }
            catch (Exception ex)
            {
                failure ??= new IOException($"state dump {options.dumpStatePath}: {ex.Message}", ex);
            }
        }
        return failure != null ? Fail(failure.Message) : ExitOk;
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
