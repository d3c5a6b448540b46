using System.Globalization;
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Guidance;
using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Cards;

/// <summary>
/// Picks the card up, carries it and lets it go: over a hero the hero takes it, over an equal card
/// (same name, same current value) the two merge into that card, anywhere else it jumps back.
/// </summary>
public sealed class DragDropCard : Component, IPointerDownHandler, IPointerDragHandler, IPointerUpHandler, IPointerCancelHandler
{
    // A press and release closer together than an eighth of a card's width (0.2 of 1.6) is a tap, not a drag.
    public const float TapDistance = 0.2f;

    public const string NoHeroMessage = "Hero component not found!";

    public CardUI currentCardUI = null!;
    public BoxCollider collider = null!;
    public bool allowMoveInY = true;
    public Vector3 offset;
    public Vector3 originalPosition;

    /// <summary>Asked whether this card, and a card it is dropped on, may take input now; none in a scene without a hand.</summary>
    public CardController? cardController;

    /// <summary>The card stays put until the pointer has moved this far, so that a tap never shifts it.</summary>
    public float tapDistance = TapDistance;

    /// <summary>Pressed and not yet released.</summary>
    public bool isHeld { get; private set; }

    /// <summary>Following the pointer: the press has turned into a drag.</summary>
    public bool isDragging { get; private set; }

    private Vector2 _pressPoint;
    private bool _takenAway;

    public void OnPointerDown()
    {
        // A card the keys hold goes over to the pointer, already up with its circles shown.
        bool fromKeys = isKeyboardHeld;
        isKeyboardHeld = false;
        if (cardController != null && !cardController.CanTakeInput(gameObject))
        {
            if (fromKeys) GlobalEventManager.SendUpCard();
            return;
        }
        isHeld = true;
        isDragging = false;
        _takenAway = false;
        originalPosition = transform.position;
        offset = transform.position - MouseWorldPosition();
        _pressPoint = PointerXY();
        cardController?.CardPickedUp(gameObject);
        if (!fromKeys) GlobalEventManager.SendDragCard();
    }

    public void OnPointerDrag()
    {
        if (!isHeld || _takenAway) return;
        if (!StillInHand())
        {
            // Taken away while held (swept, sent forward): it goes where that sends it.
            _takenAway = true;
            StopFollowing();
            return;
        }
        if (!isDragging)
        {
            if (Vector2.Distance(PointerXY(), _pressPoint) < tapDistance) return;
            isDragging = true;
            gameObject.drawOnTop = true;
        }
        var p = MouseWorldPosition();
        var here = transform.position;
        transform.position = new Vector3(p.X + offset.X, allowMoveInY ? p.Y + offset.Y : here.Y, here.Z);
    }

    public void OnPointerUp()
    {
        if (!isHeld) return;
        bool dropped = !_takenAway && (isDragging || Vector2.Distance(PointerXY(), _pressPoint) >= tapDistance);
        isHeld = false;
        StopFollowing();
        if (!dropped || !StillInHand())
        {
            // A tap, or a card taken away meanwhile: nothing is dropped, only the circles go.
            cardController?.CardReleased(gameObject);
            GlobalEventManager.SendUpCard();
            return;
        }
        Release();
    }

    /// <summary>The press was taken away (a lost focus, a panel shown): the card goes back, nothing is dropped.</summary>
    public void OnPointerCancel()
    {
        if (!isHeld) return;
        isHeld = false;
        StopFollowing();
        if (!_takenAway && StillInHand()) transform.position = originalPosition;
        cardController?.CardReleased(gameObject);
        GlobalEventManager.SendUpCard();
    }

    private void Release()
    {
        collider.enabled = false;
        var cameraPosition = scene.camera.position;
        var at = MouseWorldPosition();
        var ray = new Ray(cameraPosition, at - cameraPosition);
        var hitObject = scene.Raycast(ray, out var hit) ? hit.collider.gameObject : null;
        // The hidden button's place answers presses only: a card let go there is let go over the rail.
        if (hitObject != null && hitObject.TryGetComponent<NewHandZone>(out _)) hitObject = null;
        if (!DropOn(hitObject)) cardController?.refusalLine?.DropRefused(at, currentCardUI, hitObject);
    }

    /// <summary>
    /// The hand is sent forward while this card is held: it goes back to where it was picked up, to go
    /// with the others, and its release drops nothing.
    /// </summary>
    public void GiveUpHold()
    {
        if (!isHeld || _takenAway) return;
        _takenAway = true;
        if (isDragging) transform.position = originalPosition;
        StopFollowing();
    }

