namespace Deckmarch.Game.Tests;

/// <summary>
/// Content with numbers of its own (Fixtures/content: heroes, enemies, waves and cards), for tests that
/// depend on particular numbers, so that tuning the shipped content breaks none of them.
/// </summary>
public static class FixtureContent
{
    public static readonly string Numbers = Path.Combine(AppContext.BaseDirectory, "Fixtures", "content");

    /// <summary>A whole content folder in <paramref name="into"/>: the shipped one with the fixture's numbers over it.</summary>
    public static string Build(TempFolder into)
    {
        var to = into.File("content");
        CopyFolder(GameContent.DefaultDirectory(), to);
        foreach (var f in Directory.GetFiles(Numbers))
            File.Copy(f, Path.Combine(to, Path.GetFileName(f)), overwrite: true);
        return to;
    }

    /// <summary>The text with the first occurrence of <paramref name="find"/> replaced; it must occur.</summary>
    public static string ReplaceFirst(string text, string find, string replace)
    {
        int i = text.IndexOf(find, StringComparison.Ordinal);
        return text[..i] + replace + text[(i + find.Length)..];
    }

    /// <summary>A folder and everything under it, copied.</summary>
    public static void CopyFolder(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(to, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(to, Path.GetRelativePath(from, f)));
    }
}
