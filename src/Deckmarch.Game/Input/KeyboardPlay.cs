using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Guidance;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Input;

/// <summary>
/// Every turn without the mouse. Left and Right choose a card of the hand; Up or Enter picks it up, then
/// Left and Right choose where it goes (a hero that can still take a card, or an equal card to merge into)
/// and Up or Enter lets it go there; Down puts it back. N asks for a fresh hand. While a popup is shown only
/// its buttons are offered: Left, Right, Up and Down choose one, Enter presses it; on a slider Left and Right
/// move it instead. The choice has its own
/// frame and arrow, apart from the tap selection, which would swap.
/// </summary>
public sealed class KeyboardPlay : Component
{
    // The ring lies round the hero's feet, where the merge circle is: over the head is the button's place.
    public static readonly Vector3 HeroRingOffset = new(0, 0.12f, 0);
    // The button's arrow lies on its side and points at the button's left edge from just outside it.
    public const float ButtonArrowGap = 0.08f;
    // The picked card's face rises this far over its slot, its frame staying: its own transform never moves,
    // since the drop, the swap and the resting check read it.
    public const float RiseHeight = 0.2f;
    public const float RiseSeconds = 0.1f;
    // The target's arrow points down at it: over a hero's head, into a card's top edge; it bobs to be seen.
    public const float TargetArrowGap = 0.02f;
    public const float TargetArrowIntoCard = 0.4f;
    public const float TargetArrowBob = 0.06f;

    public CardController cardController = null!;
    public CardFlyIn cardFlyIn = null!;
    public Hero[] heroes = [];
    public Button confirmButton = null!;

    /// <summary>Says, as a press on the hidden button's place does, when N will work again; none in scenes without guidance.</summary>
    public NewHandZone? newHandZone;

    // The frame on the chosen card, the frame on a card to merge into, the ring round a hero, the arrow at a button.
    public SpriteRenderer chosenFrame = null!;
    public SpriteRenderer targetFrame = null!;
    public SpriteRenderer heroRing = null!;
    public SpriteRenderer buttonArrow = null!;

    /// <summary>The arrow over the one target a let-go would reach, apart from the rings every hero then wears.</summary>
    public SpriteRenderer targetArrow = null!;

    private CardUI? _risen;
    private float _bobTime;

    /// <summary>The card the keys work on, or none.</summary>
    public GameObject? chosenCard { get; private set; }

    /// <summary>The chosen card is picked up and a target is being chosen.</summary>
    public bool picked { get; private set; }

    /// <summary>Where a picked card would go: a hero's or a card's object, or none.</summary>
    public GameObject? target { get; private set; }

    /// <summary>The popup button Enter would press, or none.</summary>
    public Button? focusedButton { get; private set; }

    private readonly List<GameObject> _choices = new(4);
    private readonly List<GameObject> _targets = new(6);
    private readonly List<Button> _buttons = new(6);

    protected override void Start() => scene.input.onPress += PointerPressed;

    protected override void OnDestroy() => scene.input.onPress -= PointerPressed;

    // A press elsewhere puts the keys' card back before the press acts; a press on it takes it over, and
    // the keys' marks go with it: the pointer has the card now.
    private void PointerPressed(GameObject? hit)
    {
        if (hit != null && hit == chosenCard)
        {
            picked = false;
            target = null;
            chosenCard = null;
            return;
        }
        if (picked) PutBack();
    }

    protected override void Update()
    {
        var input = scene.input;
        var modal = input.topModal;
        if (modal != null)
        {
            // The popup takes the keys as it takes the presses.
            if (picked) PutBack();
            ModalKeys(input, modal);
        }
        else
        {
            focusedButton = null;
            CardKeys(input);
        }
        ShowChoice();
    }