    // What the release ray hit decides, with this card's collider already off. False when the card came back.
    private bool DropOn(GameObject? hitObject)
    {
        // A hand sent forward is spent: nothing of it reaches a hero any more.
        if (cardController != null && cardController.handLocked) hitObject = null;
        bool taken = false;
        if (hitObject != null)
        {
            if (hitObject.TryGetComponent<Hero>(out var hero))
            {
                scene.log.Debug(hitObject.name);
                if (hero.HeroheroContactCard(currentCardUI)) taken = true;
            }
            else scene.log.Debug(NoHeroMessage);

            if (hitObject.TryGetComponent<CardUI>(out var target) && Matches(target))
            {
                MergeCards(target);
                cardController?.CardReleased(gameObject);
                GlobalEventManager.SendUpCard();
                collider.enabled = true;
                return true;
            }
        }
        transform.position = originalPosition;
        cardController?.CardReleased(gameObject);
        GlobalEventManager.SendUpCard();
        collider.enabled = true;
        return taken;
    }

    /// <summary>Whether the card equals this one closely enough to absorb it, and may take input now.</summary>
    public bool CanMergeInto(CardUI target) => Matches(target);

    /// <summary>Picked up by the keyboard: the press of a drag, without a pointer. False if the card takes no input now.</summary>
    public bool KeyboardPick()
    {
        if (isHeld || isKeyboardHeld || PointerHoldsACard()) return false;
        if (cardController != null && !cardController.CanTakeInput(gameObject)) return false;
        isKeyboardHeld = true;
        GlobalEventManager.SendDragCard();
        return true;
    }

    /// <summary>
    /// Let go by the keyboard over the target (a hero or a card), as a release over it would be. False, and
    /// the card still held, while the pointer holds a card.
    /// </summary>
    public bool KeyboardDrop(GameObject target)
    {
        if (!isKeyboardHeld || PointerHoldsACard()) return false;
        isKeyboardHeld = false;
        if (!StillInHand())
        {
            GlobalEventManager.SendUpCard();
            return true;
        }
        originalPosition = transform.position;
        collider.enabled = false;
        DropOn(target);
        return true;
    }

    /// <summary>Put back by the keyboard without a drop.</summary>
    public void KeyboardCancel()
    {
        if (!isKeyboardHeld) return;
        isKeyboardHeld = false;
        GlobalEventManager.SendUpCard();
    }

    /// <summary>Picked up by the keyboard and not yet dropped.</summary>
    public bool isKeyboardHeld { get; private set; }

    // Whatever takes the card away (the advance, a sweep), the keys' hold ends with it and the circles go.
    protected override void OnDestroy()
    {
        if (!isKeyboardHeld) return;
        isKeyboardHeld = false;
        GlobalEventManager.SendUpCard();
    }

    private bool PointerHoldsACard() => cardController?.heldCard != null;

    // Outside the card phase a card gives nothing, so it merges into nothing either: no replacement follows.
    private bool Matches(CardUI target) =>
        currentCardUI.MergesWith(target)
        && (cardController == null || (cardController.cardPhaseOpen && cardController.CanTakeInput(target.gameObject)));

    private void MergeCards(CardUI targetCardUI)
    {
        var own = GetComponent<CardUI>()!;
        int sum = targetCardUI.cardValueMerger + own.cardValueMerger;
        targetCardUI.cardValueMerger = sum;
        targetCardUI.cardValueText.text = "+" + sum.ToString(CultureInfo.InvariantCulture);
        // Off and on again, so a card that has absorbed a merge before pulses once more.
        targetCardUI.animationCard.enabled = false;
        targetCardUI.animationCard.enabled = true;
        targetCardUI.glowEffectGold.SetActive(true);
        GlobalEventManager.SendMergerCard(gameObject);
        Destroy(gameObject);
    }

    private void StopFollowing()
    {
        isDragging = false;
        gameObject.drawOnTop = false;
    }

    private bool StillInHand() =>
        cardController != null ? cardController.IsInHand(gameObject) : !gameObject.isDestroyed && gameObject.activeInHierarchy;

    /// <summary>The pointer's world position at the card's own distance from the camera.</summary>
    private Vector3 MouseWorldPosition()
    {
        var camera = scene.camera;
        var screen = scene.input.pointerScreenPosition;
        float depth = camera.WorldToScreenPoint(transform.position).Z;
        return camera.ScreenToWorldPoint(new Vector3(screen.X, screen.Y, depth));
    }

    private Vector2 PointerXY()
    {
        var p = scene.input.pointerWorldPosition;
        return new Vector2(p.X, p.Y);
    }
}
