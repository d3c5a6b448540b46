using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Scenes;

namespace Deckmarch.Game.Showcases;

/// <summary>Hands each living hero a card a moment after the card phase opens, one hero after the other.</summary>
public sealed class ShowcaseCardGiver : Component
{
    public MainScene main = null!;
    public Card card = null!;
    public bool weaken;
    public float firstDelay = 1f;
    public float betweenHeroes = 0.3f;

    private double _openedAt = double.NaN;
    private int _given;

    protected override void Start()
    {
        if (!weaken) return;
        foreach (var hero in main.party)
        {
            hero.currentHP = 1;
            hero.currentArmor = 0;
        }
    }

    protected override void Update()
    {
        if (!main.combatSystem.cardPhaseOpen)
        {
            _openedAt = double.NaN;
            return;
        }
        double now = time.timeAsDouble;
        if (double.IsNaN(_openedAt))
        {
            _openedAt = now;
            _given = 0;
        }
        if (now - _openedAt < firstDelay + _given * betweenHeroes) return;
        // Left to right along the line; the last hero is asked again after his turn.
        var hero = main.party[Math.Min(_given, main.party.Length - 1)];
        _given++;
        if (hero.currentHP <= 0 || !hero.activeMerger) return;
        var view = scene.CreateObject("ShowcaseCard").AddComponent<CardUI>();
        view.card = card;
        view.cardValueMerger = card.cardValue;
        hero.HeroheroContactCard(view);
    }
}
