using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Animations;
using Deckmarch.Game.Content;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The enemy templates, one per kind, their root at the feet: shadow, body (the part that lunges and
/// tilts), the stats under the feet, the rising damage number, the hit burst, the point missiles start
/// from, the death puff and the kind's missile.
/// </summary>
public static class EnemyTemplates
{
    // Bar and plate close together and the bar up on the feet, so the heroes' badges and rising numbers
    // below have room under the front row.
    public const float HealthBarY = -0.03f;
    public const float StatsRowY = -0.35f;
    // Above the skull and to its left: clear of the face, of the hit burst at the body's middle, of
    // its own intent marker on the right and of the left neighbour's.
    public static readonly Vector3 DamageTextAnchor = new(-0.38f, 2.2f, 0);
    public static readonly Vector3 SpawnPointEnemy = new(0, 0.9f, 0);

    public static Dictionary<string, Prefab> Create(GameContent content, Prefab deathFX)
    {
        var templates = new Dictionary<string, Prefab>(StringComparer.Ordinal);
        foreach (var kind in content.enemies.kinds.Values)
        {
            var k = kind;
            Prefab? missile = k.projectile != null ? EffectTemplates.Missile(k.name + "Missile", k.projectile, k.enemyType) : null;
            templates.Add(k.name, new Prefab(k.name, scene => Build(scene, content.sprites, k, deathFX, missile)));
        }
        return templates;
    }

    private static GameObject Build(Scene scene, SpriteLibrary sprites, EnemyKind kind, Prefab deathFX, Prefab? missile)
    {
        var root = scene.CreateObject(kind.name);
        var fade = root.AddComponent<OpacityGroup>();
        fade.alpha = 0;
        root.AddComponent<FadeIn>().group = fade;
        // Created before the body: at equal sorting orders the earlier object draws first, under it.
        var shadow = TemplateParts.AddSprite(root, "Shadow", new Vector3(0, 0.04f, 0), sprites.Get("shadow"), 0);
        var bodyObject = scene.CreateObject("Body", root.transform);
        // The look sways on a child of the body: the lunges and the hit tilt turn the body itself.
        var lookObject = scene.CreateObject("Sprite", bodyObject.transform);
        var sprite = lookObject.AddComponent<SpriteRenderer>();
        sprite.sprite = kind.sprite;
        var sway = lookObject.AddComponent<AnimationSinRotate>();
        sway.axis = Axis.Z;
        sway.speed = 2.2f;
        sway.power = 2.5f;

        var enemy = AddKind(root, kind);
        enemy.enemyType = kind.enemyType;
        enemy.body = bodyObject.transform;
        enemy.spriteRenderer = sprite;
        enemy.spriteRendererShadow = shadow;
        enemy.deathFXPrefab = deathFX;

        // One group, so a waiting enemy can show its stats beside itself rather than under its feet.
        var stats = scene.CreateObject("Stats", root.transform);
        enemy.stats = stats.transform;
        enemy.healthSlider = TemplateParts.AddHealthBar(stats, new Vector3(0, HealthBarY, 0), new Vector2(TemplateParts.StatsPlateSize.X, 0.24f), DrawOrders.CharacterBar);
        (enemy.enemyArmorText, enemy.enemyDMGText) = TemplateParts.AddStatsRow(stats, StatsRowY, sprites.Get("icon_armor"), sprites.Get("icon_damage"),
            Palette.ArmorColor, Palette.DamageColor, DrawOrders.CharacterLabel);

        // The number restarts at its parent's origin, so the anchor sets where it appears.
        var anchor = scene.CreateObject("DamageTextAnchor", root.transform);
        anchor.transform.localPosition = DamageTextAnchor;
        var number = TemplateParts.AddLabel(anchor, "DamageNumber", Vector3.Zero, EffectTemplates.DamageNumberSize,
            Palette.DamageTakenColor, DrawOrders.FloatingText);
        number.outlineColor = Palette.NumberOutline;
        enemy.damageText = number;
        enemy.moveFadeDamage = number.gameObject.AddComponent<MoveAndFadeEnemy>();

        var spark = sprites.Get("particle_spark");
        enemy.hitHeroFx = TemplateParts.AddBurst(root, "HitFx", new Vector3(0, 0.9f, 0), spark, Palette.EnemyHitSpark, 10, 0.4f, 3f, 1.2f);

        var spawn = scene.CreateObject("spawnPointEnemy", root.transform);
        spawn.transform.localPosition = SpawnPointEnemy;
        enemy.spawnPointEnemy = spawn.transform;
        enemy.psAttackEnemy = TemplateParts.AddBurst(spawn, "AttackFx", Vector3.Zero, sprites.Get("particle_dot"), Palette.Spark, 6, 0.3f, 1.5f, 1f);
        if (kind.enemyType == EnemyType.Knife) enemy.knifePrefabEnemy = missile;
        else enemy.weaponPrefabEnemy = missile;
        return root;
    }

    private static Enemy AddKind(GameObject root, EnemyKind kind)
    {
        switch (kind.name)
        {
            case "Necromancer": { var e = root.AddComponent<Necromancer>(); e.enemyData = kind.data; return e; }
            case "Skeleton": { var e = root.AddComponent<Skeleton>(); e.enemyData = kind.data; return e; }
            case "SkeletonArcher": { var e = root.AddComponent<SkeletonArcher>(); e.enemyData = kind.data; return e; }
            case "SkeletonMage": { var e = root.AddComponent<SkeletonMage>(); e.enemyData = kind.data; return e; }
            case "SkeletonWarrior": { var e = root.AddComponent<SkeletonWarrior>(); e.enemyData = kind.data; return e; }
            default: throw new ContentException($"{EnemyContent.FileName}: no enemy component for kind \"{kind.name}\"");
        }
    }

    /// <summary>The scene's wave assets from the authored list.</summary>
    public static EnemyWave[] Waves(WaveContent waves, IReadOnlyDictionary<string, Prefab> templates)
    {
        var result = new EnemyWave[waves.waves.Count];
        for (int w = 0; w < result.Length; w++)
        {
            var entries = waves.waves[w].enemies;
            var wave = new EnemyWave { enemies = new EnemyWave.EnemyData[entries.Count] };
            for (int i = 0; i < entries.Count; i++)
                wave.enemies[i] = new EnemyWave.EnemyData { enemyPrefab = templates[entries[i].kind], count = entries[i].count };
            result[w] = wave;
        }
        return result;
    }
}
