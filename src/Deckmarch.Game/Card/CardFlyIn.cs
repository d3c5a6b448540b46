using System.Collections;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Cards;

/// <summary>
/// The hand: the cards now dealt, the three slots they rest in and which slots are taken; how cards fly in
/// from the deck and flip face up, and how they leave again (the advance to the heroes, the sweep, merges
/// and drops).
/// </summary>
public sealed class CardFlyIn : Component
{
    /// <summary>The tag every card object carries, so the hand's cards can be found and cleared.</summary>
    public const string CardTag = "Card";

    // A card within this distance of a slot rests in it.
    public const float SlotRadius = 0.1f;
    public static readonly Vector3 BendOffset = new(0.5f, -1.5f, 0);
    public const int PathResolution = 10;
    public const float FlipTurnDuration = 0.2f;
    public const float AdvanceLift = 0.35f;
    public const string SparkleName = "CardSparkle";
    public const string HandLandedMessage = "hand landed";

    // An edge-on card can read a hair past 270 degrees; without slack its back would stay for good.
    public const float EdgeOnTolerance = 0.01f;

    public GameData gameData = null!;
    public CardManager cardManager = null!;
    public readonly List<GameObject> cards = new();
    public Vector3[] targetPositions = [];
    public List<Hero> heroes = new();
    public bool[] occupiedPositions = new bool[3];
    public float moveDuration = 0.5f;
    public float duration = 2f;
    public Vector3 targetPosition = new(0, -10, 0);
    public float rotationAngle = 720f;

    // The card flying to each slot, if any: it holds that slot until it lands or leaves the hand,
    // so a recount during its flight cannot hand the slot to a second card.
    private GameObject?[] _incoming = new GameObject?[3];
    private readonly List<GameObject> _tagged = new();

    // The latest fly-in's cards, those from _waitingFrom on still at the deck, and the slot the next of
    // them takes: they hold their slots already, so a replacement dealt meanwhile never lands on one.
    private List<GameObject> _waiting = new();
    private int _waitingFrom;
    private int _waitingSlot;

    protected override void Start()
    {
        GlobalEventManager.OnNextLevel.AddListener(RemoveAllCards);
        GlobalEventManager.OnMergerCard.AddListener(CardsRemoveMerger);
        GlobalEventManager.OnHeroCard.AddListener(CardsRemoveHero);
        moveDuration = gameData.startingSpeed;
    }

    /// <summary>The slot a card is flying to, or -1.</summary>
    public int IncomingSlot(GameObject card)
    {
        for (int i = 0; i < _incoming.Length; i++)
            if (_incoming[i] == card) return i;
        return -1;
    }

    // ---- entering the hand ----------------------------------------------------------------

    /// <summary>Flies the cards now in the hand to their slots, one every <see cref="moveDuration"/>.</summary>
    public Routine InitializeCardFly() => StartCoroutine(AnimateCardsIn());

    private IEnumerator AnimateCardsIn()
    {
        // The deal's own cards, in order. Taking the next of them still in the hand at each step lets a card
        // removed before its turn hand its slot to the next one, and a card removed after its flight skip none.
        var deal = new List<GameObject>(cards);
        // Only the latest fly-in says which cards wait: an earlier one, swept, only winds down.
        _waiting = deal;
        int next = 0;
        int completed = 0;
        for (int i = 0; ; i++)
        {
            while (next < deal.Count && (deal[next].isDestroyed || !cards.Contains(deal[next]))) next++;
            if (next >= deal.Count) yield break;
            if (i >= targetPositions.Length)
            {
                scene.log.Error($"CardFlyIn: card {i} of the hand has no slot");
                if (_waiting == deal) _waitingFrom = deal.Count;
                yield break;
            }
            var card = deal[next++];
            if (_waiting == deal)
            {
                _waitingFrom = next;
                _waitingSlot = i + 1;
            }
            View(card)?.backSprite.SetActive(true);
            StartFlight(card, i, () =>
            {
                completed++;
                // Passing the count happens when the hand lost a card meanwhile.
                if (completed < cards.Count) return;
                UpdateOccupiedPositions();
                // For whoever drives the window from outside (the end-to-end test): the hand can be played now.
                if (completed == cards.Count) scene.log.Debug(HandLandedMessage);
            });
            yield return new WaitForSeconds(moveDuration);
        }
    }

    /// <summary>
    /// Sends a replacement card to the lowest free slot; false (and the card left alone) when none is free.
    /// </summary>
    public bool AddNewCard(GameObject newCard)
    {
        int slot = FirstFreeSlot();
        if (slot < 0) return false;
        cards.Add(newCard);
        StartFlight(newCard, slot, null);
        occupiedPositions[slot] = true;
        return true;
    }

