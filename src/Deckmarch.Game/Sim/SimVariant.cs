using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.Content;

namespace Deckmarch.Game.Sim;

/// <summary>One version of the content a sim plays: the unchanged content, or it with some numbers changed.</summary>
public sealed class SimVariant
{
    public const string BaseLabel = "base";

    /// <summary>Joins the numbers a variant changes at once, in --vary and in its label.</summary>
    public const char And = '&';
    public const string Joiner = " & ";

    /// <summary>Values one list or range may give, and variants one sim may play: past these it is a slip of the keyboard.</summary>
    public const int MaxValues = 100;
    public const int MaxVariants = 100;

    /// <summary>The column's name: "base", or what it changed ("Skeleton.baseDMGEnemy=6 &amp; Mage.baseHPHero=34").</summary>
    public required string label { get; init; }

    /// <summary>The patched files' texts by their names; null for the unchanged content.</summary>
    public IReadOnlyDictionary<string, string>? texts { get; init; }

    /// <summary>The numbers it changes, in the order given; none for the base.</summary>
    public IReadOnlyList<SimChange> changes { get; init; } = [];

    /// <summary>The --vary argument that plays this variant alone: "FILE:KEY=V &amp; FILE:KEY=V".</summary>
    public string argument => string.Join(Joiner, changes.Select(c => c.argument));

    /// <summary>
    /// The unchanged content first, then the variants of each --vary. One --vary is a list of values
    /// (<c>PATH=V1,V2</c>, a range <c>LOW:HIGH:STEP</c> among them), or several numbers changed at once
    /// (<c>PATH=V &amp; PATH=V</c>; a part without a file takes the file of the part before it), whose lists, if
    /// longer than one, go together value by value. Several --vary add their variants side by side, or with
    /// <paramref name="grid"/> their cross product. A variant that plays the shipped numbers, or another
    /// variant's, is left out with a note. Every variant is loaded and checked here, so a path that names
    /// nothing or a value the content refuses stops the run before it plays.
    /// </summary>
    public static List<SimVariant> Build(string contentDirectory, IReadOnlyList<string> varies, bool grid = false, ICollection<string>? notes = null)
    {
        if (!Directory.Exists(contentDirectory)) throw new ContentException($"content folder {contentDirectory} does not exist");
        var originals = new Dictionary<string, string>(StringComparer.Ordinal);
        var flags = varies.Select(v => Parse(v, contentDirectory, originals)).ToList();

        IEnumerable<List<SimChange>> combined = grid
            ? flags.Aggregate((IEnumerable<List<SimChange>>)[[]], (sofar, flag) => sofar.SelectMany(a => flag.Select(b => a.Concat(b).ToList())))
            : flags.SelectMany(f => f);
        var sets = combined.ToList();
        if (sets.Count > MaxVariants) throw new ContentException($"--vary makes {sets.Count} variants; at most {MaxVariants} play in one sim");

        // Two files may hold the same keys: their labels then carry the whole path.
        var all = sets.SelectMany(s => s).ToList();
        foreach (var c in all)
            c.name = all.Any(o => o.patch.path != c.patch.path && o.patch.label == c.patch.label) ? c.patch.path : c.patch.label;

        var list = new List<SimVariant> { new() { label = BaseLabel } };
        var played = new List<(string label, HashSet<(string, double)> effect)>();
        foreach (var changes in sets)
        {
            var label = string.Join(Joiner, changes.Select(c => c.label));
            var twice = changes.GroupBy(c => c.place).FirstOrDefault(g => g.Count() > 1);
            if (twice != null) throw new ContentException($"--vary {label}: changes {twice.Key} twice");
            var effect = changes.Where(c => c.value != c.shipped).Select(c => (c.place, c.value)).ToHashSet();
            if (effect.Count == 0)
            {
                notes?.Add($"--vary {label}: the content's own {(changes.Count == 1 ? "value" : "values")}, which base plays; left out");
                continue;
            }
            if (played.FirstOrDefault(p => p.effect.SetEquals(effect)) is { label: { } same })
            {
                notes?.Add($"--vary {label}: plays the numbers of {same}; left out");
                continue;
            }
            played.Add((label, effect));
            list.Add(new SimVariant { label = label, texts = Patched(contentDirectory, changes, originals), changes = changes });
        }
        return list;
    }

