using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game.Content;

/// <summary>
/// What changed between two versions of a content folder, as a designer reads it: a number of a JSON file by
/// its path below the top key, its elements named by their name field where they have one
/// ("heroes.json: Mage.baseHPHero 30 → 34"), an element or a field that came or went, any other file that changed.
/// </summary>
public static class ContentDiff
{
    /// <summary>One line per change, files in order, each change as "FILE: PATH OLD → NEW".</summary>
    public static List<string> Between(ContentSnapshot before, ContentSnapshot after)
    {
        var lines = new List<string>();
        foreach (var name in before.files.Keys.Union(after.files.Keys).Order(StringComparer.Ordinal))
        {
            bool was = before.files.TryGetValue(name, out var old), now = after.files.TryGetValue(name, out var fresh);
            if (!was) { lines.Add($"{name} added"); continue; }
            if (!now) { lines.Add($"{name} removed"); continue; }
            if (old!.AsSpan().SequenceEqual(fresh)) continue;
            if (!name.EndsWith(".json", StringComparison.Ordinal) || name.Contains('/'))
            {
                lines.Add($"{name} changed");
                continue;
            }
            var changes = Json(name, Text(old!), Text(fresh!));
            if (changes == null) lines.Add($"{name} changed");
            else if (changes.Count == 0) lines.Add($"{name}: no value changed");
            else lines.AddRange(changes.Select(c => $"{name}: {c}"));
        }
        return lines;
    }

    /// <summary>The changes in a line of at most <paramref name="most"/> of them, and how many more there are.</summary>
    public static string Summary(IReadOnlyList<string> changes, int most = 3)
    {
        if (changes.Count == 0) return "nothing changed";
        var shown = string.Join("; ", changes.Take(most));
        return changes.Count > most ? $"{shown}; and {changes.Count - most} more" : shown;
    }

    private static string Text(byte[] bytes) => new UTF8Encoding(false).GetString(bytes).TrimStart('\uFEFF');

    // Null when either side is not JSON: the file changed, and the content check will say how if it is broken.
    private static List<string>? Json(string file, string before, string after)
    {
        JsonNode? a, b;
        try
        {
            a = JsonNode.Parse(before, documentOptions: ContentJson.Options);
            b = JsonNode.Parse(after, documentOptions: ContentJson.Options);
        }
        catch (JsonException)
        {
            return null;
        }
        var changes = new List<string>();
        Walk(file, a, b, [], changes);
        return changes;
    }

    private static void Walk(string file, JsonNode? a, JsonNode? b, List<string> keys, List<string> changes)
    {
        if (a is JsonObject oa && b is JsonObject ob)
        {
            foreach (var (key, value) in oa)
            {
                if (!ob.TryGetPropertyValue(key, out var other)) changes.Add($"{Label(keys, key)} removed");
                else Walk(file, value, other, [.. keys, key], changes);
            }
            foreach (var (key, value) in ob)
                if (!oa.ContainsKey(key)) changes.Add($"{Label(keys, key)} added ({Value(value)})");
            return;
        }
        if (a is JsonArray la && b is JsonArray lb)
        {
            // Elements with names are matched by name, so one put in between does not change all after it.
            var field = ContentPatch.NameField(file);
            if (field != null && Named(la, field) is { } na && Named(lb, field) is { } nb)
            {
                foreach (var (name, node) in na)
                {
                    if (!nb.TryGetValue(name, out var other)) changes.Add($"{Label(keys, name)} removed");
                    else Walk(file, node, other, [.. keys, name], changes);
                }
                foreach (var name in nb.Keys)
                    if (!na.ContainsKey(name)) changes.Add($"{Label(keys, name)} added");
                return;
            }
            for (int i = 0; i < Math.Max(la.Count, lb.Count); i++)
            {
                var index = i.ToString(CultureInfo.InvariantCulture);
                if (i >= lb.Count) changes.Add($"{Label(keys, index)} removed");
                else if (i >= la.Count) changes.Add($"{Label(keys, index)} added");
                else Walk(file, la[i], lb[i], [.. keys, index], changes);
            }
            return;
        }
        if (JsonNode.DeepEquals(a, b)) return;
        changes.Add($"{Label(keys)} {Value(a)} → {Value(b)}");
    }

    // Each element's name, or null when one has none or two share one: those are matched by index.
    private static Dictionary<string, JsonNode?>? Named(JsonArray list, string field)
    {
        var named = new Dictionary<string, JsonNode?>(StringComparer.Ordinal);
        foreach (var e in list)
        {
            if (e is not JsonObject o || o[field] is not JsonValue v || !v.TryGetValue<string>(out var name) || !named.TryAdd(name, e)) return null;
        }
        return named;
    }

    /// <summary>The keys as --vary names them: below the top key when a name follows it, else the whole path.</summary>
    private static string Label(List<string> keys, string? last = null)
    {
        var all = last == null ? keys : [.. keys, last];
        if (all.Count == 0) return "the file";
        bool named = all.Count > 1 && !int.TryParse(all[1], NumberStyles.None, CultureInfo.InvariantCulture, out _);
        return string.Join('.', named ? all.Skip(1) : all);
    }

    private static string Value(JsonNode? node) => node == null ? "null" : MessageText.Cut(node.ToJsonString());
}
