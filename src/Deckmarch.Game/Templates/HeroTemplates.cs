using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Animations;
using Deckmarch.Game.Content;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;
using Deckmarch.Game.Outcomes;

namespace Deckmarch.Game.Templates;

/// <summary>
/// A hero as a scene object, its root at its feet: a body holding the idle and attack looks, the
/// stats under the feet (clear of the card row below), the merge badge over the head, the floating
/// texts, the effects, the merge circle and the collider that cards are dropped on.
/// </summary>
public static class HeroTemplates
{

    public const float StatsRowY = -0.58f;
    // Between the front enemy's stats and the hero's head, on its plate.
    public const float MergerY = 1.97f;
    public const float HealthBarY = -0.22f;
    // Over the hero's head, in the gap under the front row's stats, and rising only a little while it fades:
    // above the faces and the hit burst (the highest of them, breathing, about 1.55 over the feet) and under
    // the enemies' stats plates while it can be read.
    public const float BonusTextY = 1.875f;
    public const float BonusRise = 0.33f;
    // Over the helmet's top, clear of the face and of the hit burst at the body's middle.
    public const float DamageTextY = 1.96f;
    public const float DamageRise = 0.2f;
    public static readonly Vector3 ColliderCenter = new(0, 0.95f, 0);
    public static readonly Vector3 ColliderSize = new(1.7f, 2.1f, 0.2f);

    private static readonly Color White = Color.White;