    // One --vary into its variants, each a list of changes; the shipped number of each path is read on the way.
    private static List<List<SimChange>> Parse(string vary, string directory, Dictionary<string, string> originals)
    {
        var parts = vary.Split(And).Select(p => p.Trim()).ToList();
        if (parts.Any(p => p.Length == 0)) throw new ContentException($"--vary \"{vary}\" has an empty part; join the numbers changed at once with \" {And} \"");
        var lists = new List<(ContentPatch patch, List<double> values, double shipped, string place)>();
        string? file = null;
        foreach (var part in parts)
        {
            int eq = part.IndexOf('=');
            if (eq <= 0 || eq == part.Length - 1) throw new ContentException($"--vary \"{part}\" is not PATH=V1,V2,… (for example enemies.json:kinds.Skeleton.baseDMGEnemy=6,8,10)");
            var path = part[..eq].Trim();
            // A later part may leave its file out: it is the file of the part before it.
            if (!path.Contains(':'))
            {
                if (file == null) throw new ContentException($"--vary \"{part}\" names no file: write FILE:KEY.KEY=V (a later part after \" {And} \" may leave the file out)");
                path = file + ":" + path;
            }
            ContentPatch patch;
            try { patch = ContentPatch.Parse(path); }
            catch (ContentException ex) { throw new ContentException("--vary " + ex.Message); }
            file = patch.file;
            if (!originals.TryGetValue(patch.file, out var original))
            {
                var full = Path.Combine(directory, patch.file);
                if (!File.Exists(full)) throw new ContentException($"--vary {patch.path}: the content has no file {patch.file}");
                originals[patch.file] = original = File.ReadAllText(full);
            }
            var values = Values(part[(eq + 1)..], patch);
            (double shipped, string place) found;
            try { found = patch.Read(original); }
            catch (ContentException ex) { throw new ContentException($"--vary {patch.path}={part[(eq + 1)..].Trim()}: {Unprefixed(ex.Message, patch.path)}"); }
            lists.Add((patch, values, found.shipped, found.place));
        }
        var lengths = lists.Select(l => l.values.Count).Where(n => n > 1).Distinct().ToList();
        if (lengths.Count > 1)
            throw new ContentException($"--vary \"{vary}\": its parts list {string.Join(" and ", lengths)} values; numbers changed at once take one value each, or lists of one length (their values go together in order)");
        int count = lengths.Count == 1 ? lengths[0] : 1;
        var variants = new List<List<SimChange>>();
        for (int i = 0; i < count; i++)
            variants.Add(lists.Select(l => new SimChange { patch = l.patch, value = l.values.Count == 1 ? l.values[0] : l.values[i], shipped = l.shipped, place = l.place }).ToList());
        return variants;
    }

    /// <summary>"6,8", "30:40:2" (30, 32 … 40), "30:33" (step 1), or a mix: the values in the order given.</summary>
    public static List<double> Values(string text, ContentPatch patch)
    {
        var values = new List<double>();
        foreach (var raw in text.Split(','))
        {
            var item = raw.Trim();
            if (!item.Contains(':'))
            {
                values.Add(Number(item, patch));
                continue;
            }
            var ends = item.Split(':');
            if (ends.Length > 3) throw new ContentException($"--vary {patch.path}: range \"{item}\" is not LOW:HIGH or LOW:HIGH:STEP");
            double low = Number(ends[0].Trim(), patch, item), high = Number(ends[1].Trim(), patch, item);
            double step = ends.Length == 3 ? Number(ends[2].Trim(), patch, item) : 1;
            if (high < low) throw new ContentException($"--vary {patch.path}: range \"{item}\" runs downwards; write its lower end first");
            if (step <= 0) throw new ContentException($"--vary {patch.path}: range \"{item}\" needs a step above 0");
            double span = (high - low) / step;
            if (span + 1 > MaxValues) throw new ContentException($"--vary {patch.path}: range \"{item}\" gives {Math.Floor(span + 1e-9) + 1:0} values; at most {MaxValues} in one list");
            // Whole steps counted, each value worked out from the low end (no drift) and rounded to the digits written.
            int decimals = ends.Select(e => Decimals(e.Trim())).Max();
            for (int i = 0; i <= (int)Math.Floor(span + 1e-9); i++) values.Add(Math.Round(low + i * step, decimals));
        }
        if (values.Count > MaxValues) throw new ContentException($"--vary {patch.path}: {values.Count} values; at most {MaxValues} in one list");
        return values;
    }

    private static double Number(string text, ContentPatch patch, string? range = null)
    {
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number)) return number;
        var what = range == null ? "" : $" (in range \"{range}\")";
        throw new ContentException($"--vary {patch.path}: \"{MessageText.Cut(text)}\"{what} is not a number");
    }

    private static int Decimals(string number)
    {
        int dot = number.IndexOf('.');
        if (dot < 0) return 0;
        int end = number.IndexOfAny(['e', 'E']);
        return Math.Min(15, (end < 0 ? number.Length : end) - dot - 1);
    }

    private static Dictionary<string, string> Patched(string directory, List<SimChange> changes, Dictionary<string, string> originals)
    {
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        string what = changes.Count == 1 ? changes[0].argument : "\"" + string.Join(Joiner, changes.Select(c => c.argument)) + "\"";
        try
        {
            foreach (var c in changes) texts[c.patch.file] = c.patch.Apply(texts.GetValueOrDefault(c.patch.file) ?? originals[c.patch.file], c.value);
            GameContent.Load(directory, texts);
        }
        catch (ContentException ex)
        {
            throw new ContentException($"--vary {what}: {(changes.Count == 1 ? Unprefixed(ex.Message, changes[0].patch.path) : ex.Message)}");
        }
        return texts;
    }

    private static string Unprefixed(string message, string path) =>
        message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;
}
