/*
 * Reads enemies.json into a dictionary from kind name to stats, attack type and sprites, and stops
 * with a ContentException at the first entry that breaks a rule. Load checks an entry's name, then
 * hands the entry to ReadKind, which bounds the stats through AtLeast. The sprites must be loaded
 * beforehand, because sprite names are looked up while the entries are read. WaveContent.Load
 * takes the result to check the kinds its waves name.
 */
using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.Enemies;

namespace Deckmarch.Game.Content;

/// <summary>The five enemy kinds, from enemies.json.</summary>
public sealed class EnemyContent
{
    public const string FileName = "enemies.json";

    /// <summary>
    /// Load holds the file to this set: a name outside it is refused, and so is a file that lacks
    /// one of them. A kind added here therefore needs its entry in enemies.json too.
    /// </summary>
    public static readonly string[] KindNames = ["Necromancer", "Skeleton", "SkeletonArcher", "SkeletonMage", "SkeletonWarrior"];

    /// <summary>The ceiling of every base stat, as the heroes'.</summary>
    public const int MaxStat = HeroContent.MaxStat;

    public required IReadOnlyDictionary<string, EnemyKind> kinds { get; init; }

    public static EnemyContent Load(string directory, SpriteLibrary sprites, IReadOnlyDictionary<string, string>? texts = null)
    {
        const string file = FileName;
        var root = ContentJson.AsObject(ContentJson.ReadFile(directory, file, texts), file, "the top level");
        var list = ContentJson.RequireArray(root, "kinds", file);
        var kinds = new Dictionary<string, EnemyKind>(StringComparer.Ordinal);
        for (int i = 0; i < list.Count; i++)
        {
            var o = ContentJson.AsObject(list[i], file, $"kinds[{i}]");
            var name = ContentJson.RequireString(o, "kind", file, $"kinds[{i}]: ");
            if (Array.IndexOf(KindNames, name) < 0)
                throw new ContentException($"{file}: kinds[{i}]: field \"kind\" names \"{MessageText.Cut(name)}\", which is not an enemy kind ({string.Join(", ", KindNames)})");
            if (kinds.ContainsKey(name)) throw new ContentException($"{file}: kinds[{i}]: field \"kind\" repeats \"{name}\"; each kind is listed once");
            kinds.Add(name, ReadKind(o, name, sprites));
        }
        // Unknown and repeated names were refused above, so once this loop passes the dictionary
        // holds exactly the names of KindNames.
        foreach (var name in KindNames)
            if (!kinds.ContainsKey(name)) throw new ContentException($"{file}: field \"kinds\" has no entry for \"{name}\"");
        return new EnemyContent { kinds = kinds };
    }

    private static EnemyKind ReadKind(JsonObject o, string name, SpriteLibrary sprites)
    {
        const string file = FileName;
        var where = $"kind \"{name}\": ";
        var type = ContentJson.RequireEnum<EnemyType>(o, "enemyType", file, where);
        var data = new EnemyData
        {
            typeEnemy = type,
            baseHPEnemy = AtLeast(o, "baseHPEnemy", 1, where),
            baseArmorEnemy = AtLeast(o, "baseArmorEnemy", 0, where),
            baseDMGEnemy = AtLeast(o, "baseDMGEnemy", 0, where),
        };
        var sprite = ContentJson.RequireSprite(o, "sprite", sprites, file, where);
        Sprite? projectile = null;
        // A Punch kind must leave the field out altogether: ContainsKey looks at the key alone, so
        // even "projectile": null is refused. The other attack types must name a sprite.
        if (type == EnemyType.Punch)
        {
            if (o.ContainsKey("projectile"))
                throw new ContentException($"{file}: {where}field \"projectile\" is set, but a Punch kind shoots nothing; remove it or change \"enemyType\"");
        }
        else projectile = ContentJson.RequireSprite(o, "projectile", sprites, file, where);
        return new EnemyKind { name = name, data = data, enemyType = type, sprite = sprite, projectile = projectile };
    }

    /// <summary>
    /// The floor is tested here and the ceiling left to ContentJson.AtMost. With min 1 a
    /// baseHPEnemy of 0 is refused, while 0 passes for armour and damage, whose min is 0.
    /// </summary>
    private static int AtLeast(JsonObject o, string field, int min, string where)
    {
        int v = ContentJson.RequireInt(o, field, FileName, where);
        if (v < min) throw new ContentException($"{FileName}: {where}field \"{field}\" must be at least {min}, not {v}");
        return ContentJson.AtMost(v, MaxStat, field, FileName, where);
    }
}
