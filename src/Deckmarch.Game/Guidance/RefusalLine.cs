using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Guidance;

/// <summary>
/// One short line by the tray saying why an action did nothing. A new refusal replaces the one shown and
/// starts its time again, so repeated refusals never pile up.
/// </summary>
public sealed class RefusalLine : Component
{
    public const float ShowSeconds = 1.8f;
    public const string EnemyText = "Cards are for the heroes";

    public TextLabel label = null!;
    public GameObject plate = null!;
    public Slider? plateBack;

    /// <summary>Found by their bounds: a served hero's collider is off, and the enemies carry none.</summary>
    public Hero[] heroes = [];
    public EnemyManager? enemyManager;

    private double _hideAt;

    public bool isShowing => plate.activeSelf;

    public string text => isShowing ? label.text : "";

    public void Show(string line)
    {
        if (label.text != line)
        {
            label.text = line;
            // About half a line's height a character, at two screen pixels to a font pixel.
            if (plateBack != null) plateBack.size = new Vector2(line.Length * label.fontSize * 0.52f + 0.45f, plateBack.size.Y);
        }
        if (!plate.activeSelf) plate.SetActive(true);
        _hideAt = time.timeAsDouble + ShowSeconds;
    }

    /// <summary>A card let go at <paramref name="at"/> came back: says why, where a reason is worth a word.</summary>
    public void DropRefused(Vector3 at)
    {
        for (int i = 0; i < heroes.Length; i++)
        {
            var hero = heroes[i];
            if (!hero.gameObject.activeInHierarchy || hero.currentHP <= 0 || hero.activeMerger) continue;
            if (Inside(hero.colliderHero, at))
            {
                Show(AlreadyServed(hero));
                return;
            }
        }
        if (enemyManager == null) return;
        var enemies = enemyManager.enemyList;
        for (int i = 0; i < enemies.Count; i++)
        {
            var enemy = enemies[i];
            if (enemy == null || enemy.isDestroyed || !enemy.gameObject.activeInHierarchy) continue;
            var look = enemy.spriteRenderer;
            if (look != null && look.sprite != null && Inside(look.bounds, at))
            {
                Show(EnemyText);
                return;
            }
        }
        // Let go over the tray, the rail or open ground: that is how a card is put back, and needs no word.
    }

    public static string AlreadyServed(Hero hero) => hero.heroType switch
    {
        HeroType.Paladin => "The Paladin already has a card",
        HeroType.Ranger => "The Ranger already has a card",
        _ => "The Mage already has a card",
    };

    private static bool Inside(Bounds b, Vector3 at) =>
        at.X >= b.min.X && at.X <= b.max.X && at.Y >= b.min.Y && at.Y <= b.max.Y;

    private static bool Inside(BoxCollider collider, Vector3 at)
    {
        var centre = Vector3.Transform(collider.center, collider.transform.localToWorldMatrix);
        var half = collider.size * 0.5f;
        return MathF.Abs(at.X - centre.X) <= half.X && MathF.Abs(at.Y - centre.Y) <= half.Y;
    }

    protected override void Update()
    {
        if (plate.activeSelf && time.timeAsDouble >= _hideAt) plate.SetActive(false);
    }
}