    public static Hero Create(Scene scene, GameContent content, HeroType type, Vector3 feet, Prefab deathFX,
        HeroManager heroManager, CombatSystem combatSystem)
    {
        var sprites = content.sprites;
        string look = type.ToString().ToLowerInvariant();
        var root = scene.CreateObject(type.ToString());
        root.transform.position = feet;
        int order = SortingOrderTransform.GetSortingOrder(root.transform);

        TemplateParts.AddSprite(root, "Shadow", new Vector3(0, 0.04f, 0), sprites.Get("shadow"), order - 2);
        var circle = TemplateParts.AddSprite(root, "CircleMerge", new Vector3(0, 0.12f, 0), sprites.Get("merge_circle"), order - 1).gameObject;

        var bodyObject = scene.CreateObject("Body", root.transform);
        var pulse = bodyObject.AddComponent<AnimationSinScale>();
        // In step on both axes and opposite in sign: the walk squashes and stretches about the feet.
        pulse.syncAxis = true;
        pulse.speedXY = new Vector2(9f, 9f);
        pulse.powerXY = new Vector2(-0.03f, 0.05f);
        pulse._isAnimating = true;

        var idle = TemplateParts.AddSprite(bodyObject, "skin_Idel", Vector3.Zero, sprites.Get($"hero_{look}_idle"), order);
        idle.gameObject.AddComponent<SortingOrderCharacter>().spriteRenderer = idle;
        var attack = TemplateParts.AddSprite(bodyObject, "skin_Attack", Vector3.Zero, sprites.Get($"hero_{look}_attack"), order);
        attack.gameObject.AddComponent<SortingOrderCharacter>().spriteRenderer = attack;
        attack.gameObject.SetActive(false);
        Breathe(idle.gameObject);
        Breathe(attack.gameObject);

        var hero = root.AddComponent<Hero>();
        hero.heroData = content.heroes[type];
        hero.heroType = type;
        hero.combatSystem = combatSystem;
        hero.idHero = (int)type;
        hero.heroManager = heroManager;
        hero.body = bodyObject.transform;
        hero.skin_Idel = idle.gameObject;
        hero.skin_Attack = attack.gameObject;
        hero.spriteRenderer = idle;
        hero.animationSinScale = pulse;
        hero.circleMerge = circle;

        hero.heroHealthSlider = TemplateParts.AddHealthBar(root, new Vector3(0, HealthBarY, 0), new Vector2(TemplateParts.StatsPlateSize.X, 0.26f), DrawOrders.CharacterBar);
        var armorIcon = sprites.Get("icon_armor");
        var damageIcon = sprites.Get("icon_damage");
        var healthIcon = sprites.Get("icon_health");
        (hero.heroArmorText, hero.heroDMGText) = TemplateParts.AddStatsRow(root, StatsRowY, armorIcon, damageIcon,
            Palette.ArmorColor, Palette.DamageColor, DrawOrders.CharacterLabel);

        hero.spriteArmor = hero.spriteArmorMerger = armorIcon;
        hero.spriteDamage = hero.spriteDamageMerger = damageIcon;
        hero.spriteHealth = hero.spriteHealthMerger = healthIcon;
        // Just over the head and under the enemies' stats, drawn like the stats row.
        hero.spriteRendIconMerger = TemplateParts.AddSprite(root, "MergerIcon", new Vector3(-0.22f, MergerY, 0), null, DrawOrders.CharacterLabel);
        hero.spriteRendIconMerger.transform.localScale = new Vector3(TemplateParts.IconScale, TemplateParts.IconScale, 1);
        hero.mergerText = TemplateParts.AddLabel(root, "MergerText", new Vector3(-0.02f, MergerY, 0), TemplateParts.StatsTextSize, Palette.MergeGold, DrawOrders.CharacterLabel, TextAlign.Left);

        var bonus = TemplateParts.AddLabel(root, "BonusText", new Vector3(0, BonusTextY, 0), 0.45f, White, DrawOrders.FloatingText);
        bonus.outlineColor = Palette.NumberOutline;
        hero.bonusText = bonus;
        hero.spriteRendererIcon = TemplateParts.AddSprite(bonus.gameObject, "BonusIcon", new Vector3(-0.62f, 0, 0), null, DrawOrders.FloatingText);
        hero.moveAndFade = bonus.gameObject.AddComponent<MoveAndFade>();
        hero.moveAndFade.spriteRendererIcon = hero.spriteRendererIcon;
        hero.moveAndFade.initialPosition = bonus.transform.position;
        hero.moveAndFade.targetY = bonus.transform.position.Y + BonusRise;

        var damage = TemplateParts.AddLabel(root, "DamageText", new Vector3(0, DamageTextY, 0), EffectTemplates.DamageNumberSize,
            Palette.DamageTakenColor, DrawOrders.FloatingText);
        damage.outlineColor = Palette.NumberOutline;
        hero.damageText = damage;
        hero.moveFadeDamage = damage.gameObject.AddComponent<MoveAndFadeDamage>();
        hero.moveFadeDamage.initialPosition = damage.transform.position;
        hero.moveFadeDamage.targetY = damage.transform.position.Y + DamageRise;

        var star = sprites.Get("particle_star");
        var spark = sprites.Get("particle_spark");
        var fxAt = new Vector3(0, 0.9f, 0);
        hero.cardCollisionFxHealth = TemplateParts.AddBurst(root, "CardFxHealth", fxAt, star, Palette.HealthColor, 14, 0.7f, 2.4f, 1.2f);
        hero.cardCollisionFxArmor = TemplateParts.AddBurst(root, "CardFxArmor", fxAt, star, Palette.ArmorColor, 14, 0.7f, 2.4f, 1.2f);
        hero.cardCollisionFxDamage = TemplateParts.AddBurst(root, "CardFxDamage", fxAt, star, Palette.DamageColor, 14, 0.7f, 2.4f, 1.2f);
        hero.hitEnemyFx = TemplateParts.AddBurst(root, "HitFx", fxAt, spark, Palette.HeroHitSpark, 10, 0.4f, 3f, 1.2f);
        hero.deathFXPrefab = deathFX;

        hero.healthColor = Palette.HealthBonusColor;
        hero.armorColor = Palette.ArmorBonusColor;
        hero.damageColor = Palette.DamageBonusColor;

        // Beside the hero's object, which is switched off when he falls; drawn under the living.
        var fallen = scene.CreateObject(type + "Fallen");
        fallen.transform.position = feet;
        var fallenLook = TemplateParts.AddSprite(fallen, "Look", Vector3.Zero, sprites.Get($"hero_{look}_idle"), order - 3);
        fallenLook.color = Palette.Fallen.WithAlpha(0.75f);
        fallenLook.enabled = false;
        var marker = fallen.AddComponent<FallenMarker>();
        marker.hero = hero;
        marker.look = fallenLook;

        var collider = root.AddComponent<BoxCollider>();
        collider.center = ColliderCenter;
        collider.size = ColliderSize;
        hero.colliderHero = collider;
        return hero;
    }

    /// <summary>
    /// A slow breath on the look itself, about the feet: the body's walking bounce and the attacks'
    /// lunges move the parent, so the two never fight over one transform.
    /// </summary>
    private static void Breathe(GameObject look)
    {
        var breath = look.AddComponent<AnimationSinScale>();
        breath.syncAxis = true;
        breath.speedXY = new Vector2(2.4f, 2.4f);
        breath.powerXY = new Vector2(-0.012f, 0.025f);
        breath._isAnimating = true;
    }
}
