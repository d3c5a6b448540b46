using System.Collections;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Guidance;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Cards;

/// <summary>
/// Tap selection and swapping of the hand's cards, behind the tap gate; also the one judge of which
/// cards take input at all, and the confirm button's "send the hand forward".
/// </summary>
public sealed class CardController : Component
{
    public const float SelectedScale = 1.15f;
    public const float ShadowGrowScale = 2.1f;
    public const float ShadowShownScale = 2.4f;

    public GameData gameData = null!;
    public CardFlyIn cardFlyIn = null!;
    public GameObject? confirmButton;
    public Vector3 previousPosition;
    public Vector3 initialScale;
    public GameObject? selectedCard;
    public GameObject? shadowObject;

    /// <summary>The tap gate: closed while true.</summary>
    public bool isMoving;

    public float moveDuration = 0.2f;
    public float scaleDuration = 0.2f;
    public float shadowOffsetX = 0.3f;
    public float shadowOffsetY = -0.5f;

    /// <summary>Deals the fresh hand after an advance; none leaves the turn to its own deal.</summary>
    public CardManager? cardManager;

    /// <summary>Says why a card dropped came back; none in a scene without guidance.</summary>
    public RefusalLine? refusalLine;

    /// <summary>Whether cards may still be given this turn; none counts as always.</summary>
    public CombatSystem? combatSystem;

    /// <summary>Whether heroes may take cards now, and so whether cards may merge; a scene without a fight counts as always.</summary>
    public bool cardPhaseOpen => combatSystem == null || combatSystem.cardPhaseOpen;

    /// <summary>From the moment the hand is sent forward until the next hand has landed, no card takes input.</summary>
    public bool handLocked { get; private set; }

    /// <summary>The card pressed and not yet released, whatever has become of it since.</summary>
    public GameObject? heldCard { get; private set; }

    /// <summary>What the first swap of a game says, in the refusal line's place, for <see cref="SwapNoteSeconds"/>.</summary>
    public const string SwapNoteText = "A swap spends the hand: a new one comes";
    public const float SwapNoteSeconds = 3f;
    private bool _swapExplained;

    /// <summary>A tap or a drag refused because the hand has been sent forward and the next one is coming.</summary>
    public const string HandComingText = "A new hand is on its way";

    /// <summary>A tap refused because the turn's one rearrangement (a swap or New hand) is spent.</summary>
    public const string SwapSpentText = "Swapping comes again next turn";

    private readonly List<GameObject> _lockedHand = new(4);
    private int _fullDealsAtLock;
    private GameObject? _swapCard1;
    private GameObject? _swapCard2;

    protected override void Start()
    {
        GlobalEventManager.OnStopMoveHero.AddListener(CardTapMovi);
        GlobalEventManager.OnSelectCard.AddListener(SelectCard);
        moveDuration = gameData.changeSpeed;
    }

    protected override void Update()
    {
        // A held card destroyed or deactivated before the release never hears it: its circles still go.
        if (heldCard != null && !scene.input.isPressed)
        {
            heldCard = null;
            GlobalEventManager.SendUpCard();
        }
        if (handLocked && NextHandLanded()) handLocked = false;
        // Once every hero has its card the hand is swept: a button to rearrange it would promise nothing.
        if (combatSystem != null && !combatSystem.cardPhaseOpen && confirmButton != null && confirmButton.activeSelf)
            confirmButton.SetActive(false);
        ShowSwapHints();
    }

    // While a card is selected, every other card that a tap would swap with says what that tap does.
    private void ShowSwapHints()
    {
        var selected = isMoving ? null : currentSelection;
        var cards = cardFlyIn.cards;
        for (int i = 0; i < cards.Count; i++)
        {
            var card = cards[i];
            if (card.isDestroyed || !card.TryGetComponent<CardUI>(out var ui) || ui.swapHint == null) continue;
            bool show = selected != null && card != selected && CanTakeInput(card);
            if (ui.swapHint.activeSelf != show) ui.swapHint.SetActive(show);
        }
    }

    /// <summary>A press on a card of the hand that took no input, now released: says why, when the hand is the reason.</summary>
    public void TouchRefused(GameObject card)
    {
        string? why = WhyNoTouch(card);
        if (why != null) refusalLine?.Show(why);
    }

    /// <summary>Why a card of the hand takes no tap now, when the turn's rules are the reason; none otherwise.</summary>
    public string? WhyNoTouch(GameObject card)
    {
        if (!cardPhaseOpen || (combatSystem != null && combatSystem.isGameOver)) return null;
        if (handLocked || _swapCard1 != null || _swapCard2 != null) return HandComingText;
        // A card of the hand at rest, behind the closed gate.
        if (isMoving && CanTakeInput(card)) return SwapSpentText;
        return null;
    }

    /// <summary>Opens the tap gate.</summary>
    public void CardTapMovi() => isMoving = false;

    /// <summary>Closes the tap gate.</summary>
    public void CardTapStop() => isMoving = true;

