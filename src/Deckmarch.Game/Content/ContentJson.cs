/*
 * Reads a content file into JSON nodes and pulls typed fields out of them, throwing a
 * ContentException worded for the author when something does not fit. ReadFile picks the text,
 * Parse checks it for repeated keys and builds the nodes, and the Require methods then take one
 * field each, through a shared lookup that refuses absent and null ones. Callers pass a "where"
 * prefix, ending in its own colon and space, that places the field within the file. No state is
 * kept between calls.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game.Content;

/// <summary>Reads authored JSON with errors that name the file and the field.</summary>
public static class ContentJson
{
    /// <summary>
    /// Comments and trailing commas are accepted in authored files. Both parses in Parse use these
    /// options, or one would refuse text that the other takes; ContentDiff reads with them too.
    /// </summary>
    public static readonly JsonDocumentOptions Options = new() { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <param name="texts">Files' texts that stand in for the folder's own, by file name (a patched variant).</param>
    public static JsonNode ReadFile(string directory, string fileName, IReadOnlyDictionary<string, string>? texts = null)
    {
        string text;
        // A given text wins without touching the disk, so the folder need not hold that file.
        if (texts != null && texts.TryGetValue(fileName, out var given)) text = given;
        else
        {
            var path = Path.Combine(directory, fileName);
            if (!File.Exists(path)) throw new ContentException($"{fileName}: file is missing (looked in {directory})");
            text = File.ReadAllText(path);
        }
        return Parse(text, fileName);
    }

    /// <summary>
    /// Goes over the text twice: first as a document, where repeated keys are still visible, then
    /// as the nodes that callers read. The node parser returns null for the bare JSON text null,
    /// which is refused here so that callers get a real node.
    /// </summary>
    public static JsonNode Parse(string text, string fileName)
    {
        // A byte-order mark read as text (a UTF-16 file handed over as a string) is no part of the JSON.
        if (text.StartsWith('\uFEFF')) text = text[1..];
        try
        {
            // The nodes keep the last of two equal keys, or throw an error naming neither the file nor the key,
            // so the document is checked for them first.
            using (var document = JsonDocument.Parse(text, Options)) RefuseRepeatedKeys(document.RootElement, fileName, "");
            return JsonNode.Parse(text, documentOptions: Options) ?? throw new ContentException($"{fileName}: holds null, not an object");
        }
        catch (JsonException ex)
        {
            throw new ContentException($"{fileName}: not valid JSON ({MessageText.Cut(ex.Message)})");
        }
    }

    /// <summary>
    /// Walks the whole tree depth first, building the path for the message as it goes down. A
    /// second "cardValue" in the second definition of cards.json is reported at "definitions[1]".
    /// Keys differing in case count as different, and plain values end the walk.
    /// </summary>
    private static void RefuseRepeatedKeys(JsonElement e, string file, string path)
    {
        if (e.ValueKind == JsonValueKind.Object)
        {
            // A fresh set per object: the same key in two sibling objects is no repeat.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var p in e.EnumerateObject())
            {
                if (!seen.Add(p.Name))
                    throw new ContentException($"{file}: {(path.Length == 0 ? "" : path + ": ")}field \"{MessageText.Cut(p.Name)}\" is given twice");
                RefuseRepeatedKeys(p.Value, file, path.Length == 0 ? MessageText.Cut(p.Name) : $"{path}.{MessageText.Cut(p.Name)}");
            }
        }
        else if (e.ValueKind == JsonValueKind.Array)
        {
            int i = 0;
            foreach (var item in e.EnumerateArray()) RefuseRepeatedKeys(item, file, $"{path}[{i++}]");
        }
    }

    public static JsonObject AsObject(JsonNode? node, string file, string where) =>
        node as JsonObject ?? throw new ContentException($"{file}: {where} must be an object");

    public static JsonArray RequireArray(JsonObject o, string field, string file, string where = "")
    {
        var node = Require(o, field, file, where);
        return node as JsonArray ?? throw new ContentException($"{file}: {where}field \"{field}\" must be a list");
    }

    /// <summary>
    /// Reads the number as a double and narrows it to the nearest float, testing the narrowed value
    /// since that is what play will use.
    /// </summary>
    public static float RequireFloat(JsonObject o, string field, string file, string where = "")
    {
        var node = Require(o, field, file, where);
        if (node is not JsonValue v || !v.TryGetValue<double>(out var d)) throw new ContentException($"{file}: {where}field \"{field}\" must be a number");
        // 1e39 is a number in JSON but infinite as a float: every sum and product with it goes wrong.
        if (!float.IsFinite((float)d)) throw new ContentException($"{file}: {where}field \"{field}\" must be a finite number, not {MessageText.Cut(v.ToJsonString())}");
        return (float)d;
    }

    /// <summary>Refuses a value past the field's ceiling, which leaves play's arithmetic ample room.</summary>
    public static int AtMost(int value, int max, string field, string file, string where = "") =>
        value <= max ? value : throw new ContentException($"{file}: {where}field \"{field}\" must be at most {max}, not {value}");

    /// <summary>
    /// Sets no lower bound, so a negative value passes and the caller must check for it. The
    /// invariant culture keeps a decimal point in the message whatever the machine's language.
    /// </summary>
    public static float AtMost(float value, float max, string field, string file, string where = "") =>
        value <= max ? value : throw new ContentException($"{file}: {where}field \"{field}\" must be at most {max.ToString(System.Globalization.CultureInfo.InvariantCulture)}, not {value.ToString(System.Globalization.CultureInfo.InvariantCulture)}");

    /// <summary>
    /// Goes through double so that 5.0 and 5e2 count as the whole numbers 5 and 500, while 5.5 is
    /// refused. A double holds each int exactly, so nothing is lost on the way.
    /// </summary>
    public static int RequireInt(JsonObject o, string field, string file, string where = "")
    {
        var node = Require(o, field, file, where);
        if (node is JsonValue v && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= int.MinValue && d <= int.MaxValue)
            return (int)d;
        // A number such as 3000000000 is whole but too large, so it gets a message about the
        // ceiling instead of one about being whole.
        if (node is JsonValue big && big.TryGetValue<double>(out var b) && b > int.MaxValue)
            throw new ContentException($"{file}: {where}field \"{field}\" must be at most {int.MaxValue}, not {MessageText.Cut(big.ToJsonString())}");
        throw new ContentException($"{file}: {where}field \"{field}\" must be a whole number");
    }

    /// <summary>
    /// Empty text passes; a caller that needs more must check for it, as CardContent does for ids.
    /// A number is not turned into text.
    /// </summary>
    public static string RequireString(JsonObject o, string field, string file, string where = "")
    {
        var node = Require(o, field, file, where);
        if (node is JsonValue v && v.TryGetValue<string>(out var s)) return s;
        throw new ContentException($"{file}: {where}field \"{field}\" must be text");
    }

    /// <summary>
    /// Accepts a member's exact name, case included, or its whole number.
    /// </summary>
    public static TEnum RequireEnum<TEnum>(JsonObject o, string field, string file, string where = "") where TEnum : struct, Enum
    {
        var node = Require(o, field, file, where);
        if (node is JsonValue v)
        {
            // A name exactly: the parser would also take "1" or "Paladin, Mage" (flags) and read another value.
            if (v.TryGetValue<string>(out var s) && Array.IndexOf(Enum.GetNames<TEnum>(), s) >= 0) return Enum.Parse<TEnum>(s);
            if (v.TryGetValue<double>(out var d) && d == Math.Floor(d))
            {
                var candidate = (TEnum)Enum.ToObject(typeof(TEnum), (int)d);
                // A number that matches no member, which a cast alone would let through, falls to
                // the error listing the names.
                if (Enum.IsDefined(candidate)) return candidate;
            }
        }
        throw new ContentException($"{file}: {where}field \"{field}\" must be one of {string.Join(", ", Enum.GetNames<TEnum>())}");
    }

    public static Color RequireColor(JsonObject o, string field, string file, string where = "")
    {
        var s = RequireString(o, field, file, where);
        if (Color.TryParseHex(s, out var c)) return c;
        throw new ContentException($"{file}: {where}field \"{field}\" must be a colour like \"#RRGGBB\" or \"#RRGGBBAA\"");
    }

    /// <summary>
    /// Looks the sprite up by the name in the field; its size is left to the caller, since each use
    /// has its own limits.
    /// </summary>
    public static Sprite RequireSprite(JsonObject o, string field, SpriteLibrary sprites, string file, string where = "")
    {
        var name = RequireString(o, field, file, where);
        if (sprites.TryGet(name, out var sprite)) return sprite;
        throw new ContentException($"{file}: {where}field \"{field}\" names sprite \"{MessageText.Cut(name)}\", which does not exist (no file {GameContent.SpriteFile(MessageText.Cut(name))})");
    }

    /// <summary>
    /// The node model gives a JSON null as a null reference, so a field set to null is reported as
    /// missing, just like an absent one. The other readers can therefore rely on a non-null node.
    /// </summary>
    private static JsonNode Require(JsonObject o, string field, string file, string where) =>
        o.TryGetPropertyValue(field, out var node) && node != null
            ? node
            : throw new ContentException($"{file}: {where}field \"{field}\" is missing");
}