    /// <summary>
    /// The lowest slot free for a replacement, or -1: free in the record, which can be stale, and free
    /// now: no card of the hand resting in it (or held from it), flying to it, or waiting at the deck to take it.
    /// </summary>
    public int FirstFreeSlot()
    {
        int n = Math.Min(occupiedPositions.Length, targetPositions.Length);
        int waiting = WaitingCards();
        for (int i = 0; i < n; i++)
        {
            if (occupiedPositions[i]) continue;
            if (i < _incoming.Length && _incoming[i] is { } flying && !flying.isDestroyed && cards.Contains(flying)) continue;
            if (i >= _waitingSlot && i < _waitingSlot + waiting) continue;
            if (SomeCardRestsIn(i)) continue;
            return i;
        }
        return -1;
    }

    // The latest fly-in's cards still in the hand and waiting for their turn to fly.
    private int WaitingCards()
    {
        int n = 0;
        for (int k = _waitingFrom; k < _waiting.Count; k++)
            if (!_waiting[k].isDestroyed && cards.Contains(_waiting[k])) n++;
        return n;
    }

    private bool SomeCardRestsIn(int slot)
    {
        foreach (var card in cards)
            if (!card.isDestroyed && Vector3.Distance(RestingPlace(card), targetPositions[slot]) < SlotRadius) return true;
        return false;
    }

    public List<int> GetFreePositions()
    {
        var free = new List<int>();
        for (int i = 0; i < occupiedPositions.Length; i++)
            if (!occupiedPositions[i]) free.Add(i);
        return free;
    }

    /// <summary>The slot a card at this position rests in, or -1.</summary>
    public int SlotAt(Vector3 position)
    {
        for (int i = 0; i < targetPositions.Length; i++)
            if (Vector3.Distance(position, targetPositions[i]) < SlotRadius) return i;
        return -1;
    }

    private void UpdateOccupiedPositions()
    {
        Array.Clear(occupiedPositions);
        int slots = Math.Min(targetPositions.Length, occupiedPositions.Length);
        foreach (var card in cards)
        {
            if (card.isDestroyed) continue;
            var p = RestingPlace(card);
            for (int i = 0; i < slots; i++)
                if (Vector3.Distance(p, targetPositions[i]) < SlotRadius) occupiedPositions[i] = true;
        }
        for (int i = 0; i < _incoming.Length; i++)
        {
            var card = _incoming[i];
            if (card == null) continue;
            if (card.isDestroyed || !cards.Contains(card)) _incoming[i] = null;
            else if (i < occupiedPositions.Length) occupiedPositions[i] = true;
        }
    }

    // A card in the player's hand keeps the slot it was picked up from, as a flying card keeps the one it
    // flies to: a replacement sent there would end up stacked under it when it is let go.
    private static Vector3 RestingPlace(GameObject card)
    {
        var drag = card.GetComponent<DragDropCard>();
        return drag != null && drag.isHeld ? drag.originalPosition : card.transform.position;
    }

    private void StartFlight(GameObject card, int slot, Action? landed)
    {
        if (_incoming.Length < targetPositions.Length) Array.Resize(ref _incoming, targetPositions.Length);
        var target = targetPositions[slot];
        _incoming[slot] = card;
        scene.sound.Play(Sfx.Deal);
        card.transform.TweenPath([target + BendOffset, target], moveDuration, PathResolution, Ease.OutQuad)
            .OnComplete(() =>
            {
                if (_incoming[slot] == card) _incoming[slot] = null;
                Flip(card);
                landed?.Invoke();
            });
    }

    private void Flip(GameObject card)
    {
        var t = card.transform;
        var back = View(card)?.backSprite;
        scene.sound.Play(Sfx.Flip);
        t.TweenRotation(new Vector3(0, -90, 0), FlipTurnDuration, RotateMode.Literal, Ease.Linear)
            .OnUpdate(() =>
            {
                if (back != null && IsEdgeOn(t.eulerAngles.Y)) back.SetActive(false);
            })
            .OnComplete(() =>
            {
                // Edge-on now whatever the frame rate, so the back goes here at the latest.
                back?.SetActive(false);
                t.TweenRotation(new Vector3(0, 360, 0), FlipTurnDuration, RotateMode.Literal, Ease.Linear);
            });
    }

    /// <summary>
    /// Whether a card turning from face-on (reading just under 360) towards edge-on has got there.
    /// The untouched start reads 0, which is not a turn.
    /// </summary>
    public static bool IsEdgeOn(float yaw) => yaw >= 180f && yaw <= 270f + EdgeOnTolerance;