    /// <summary>The selection, or none once that card has been destroyed or has left the hand.</summary>
    public GameObject? currentSelection => selectedCard != null && IsInHand(selectedCard) ? selectedCard : null;

    public bool IsInHand(GameObject card) =>
        !card.isDestroyed && card.activeInHierarchy && cardFlyIn.cards.Contains(card);

    /// <summary>
    /// Only a card resting in the hand takes a tap, a pick-up or a merge: not one flying in, flipping,
    /// swept away, waiting at the deck, changing places in a swap, nor any card of a hand sent forward.
    /// </summary>
    public bool CanTakeInput(GameObject card)
    {
        if (handLocked || !IsInHand(card)) return false;
        if (card == _swapCard1 || card == _swapCard2) return false;
        return IsResting(card);
    }

    private bool IsResting(GameObject card)
    {
        if (scene.tweens.IsTweening(card.transform)) return false;
        var ui = card.GetComponent<CardUI>();
        return ui == null || ui.backSprite == null || !ui.backSprite.activeSelf;
    }

    public void CardPickedUp(GameObject card) => heldCard = card;

    public void CardReleased(GameObject card)
    {
        if (heldCard == card) heldCard = null;
    }

    public void SelectCard(GameObject card, GameObject shadow)
    {
        if (isMoving)
        {
            TouchRefused(card);
            return;
        }
        var selected = currentSelection;
        if (card == selected)
        {
            StartCoroutine(MoveBackToPreviousPosition(card));
            HighlightCard(card, false);
            StartCoroutine(ScaleCard(card, initialScale, scaleDuration));
            StartCoroutine(ScaleShadow(initialScale, scaleDuration));
            selectedCard = null;
            shadow.SetActive(false);
            return;
        }
        if (selected != null)
        {
            StartCoroutine(MoveCards(selected, card));
            HighlightCard(selected, false);
            StartCoroutine(ScaleCard(selected, initialScale, scaleDuration));
            StartCoroutine(ScaleShadow(initialScale, scaleDuration));
        }
        selectedCard = card;
        previousPosition = card.transform.position;
        // Its resting scale, not the scale it stands at: caught mid-shrink or mid-pulse, that would
        // become the card's new rest, a little larger every time.
        initialScale = card.TryGetComponent<CardUI>(out var view) ? view.restingScale : card.transform.localScale;
        StartCoroutine(ScaleCard(card, SelectedScale * initialScale, scaleDuration));
        // Started on the previous selection's shadow; from the next step on it follows the new one.
        StartCoroutine(ScaleShadow(ShadowGrowScale * initialScale, scaleDuration));
        HighlightCard(card, true);
        shadowObject = shadow;
        shadow.SetActive(true);
        shadow.transform.localPosition = new Vector3(shadowOffsetX, shadowOffsetY, 0);
        shadow.transform.localScale = new Vector3(ShadowShownScale * initialScale.X, ShadowShownScale * initialScale.Y, 1);
    }

    /// <summary>The confirm button: the arrangement is done, the hand goes forward as after a swap.</summary>
    public void ConfirmCards()
    {
        if (handLocked) return;
        CardTapStop();
        confirmButton?.SetActive(false);
        selectedCard = null;
        LockHand();
        StartCoroutine(SendHandForward());
    }

    /// <summary>Puts every card of the hand on its slot.</summary>
    public void ResetCards()
    {
        var cards = cardFlyIn.cards;
        var slots = cardFlyIn.targetPositions;
        for (int i = 0; i < cards.Count && i < slots.Length; i++) cards[i].transform.position = slots[i];
    }

    // The two cards are the objects tapped, not indices: a drop or a merge can shorten the hand meanwhile.
    private IEnumerator MoveCards(GameObject card1, GameObject card2)
    {
        isMoving = true;
        confirmButton?.SetActive(false);
        if (refusalLine != null && !_swapExplained)
        {
            _swapExplained = true;
            refusalLine.Show(SwapNoteText, SwapNoteSeconds, notice: true);
        }
        _swapCard1 = card1;
        _swapCard2 = card2;
        var p1 = card1.transform.position;
        var p2 = card2.transform.position;
        float d = moveDuration;
        for (float e = 0; e < d; e += time.deltaTime)
        {
            float t = MathUtil.Clamp01(e / d);
            // A card swept out of the hand meanwhile flies where the sweep sends it.
            if (IsInHand(card1)) card1.transform.position = p1 + (p2 - p1) * t;
            if (IsInHand(card2)) card2.transform.position = p2 + (p1 - p2) * t;
            yield return null;
        }
        _swapCard1 = null;
        _swapCard2 = null;
        bool both = IsInHand(card1) && IsInHand(card2);
        if (IsInHand(card1)) card1.transform.position = p2;
        if (IsInHand(card2)) card2.transform.position = p1;
        var cards = cardFlyIn.cards;
        if (both)
        {
            int i1 = cards.IndexOf(card1), i2 = cards.IndexOf(card2);
            cards[i1] = card2;
            cards[i2] = card1;
        }
        SortHandByX(cards);

        var selected = currentSelection;
        if (selected != null)
        {
            StartCoroutine(ScaleCard(selected, initialScale, scaleDuration));
            StartCoroutine(ScaleShadow(initialScale, scaleDuration));
        }
        selectedCard = null;
        LockHand();
        yield return new WaitForSeconds(gameData.pauseCardSpeed);
        yield return SendHandForward();
    }

