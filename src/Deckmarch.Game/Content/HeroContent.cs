/*
 * Reads heroes.json into one HeroData per HeroType and throws a ContentException at the first
 * broken rule. Load goes through the list once, refusing repeats, then through the enum to find
 * heroes left out, so the indexer has an entry for each declared HeroType. The stat ceiling kept
 * here also bounds the enemies' stats.
 */
using Deckmarch.Engine;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Content;

/// <summary>The three heroes' base stats, from heroes.json.</summary>
public sealed class HeroContent
{
    public const string FileName = "heroes.json";

    /// <summary>The ceiling of every base stat: far above any designed hero, far below what a heal or a
    /// pile of armour could overflow.</summary>
    public const int MaxStat = 100_000;

    public required IReadOnlyDictionary<HeroType, HeroData> heroes { get; init; }

    public HeroData this[HeroType type] => heroes[type];

    public static HeroContent Load(string directory, IReadOnlyDictionary<string, string>? texts = null)
    {
        const string file = FileName;
        var root = ContentJson.AsObject(ContentJson.ReadFile(directory, file, texts), file, "the top level");
        var list = ContentJson.RequireArray(root, "heroes", file);
        var heroes = new Dictionary<HeroType, HeroData>();
        for (int i = 0; i < list.Count; i++)
        {
            var o = ContentJson.AsObject(list[i], file, $"heroes[{i}]");
            // Errors name the entry by its index until its type is read and known to be new; after
            // that they name the hero, which is easier to find in the file.
            var where = $"heroes[{i}]: ";
            var type = ContentJson.RequireEnum<HeroType>(o, "typeHero", file, where);
            if (heroes.ContainsKey(type)) throw new ContentException($"{file}: {where}field \"typeHero\" repeats {type}; each hero is listed once");
            where = $"hero {type}: ";
            heroes.Add(type, new HeroData
            {
                typeHero = type,
                baseHPHero = AtLeast(o, "baseHPHero", 1, where),
                baseArmorHero = AtLeast(o, "baseArmorHero", 0, where),
                baseDMGHero = AtLeast(o, "baseDMGHero", 0, where),
            });
        }
        // The enum itself is the checklist, so a new HeroType member makes loading fail until
        // heroes.json has an entry for it.
        foreach (var type in Enum.GetValues<HeroType>())
            if (!heroes.ContainsKey(type)) throw new ContentException($"{file}: field \"heroes\" has no entry with \"typeHero\" {type}");
        return new HeroContent { heroes = heroes };

        // A value equal to min passes: 1 is the lowest base HP, 0 the lowest armour or damage.
        static int AtLeast(System.Text.Json.Nodes.JsonObject o, string field, int min, string where)
        {
            int v = ContentJson.RequireInt(o, field, file, where);
            if (v < min) throw new ContentException($"{file}: {where}field \"{field}\" must be at least {min}, not {v}");
            return ContentJson.AtMost(v, MaxStat, field, file, where);
        }
    }
}
