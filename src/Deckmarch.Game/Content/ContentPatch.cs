using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game.Content;

/// <summary>
/// One number of the content, found by a path ("enemies.json:kinds.Skeleton.baseDMGEnemy"): the file, then the keys
/// down to the number, a list's element picked by its index or by its name field. Puts other values in its place.
/// </summary>
public sealed class ContentPatch
{
    public required string file { get; init; }
    public required IReadOnlyList<string> keys { get; init; }

    /// <summary>The path as written.</summary>
    public required string path { get; init; }

    /// <summary>The field that names a list's elements, per file; the waves are picked by index only.</summary>
    public static string? NameField(string file) => file switch
    {
        EnemyContent.FileName => "kind",
        HeroContent.FileName => "typeHero",
        CardContent.FileName => "id",
        _ => null,
    };

    /// <summary>"FILE:KEY.KEY…" into its parts; a malformed path throws <see cref="ContentException"/>.</summary>
    public static ContentPatch Parse(string path)
    {
        int colon = path.IndexOf(':');
        if (colon <= 0 || colon == path.Length - 1)
            throw new ContentException($"\"{path}\" is not FILE:KEY.KEY (for example enemies.json:kinds.Skeleton.baseDMGEnemy)");
        var file = path[..colon];
        // A file of the content folder itself, never a path out of it.
        if (file.IndexOfAny(['/', '\\']) >= 0 || file.StartsWith('.') || !file.EndsWith(".json", StringComparison.Ordinal))
            throw new ContentException($"\"{path}\": \"{file}\" is not a content file such as enemies.json");
        var keys = path[(colon + 1)..].Split('.');
        if (keys.Any(k => k.Length == 0)) throw new ContentException($"\"{path}\" has an empty key");
        return new ContentPatch { file = file, keys = keys, path = path };
    }

    /// <summary>
    /// A short name for a table's column: below the top key when a name follows it ("Skeleton.baseDMGEnemy"), as
    /// the designer thinks of it; an index alone says nothing, so "waves.4.enemies.0.count" keeps its top key.
    /// </summary>
    public string label => keys.Count > 1 && !int.TryParse(keys[1], NumberStyles.None, CultureInfo.InvariantCulture, out _)
        ? string.Join('.', keys.Skip(1))
        : string.Join('.', keys);

    /// <summary>
    /// The number the path names in the file's text, as the content ships it, and its place by indices
    /// ("enemies.json kinds[0].baseDMGEnemy"), the same whichever way the path picked the elements.
    /// </summary>
    public (double value, string place) Read(string text)
    {
        var (parent, key, where) = Find(ContentJson.Parse(text, file));
        return (Number(parent, key, where), where);
    }

    /// <summary>The file's text with the number at the path replaced by <paramref name="value"/>.</summary>
    public string Apply(string text, double value)
    {
        var root = ContentJson.Parse(text, file);
        var (parent, key, where) = Find(root);
        Number(parent, key, where);
        JsonNode replacement = value == Math.Floor(value) && Math.Abs(value) < 1e15
            ? JsonValue.Create((long)value)
            : JsonValue.Create(value);
        if (parent is JsonObject po) po[key] = replacement;
        else ((JsonArray)parent)[int.Parse(key, CultureInfo.InvariantCulture)] = replacement;
        return root.ToJsonString(new JsonSerializerOptions { WriteIndented = true });
    }

    private double Number(JsonNode parent, string key, string where)
    {
        var old = parent is JsonObject o ? o[key] : ((JsonArray)parent)[int.Parse(key, CultureInfo.InvariantCulture)];
        if (old is JsonValue v && v.GetValueKind() == JsonValueKind.Number) return v.GetValue<double>();
        // Say what the path found, and where the numbers are, so the next try is the right one.
        string found = old switch
        {
            JsonObject obj => NumbersIn(obj) is { Length: > 0 } names
                ? $"an object, not a number; its numbers are {names}"
                : "an object, not a number, and holds no number of its own",
            JsonArray list => $"a list of {list.Count} elements, not a number; pick one by its index{(NameField(file) is { } f ? $" or its \"{f}\"" : "")}",
            JsonValue text when text.GetValueKind() == JsonValueKind.String => $"text ({MessageText.Cut(text.ToJsonString())}), not a number",
            JsonValue other => $"{other.ToJsonString()}, not a number",
            _ => "empty, not a number",
        };
        throw new ContentException($"{path}: {where} is {found}, so it cannot be varied");
    }

    private static string NumbersIn(JsonObject o) =>
        string.Join(", ", o.Where(p => p.Value is JsonValue v && v.GetValueKind() == JsonValueKind.Number).Select(p => p.Key));

    /// <summary>The node holding the number, the key (or index) of the number in it, and the number's place in words.</summary>
    private (JsonNode parent, string key, string where) Find(JsonNode root)
    {
        JsonNode node = root;
        string where = file;
        for (int i = 0; i < keys.Count; i++)
        {
            var key = keys[i];
            string step;
            if (node is JsonObject o)
            {
                if (!o.TryGetPropertyValue(key, out var child) || child == null)
                    throw new ContentException($"{path}: {where} has no field \"{key}\"");
                step = key;
                if (i == keys.Count - 1) return (o, key, Then(where, step));
                node = child;
            }
            else if (node is JsonArray a)
            {
                int index = IndexIn(a, key, where);
                step = $"[{index}]";
                if (i == keys.Count - 1) return (a, index.ToString(CultureInfo.InvariantCulture), Then(where, step));
                node = a[index] ?? throw new ContentException($"{path}: {where}[{index}] is empty");
            }
            else
            {
                throw new ContentException($"{path}: {where} is a value, not an object or a list, so it has no \"{key}\"");
            }
            where = Then(where, step);
        }
        throw new ContentException($"{path}: names no number");
    }

    private string Then(string where, string step) =>
        step.StartsWith('[') ? where + step : where == file ? $"{file} {step}" : $"{where}.{step}";

    private int IndexIn(JsonArray a, string key, string where)
    {
        if (int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var index))
        {
            if (index >= a.Count) throw new ContentException($"{path}: {where} has {a.Count} elements, so no index {index}");
            return index;
        }
        var nameField = NameField(file);
        if (nameField == null) throw new ContentException($"{path}: the elements of {where} are picked by index, not by a name like \"{key}\"");
        var found = new List<int>();
        for (int j = 0; j < a.Count; j++)
            if (a[j] is JsonObject e && e[nameField] is JsonValue name && name.TryGetValue<string>(out var s) && s == key) found.Add(j);
        return found.Count switch
        {
            0 => throw new ContentException($"{path}: {where} has no element whose \"{nameField}\" is \"{key}\""),
            1 => found[0],
            _ => throw new ContentException($"{path}: {where} has {found.Count} elements whose \"{nameField}\" is \"{key}\" (indices {string.Join(", ", found)}); pick one by its index"),
        };
    }
}
