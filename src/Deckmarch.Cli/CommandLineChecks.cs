namespace Deckmarch.Cli;

/// <summary>
/// The command line's paths, checked before the game is built, so a bad one costs one error line and
/// no frame: an output that could not be written would otherwise fail only after the whole run.
/// </summary>
public static class CommandLineChecks
{
    /// <summary>The first problem with the options' paths, as one plain line, or null.</summary>
    public static string? Check(DesktopOptions options)
    {
        if (options.prefsPath is { } prefs && OutputProblem(prefs, probe: false) is { } p) return $"--prefs {Shown(prefs)}{p}";
        if (options.contentDirectory is { } content && FolderProblem(content) is { } c) return $"--content {Shown(content)}{c}";
        if (options.inputScriptPath is { } script && InputFileProblem(script) is { } s) return $"--input-script {Shown(script)}{s}";
        if (options.screenshotPath is { } shot && OutputProblem(shot, probe: true) is { } o) return $"--screenshot {Shown(shot)}{o}";
        if (options.dumpStatePath is { } dump && OutputProblem(dump, probe: true) is { } d) return $"--dump-state {Shown(dump)}{d}";
        return null;
    }

    private static string Shown(string path) => string.IsNullOrWhiteSpace(path) ? "" : path;

    /// <summary>
    /// Why no file could be written at the path: none given, a folder, a folder part that is a file, or
    /// (with <paramref name="probe"/>) a place that refuses a new file. Missing folders are fine: they are made.
    /// </summary>
    public static string? OutputProblem(string path, bool probe)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file name";
        string full;
        try
        {
            full = Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return ": is not a valid path";
        }
        if (Directory.Exists(full) || Path.EndsInDirectorySeparator(path)) return ": is a folder, not a file";
        string? existing = null;
        for (var dir = Path.GetDirectoryName(full); !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $": {dir} is a file, not a folder";
            if (Directory.Exists(dir))
            {
                existing = dir;
                break;
            }
        }
        if (!probe || existing == null) return null;
        try
        {
            if (File.Exists(full))
            {
                // Opened for writing and closed again: nothing in it changes.
                using (new FileStream(full, FileMode.Open, FileAccess.Write)) { }
            }
            else
            {
                var test = Path.Combine(existing, ".deckmarch-write-test-" + Guid.NewGuid().ToString("N"));
                using (new FileStream(test, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex is UnauthorizedAccessException ? $": cannot be written (no permission)" : $": cannot be written in {existing}";
        }
    }

    public static string? FolderProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a folder name";
        if (File.Exists(path)) return ": is not a folder";
        if (!Directory.Exists(path)) return ": no such folder";
        return null;
    }

    public static string? InputFileProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file name";
        if (Directory.Exists(path)) return ": is a folder, not a file";
        if (!File.Exists(path)) return ": no such file";
        return null;
    }
}
