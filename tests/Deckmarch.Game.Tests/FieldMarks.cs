using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// What each character on the field wears that a player reads: its health bar and stats plate, a hero's
/// merge badge and its plate, an enemy's intent marker. Rectangles in world units, as drawn now.
/// </summary>
public static class FieldMarks
{
    public readonly record struct Mark(Component owner, string what, Vector2 min, Vector2 max)
    {
        public override string ToString() => $"{owner.gameObject.name}'s {what} ({min.X:0.00},{min.Y:0.00})..({max.X:0.00},{max.Y:0.00})";
    }

    /// <summary>Every character's marks shown now: the party, the roster and the enemies still waiting.</summary>
    public static List<Mark> All(GameHost host)
    {
        var main = host.main;
        var marks = new List<Mark>();
        foreach (var hero in main.party)
            if (hero.gameObject.activeInHierarchy) Add(marks, hero, host.content.font);
        foreach (var enemy in main.enemyManager.enemyList)
            if (!enemy.isDestroyed && enemy.gameObject.activeInHierarchy) Add(marks, enemy, host.content.font);
        foreach (var enemy in main.waveManager.spawnedEnemies)
            if (!enemy.isDestroyed && enemy.gameObject.activeInHierarchy) Add(marks, enemy, host.content.font);
        return marks;
    }

    /// <summary>One character's marks shown now.</summary>
    public static List<Mark> Of(GameHost host, Component owner)
    {
        var marks = new List<Mark>();
        Add(marks, owner, host.content.font);
        return marks;
    }

    private static void Add(List<Mark> marks, Component owner, PixelFont font)
    {
        float alpha = OpacityGroup.EffectiveAlpha(owner.gameObject);
        if (alpha < 0.05f) return;
        var sliders = new List<Slider>();
        owner.gameObject.GetComponentsInChildren(sliders);
        foreach (var s in sliders)
        {
            if (!s.gameObject.activeInHierarchy || !s.enabled || OpacityGroup.EffectiveAlpha(s.gameObject) < 0.05f) continue;
            var p = s.transform.position;
            var half = s.size / 2;
            marks.Add(new Mark(owner, s.gameObject.name, new Vector2(p.X, p.Y) - half, new Vector2(p.X, p.Y) + half));
        }
        if (owner is Hero hero)
        {
            var icon = hero.spriteRendIconMerger;
            if (icon.gameObject.activeInHierarchy && icon.sprite != null)
                marks.Add(new Mark(owner, "badge icon", Flat(icon.bounds.min), Flat(icon.bounds.max)));
            var text = hero.mergerText;
            if (text.gameObject.activeInHierarchy && !string.IsNullOrWhiteSpace(text.text))
            {
                var (min, max) = TextLook.Bounds(text, font);
                marks.Add(new Mark(owner, "badge value", min, max));
            }
        }
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);

    public static bool Overlap((Vector2 min, Vector2 max) a, Mark b) => TextLook.Overlap(a, (b.min, b.max));

    public static bool Overlap(Mark a, Mark b) => TextLook.Overlap((a.min, a.max), (b.min, b.max));
}
