namespace Deckmarch.Game.Tests;

/// <summary>The repository's own folders, found by walking up from the tests' output folder.</summary>
public static class RepoPaths
{
    /// <summary>The folder at this path relative to the repository's top (parts joined), which must exist.</summary>
    public static string Folder(params string[] parts)
    {
        var relative = Path.Combine(parts);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, relative);
            if (Directory.Exists(path)) return path;
        }
        throw new DirectoryNotFoundException(relative);
    }
}
