using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes.Weapon;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>The effects and missiles the characters create and the particle bursts they carry.</summary>
public static class EffectTemplates
{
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
            var smoke = TemplateParts.AddBurst(root, "Smoke", new Vector3(0, 0.8f, 0), puff, Palette.DeathSmoke, 14, 0.8f, 1.6f, 1.5f);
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
        r.sortingOrder = DrawOrders.Missile;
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
            r.sortingOrder = DrawOrders.Missile;
            root.AddComponent<Fireball>().speed = 9f;
            return root;
        });
    }
}
