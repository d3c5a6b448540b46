using Deckmarch.Game.Cards;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Host;
namespace Deckmarch.Game.Sim;

/// <summary>
/// Plays as a thoughtful player would: waits for the whole hand, merges equal cards, then gives each card
/// to the hero where it counts most (Health to the one that needs it, Armor to one an enemy faces,
/// Damage to the hero that hits the most enemies), takes a fresh hand when the hand is poor, and
/// presses the popups' buttons.
/// </summary>
public sealed class SmartBot : SimBot
{
    // A hand worth less than this (in points of health saved or damage dealt) is swapped for a fresh one.
    public const float PoorHand = 2f;

    private readonly List<CardUI> _cards = new();
    private readonly List<Hero> _heroes = new();
    private int _freshHandsAt = -1;

    public SmartBot(GameHost host, InputRecorder input, int seed) : base(host, input, seed) { }

    protected override void Decide()
    {
        if (Unpause() || PressPopupButton()) return;
        if (TakeFreshHandWhenEmpty()) return;
        if (!HandSettled()) return;
        _cards.Clear();
        _cards.AddRange(RestingCards());
        _heroes.Clear();
        _heroes.AddRange(TakingHeroes());
        if (_cards.Count == 0 || _heroes.Count == 0) return;

        for (int i = 0; i < _cards.Count; i++)
            for (int j = i + 1; j < _cards.Count; j++)
                if (_cards[i].MergesWith(_cards[j]))
                {
                    MergeInto(_cards[i], _cards[j]);
                    return;
                }

        var (card, hero, total) = BestAssignment();
        // One fresh hand a turn at most: the turn is known by the cards dealt so far.
        int deals = GlobalEventManager.Of(scene).onHeroCard.fireCount;
        if (total < PoorHand && NewHandShown() && _freshHandsAt != deals)
        {
            _freshHandsAt = deals;
            PressNewHand();
            return;
        }
        if (card != null && hero != null) DropOn(card, hero);
    }

    /// <summary>The first move of the best way to share the hand out, and what the whole sharing is worth.</summary>
    private (CardUI? card, Hero? hero, float total) BestAssignment()
    {
        CardUI? bestCard = null;
        Hero? bestHero = null;
        float best = float.NegativeInfinity;
        // A hand of a few cards and at most three heroes: every way of giving cards to distinct heroes.
        int n = Math.Min(_cards.Count, 6), m = _heroes.Count;
        Span<int> pick = stackalloc int[6];
        void Search(int card, float sum, int used, Span<int> pick)
        {
            if (card == n)
            {
                if (sum <= best) return;
                best = sum;
                for (int c = 0; c < n; c++)
                    if (pick[c] >= 0) { bestCard = _cards[c]; bestHero = _heroes[pick[c]]; break; }
                return;
            }
            pick[card] = -1;
            Search(card + 1, sum, used, pick);
            for (int h = 0; h < m; h++)
            {
                if ((used & (1 << h)) != 0) continue;
                pick[card] = h;
                // Every card given is worth a little: the turn goes on only when each hero has had one.
                Search(card + 1, sum + Worth(_cards[card], _heroes[h]) + 0.01f, used | (1 << h), pick);
            }
        }
        Search(0, 0, 0, pick[..n]);
        return (bestCard, bestHero, best);
    }

    private float Worth(CardUI card, Hero hero)
    {
        int v = card.cardValueMerger;
        int share = (int)(card.card!.cardValue * 0.5f);
        switch (card.card.cardName)
        {
            case Hero.CardHealth:
            {
                float w = Heal(hero, v);
                return hero.heroType == HeroType.Ranger ? ToOthers(hero, CardKind.Health, share, w) : w;
            }
            case Hero.CardArmor:
            {
                float w = Guard(hero, v);
                return hero.heroType == HeroType.Paladin ? ToOthers(hero, CardKind.Armor, share, w) : w;
            }
            case Hero.CardDamage:
            {
                float w = v * Targets(hero);
                return hero.heroType == HeroType.Mage ? ToOthers(hero, CardKind.Damage, share, w) : w;
            }
            default:
                return 0;
        }
    }

    private enum CardKind { Health, Armor, Damage }

    // Adds to w what a hero's card shares with the other living heroes is worth to them, left to right (a loop,
    // not an iterator: the search asks this for every card and hero it tries).
    private float ToOthers(Hero hero, CardKind kind, int share, float w)
    {
        foreach (var h in main.party)
        {
            if (h == hero || h.currentHP < 1) continue;
            w += kind switch
            {
                CardKind.Health => Heal(h, share),
                CardKind.Armor => Guard(h, share),
                _ => share * Targets(h),
            };
        }
        return w;
    }

    // Health restored counts more the nearer the hero is to falling.
    private static float Heal(Hero h, int amount)
    {
        int missing = Math.Max(0, h.baseHP - h.currentHP);
        float fraction = h.baseHP > 0 ? (float)h.currentHP / h.baseHP : 1;
        return Math.Min(amount, missing) * (1 + 2 * (1 - fraction));
    }

    // Armour matters to a hero an enemy stands facing; the others may still be struck at random.
    private float Guard(Hero h, int amount)
    {
        var enemy = FacingEnemy(h);
        if (enemy == null) return amount * 0.3f;
        float fraction = h.baseHP > 0 ? (float)h.currentHP / h.baseHP : 1;
        return Math.Min(amount, Math.Max(1, enemy.baseDMG)) * (1.2f + (1 - fraction));
    }

    private Enemy? FacingEnemy(Hero h)
    {
        // The enemies' answer goes by place: the first strikes the Ranger, the second the Paladin, the third the Mage.
        int index = h.heroType switch { HeroType.Ranger => 0, HeroType.Paladin => 1, _ => 2 };
        var list = main.enemyManager.enemyList;
        return index < list.Count && list[index].currentHP > 0 ? list[index] : null;
    }

    private int Targets(Hero h)
    {
        var list = main.enemyManager.enemyList;
        int reach = h.heroType switch { HeroType.Paladin => 1, HeroType.Ranger => 2, _ => 3 };
        int alive = 0;
        foreach (var e in list) if (e.currentHP > 0) alive++;
        return Math.Min(reach, alive);
    }
}