    private void CardKeys(PointerInput input)
    {
        if (chosenCard != null && !IsChoice(chosenCard))
        {
            if (picked) PutBack();
            chosenCard = null;
        }
        if (picked && chosenCard?.GetComponent<DragDropCard>() is { isKeyboardHeld: false })
        {
            // The pointer has taken it.
            picked = false;
            target = null;
        }
        if (picked && target != null && !IsTarget(target)) target = null;

        if (input.GetKeyDown(Key.N))
        {
            if (!confirmButton.gameObject.activeInHierarchy)
            {
                newHandZone?.SayWhenPossible();
                return;
            }
            if (picked) PutBack();
            confirmButton.Click();
            return;
        }
        int step = input.GetKeyDown(Key.Right) ? 1 : input.GetKeyDown(Key.Left) ? -1 : 0;
        bool go = input.GetKeyDown(Key.Up) || input.GetKeyDown(Key.Enter);
        if (picked)
        {
            if (input.GetKeyDown(Key.Down)) PutBack();
            else if (step != 0) target = Next(Targets(), target, step);
            else if (go) LetGo();
            return;
        }
        if (step != 0 || (go && chosenCard == null)) chosenCard = Next(Choices(), chosenCard, step == 0 ? 1 : step);
        else if (go) PickUp();
    }

    private void PickUp()
    {
        var drag = chosenCard!.GetComponent<DragDropCard>();
        if (drag == null || !drag.KeyboardPick()) return;
        picked = true;
        // The hero the card faces is the first offer, as a card is usually given straight up.
        target = null;
        var targets = Targets();
        float x = chosenCard.transform.position.X;
        foreach (var t in targets)
            if (t.GetComponent<Hero>() != null && MathF.Abs(t.transform.position.X - x) < 0.01f) target = t;
        target ??= targets.Count > 0 ? targets[0] : null;
    }

    private void LetGo()
    {
        if (target == null) return;
        var card = chosenCard!;
        if (!card.GetComponent<DragDropCard>()!.KeyboardDrop(target)) return;
        picked = false;
        target = null;
        // A card given or merged is gone; one that came back stays chosen.
        if (card.isDestroyed || !IsChoice(card)) chosenCard = null;
    }

    private void PutBack()
    {
        picked = false;
        target = null;
        if (chosenCard != null && !chosenCard.isDestroyed) chosenCard.GetComponent<DragDropCard>()?.KeyboardCancel();
    }

    private void ModalKeys(PointerInput input, GameObject modal)
    {
        _buttons.Clear();
        modal.GetComponentsInChildren(_buttons);
        for (int i = _buttons.Count - 1; i >= 0; i--)
            if (!_buttons[i].isActiveAndEnabled || !_buttons[i].interactable) _buttons.RemoveAt(i);
        if (_buttons.Count == 0)
        {
            focusedButton = null;
            return;
        }
        int index = focusedButton == null ? -1 : _buttons.IndexOf(focusedButton);
        // A modal just shown: the keys start where it says (a question starts on its safe answer).
        if (index < 0 && modal.GetComponent<ModalPanel>()?.firstChoice is { } first) index = _buttons.IndexOf(first);
        if (index < 0) index = 0;
        var stepped = _buttons[index].GetComponent<IKeyStepped>();
        bool right = input.GetKeyDown(Key.Right), left = input.GetKeyDown(Key.Left);
        if (stepped != null && focusedButton == _buttons[index] && (right || left))
        {
            stepped.Step(right ? 1 : -1);
            right = left = false;
        }
        if (right || input.GetKeyDown(Key.Down)) index = (index + 1) % _buttons.Count;
        if (left || input.GetKeyDown(Key.Up)) index = (index + _buttons.Count - 1) % _buttons.Count;
        focusedButton = _buttons[index];
        if (input.GetKeyDown(Key.Enter)) focusedButton.Click();
    }

    // The picked card stays a choice while it lies in the hand, until the hand is sent forward.
    private bool IsChoice(GameObject card) =>
        cardController.CanTakeInput(card)
        || (picked && card == chosenCard && cardController.IsInHand(card) && !cardController.handLocked);

    private List<GameObject> Choices()
    {
        _choices.Clear();
        var cards = cardFlyIn.cards;
        for (int i = 0; i < cards.Count; i++)
            if (cardController.CanTakeInput(cards[i])) _choices.Add(cards[i]);
        SortByX(_choices);
        return _choices;
    }

    private bool IsTarget(GameObject candidate)
    {
        if (candidate.TryGetComponent<Hero>(out var hero))
            return hero.currentHP > 0 && hero.activeMerger && hero.colliderHero.enabled && hero.gameObject.activeInHierarchy;
        var drag = chosenCard?.GetComponent<DragDropCard>();
        return drag != null && candidate != chosenCard && candidate.TryGetComponent<CardUI>(out var ui) && drag.CanMergeInto(ui);
    }

