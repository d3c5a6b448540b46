using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Guidance;

/// <summary>
/// The one line by the tray saying why an action did nothing, or what a move has just cost. A new line
/// replaces the one shown and starts its time again, so lines never pile up or show through each other.
/// </summary>
public sealed class RefusalLine : Component
{
    public const float ShowSeconds = 1.8f;
    public const string EnemyText = "Cards are for the heroes";
    public const string OtherKindText = "Only cards of the same kind merge";
    public const string OtherValueText = "Only cards of the same value merge";

    public TextLabel label = null!;
    public GameObject plate = null!;
    public Slider? plateBack;

    /// <summary>The colour of a refusal; a notice (what a move cost) is written in <see cref="noticeColor"/>.</summary>
    public Color refusalColor = Palette.RefusalLine;
    public Color noticeColor = Color.White;

    /// <summary>Found by their bounds: a served hero's collider is off, a fallen hero is switched off, and the enemies carry none.</summary>
    public Hero[] heroes = [];
    public EnemyManager? enemyManager;

    private double _hideAt;

    public bool isShowing => plate.activeSelf;

    public string text => isShowing ? label.text : "";

    /// <summary>Shows a refusal for <see cref="ShowSeconds"/>, in place of whatever line is shown.</summary>
    public void Show(string line) => Show(line, ShowSeconds, notice: false);

    /// <summary>Shows a line for <paramref name="seconds"/>, in place of whatever line is shown.</summary>
    public void Show(string line, float seconds, bool notice)
    {
        if (label.text != line)
        {
            label.text = line;
            // About half a line's height a character, at two screen pixels to a font pixel.
            if (plateBack != null) plateBack.size = new Vector2(line.Length * label.fontSize * 0.52f + 0.45f, plateBack.size.Y);
        }
        label.color = notice ? noticeColor : refusalColor;
        if (!plate.activeSelf) plate.SetActive(true);
        _hideAt = time.timeAsDouble + seconds;
    }

    /// <summary>
    /// The card <paramref name="dragged"/>, let go at <paramref name="at"/> over <paramref name="hit"/> (what
    /// the release ray hit, or none), came back: says why, where a reason is worth a word.
    /// </summary>
    public void DropRefused(Vector3 at, CardUI? dragged = null, GameObject? hit = null)
    {
        if (dragged != null && hit != null && hit.TryGetComponent<CardUI>(out var other) && other != dragged)
        {
            string? why = WhyNoMerge(dragged, other);
            if (why != null) Show(why);
            return;
        }
        for (int i = 0; i < heroes.Length; i++)
        {
            var hero = heroes[i];
            if (!Inside(hero.colliderHero, at)) continue;
            if (Fallen(hero))
            {
                Show(HasFallen(hero));
                return;
            }
            if (hero.gameObject.activeInHierarchy && !hero.activeMerger)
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

    /// <summary>Why the two cards did not merge, where the cards themselves are the reason; none otherwise.</summary>
    public static string? WhyNoMerge(CardUI dragged, CardUI target)
    {
        if (dragged.card == null || target.card == null) return null;
        if (!string.Equals(dragged.card.cardName, target.card.cardName, StringComparison.Ordinal)) return OtherKindText;
        if (dragged.cardValueMerger != target.cardValueMerger) return OtherValueText;
        return null;
    }

    private static bool Fallen(Hero hero) => hero.currentHP <= 0 || !hero.gameObject.activeSelf;

    public static string AlreadyServed(Hero hero) => hero.heroType switch
    {
        HeroType.Paladin => "The Paladin already has a card",
        HeroType.Ranger => "The Ranger already has a card",
        _ => "The Mage already has a card",
    };

    public static string HasFallen(Hero hero) => hero.heroType switch
    {
        HeroType.Paladin => "The Paladin has fallen",
        HeroType.Ranger => "The Ranger has fallen",
        _ => "The Mage has fallen",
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
