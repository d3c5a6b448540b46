namespace Deckmarch.Cli;

/// <summary>Where --watch and the sim look when no --content is given: the folder an author edits.</summary>
public static class ContentFolder
{
    public const string SolutionFile = "Deckmarch.slnx";

    /// <summary>
    /// The content/ of the source tree the executable was built in (the first folder up from it holding
    /// the solution file and a content/ folder), so that `dotnet run` watches the files the author edits,
    /// not the build's copy; outside a source tree, the content/ beside the executable.
    /// </summary>
    public static string ForWatch(string executableDirectory)
    {
        for (var dir = new DirectoryInfo(executableDirectory); dir != null; dir = dir.Parent)
        {
            var content = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, SolutionFile)) && Directory.Exists(content)) return content;
        }
        return Path.Combine(executableDirectory, "content");
    }
}
