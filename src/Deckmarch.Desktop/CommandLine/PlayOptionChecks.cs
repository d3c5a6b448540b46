using Deckmarch.Cli;

namespace Deckmarch.Desktop.CommandLine;

/// <summary>The play command line's paths, checked before the game is built or a window opens.</summary>
public static class PlayOptionChecks
{
    /// <summary>The first problem with the options' paths, as one plain line, or null.</summary>
    public static string? Check(DesktopOptions options)
    {
        if (CommandLineChecks.OutputsProblem(new OutputPath("--prefs", options.prefsPath, probe: false)) is { } p) return p;
        if (options.contentDirectory is { } content && CommandLineChecks.FolderProblem(content) is { } c) return $"--content {Shown(content)}{c}";
        if (options.inputScriptPath is { } script && CommandLineChecks.InputFileProblem(script) is { } s) return $"--input-script {Shown(script)}{s}";
        return CommandLineChecks.OutputsProblem(Outputs(options));
    }

    /// <summary>Every file the run writes (the saved progress apart, whose failed saves only warn).</summary>
    public static OutputPath[] Outputs(DesktopOptions options) =>
    [
        new("--screenshot", options.screenshotPath),
        new("--dump-state", options.dumpStatePath),
        new("--record", options.recordPath),
        // A log file asked for by name must be writable; the default one only warns if it is not.
        new("--log", options.logPath),
    ];

    /// <summary>What --autoplay, --start-wave and --vary ask of the rest of the command line, or null.</summary>
    public static string? StartAndVary(DesktopOptions options)
    {
        if (options.autoplay && Program.AutoplayPolicy(options.autoplayName) == null)
            return $"--autoplay takes smart or careless, not \"{options.autoplayName}\" (the monkey plays only in the workbench's sim)";
        if (options.startWave != null && options.prefsPath != null) return "--start-wave plays on progress in memory and leaves the saved progress alone; it cannot be used with --prefs";
        if (options.startWave != null && options.inputScriptPath != null) return "--start-wave and --input-script both set where the game starts; a recording carries its own start";
        if (options.vary != null && options.watch) return "--vary plays numbers given on the command line; --watch reloads the folder's own, so they cannot be used together";
        if (options.vary != null && options.inputScriptPath != null) return "--vary and --input-script: a recording replays on the content it was made on";
        return null;
    }

    /// <summary>
    /// The files --vary patches, checked as content: one variant, a value for each number. Null without --vary,
    /// or when its values are the content's own (a note says so).
    /// </summary>
    public static IReadOnlyDictionary<string, string>? VariantTexts(DesktopOptions options, TextWriter notes)
    {
        if (options.vary == null) return null;
        var said = new List<string>();
        var variants = Deckmarch.Game.Sim.SimVariant.Build(options.contentDirectory ?? Deckmarch.Game.Content.GameContent.DefaultDirectory(), [options.vary], notes: said);
        foreach (var n in said) notes.WriteLine("note: " + n);
        if (variants.Count > 2)
            throw new Deckmarch.Engine.ContentException($"--vary \"{options.vary}\" makes {variants.Count - 1} variants; the window plays one: give each number one value");
        return variants.Count == 2 ? variants[1].texts : null;
    }

    private static string Shown(string path) => string.IsNullOrWhiteSpace(path) ? "" : path;
}
