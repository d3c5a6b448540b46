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

    private static string Shown(string path) => string.IsNullOrWhiteSpace(path) ? "" : path;
}
