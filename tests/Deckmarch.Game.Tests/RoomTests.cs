using System.Text.RegularExpressions;

namespace Deckmarch.Game.Tests;

/// <summary>The house's rules that the compiler does not keep: each folder one namespace, and which rooms may take from which.</summary>
public class RoomTests
{
    private static string GameSource() => RepoPaths.Folder("src", "Deckmarch.Game");

    private static readonly Dictionary<string, string> Plural = new()
    {
        ["Card"] = "Cards", ["Hero"] = "Heroes", ["Enemy"] = "Enemies", ["BackgroundController"] = "BackgroundControllers", ["Character"] = "Characters",
    };

    private static IEnumerable<(string folder, string path, string text)> Files()
    {
        var root = GameSource();
        foreach (var file in Directory.EnumerateFiles(root, "*.cs", SearchOption.AllDirectories))
        {
            var folder = Path.GetRelativePath(root, Path.GetDirectoryName(file)!).Replace('\\', '/');
            if (folder.StartsWith("bin", StringComparison.Ordinal) || folder.StartsWith("obj", StringComparison.Ordinal)) continue;
            yield return (folder == "." ? "" : folder, Path.GetRelativePath(root, file).Replace('\\', '/'), File.ReadAllText(file));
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

    // The game's rooms, bottom to top ("" is the top folder, GameManager's). A room takes from the rooms of the
    // layers below its own; from its own layer or above only where an exception says so.
    private static readonly string[][] Layers =
    [
        ["Look", "Animations", "Character", "Hero/Weapon"],
        ["GameSystem"],
        ["Sound", "Progress", "BackgroundController"],
        ["Panels"],
        ["Card", "Hero", "Enemy"],
        ["Art", "Tutorial", "Guidance", "Outcomes", "Chronicle"],
        ["Content", "Input", ""],
        ["Templates"],
        ["Scenes"],
        ["Showcases"],
        ["Host"],
        ["Sim"],
    ];

    // The design's own: its fight classes hold each other, and the cards tell the guidance's line why a card went back.
    private static readonly (string room, string other)[] Exceptions =
    [
        ("Card", "Hero"), ("Hero", "Card"), ("Hero", "Enemy"), ("Enemy", "Hero"),
        ("Card", "Guidance"),
    ];

    // Nothing but the wiring names a template, whatever it stands on.
    private static readonly string[] TemplateTakers = ["Scenes", "Showcases"];

    private static int LayerOf(string room) => Array.FindIndex(Layers, l => l.Contains(room));

    private static bool MayTake(string room, string other) =>
        LayerOf(other) < LayerOf(room) && (other != "Templates" || TemplateTakers.Contains(room))
        || Exceptions.Contains((room, other));

    /// <summary>The room a folder belongs to: the longest room whose folder holds it; null for a folder no layer names.</summary>
    private static string? RoomOf(string folder) =>
        folder.Length == 0 ? "" : Layers.SelectMany(l => l)
            .Where(r => r.Length > 0 && (folder == r || folder.StartsWith(r + "/", StringComparison.Ordinal)))
            .MaxBy(r => r.Length);

    private static readonly Regex Qualified = new(@"\bDeckmarch\.Game(\.\w+)*");
    private static readonly Regex Declaration = new(@"^namespace [\w.]+;", RegexOptions.Multiline);
    private static readonly Regex Declared = new(@"\b(?:class|struct|interface|enum|record)\s+(\w+)");
    private static readonly Regex CommentsAndStrings = new(@"'(?:\\.|[^'\\])'|""(?:\\.|[^""\\])*""|//[^\n]*|/\*.*?\*/", RegexOptions.Singleline);

    /// <summary>
    /// The rooms each room takes from, with the files that take: by a using line or a qualified name, and by
    /// a simple name of a type in a namespace that encloses the file's own, which C# finds without a using.
    /// </summary>
    private static Dictionary<string, SortedDictionary<string, SortedSet<string>>> Taken()
    {
        var files = Files().Select(f => (f.folder, f.path, f.text, room: RoomOf(f.folder), code: CommentsAndStrings.Replace(f.text, " "))).ToList();
        var rooms = Layers.SelectMany(l => l).ToList();
        var types = rooms.ToDictionary(r => r, r => files.Where(f => f.room == r)
            .SelectMany(f => Declared.Matches(f.code).Select(m => m.Groups[1].Value)).ToHashSet());
        var taken = rooms.ToDictionary(r => r, _ => new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal));
        void Add(string room, string other, string path)
        {
            if (other == room) return;
            if (!taken[room].TryGetValue(other, out var where)) taken[room][other] = where = new SortedSet<string>(StringComparer.Ordinal);
            where.Add(path);
        }
        foreach (var f in files.Where(f => f.room != null))
        {
            foreach (Match m in Qualified.Matches(Declaration.Replace(f.text, "")))
            {
                var other = rooms.Where(r => m.Value == NamespaceOf(r) || m.Value.StartsWith(NamespaceOf(r) + ".", StringComparison.Ordinal))
                    .MaxBy(r => NamespaceOf(r).Length);
                if (other != null) Add(f.room!, other, f.path);
            }
            var own = NamespaceOf(f.room!);
            foreach (var enclosing in rooms.Where(r => r != f.room && own.StartsWith(NamespaceOf(r) + ".", StringComparison.Ordinal)))
                if (types[enclosing].Any(t => Regex.IsMatch(f.code, @"\b" + t + @"\b"))) Add(f.room!, enclosing, f.path);
        }
        return taken;
    }

    [Fact]
    public void Every_room_stands_once_in_the_layer_order()
    {
        var rooms = Layers.SelectMany(l => l).ToList();
        Assert.Equal(rooms.Count, rooms.Distinct().Count());
        Assert.Empty(Files().Where(f => RoomOf(f.folder) == null).Select(f => f.folder).Distinct());
        var found = Files().Select(f => RoomOf(f.folder)).ToHashSet();
        Assert.Empty(rooms.Except(found));
    }

    public static TheoryData<string> Rooms() => new(Layers.SelectMany(l => l));

    [Theory]
    [MemberData(nameof(Rooms))]
    public void A_room_takes_only_from_the_rooms_its_layer_stands_on(string room)
    {
        var wrong = Taken()[room].Where(t => !MayTake(room, t.Key))
            .Select(t => $"{(room.Length == 0 ? "(top)" : room)} takes from {(t.Key.Length == 0 ? "(top)" : t.Key)}: {string.Join(", ", t.Value)}")
            .ToList();
        Assert.Empty(wrong);
    }

    [Fact]
    public void Each_exception_is_taken()
    {
        // An exception the code no longer needs is a door left open: close it here and in the notes.
        var taken = Taken();
        var unused = Exceptions.Where(e => !taken[e.room].ContainsKey(e.other)).Select(e => $"{e.room} from {e.other}");
        Assert.Empty(unused);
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
