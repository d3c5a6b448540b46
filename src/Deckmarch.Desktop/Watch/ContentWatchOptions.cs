using Deckmarch.Cli;

namespace Deckmarch.Desktop.Watch;

/// <summary>What --watch asks of the rest of the command line.</summary>
public static class ContentWatchOptions
{
    /// <summary>Why the options cannot go with --watch, as one line; null if they can.</summary>
    public static string? Problem(DesktopOptions options)
    {
        if (!options.watch) return null;
        // Both replay input against the content a game began with, which a reload changes under them.
        if (options.recordPath != null) return "--watch and --record cannot go together: a recording replays on the content it began with; choose one";
        if (options.inputScriptPath != null) return "--watch and --input-script cannot go together: a script replays on the content it began with; choose one";
        return null;
    }

    /// <summary>The options with the folder --watch watches filled in, when none was given.</summary>
    public static DesktopOptions WithFolder(DesktopOptions options, string executableDirectory) =>
        options.watch && options.contentDirectory == null
            ? options with { contentDirectory = ContentFolder.ForWatch(executableDirectory) }
            : options;
}
