using System.Globalization;
using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Content;

/// <summary>The wave list, from waves.json, indexed by the stored wave number, and its worlds.</summary>
public sealed class WaveContent
{
    public const string FileName = "waves.json";

    /// <summary>The field has three fighting points and one waiting point.</summary>
    public const int MaxEnemiesPerWave = 4;

    public required IReadOnlyList<WaveDefinition> waves { get; init; }

    /// <summary>The worlds the wave list is grouped into; the design's own where the file gives none.</summary>
    public required WorldTable worlds { get; init; }

    public static WaveContent Load(string directory, EnemyContent enemies, IReadOnlyDictionary<string, string>? texts = null)
    {
        const string file = FileName;
        var root = ContentJson.AsObject(ContentJson.ReadFile(directory, file, texts), file, "the top level");
        var list = ContentJson.RequireArray(root, "waves", file);
        // After the last wave the game goes on from wave index 1, so index 0 alone cannot be the list.
        if (list.Count < 2) throw new ContentException($"{file}: field \"waves\" must hold at least two waves, not {list.Count}");
        var waves = new List<WaveDefinition>(list.Count);
        for (int w = 0; w < list.Count; w++)
        {
            var wave = $"wave {w}: ";
            var o = ContentJson.AsObject(list[w], file, $"wave {w}");
            var entries = ContentJson.RequireArray(o, "enemies", file, wave);
            var read = new List<WaveDefinition.Entry>(entries.Count);
            // Counted wide, so two huge counts cannot add up to a small one.
            long total = 0;
            for (int i = 0; i < entries.Count; i++)
            {
                var where = $"wave {w}: enemies[{i}]: ";
                var e = ContentJson.AsObject(entries[i], file, $"wave {w}: enemies[{i}]");
                var kind = ContentJson.RequireString(e, "kind", file, where);
                if (!enemies.kinds.ContainsKey(kind))
                    throw new ContentException($"{file}: {where}field \"kind\" names \"{MessageText.Cut(kind)}\", which is not an enemy kind ({string.Join(", ", EnemyContent.KindNames)})");
                int count = ContentJson.RequireInt(e, "count", file, where);
                if (count < 0) throw new ContentException($"{file}: {where}field \"count\" must not be negative, not {count}");
                total += count;
                read.Add(new WaveDefinition.Entry(kind, count));
            }
            // An empty wave never restarts the scroll, so the party would never reach a fight.
            if (total == 0) throw new ContentException($"{file}: {wave}field \"enemies\" must hold at least one enemy");
            if (total > MaxEnemiesPerWave)
                throw new ContentException($"{file}: {wave}field \"enemies\" holds {total} enemies; the field has room for {MaxEnemiesPerWave}");
            waves.Add(new WaveDefinition { enemies = read });
        }
        return new WaveContent { waves = waves, worlds = ReadWorlds(root, waves.Count) };
    }

    // The plaque counts the worlds on its own, so a table that shares out another number of waves than the list
    // holds would show one wave while another is fought.
    private static WorldTable ReadWorlds(JsonObject root, int waveCount)
    {
        const string file = FileName;
        var fallback = WorldTable.Default;
        var perWorld = ReadWholeNumbers(root, "wavesPerLocation", 1, waveCount) ?? [.. fallback.wavesPerLocation];
        if (perWorld.Length == 0) throw new ContentException($"{file}: field \"wavesPerLocation\" must hold at least one world");
        long shared = perWorld.Sum(n => (long)n);
        if (shared != waveCount)
        {
            string given = root.ContainsKey("wavesPerLocation") ? "" : $" (not given, so {string.Join(", ", perWorld)})";
            throw new ContentException($"{file}: field \"wavesPerLocation\"{given} shares out {shared} waves, but \"waves\" holds {waveCount}; the worlds must add up to the wave list");
        }
        var victory = ReadWholeNumbers(root, "victoryWaves", 0, waveCount - 1) ?? [.. fallback.victoryWaves];
        for (int i = 0; i < victory.Length; i++)
        {
            // Only the design's own list can name a wave past a shorter one: a given list is read within it.
            if (victory[i] >= waveCount)
                throw new ContentException($"{file}: field \"victoryWaves\" (not given, so {string.Join(", ", victory)}) names wave {victory[i]}, but \"waves\" holds {waveCount}; give the victory waves of this list");
            if (Array.IndexOf(victory, victory[i]) < i)
                throw new ContentException($"{file}: field \"victoryWaves\": entry {i} repeats wave {victory[i]}");
        }
        int repeat = fallback.repeatFromLocation;
        if (root.ContainsKey("repeatFromLocation")) repeat = ContentJson.RequireInt(root, "repeatFromLocation", file);
        if (repeat < 1 || repeat > perWorld.Length)
        {
            string given = root.ContainsKey("repeatFromLocation") ? "" : " (not given)";
            throw new ContentException($"{file}: field \"repeatFromLocation\"{given} is {repeat}, but \"wavesPerLocation\" has worlds 1 to {perWorld.Length}");
        }
        return new WorldTable(perWorld, victory, repeat);
    }

    // A list of whole numbers from min to max, or null when the file leaves the field out.
    private static int[]? ReadWholeNumbers(JsonObject root, string field, int min, int max)
    {
        const string file = FileName;
        if (!root.ContainsKey(field)) return null;
        var list = ContentJson.RequireArray(root, field, file);
        var numbers = new int[list.Count];
        for (int i = 0; i < numbers.Length; i++)
        {
            if (list[i] is JsonValue v && v.TryGetValue<double>(out var d) && d == Math.Floor(d) && d >= min && d <= max)
                numbers[i] = (int)d;
            else
                throw new ContentException($"{file}: field \"{field}\": entry {i} must be a whole number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}");
        }
        return numbers;
    }
}
