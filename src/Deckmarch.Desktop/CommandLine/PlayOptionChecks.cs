using Deckmarch.Cli;

namespace Deckmarch.Desktop.CommandLine;

/// <summary>The play command line's paths, checked before the game is built.</summary>
public static class PlayOptionChecks
{
    /// <summary>The first problem with the options' paths, as one plain line, or null.</summary>
    public static string? Check(DesktopOptions options)
    {
        if (options.prefsPath is { } prefs && CommandLineChecks.OutputProblem(prefs, probe: false) is { } p) return $"--prefs {Shown(prefs)}{p}";
        if (options.contentDirectory is { } content && CommandLineChecks.FolderProblem(content) is { } c) return $"--content {Shown(content)}{c}";
        if (options.inputScriptPath is { } script && CommandLineChecks.InputFileProblem(script) is { } s) return $"--input-script {Shown(script)}{s}";
        if (options.screenshotPath is { } shot && CommandLineChecks.OutputProblem(shot, probe: true) is { } o) return $"--screenshot {Shown(shot)}{o}";
        if (options.dumpStatePath is { } dump && CommandLineChecks.OutputProblem(dump, probe: true) is { } d) return $"--dump-state {Shown(dump)}{d}";
        return null;
    }

    private static string Shown(string path) => string.IsNullOrWhiteSpace(path) ? "" : path;
}
