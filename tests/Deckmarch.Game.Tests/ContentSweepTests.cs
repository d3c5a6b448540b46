/*
 * Breaks one content file at a time and starts a game on the result through Problem, which returns
 * null for a proper refusal or a clean run and a description of the fault otherwise. The JSON
 * sweep rewrites each file in memory and hands the text over as an overlay, so its cases never
 * touch the disk. Sprites, the palette and the font are instead broken on disk, in a copy of the
 * content that belongs to one worker and is restored after each case. Both sweeps run their cases
 * in parallel, gather the faults in a concurrent bag and fail once at the end with a sorted list.
 */
using System.Collections.Concurrent;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// Every shipped file broken in many small ways, one at a time: each either loads and plays its first frames,
/// or is refused with one short line that names the file. An exception's own message ("An item with the same
/// key has already been added") would reach the player as the whole error, naming nothing.
/// </summary>
public class ContentSweepTests
{
    /// <summary>
    /// Only read from: the JSON sweep lays its texts over this folder and the other sweep copies
    /// it, so parallel cases can share it.
    /// </summary>
    private static readonly string Shipped = GameContent.DefaultDirectory();

    // Values each JSON value is replaced by, as written in the file.
    private static readonly string[] Odd =
    [
        "null", "\"\"", "\"x\"", "\"" + new string('Z', 20_000) + "\"", "0", "-1", "0.5", "1e-30", "1e30", "1e400",
        "9223372036854775808", "true", "{}", "[]", "[1]", "{\"x\":1}",
    ];

    // Whole files: empty, not an object, cut in half...
    private static IEnumerable<(string what, string text)> WholeFiles(string text) =>
    [
        ("empty", ""), ("blank", "  \n"), ("null", "null"), ("a list", "[]"), ("an empty object", "{}"), ("a number", "1"),
        ("text", "\"x\""), ("cut in half", text[..(text.Length / 2)]), ("a stray comma", "{,}"),
        ("UTF-16 with its mark", Encoding.Unicode.GetString(Encoding.Unicode.GetPreamble()) + text),
    ];

    /// <summary>
    /// Takes the top folder only, not sprites or fonts. Bare names are enough, since they are both
    /// the overlay's key and the text looked for in the refusal. The ordinal order does not depend
    /// on the file system or the culture.
    /// </summary>
    public static TheoryData<string> JsonFiles() =>
        [.. Directory.GetFiles(Shipped, "*.json").Select(f => Path.GetFileName(f)).Order(StringComparer.Ordinal)];

    /// <summary>
    /// One run for each JSON file. Every node below the root gives 18 cases: 16 odd values, one
    /// removal and one doubling.
    /// </summary>
    [Theory]
    [MemberData(nameof(JsonFiles))]
    public void EveryBrokenValueOfAJsonFileIsRefusedNamingTheFile(string file)
    {
        var text = File.ReadAllText(Path.Combine(Shipped, file));
        // Comments must be skipped here, as the parser throws on them by default. The edited cases
        // are written from this tree and so carry no comments, while the whole-file cases use the
        // raw text.
        var root = JsonNode.Parse(text, documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip })!;
        var cases = new List<(string what, string text)>(WholeFiles(text));
        // The root comes first with an empty path, and replacing it makes the whole file one odd
        // value.
        foreach (var (path, node) in Walk(root, ""))
        {
            foreach (var odd in Odd)
                cases.Add(($"{path} = {Short(odd)}", Write(root, path, Edit.Replace, odd)));
            // Removing or doubling is done by the parent as it writes its members, and the root
            // has no parent.
            if (path.Length == 0) continue;
            cases.Add(($"{path} removed", Write(root, path, Edit.Remove, null)));
            cases.Add(($"{path} twice", Write(root, path, Edit.Twice, null)));
        }

