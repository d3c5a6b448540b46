/*
 * Loads sounds.json into a sample rate, a number of amplitude levels and a dictionary of
 * SoundParams by cue name. Load checks the two global numbers, then builds the cues one by one,
 * with Range applying limits and defaults and ReadNotes reading the melody. Last it requires a cue
 * for each name in Sfx.All; further cues are kept without complaint. The first broken rule throws
 * a ContentException.
 */
using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Content;

/// <summary>content/sounds.json: the sample rate, the voice's amplitude steps and every cue's numbers.</summary>
public sealed class SoundContent
{
    public const string FileName = "sounds.json";

    /// <summary>
    /// The field names a cue may use, case included. Most are optional, so without this list a
    /// misspelt "decay" would silently leave the default in force. A new field must be added here
    /// as well as read in Load, or files that use it are refused.
    /// </summary>
    private static readonly HashSet<string> Fields = new(StringComparer.Ordinal)
    {
        "wave", "frequency", "endFrequency", "notes", "noteLength", "duty", "attack", "sustain", "decay",
        "vibratoDepth", "vibratoRate", "volume",
    };

    /// <summary>The most steps a cue's melody may hold (each lasts up to two seconds).</summary>
    public const int MaxNotes = 64;

    public required int sampleRate { get; init; }
    public required int levels { get; init; }
    public required IReadOnlyDictionary<string, SoundParams> cues { get; init; }

    public static SoundContent Load(string directory, IReadOnlyDictionary<string, string>? texts = null)
    {
        const string file = FileName;
        var o = ContentJson.AsObject(ContentJson.ReadFile(directory, file, texts), file, "the top level");
        int rate = ContentJson.RequireInt(o, "sampleRate", file);
        if (rate < 8000 || rate > 48000) throw new ContentException($"{file}: field \"sampleRate\" must be 8000 to 48000, not {rate}");
        int levels = ContentJson.RequireInt(o, "levels", file);
        if (levels < 2 || levels > 65536) throw new ContentException($"{file}: field \"levels\" must be 2 to 65536, not {levels}");
        var list = ContentJson.AsObject(o["cues"], file, "field \"cues\"");
        var cues = new Dictionary<string, SoundParams>(StringComparer.Ordinal);
        foreach (var (name, node) in list)
        {
            var where = $"cue \"{MessageText.Cut(name)}\": ";
            var c = ContentJson.AsObject(node, file, $"cue \"{MessageText.Cut(name)}\"");
            foreach (var (field, _) in c)
                if (!Fields.Contains(field)) throw new ContentException($"{file}: {where}unknown field \"{MessageText.Cut(field)}\"");
            // Read ahead of the other fields because it is the default for endFrequency: a cue
            // with frequency 440 and no endFrequency gets 440 for both.
            float frequency = Range(c, "frequency", 20, 20000, null, file, where);
            // An absent field, a null and an empty list all end as an empty array. The length then
            // decides about noteLength below: with notes it is required, without them it defaults
            // to 0.
            var notes = c["notes"] is null ? [] : ReadNotes(c, file, where);
            var cue = new SoundParams
            {
                name = name,
                wave = ContentJson.RequireEnum<SoundWave>(c, "wave", file, where),
                frequency = frequency,
                endFrequency = Range(c, "endFrequency", 20, 20000, frequency, file, where),
                notes = notes,
                noteLength = Range(c, "noteLength", 0.01f, 2, notes.Length > 0 ? null : 0, file, where),
                duty = Range(c, "duty", 0.05f, 0.95f, 0.5f, file, where),
                attack = Range(c, "attack", 0, 2, 0.005f, file, where),
                sustain = Range(c, "sustain", 0, 2, 0.05f, file, where),
                decay = Range(c, "decay", 0, 2, 0.1f, file, where),
                vibratoDepth = Range(c, "vibratoDepth", 0, 12, 0, file, where),
                vibratoRate = Range(c, "vibratoRate", 0, 60, 0, file, where),
                volume = Range(c, "volume", 0, 1, 0.6f, file, where),
            };
            cues.Add(name, cue);
        }
        // Runs after the whole file is read, so a cue the game asks for by name is reported
        // missing at load, not when it is first played.
        foreach (var needed in Sfx.All)
            if (!cues.ContainsKey(needed)) throw new ContentException($"{file}: cue \"{needed}\" is missing");
        return new SoundContent { sampleRate = rate, levels = levels, cues = cues };
    }

    /// <summary>
    /// Steps may be fractional and both limits are included, so 0.5 and -48 pass while 48.5 throws.
    /// One bad entry refuses the whole file.
    /// </summary>
    private static float[] ReadNotes(JsonObject c, string file, string where)
    {
        var list = ContentJson.RequireArray(c, "notes", file, where);
        if (list.Count > MaxNotes) throw new ContentException($"{file}: {where}field \"notes\" holds {list.Count} steps; at most {MaxNotes}");
        var notes = new float[list.Count];
        for (int i = 0; i < notes.Length; i++)
        {
            if (list[i] is JsonValue v && v.TryGetValue<double>(out var d) && d >= -48 && d <= 48) notes[i] = (float)d;
            else throw new ContentException($"{file}: {where}field \"notes\" holds semitone steps from -48 to 48");
        }
        return notes;
    }

    // A missing field takes its default; a field without one is required.
    private static float Range(JsonObject c, string field, float min, float max, float? fallback, string file, string where)
    {
        // The indexer gives null for an absent field and for an explicit null alike, so both take
        // the fallback. A fallback is returned without the range test, which is how noteLength can
        // be 0 although its minimum is 0.01.
        if (c[field] is null)
            return fallback ?? throw new ContentException($"{file}: {where}field \"{field}\" is missing");
        float v = ContentJson.RequireFloat(c, field, file, where);
        if (v < min || v > max) throw new ContentException($"{file}: {where}field \"{field}\" must be {min} to {max}, not {v}");
        return v;
    }
}