    // The hand runs left to right; the slots stay where the scene put them. Inactive cards keep their
    // order behind the active ones, so no card is lost or doubled.
    private static void SortHandByX(List<GameObject> cards)
    {
        for (int i = 1; i < cards.Count; i++)
        {
            var c = cards[i];
            int j = i - 1;
            while (j >= 0 && Before(c, cards[j]))
            {
                cards[j + 1] = cards[j];
                j--;
            }
            cards[j + 1] = c;
        }
    }

    private static bool Before(GameObject a, GameObject b)
    {
        bool aActive = a.activeSelf, bActive = b.activeSelf;
        if (aActive != bActive) return aActive;
        return aActive && a.transform.position.X < b.transform.position.X;
    }

    private void LockHand()
    {
        handLocked = true;
        _fullDealsAtLock = cardManager?.fullDeals ?? 0;
        _lockedHand.Clear();
        _lockedHand.AddRange(cardFlyIn.cards);
        // The advance spends every card of the hand, the one in the player's hand too.
        if (heldCard != null && IsInHand(heldCard)) heldCard.GetComponent<DragDropCard>()?.GiveUpHold();
    }

    private bool NextHandLanded()
    {
        // A merge's replacement landing meanwhile is no fresh hand: only a full deal ends the lock.
        if (cardManager != null && cardManager.fullDeals == _fullDealsAtLock) return false;
        var cards = cardFlyIn.cards;
        if (cards.Count == 0) return false;
        for (int i = 0; i < cards.Count; i++)
        {
            var c = cards[i];
            if (_lockedHand.Contains(c) || c.isDestroyed || !IsResting(c)) return false;
        }
        return true;
    }

    private IEnumerator SendHandForward()
    {
        // A hand swept away meanwhile (every hero has had its card) has no one left to go to.
        if (combatSystem != null && !combatSystem.cardPhaseOpen) yield break;
        yield return cardFlyIn.MoveCardsForward();
        // The advance gives no card to anyone, so the turn would wait for ever: deal a fresh hand,
        // without the button, the gate staying closed until the next turn.
        if (combatSystem != null && (!combatSystem.cardPhaseOpen || combatSystem.isGameOver)) yield break;
        cardManager?.InitializeCardManager(showConfirmButton: false);
    }

    private IEnumerator MoveBackToPreviousPosition(GameObject card)
    {
        var start = card.transform.position;
        var target = previousPosition;
        float d = gameData.returnSpeed;
        for (float e = 0; e < d; e += time.deltaTime)
        {
            if (card.isDestroyed) yield break;
            card.transform.position = start + (target - start) * MathUtil.Clamp01(e / d);
            yield return null;
        }
        if (!card.isDestroyed) card.transform.position = target;
    }

    private IEnumerator ScaleCard(GameObject card, Vector3 targetScale, float duration)
    {
        // A merge's pulse plays around the card's own scale: the selection moves that, not the swell.
        var pulse = card.GetComponent<Animator>();
        var start = pulse != null && pulse.isPlaying ? pulse.baseScale : card.transform.localScale;
        for (float e = 0; e < duration; e += time.deltaTime)
        {
            if (card.isDestroyed) yield break;
            SetScale(card, pulse, start + (targetScale - start) * MathUtil.Clamp01(e / duration));
            yield return null;
        }
        if (!card.isDestroyed) SetScale(card, pulse, targetScale);
    }

    private static void SetScale(GameObject card, Animator? pulse, Vector3 scale)
    {
        if (pulse != null && pulse.isPlaying) pulse.SetBaseScale(scale);
        else card.transform.localScale = scale;
    }

    // Writes whatever shadow is current at each step, so after a new selection it carries on there.
    private IEnumerator ScaleShadow(Vector3 targetScale, float duration)
    {
        if (shadowObject == null) yield break;
        var start = shadowObject.transform.localScale;
        for (float e = 0; e < duration; e += time.deltaTime)
        {
            if (shadowObject != null && !shadowObject.isDestroyed)
                shadowObject.transform.localScale = start + (targetScale - start) * MathUtil.Clamp01(e / duration);
            yield return null;
        }
        if (shadowObject != null && !shadowObject.isDestroyed) shadowObject.transform.localScale = targetScale;
    }

    private static void HighlightCard(GameObject card, bool highlight)
    {
        var renderer = card.GetComponent<Renderer>();
        if (renderer == null) return;
        renderer.materialColor = highlight ? Palette.CardSelected : Color.White;
    }
}
