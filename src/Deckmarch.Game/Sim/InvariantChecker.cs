using System.Globalization;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Enemies;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Host;

namespace Deckmarch.Game.Sim;

/// <summary>
/// Rules that must hold in every frame of a game. A broken rule is reported once when it breaks, and
/// again only after it has held in between, so a lasting fault counts once.
/// </summary>
public sealed class InvariantChecker
{
    // Objects and tweens may differ between waves by the wave's own effects, not by a growing pile.
    public const int LeakSlack = 40;

    private readonly GameHost _host;
    private readonly HashSet<string> _broken = new();
    private readonly HashSet<string> _seen = new();
    private readonly List<string> _found = new();
    private int _takenThisTurn;
    private int _aliveAtTurnStart = 3;
    private int _baselineObjects = -1;
    private int _baselineTweens = -1;
    private int _wavesSeen;
    private int _orphanFrames;
    private readonly List<GameObject> _tagged = new();
    private readonly List<Vector3> _restingAt = new();

    // A card changes hands within a few frames (a drop, the end of a flight); half a second is a leftover.
    public const int OrphanGraceFrames = 30;

    public InvariantChecker(GameHost host) => _host = host;

    public void AtTurnStart()
    {
        _takenThisTurn = 0;
        _aliveAtTurnStart = _host.main.heroManager.GetAliveHeroCount();
    }

    public void CardsTaken(int count)
    {
        _takenThisTurn += count;
        if (_takenThisTurn > _aliveAtTurnStart)
            Report("turn", $"{_takenThisTurn} cards taken in a turn that began with {_aliveAtTurnStart} living heroes");
    }

    /// <summary>At each stop before a wave: what lives outside the wave's enemies must not keep growing.</summary>
    public void AtWaveStart()
    {
        int objects = ObjectsOutsideEnemies();
        int tweens = _host.scene.tweens.activeCount;
        _wavesSeen++;
        // The first stops set the level: the first wave's own start-up objects are gone by the second.
        if (_wavesSeen <= 2)
        {
            _baselineObjects = Math.Max(_baselineObjects, objects);
            _baselineTweens = Math.Max(_baselineTweens, tweens);
            return;
        }
        if (objects > _baselineObjects + LeakSlack)
            Report("leak-objects", $"{objects} scene objects outside the enemies at a wave's start, against {_baselineObjects} at the first waves");
        if (tweens > _baselineTweens + LeakSlack)
            Report("leak-tweens", $"{tweens} running tweens at a wave's start, against {_baselineTweens} at the first waves");
    }

    private int ObjectsOutsideEnemies()
    {
        int n = 0;
        foreach (var o in _host.scene.objects)
        {
            if (o.isDestroyed) continue;
            bool underEnemy = false;
            for (var t = o.transform; t != null; t = t.parent)
                if (t.gameObject.GetComponent<Enemy>() != null) { underEnemy = true; break; }
            if (!underEnemy) n++;
        }
        return n;
    }

    /// <summary>The rules broken in this frame that held before.</summary>
    public string[] Check()
    {
        var m = _host.main;
        foreach (var h in (ReadOnlySpan<Hero>)[m.paladin, m.ranger, m.mage])
        {
            if (h.currentHP < 0 || h.currentHP > h.baseHP)
                Report("hp-" + h.heroType, $"{h.heroType} has {h.currentHP} health, outside 0 … {h.baseHP}");
            if (h.currentArmor < 0)
                Report("armor-" + h.heroType, $"{h.heroType} has negative armour {h.currentArmor}");
        }
        var enemies = m.enemyManager.enemyList;
        for (int i = 0; i < enemies.Count; i++)
            if (enemies[i].currentArmor < 0)
                Report("armor-enemy", $"enemy {i} ({enemies[i].GetType().Name}) has negative armour {enemies[i].currentArmor}");
        CheckHand();
        // A rule not seen broken in this frame holds again.
        _broken.IntersectWith(_seen);
        _seen.Clear();
        if (_found.Count == 0) return [];
        var found = _found.ToArray();
        _found.Clear();
        return found;
    }

    private void CheckHand()
    {
        var hand = _host.main.cardFlyIn;
        int slots = hand.targetPositions.Length;
        if (hand.cards.Count > slots)
            Report("hand-size", $"{hand.cards.Count} cards in a hand of {slots} slots");
        // Cards waiting at the deck lie stacked there; only a slot may hold one card.
        _restingAt.Clear();
        foreach (var c in hand.cards)
            if (!c.isDestroyed && Resting(c)) _restingAt.Add(c.transform.position);
        for (int slot = 0; slot < slots && _restingAt.Count > 1; slot++)
        {
            int resting = 0;
            foreach (var at in _restingAt)
                if (Vector3.Distance(at, hand.targetPositions[slot]) < CardFlyIn.SlotRadius) resting++;
            if (resting > 1) Report("slot", $"{resting} cards resting in slot {slot}");
        }
        // A card that is neither in the hand nor on its way out (swept cards fly, advancing ones are still
        // in the hand) has been forgotten; it must not linger.
        _host.scene.FindGameObjectsWithTag("Card", _tagged);
        int orphans = 0;
        foreach (var c in _tagged)
            if (!hand.cards.Contains(c) && !_host.scene.tweens.IsTweening(c.transform)) orphans++;
        _orphanFrames = orphans > 0 ? _orphanFrames + 1 : 0;
        if (_orphanFrames > OrphanGraceFrames)
            Report("orphan", $"{orphans} card objects outside the hand, the sweep and the advance");
    }

    private bool Resting(GameObject card) =>
        !_host.scene.tweens.IsTweening(card.transform) && card.activeInHierarchy && _host.main.cardController.heldCard != card;

    private void Report(string kind, string message)
    {
        _seen.Add(kind);
        if (_broken.Add(kind)) _found.Add(message);
    }

    internal static string N(int v) => v.ToString(CultureInfo.InvariantCulture);
}