    private static CardUI? View(GameObject card) => card.GetComponent<CardUI>();

    // ---- leaving the hand -----------------------------------------------------------------

    /// <summary>Sends the hand forward, right to left: each card facing a hero lifts towards it and vanishes.</summary>
    public Routine MoveCardsForward() => StartCoroutine(MoveCardsForwardCoroutine());

    public IEnumerator MoveCardsForwardCoroutine()
    {
        var copy = new List<GameObject>(cards);
        for (int i = copy.Count - 1; i >= 0; i--)
        {
            var card = copy[i];
            if (card.isDestroyed) continue;
            var hero = GetCardOppositeHero(card);
            if (hero == null) continue;
            var target = card.transform.position + new Vector3(0, AdvanceLift, 0);
            if (!hero.heroDeath)
            {
                float approach = gameData.cardSpeedHero;
                float elapsed = 0;
                while (elapsed < approach)
                {
                    if (card.isDestroyed) yield break;
                    var p = card.transform.position;
                    card.transform.position = p + (target - p) * MathUtil.Clamp01(elapsed / approach);
                    elapsed += time.deltaTime;
                    yield return null;
                }
                if (!card.isDestroyed)
                {
                    card.transform.position = target;
                    Sparkle(card);
                    card.SetActive(false);
                }
            }
            else
            {
                card.SetActive(false);
            }
            cards.Remove(card);
            if (!card.isDestroyed)
            {
                scene.tweens.Kill(card.transform);
                Destroy(card);
            }
            yield return new WaitForSeconds(gameData.pauseCardSpeed);
        }
        RemoveRemainingCards();
        RemoveCardsNotInList();
    }

    // The card goes out of sight in this same step and its burst with it, so the burst also plays on a
    // copy left where the card vanished.
    private void Sparkle(GameObject card)
    {
        var fx = card.GetComponent<ParticleEffect>();
        if (fx == null) return;
        fx.Play();
        var go = scene.CreateObject(SparkleName);
        go.transform.position = card.transform.position;
        var copy = go.AddComponent<ParticleEffect>();
        copy.sprite = fx.sprite;
        copy.startColor = fx.startColor;
        copy.endColor = fx.endColor;
        copy.count = fx.count;
        copy.lifetime = fx.lifetime;
        copy.speed = fx.speed;
        copy.gravity = fx.gravity;
        copy.startSize = fx.startSize;
        copy.endSize = fx.endSize;
        copy.sortingOrder = fx.sortingOrder;
        copy.seed = fx.seed;
        copy.Play();
        Destroy(go, fx.lifetime);
    }

    private Hero? GetCardOppositeHero(GameObject card)
    {
        float x = card.transform.position.X;
        foreach (var hero in heroes)
            if (MathUtil.Approximately(x, hero.transform.position.X)) return hero;
        return null;
    }

    private GameObject? GetCardOppositeHero(Hero hero)
    {
        float x = hero.transform.position.X;
        foreach (var card in cards)
            if (MathUtil.Approximately(card.transform.position.X, x)) return card;
        return null;
    }

    private void RemoveRemainingCards()
    {
        if (cards.Count != 0) return;
        scene.FindGameObjectsWithTag(CardTag, _tagged);
        foreach (var card in _tagged) Destroy(card);
    }

    private void RemoveCardsNotInList()
    {
        scene.FindGameObjectsWithTag(CardTag, _tagged);
        foreach (var card in _tagged)
            if (!cards.Contains(card)) Destroy(card);
    }

    /// <summary>Sweeps the whole hand off the bottom of the screen, spinning; the cards are destroyed when they get there.</summary>
    public void RemoveAllCards()
    {
        foreach (var card in cards)
        {
            if (card.isDestroyed) continue;
            // A card still flying in or flipping stops doing so: it no longer belongs to a slot.
            scene.tweens.Kill(card.transform);
            card.transform.rotation = Quaternion.Identity;
            var swept = card;
            // Destroyed however the sweep ends: a card whose flight is cut short must not stay behind, out of the hand.
            card.transform.TweenPosition(targetPosition, duration, Ease.Linear).OnKill(() => Destroy(swept));
            card.transform.TweenRotateByLocalZ(rotationAngle, duration, Ease.Linear);
        }
        cards.Clear();
        Array.Clear(_incoming);
    }

    private void CardsRemoveMerger(GameObject value)
    {
        cards.Remove(value);
        UpdateOccupiedPositions();
        cardManager.StartCoroutine(cardManager.InitializeManagerSingleCard());
    }

    private void CardsRemoveHero(GameObject value)
    {
        cards.Remove(value);
        UpdateOccupiedPositions();
    }
}