        // Filled from many threads in no fixed order, so the message sorts the lines before it
        // takes the first 40.
        var problems = new ConcurrentBag<string>();
        Parallel.ForEach(cases, c =>
        {
            if (Problem(file, new Dictionary<string, string> { [file] = c.text }, null) is { } p) problems.Add($"{c.what}: {p}");
        });
        Assert.True(problems.IsEmpty, $"{problems.Count} of {cases.Count} broken {file} files went wrong:\n" + string.Join("\n", problems.Order().Take(40)));
    }

    // A sprite's whole text replaced: odd sizes, a far pivot, the extremes of the header, broken rows.
    private static IEnumerable<(string what, string? text)> Sprites(string text)
    {
        string Rows(int w, int h, char c) => string.Join("\n", Enumerable.Repeat(new string(c, w), h));
        // The text must contain the separator: without it IndexOf gives -1 and the body would
        // start at the third character. The body begins directly after the dashes, line break
        // included, which is why the case without a header trims it.
        int sep = text.IndexOf("---", StringComparison.Ordinal);
        var body = text[(sep + 3)..];
        // A null text means the file is deleted. Header cases put a line before the shipped text,
        // so the sprite's own header still follows it. The clear case turns all but the line
        // breaks into dots and so keeps the sprite's size.
        return
        [
            ("removed", null), ("empty", ""), ("no rows", "ppu 16\n---\n"), ("no header", "---\n" + body.TrimStart('\r', '\n')),
            ("1x1", "---\nk"), ("1x1 clear", "---\n."), ("200x200", "---\n" + Rows(200, 200, 'k')),
            ("1x120", "---\n" + Rows(1, 120, 'k')), ("120x1", "---\n" + Rows(120, 1, 'k')), ("70x6", "---\n" + Rows(70, 6, 'k')),
            ("all clear", "---\n" + string.Concat(body.Select(c => c is '\n' or '\r' ? c : '.'))),
            ("pivot 10 10", "pivot 10 10\n" + text), ("pivot -10 -10", "pivot -10 -10\n" + text),
            ("pivot NaN", "pivot NaN 0\n" + text), ("ppu 1", "ppu 1\n" + text), ("ppu 1024", "ppu 1024\n" + text), ("ppu 0", "ppu 0\n" + text),
            ("a char outside the palette", text + "\n" + new string('\u00e9', RowWidth(body))), ("a ragged row", text + "\nk"),
            ("CRLF", text.ReplaceLineEndings("\r\n")), ("a huge header", new string('h', 20_000) + "\n" + text),
        ];
    }

    /// <summary>
    /// Width of the first row that is not blank, or 0 if there is none. The body "\nkk\nkk" splits
    /// into "", "kk" and "kk" and gives 2. The row of foreign characters is made this wide so that
    /// its characters are at fault and not its length.
    /// </summary>
    private static int RowWidth(string body) =>
        body.Split('\n').Select(l => l.TrimEnd().Length).FirstOrDefault(n => n > 0);

    private static IEnumerable<(string what, string? text)> Palettes(string text)
    {
        var lines = text.Split('\n');
        yield return ("removed", null);
        yield return ("empty", "");
        yield return ("a huge line", new string('x', 20_000) + "\n" + text);
        // Repeats the line for 'k' at the end. First throws if the palette has no such line, which
        // fails the test while its cases are still being made.
        yield return ("a colour twice", text + "\n" + lines.First(l => l.StartsWith('k')));
        for (int i = 0; i < lines.Length; i++)
        {
            if (lines[i].Length == 0 || lines[i].StartsWith('#')) continue;
            yield return ($"line {i + 1} removed", string.Join('\n', lines.Where((_, j) => j != i)));
            // Keeps the line's first character and gives it five digits after the hash, so the key
            // stays known and only its colour is malformed.
            yield return ($"line {i + 1} not a colour", string.Join('\n', lines.Select((l, j) => j == i ? l[..1] + " #12345" : l)));
        }
    }

    private static IEnumerable<(string what, string? text)> Fonts(string text)
    {
        var lines = text.Split('\n');
        yield return ("removed", null);
        yield return ("empty", "");
        yield return ("no glyphs", text[..(text.IndexOf("---", StringComparison.Ordinal) + 3)]);
        // These strings must match the shipped font's header. Replace returns the text unchanged
        // when it finds nothing, and the case would then play an unbroken font.
        foreach (var (header, to) in new[] { ("height 9", "height 64"), ("height 9", "height 1"), ("baseline 7", "baseline 9"), ("spacing 1", "spacing 16"), ("spacing 1", "spacing 0") })
            yield return ($"{header} -> {to}", text.Replace(header, to));
        yield return ("a huge line", text + "\n" + new string('x', 20_000));
        // A glyph is taken as its "glyph " line and the nine rows below it, so a removal drops the
        // ten lines i to i + 9. The widening leaves the glyph line alone and pads each row to 300:
        // a row of 5 characters gets 295 more. Another glyph height would need both ranges
        // changed.
        for (int i = 0; i < lines.Length; i++)
        {
            if (!lines[i].StartsWith("glyph ", StringComparison.Ordinal)) continue;
            // A glyph removed: the game's text falls back on the question mark, which must be there.
            yield return ($"{lines[i]} removed", string.Join('\n', lines.Where((_, j) => j < i || j > i + 9)));
            // A glyph 300 pixels wide.
            yield return ($"{lines[i]} 300 wide", string.Join('\n', lines.Select((l, j) => j > i && j <= i + 9 ? l + new string('w', 300 - l.Length) : l)));
        }
    }

    /// <summary>
    /// The same check for the text files under sprites and fonts, which are broken on disk instead
    /// of being passed as overlay texts.
    /// </summary>
    [Fact]
    public void EveryBrokenSpritePaletteOrFontIsRefusedNamingTheFile()
    {
        // The first string joins the relative path and the label with a bar and is split again
        // inside the loop, so a path must not contain a bar itself.
        var cases = new List<(string file, string? text)>();
        var sprites = Path.Combine(Shipped, "sprites");
        foreach (var path in Directory.GetFiles(sprites, "*.txt").Order(StringComparer.Ordinal))
        {
            var text = File.ReadAllText(path);
            var name = Path.GetFileName(path);
            var made = name == "palette.txt" ? Palettes(text) : Sprites(text);
            foreach (var (what, broken) in made) cases.Add(($"sprites/{name}|{what}", broken));
        }
        foreach (var (what, broken) in Fonts(File.ReadAllText(Path.Combine(Shipped, "fonts", GameContent.FontFile))))
            cases.Add(($"fonts/{GameContent.FontFile}|{what}", broken));

        var problems = new ConcurrentBag<string>();
        // Each worker gets its own temporary folder, hands it on from case to case and disposes it
        // at the end. Workers therefore never write to the same file, and the content is copied
        // once for each worker rather than for each case.
        Parallel.ForEach(cases, () => new TempFolder("deckmarch-sweep"), (c, _, temp) =>
        {
            var content = Path.Combine(temp.path, "content");
            if (!Directory.Exists(content)) FixtureContent.CopyFolder(Shipped, content);
            var (file, what) = (c.file.Split('|')[0], c.file.Split('|')[1]);
            var path = Path.Combine(content, file);
            // Read before the break, so that the file can be put back for the worker's next case.
            // Without that, faults would pile up and a later refusal could name the wrong file.
            var original = File.ReadAllText(path);
            if (c.text == null) File.Delete(path);
            else File.WriteAllText(path, c.text);
            // A palette's fault shows in the sprites drawn with it: the line names the sprite and the palette.
            var named = file.EndsWith("palette.txt", StringComparison.Ordinal) ? "palette" : Path.GetFileName(file);
            if (Problem(named, null, content) is { } p) problems.Add($"{file} {what}: {p}");
            // Reached even when the game fails to load, because Problem turns exceptions into
            // text. It also creates a deleted file again.
            File.WriteAllText(path, original);
            return temp;
        }, temp => temp.Dispose());
        Assert.True(problems.IsEmpty, $"{problems.Count} of {cases.Count} broken files went wrong:\n" + string.Join("\n", problems.Order().Take(60)));
    }

    /// <summary>What went wrong loading and playing the content, or null when it was refused properly or played.</summary>
    private static string? Problem(string file, IReadOnlyDictionary<string, string>? texts, string? directory)
    {
        try
        {
            // Loading and playing share one try, so a fault that shows only in the first five
            // frames counts as well. Preferences in memory keep parallel hosts from sharing a
            // file, and the fixed seed is the same for each case.
            var host = GameHost.Create(new GameHostOptions
            {
                contentDirectory = directory ?? Shipped, contentTexts = texts, inMemoryPrefs = true, seed = 1, hideSettings = true,
            });
            host.RunFrames(5);
            return null;
        }
        catch (ContentException ex)
        {
            // The checks run in order and the first one broken is reported: the file is named, the
            // message is one line, and it has at most 400 characters.
            if (!ex.Message.Contains(file, StringComparison.Ordinal)) return "names no file: " + Short(ex.Message);
            if (ex.Message.Contains('\n')) return "more than one line: " + Short(ex.Message);
            // Catches a refusal that quotes a 20,000-character value in full.
            if (ex.Message.Length > 400) return $"{ex.Message.Length} characters long: " + Short(ex.Message);
            return null;
        }
        catch (Exception ex)
        {
            // Any other exception type is a fault, even if its message happens to name the file.
            return $"{ex.GetType().Name}: {Short(ex.Message)}";
        }
    }

    /// <summary>
    /// Cuts to 120 characters and an ellipsis, which keeps the 20,000-character values out of the
    /// labels and the report.
    /// </summary>
    private static string Short(string s) => s.Length <= 120 ? s : s[..120] + "…";

    private enum Edit { Replace, Remove, Twice }

    // Every node with its path ("kinds[0].sprite"); the root's path is empty.
    private static IEnumerable<(string path, JsonNode node)> Walk(JsonNode node, string path)
    {
        // Parents come before their children. The paths must be built exactly as WriteNode builds
        // them, or an edit would match nothing and the case would be an unbroken file. Null
        // children are not visited, so they get no cases of their own, though WriteNode still
        // writes them.
        yield return (path, node);
        if (node is JsonObject o)
        {
            foreach (var (key, child) in o)
                if (child != null)
                    foreach (var x in Walk(child, path.Length == 0 ? key : path + "." + key)) yield return x;
        }
        else if (node is JsonArray a)
        {
            for (int i = 0; i < a.Count; i++)
                if (a[i] != null)
                    foreach (var x in Walk(a[i]!, $"{path}[{i}]")) yield return x;
        }
    }

    // The file written out with one edit at the path: written by hand, as a node cannot hold a key twice or 1e400.
    private static string Write(JsonNode root, string target, Edit edit, string? value)
    {
        var sb = new StringBuilder();
        WriteNode(sb, root, "", target, edit, value);
        return sb.ToString();
    }

    /// <summary>
    /// Walks the tree with the same path rules as Walk. A replacement happens at the node itself,
    /// while removal and doubling happen in its parent, which owns the key and the comma.
    /// </summary>
    private static void WriteNode(StringBuilder sb, JsonNode? node, string path, string target, Edit edit, string? value)
    {
        // The value goes in raw, so it must already be JSON text with its own quotes. Returning
        // here leaves out the node's old children.
        if (path == target && edit == Edit.Replace) { sb.Append(value); return; }
        switch (node)
        {
            case JsonObject o:
                sb.Append('{');
                // Tracks what has been written, not the position: removing "a" from {"a":1,"b":2}
                // must give {"b":2} without a leading comma.
                bool first = true;
                foreach (var (key, child) in o)
                {
                    var at = path.Length == 0 ? key : path + "." + key;
                    if (at == target && edit == Edit.Remove) continue;
                    // Runs twice only for the node to be doubled, so {"a":1} becomes
                    // {"a":1,"a":1}.
                    for (int n = at == target && edit == Edit.Twice ? 2 : 1; n > 0; n--)
                    {
                        if (!first) sb.Append(',');
                        first = false;
                        sb.Append(JsonSerializer.Serialize(key)).Append(':');
                        WriteNode(sb, child, at, target, edit, value);
                    }
                }
                sb.Append('}');
                break;
            case JsonArray a:
                sb.Append('[');
                bool firstItem = true;
                for (int i = 0; i < a.Count; i++)
                {
                    var at = $"{path}[{i}]";
                    if (at == target && edit == Edit.Remove) continue;
                    // A doubled element stands beside itself, so [1,2] doubled at [0] becomes
                    // [1,1,2] and the later elements move up by one.
                    for (int n = at == target && edit == Edit.Twice ? 2 : 1; n > 0; n--)
                    {
                        if (!firstItem) sb.Append(',');
                        firstItem = false;
                        WriteNode(sb, a[i], at, target, edit, value);
                    }
                }
                sb.Append(']');
                break;
            default:
                // A JSON null is a null reference in the tree, so it has to be written out by
                // hand.
                sb.Append(node?.ToJsonString() ?? "null");
                break;
        }
    }
}
