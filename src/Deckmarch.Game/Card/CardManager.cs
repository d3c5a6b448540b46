using System.Collections;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Cards;

/// <summary>
/// The dealer: shows the deal's objects in their rhythm, slides the deck object in and out, and deals a full
/// hand at every card phase or one replacement card after a merge.
/// </summary>
public sealed class CardManager : Component
{
    public const float DeckSlideIn = 0.2f;
    public const float DeckSlideOut = 1f;
    public const float DeckOutDistance = 1f;
    public const float SlideOutDelay = 1.5f;
    /// <summary>A full deal: the card point at 0.5 s, the cards at 1 s, the confirm button at 2.5 s.</summary>
    public const float CardPointDelay = 0.5f;
    public const float DealDelay = 0.5f;
    public const float ConfirmButtonDelay = 1.5f;
    /// <summary>A single deal after a merge: the card point at 0.3 s, the card at 0.6 s.</summary>
    public const float SingleCardPointDelay = 0.3f;
    public const float SingleDealDelay = 0.3f;

    public CardFlyIn cardFlyIn = null!;
    public int cardsToDraw = 3;
    public CardDeck cardDeck = null!;
    public GameObject cardDeckObject = null!;
    public GameObject confirmButton = null!;

    /// <summary>Its tap gate tells whether the hand may still be rearranged; none counts as yes.</summary>
    public CardController? cardController;
    public GameObject cardPoint = null!;
    public GameObject cardsDeck = null!;
    public Vector3 originalPosition;

    // Whether the card phase is open: a replacement is dealt then, and only then.
    public CombatSystem combatSystem = null!;

    // Bumped by a loss: a deal that began before it shows nothing more and deals nothing.
    private int _losses;

    // Bumped by every full deal: the hand's lock waits for the fresh hand, not for a replacement.
    private int _fullDeals;

    // Bumped whenever the card point lights up, so a late hide never puts out a newer deal's glow.
    private int _pointShows;

    /// <summary>How many full hands have been dealt so far.</summary>
    public int fullDeals => _fullDeals;

    protected override void Start()
    {
        GlobalEventManager.OnNextLevel.AddListener(InvisibleUiCard);
        GlobalEventManager.OnRestartLevel.AddListener(HideAfterLoss);
        originalPosition = cardDeckObject.transform.position;
        InvisibleUiCard();
    }

    public void InvisibleUiCard()
    {
        confirmButton.SetActive(false);
        cardsDeck.SetActive(false);
        cardPoint.SetActive(false);
    }

    // The restart popup is shown over the field; the deal's objects must not sit on top of it.
    private void HideAfterLoss()
    {
        _losses++;
        InvisibleUiCard();
    }

    /// <param name="showConfirmButton">False for the fresh hand after an advance: the turn's one rearrangement is spent.</param>
    public Routine InitializeCardManager(bool showConfirmButton = true) => StartCoroutine(InitializeWithDelay(showConfirmButton));

    private IEnumerator InitializeWithDelay(bool showConfirmButton)
    {
        int losses = _losses;
        yield return new WaitForSeconds(CardPointDelay);
        if (losses != _losses) yield break;
        ShowCardPoint();
        int shown = _pointShows;
        yield return new WaitForSeconds(DealDelay);
        if (losses != _losses) yield break;
        // The phase can close meanwhile (the last hero took its card): no hand is dealt outside it.
        if (!combatSystem.cardPhaseOpen)
        {
            if (shown == _pointShows) cardPoint.SetActive(false);
            yield break;
        }
        cardsDeck.SetActive(true);
        cardDeck.InitializeDeck();
        MoveCardDeckLeft();
        DrawAndDisplayCards();
        yield return new WaitForSeconds(ConfirmButtonDelay);
        if (losses != _losses) yield break;
        // A hand already rearranged (a swap, or the button itself) has spent the turn's one rearrangement.
        if (showConfirmButton && (cardController == null || !cardController.isMoving)) confirmButton.SetActive(true);
    }

    public void DrawAndDisplayCards()
    {
        _fullDeals++;
        cardFlyIn.RemoveAllCards();
        var drawn = cardDeck.DrawCards(cardsToDraw);
        for (int v = 0; v < drawn.Count; v++)
        {
            var card = CreateCard(drawn[v], v);
            cardFlyIn.cards.Add(card);
            if (v == 2) StartCoroutine(DeactivateCardDeckObject());
        }
        cardFlyIn.InitializeCardFly();
    }

    private GameObject CreateCard(Card definition, int index)
    {
        var card = Instantiate(cardDeck.cardPrefab, cardDeckObject.transform.position, Quaternion.Identity);
        card.GetComponent<CardUI>()!.InitializeCard(definition, index);
        return card;
    }

    private IEnumerator DeactivateCardDeckObject()
    {
        yield return new WaitForSeconds(SlideOutDelay);
        MoveCardDeckRight();
        // The glow marks where the deck deals from: once the deck is out, an empty tray shows no glow,
        // unless another deal has lit it again meanwhile.
        int shown = _pointShows;
        yield return new WaitForSeconds(DeckSlideOut);
        if (shown == _pointShows) cardPoint.SetActive(false);
    }

    private void ShowCardPoint()
    {
        _pointShows++;
        cardPoint.SetActive(true);
    }

    public void MoveCardDeckRight()
    {
        // One slide replaces another, so a slide home is never undone by the end of an earlier slide out.
        scene.tweens.Kill(cardDeckObject.transform);
        cardDeckObject.transform.TweenPositionX(originalPosition.X + DeckOutDistance, DeckSlideOut, Ease.OutQuad);
    }

    public void MoveCardDeckLeft()
    {
        scene.tweens.Kill(cardDeckObject.transform);
        cardDeckObject.transform.TweenPosition(originalPosition, DeckSlideIn, Ease.InQuad);
    }

    /// <summary>
    /// Runs to its end on its own, even when a full deal came meanwhile: that deal's cards hold every slot
    /// they fly or wait to fly to, so the replacement then finds none free and is not made.
    /// </summary>
    public IEnumerator InitializeManagerSingleCard()
    {
        int losses = _losses;
        yield return new WaitForSeconds(SingleCardPointDelay);
        if (losses != _losses) yield break;
        ShowCardPoint();
        yield return new WaitForSeconds(SingleDealDelay);
        if (losses != _losses) yield break;
        cardsDeck.SetActive(true);
        cardDeck.InitializeDeck();
        MoveCardDeckLeft();
        DrawAndDisplaySingleCard();
    }

    private void DrawAndDisplaySingleCard()
    {
        // Not the hand's size: a hand emptied by the drops that followed a merge still waits for this card.
        if (!combatSystem.cardPhaseOpen) return;
        var drawn = cardDeck.DrawCards(1);
        for (int v = 0; v < drawn.Count; v++)
        {
            // A card with no slot to go to is never made: it would wait at the deck outside the hand.
            if (cardFlyIn.FirstFreeSlot() >= 0) cardFlyIn.AddNewCard(CreateCard(drawn[v], v));
            if (v == 0) StartCoroutine(DeactivateCardDeckObject());
        }
    }
}