    // The heroes left to right, then the cards it could merge into left to right.
    private List<GameObject> Targets()
    {
        _targets.Clear();
        foreach (var hero in heroes)
            if (IsTarget(hero.gameObject)) _targets.Add(hero.gameObject);
        SortByX(_targets);
        int heroCount = _targets.Count;
        var cards = cardFlyIn.cards;
        for (int i = 0; i < cards.Count; i++)
            if (IsTarget(cards[i])) _targets.Add(cards[i]);
        SortByX(_targets, heroCount);
        return _targets;
    }

    private static GameObject? Next(List<GameObject> list, GameObject? current, int step)
    {
        if (list.Count == 0) return null;
        int index = current == null ? -1 : list.IndexOf(current);
        if (index < 0) return step > 0 ? list[0] : list[^1];
        return list[(index + step + list.Count) % list.Count];
    }

    private static void SortByX(List<GameObject> list, int from = 0)
    {
        for (int i = from + 1; i < list.Count; i++)
        {
            var item = list[i];
            int j = i - 1;
            while (j >= from && list[j].transform.position.X > item.transform.position.X)
            {
                list[j + 1] = list[j];
                j--;
            }
            list[j + 1] = item;
        }
    }

    private void ShowChoice()
    {
        Rise();
        // A frame takes its card's size, grown by a selection or not, and follows its face up.
        var lifted = _risen != null && _risen.gameObject == chosenCard ? _risen.lift.position - chosenCard!.transform.position : Vector3.Zero;
        if (Place(chosenFrame, chosenCard, lifted)) chosenFrame.transform.localScale = chosenCard!.transform.localScale;
        var hero = target?.GetComponent<Hero>();
        var card = hero == null ? target : null;
        if (Place(targetFrame, card, Vector3.Zero)) targetFrame.transform.localScale = card!.transform.localScale;
        // Drawn with the hero's own circle, under the hero.
        if (Place(heroRing, hero?.gameObject, HeroRingOffset) && hero!.circleMerge.TryGetComponent<SpriteRenderer>(out var circle))
            heroRing.sortingOrder = circle.sortingOrder;
        _bobTime = target == null ? 0 : _bobTime + time.deltaTime;
        float bob = TargetArrowBob * (0.5f + 0.5f * MathF.Sin(_bobTime * 6f));
        if (hero != null) Place(targetArrow, hero.gameObject, new Vector3(0, hero.spriteRenderer.bounds.max.Y - hero.transform.position.Y + TargetArrowGap + bob, 0));
        else
        {
            float top = card?.GetComponent<BoxCollider>() is { } cardBox ? card.transform.lossyScale.Y * cardBox.size.Y * 0.5f : 0;
            Place(targetArrow, card, new Vector3(0, top - TargetArrowIntoCard + bob, 0));
        }
        var button = focusedButton?.gameObject;
        var box = button?.GetComponent<BoxCollider>();
        float halfWidth = box == null ? 0 : box.size.X * 0.5f * button!.transform.lossyScale.X;
        Place(buttonArrow, button, new Vector3(-halfWidth - ButtonArrowGap, 0, 0));
    }

    // The picked card's face eases up over its slot; any other card's comes straight back down.
    private void Rise()
    {
        var picking = picked && chosenCard != null && !chosenCard.isDestroyed ? chosenCard.GetComponent<CardUI>() : null;
        if (_risen != picking)
        {
            if (_risen != null && !_risen.gameObject.isDestroyed) _risen.lift.localPosition = Vector3.Zero;
            _risen = picking;
        }
        if (_risen == null) return;
        var at = _risen.lift.localPosition;
        float y = MathF.Min(RiseHeight, at.Y + RiseHeight * time.deltaTime / RiseSeconds);
        if (y != at.Y) _risen.lift.localPosition = new Vector3(at.X, y, at.Z);
    }

    private static bool Place(SpriteRenderer marker, GameObject? over, Vector3 offset)
    {
        bool show = over != null && !over.isDestroyed && over.activeInHierarchy;
        if (marker.gameObject.activeSelf != show) marker.gameObject.SetActive(show);
        if (show) marker.transform.position = over!.transform.position + offset;
        return show;
    }
}
