using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>The effects and missiles the characters create and the particle bursts they carry.</summary>
public static class EffectTemplates
{
    public const int EffectOrder = 500;
    // Over the characters but under their bars and numbers: a missile leaving its archer or reaching its
    // target passes behind the stats plate, never over the numbers a player reads.
    public const int MissileOrder = CharacterOrders.Bar - 10;

    public static readonly Color Bone = Hex(0xe2d7b4);
    public static readonly Color HealthColor = Hex(0xe8453c);
    public static readonly Color ArmorColor = Hex(0x5ca2f0);
    public static readonly Color DamageColor = Hex(0xf09b30);
    /// <summary>The dark outline of every sprite, label and generated picture.</summary>
    public const uint InkRgb = 0x1c1426;
    public static readonly Color Ink = Hex(InkRgb);
    public static readonly Color Spark = Hex(0xffe065);
    /// <summary>The numbers of a blow taken, heroes' and enemies' alike: a light red, outlined in near-black.</summary>
    public static readonly Color DamageTakenColor = Hex(0xffc0b4);
    // The bonus numbers' light shades of the three stat colours: a light colour in a dark outline holds
    // on every sprite (light enough for the Ranger's deep teal), on the red hit tint and on the white flash.
    public static readonly Color HealthBonusColor = Hex(0xffc2bd);
    public static readonly Color ArmorBonusColor = Hex(0xb8dcff);
    public static readonly Color DamageBonusColor = Hex(0xffd38a);
    /// <summary>The rising numbers' outline: darker than the ink, so it still stands out on the red hit tint.</summary>
    public static readonly Color NumberOutline = Hex(0x050308);
    /// <summary>Five screen pixels to a font pixel at 540×960: the blows' numbers read at a glance.</summary>
    public const float DamageNumberSize = 0.5625f;

    /// <summary>A puff of skulls and smoke that plays as soon as it is created; its creator destroys it after 1 s.</summary>
    public static Prefab DeathPuff(SpriteLibrary sprites)
    {
        var skull = sprites.Get("skull_puff");
        var puff = sprites.Get("particle_puff");
        return new Prefab("DeathFX", scene =>
        {
            var root = scene.CreateObject("DeathFX");
            var smoke = TemplateParts.AddBurst(root, "Smoke", new Vector3(0, 0.8f, 0), puff, new Color(0.85f, 0.82f, 0.9f, 0.9f), 14, 0.8f, 1.6f, 1.5f);
            smoke.gravity = 1.2f;
            smoke.playOnStart = true;
            var skulls = TemplateParts.AddBurst(root, "Skulls", new Vector3(0, 0.9f, 0), skull, Color.White, 5, 0.9f, 1.8f, 1.1f);
            skulls.gravity = 1.5f;
            skulls.endSize = 0.6f;
            skulls.playOnStart = true;
            return root;
        });
    }

    /// <summary>A missile that flies to its target: an <see cref="Arrow"/> (also the enemies' bolts) or a <see cref="ThrowingKnife"/>.</summary>
    public static Prefab Missile(string name, Sprite sprite, EnemyType attack) => new(name, scene =>
    {
        var root = scene.CreateObject(name);
        var r = root.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = MissileOrder;
        if (attack == EnemyType.Knife) root.AddComponent<ThrowingKnife>().rotationSpeed = 720f;
        else root.AddComponent<Arrow>().speed = 12f;
        return root;
    });

    public static Prefab HeroArrow(SpriteLibrary sprites) => Missile("HeroArrow", sprites.Get("arrow"), EnemyType.ArrowFireball);

    public static Prefab Fireball(SpriteLibrary sprites)
    {
        var sprite = sprites.Get("fireball");
        return new Prefab("Fireball", scene =>
        {
            var root = scene.CreateObject("Fireball");
            var r = root.AddComponent<SpriteRenderer>();
            r.sprite = sprite;
            r.sortingOrder = MissileOrder;
            root.AddComponent<Fireball>().speed = 9f;
            return root;
        });
    }

    private static Color Hex(uint rgb) => new(((rgb >> 16) & 0xFF) / 255f, ((rgb >> 8) & 0xFF) / 255f, (rgb & 0xFF) / 255f, 1f);
}
