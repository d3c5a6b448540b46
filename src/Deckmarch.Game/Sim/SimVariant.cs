using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.Content;

namespace Deckmarch.Game.Sim;

/// <summary>One version of the content a sim plays: the unchanged content, or it with one number changed.</summary>
public sealed class SimVariant
{
    public const string BaseLabel = "base";

    /// <summary>The column's name: "base", or the varied number and its value ("Skeleton.baseDMGEnemy=6").</summary>
    public required string label { get; init; }

    /// <summary>The patched file's text by its name; null for the unchanged content.</summary>
    public IReadOnlyDictionary<string, string>? texts { get; init; }

    /// <summary>
    /// The unchanged content first, then each "PATH=V1,V2,…" one value at a time against it: flags add their
    /// variants side by side, never their cross product. Every variant is loaded and checked here, so a path
    /// that names nothing or a value the content refuses stops the run before it plays.
    /// </summary>
    public static List<SimVariant> Build(string contentDirectory, IReadOnlyList<string> varies)
    {
        var list = new List<SimVariant> { new() { label = BaseLabel } };
        if (!Directory.Exists(contentDirectory)) throw new ContentException($"content folder {contentDirectory} does not exist");
        var made = new List<(ContentPatch patch, string value, IReadOnlyDictionary<string, string> texts)>();
        foreach (var vary in varies)
        {
            int eq = vary.LastIndexOf('=');
            if (eq < 0 || eq == vary.Length - 1) throw new ContentException($"--vary \"{vary}\" is not PATH=V1,V2,… (for example enemies.json:kinds.Skeleton.baseDMGEnemy=6,8,10)");
            ContentPatch patch;
            try { patch = ContentPatch.Parse(vary[..eq]); }
            catch (ContentException ex) { throw new ContentException("--vary " + ex.Message); }
            var path = Path.Combine(contentDirectory, patch.file);
            if (!File.Exists(path)) throw new ContentException($"--vary {patch.path}: the content has no file {patch.file}");
            var original = File.ReadAllText(path);
            foreach (var raw in vary[(eq + 1)..].Split(','))
            {
                var value = raw.Trim();
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number))
                    throw new ContentException($"--vary {patch.path}: \"{value}\" is not a number");
                var texts = new Dictionary<string, string>(StringComparer.Ordinal);
                try
                {
                    texts[patch.file] = patch.Apply(original, number);
                    GameContent.Load(contentDirectory, texts);
                }
                catch (ContentException ex)
                {
                    throw new ContentException($"--vary {patch.path}={value}: {Unprefixed(ex.Message, patch.path)}");
                }
                made.Add((patch, value, texts));
            }
        }
        foreach (var (patch, value, texts) in made)
        {
            // Two files may share the keys: their columns then carry the whole path.
            bool shared = made.Any(m => m.patch.path != patch.path && m.patch.label == patch.label);
            list.Add(new SimVariant { label = (shared ? patch.path : patch.label) + "=" + value, texts = texts });
        }
        var twice = list.GroupBy(v => v.label).FirstOrDefault(g => g.Count() > 1);
        if (twice != null) throw new ContentException($"--vary {twice.Key} is asked for twice");
        return list;
    }

    private static string Unprefixed(string message, string path) =>
        message.StartsWith(path + ": ", StringComparison.Ordinal) ? message[(path.Length + 2)..] : message;
}
