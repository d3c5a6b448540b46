using System.Text.RegularExpressions;

namespace Deckmarch.Game.Tests;

/// <summary>The house's rules that the compiler does not keep: each folder one namespace, and which rooms may not name which.</summary>
public class RoomTests
{
    private static string GameSource()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Deckmarch.Game");
            if (Directory.Exists(path)) return path;
        }
        throw new DirectoryNotFoundException("src/Deckmarch.Game");
    }

    private static readonly Dictionary<string, string> Plural = new()
    {
        ["Card"] = "Cards", ["Hero"] = "Heroes", ["Enemy"] = "Enemies", ["BackgroundController"] = "BackgroundControllers", ["Character"] = "Characters",
    };

    private static IEnumerable<(string folder, string text)> Files()
    {
        var root = GameSource();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder.StartsWith("bin", StringComparison.Ordinal) || folder.StartsWith("obj", StringComparison.Ordinal)) continue;
            yield return (folder == "." ? "" : folder, File.ReadAllText(file));
        }
    }

    private static string NamespaceOf(string folder)
    {
        if (folder.Length == 0) return "Deckmarch.Game";
        var parts = folder.Split('/');
        parts[0] = Plural.GetValueOrDefault(parts[0], parts[0]);
        return "Deckmarch.Game." + string.Join('.', parts);
    }

    [Fact]
    public void Every_file_is_in_its_folders_namespace()
    {
        var wrong = Files()
            .Select(f => (f.folder, declared: Regex.Match(f.text, @"^namespace ([\w.]+);", RegexOptions.Multiline).Groups[1].Value))
            .Where(f => f.declared != NamespaceOf(f.folder))
            .Select(f => $"{f.folder}: {f.declared}")
            .ToList();
        Assert.Empty(wrong);
    }

    // Which rooms may not name which: the host is handed the simulator's hook, and only the wiring builds templates.
    public static TheoryData<string, string> Forbidden => new()
    {
        { "Host", "Sim" },
        { "Look", "" },
        { "Card", "Templates" }, { "Hero", "Templates" }, { "Enemy", "Templates" }, { "GameSystem", "Templates" },
        { "Animations", "Templates" }, { "Art", "Templates" }, { "Panels", "Templates" }, { "Input", "Templates" },
        { "Sound", "Templates" }, { "Content", "Templates" }, { "BackgroundController", "Templates" }, { "Tutorial", "Templates" },
        { "Host", "Templates" }, { "Sim", "Templates" }, { "Progress", "Templates" },
    };

    [Theory]
    [MemberData(nameof(Forbidden))]
    public void A_room_names_nothing_of_a_room_it_must_not_depend_on(string room, string other)
    {
        // By a using line or a qualified name; an empty name: no room of the game at all.
        var used = new Regex(@"\bDeckmarch\.Game" + (other.Length > 0 ? @"\." + other + @"\b" : @"\b"));
        var declaration = new Regex(@"^namespace [\w.]+;", RegexOptions.Multiline);
        var offenders = Files()
            .Where(f => (f.folder == room || f.folder.StartsWith(room + "/", StringComparison.Ordinal)) && used.IsMatch(declaration.Replace(f.text, "")))
            .ToList();
        Assert.True(Files().Any(f => f.folder == room), $"no folder {room}");
        Assert.Empty(offenders.Select(f => f.folder));
    }

    /// <summary>Each .cs file of a project's source folder, with its folder relative to the project ("" at the top).</summary>
    private static IEnumerable<(string folder, string text)> ProjectFiles(string project)
    {
        var root = Path.Combine(Path.GetDirectoryName(GameSource())!, project);
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder.StartsWith("bin", StringComparison.Ordinal) || folder.StartsWith("obj", StringComparison.Ordinal)) continue;
            yield return (folder == "." ? "" : folder, File.ReadAllText(file));
        }
    }

    // The executables and what they share keep the game's rule, without its plurals.
    [Theory]
    [InlineData("Deckmarch.Desktop")]
    [InlineData("Deckmarch.Workbench")]
    [InlineData("Deckmarch.Cli")]
    public void Every_file_of_the_executables_is_in_its_folders_namespace(string project)
    {
        var files = ProjectFiles(project).ToList();
        Assert.NotEmpty(files);
        var wrong = files
            .Select(f => (f.folder, declared: Regex.Match(f.text, @"^namespace ([\w.]+);", RegexOptions.Multiline).Groups[1].Value))
            .Where(f => f.declared != (f.folder.Length == 0 ? project : project + "." + f.folder.Replace('/', '.')))
            .Select(f => $"{f.folder}: {f.declared}")
            .ToList();
        Assert.Empty(wrong);
    }
}
