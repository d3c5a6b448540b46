using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Enemies;

/// <summary>
/// The small plate over an enemy showing whom it will strike, a hero's figure or a question mark for a random
/// one, and how hard: its raw damage, before the hero's armour.
/// </summary>
public sealed class IntentMarker : Component
{
    public SpriteRenderer figure = null!;
    public TextLabel question = null!;
    public TextLabel damage = null!;

    /// <summary>The damage the label shows; rewritten only when it changes.</summary>
    public int? shownDamage { get; private set; }

    public void ShowDamage(int value)
    {
        if (shownDamage == value) return;
        shownDamage = value;
        damage.text = value.ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>The hero shown, or null for the question mark; meaningless while hidden.</summary>
    public HeroType? target { get; private set; }

    public bool shown => gameObject.activeSelf;

    public void ShowHero(HeroType hero, Sprite look)
    {
        target = hero;
        figure.sprite = look;
        figure.gameObject.SetActive(true);
        question.gameObject.SetActive(false);
        gameObject.SetActive(true);
    }

    public void ShowRandom()
    {
        target = null;
        figure.gameObject.SetActive(false);
        question.gameObject.SetActive(true);
        gameObject.SetActive(true);
    }

    public void Hide() => gameObject.SetActive(false);
}
