using Deckmarch.Engine;

namespace Deckmarch.Game.Content;

/// <summary>The wave list, from waves.json, indexed by the stored wave number.</summary>
public sealed class WaveContent
{
    public const string FileName = "waves.json";

    /// <summary>The field has three fighting points and one waiting point.</summary>
    public const int MaxEnemiesPerWave = 4;

    public required IReadOnlyList<WaveDefinition> waves { get; init; }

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
        return new WaveContent { waves = waves };
    }
}
