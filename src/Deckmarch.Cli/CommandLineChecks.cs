using System.CommandLine.Parsing;

namespace Deckmarch.Cli;

/// <summary>
/// What the game's and the workbench's command lines keep alike: a refused one is one "error:" line and
/// exit code 2; whole numbers are read with the same messages; paths are checked before any work, so a bad
/// one costs one error line and no frame: an output that could not be written would otherwise fail only
/// after the whole run.
/// </summary>
public static class CommandLineChecks
{
    public const int ExitOk = 0;
    public const int ExitError = 2;

    /// <summary>Writes the message as one "error:" line on standard error and gives the exit code that goes with it.</summary>
    public static int Fail(string message)
    {
        var line = message.ReplaceLineEndings(" ").Trim();
        Console.Error.WriteLine("error: " + (line.Length > 0 ? line : "unknown failure"));
        return ExitError;
    }

    public static int? ParseInt(ArgumentResult r, string name, int min)
    {
        if (r.Tokens.Count != 1)
        {
            r.AddError($"{name} takes one number");
            return null;
        }
        var text = r.Tokens[0].Value;
        if (!int.TryParse(text, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int value))
        {
            // A whole number beyond 32 bits is a number all the same: say so rather than "not a whole number".
            bool whole = System.Numerics.BigInteger.TryParse(text, System.Globalization.NumberStyles.Integer,
                System.Globalization.CultureInfo.InvariantCulture, out var big);
            r.AddError(!whole ? $"{name} expects a whole number, not \"{text}\""
                : big > 0 ? $"{name} {text} is too large (at most {int.MaxValue})"
                : $"{name} {text} is too small (at least {Math.Max(min, int.MinValue)})");
            return null;
        }
        if (value < min)
        {
            r.AddError($"{name} must be at least {min}, not {value}");
            return null;
        }
        return value;
    }

    /// <summary>
    /// The first output of the list that could not be written, as one line naming its flag ("--report
    /// afile/r.html: afile is a file, not a folder"), or null. Every output a command writes goes through here,
    /// before any work: a new output flag adds its line to the command's list.
    /// </summary>
    public static string? OutputsProblem(params OutputPath[] outputs)
    {
        foreach (var o in outputs)
        {
            if (o.path is not { } path) continue;
            var problem = o.folder ? FolderOutputProblem(path) : OutputProblem(path, o.probe);
            if (problem != null) return $"{o.flag} {(string.IsNullOrWhiteSpace(path) ? "" : path)}{problem}";
        }
        return null;
    }

    /// <summary>
    /// Why no file could be written at the path: none given, a folder, a folder part that is a file, or
    /// (with <paramref name="probe"/>) a place that refuses a new file. Missing folders are fine: they are made.
    /// </summary>
    public static string? OutputProblem(string path, bool probe)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a file name";
        if (FullPath(path) is not { } full) return ": is not a valid path";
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
                return null;
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex is UnauthorizedAccessException ? $": cannot be written (no permission)" : $": cannot be written in {existing}";
        }
        return WriteProblem(existing);
    }

    /// <summary>
    /// Why no files could be written in the folder: none given, a file in its place or above it, or (where it,
    /// or the nearest folder above that it would be made in, exists) a place that refuses a new file.
    /// </summary>
    public static string? FolderOutputProblem(string path)
    {
        if (string.IsNullOrWhiteSpace(path)) return "needs a folder name";
        if (FullPath(path) is not { } full) return ": is not a valid path";
        if (File.Exists(full)) return ": is a file, not a folder";
        for (var dir = full; !string.IsNullOrEmpty(dir); dir = Path.GetDirectoryName(dir))
        {
            if (File.Exists(dir)) return $": {dir} is a file, not a folder";
            if (Directory.Exists(dir)) return WriteProblem(dir);
        }
        return null;
    }

    private static string? FullPath(string path)
    {
        try
        {
            return Path.GetFullPath(path);
        }
        catch (Exception ex) when (ex is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return null;
        }
    }

    // A file made and deleted again in the folder: whether the run will be able to write there.
    private static string? WriteProblem(string folder)
    {
        try
        {
            var test = Path.Combine(folder, ".deckmarch-write-test-" + Guid.NewGuid().ToString("N"));
            using (new FileStream(test, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return ex is UnauthorizedAccessException ? ": cannot be written (no permission)" : $": cannot be written in {folder}";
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
