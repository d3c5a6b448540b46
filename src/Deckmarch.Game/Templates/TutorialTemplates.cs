using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Heroes;
using Deckmarch.Game.Look;
using Deckmarch.Game.Tutorial.TutorialAngularSwipe.Scripts.UI;
using Deckmarch.Game.Tutorial.TutorialJoystick.Scripts.UI;
using Deckmarch.Game.Tutorial.TutorialTapLeftRight.Scripts.UI;
using Deckmarch.Game.Tutorial.TutorialText.Scripts.UI;
using Deckmarch.Game.Tutorial;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The first wave's hints, children of the sequence's own object and all hidden until their turn, in the
/// order a new player needs them: drag a card onto a hero, merge two equal cards, ask for a new hand, and
/// give every hero a card. They carry no collider, so a press always goes through them to the cards and
/// heroes, and they draw over the cards and characters but under the characters' bars and numbers.
/// </summary>
public static class TutorialTemplates
{
    // Hung under the progress plaque, clear of the fighting rows, the New hand button and the first wave's pennant.
    public const float CaptionY = 4.3f;
    public const float CaptionSize = 0.34f;
    public const float HandScale = 1.3f;
    public const float PointerScale = 1.6f;

    /// <summary>What the hints point at: the hand and its slots, the heroes' feet, and the new-hand button if there is one.</summary>
    public sealed record Targets(CardFlyIn cardFlyIn, float heroFeetY, GameObject? newHandButton, CombatSystem? combatSystem = null);

    public static ToggleObjects Create(Scene scene, SpriteLibrary sprites, Targets targets)
    {
        var root = scene.CreateObject("Tutorial");
        var toggle = root.AddComponent<ToggleObjects>();
        toggle.objectsToToggle.Add(DragHint(root, sprites, targets));
        toggle.objectsToToggle.Add(MergeHint(root, sprites, targets));
        if (targets.newHandButton is { } button) toggle.objectsToToggle.Add(NewHandHint(root, sprites, button));
        toggle.objectsToToggle.Add(EveryHeroHint(root, sprites, targets));
        foreach (var hint in toggle.objectsToToggle) hint.SetActive(false);
        return toggle;
    }

    // A hand slides from a card's picture up to the chest of the hero facing it, and back.
    private static GameObject DragHint(GameObject root, SpriteLibrary sprites, Targets targets)
    {
        var hint = Hint(root, "DragHint");
        var anchor = Child(hint, "Anchor", Vector3.Zero);
        var drag = hint.AddComponent<DragHint>();
        drag.cardFlyIn = targets.cardFlyIn;
        drag.anchor = anchor.transform;
        anchor.transform.position = (targets.cardFlyIn.targetPositions.Length > 1 ? targets.cardFlyIn.targetPositions[1] : Vector3.Zero) + drag.offset;

        var slide = Hand(anchor, Vector3.Zero, sprites, DrawOrders.TutorialHint).gameObject.AddComponent<DirectionControl>();
        slide.up = true;
        slide.down = slide.left = slide.right = false;
        slide.direction = Direction.Up;
        slide.timeTranslation = 0.8f;
        float cardTop = targets.cardFlyIn.targetPositions.Length > 1 ? targets.cardFlyIn.targetPositions[1].Y + drag.offset.Y : -3.85f;
        slide.distanceTranslation = targets.heroFeetY + 1.0f - cardTop;
        Caption(hint, "Drag a card onto a hero");
        return hint;
    }

    // The two equal cards glow and are tapped by turns.
    private static GameObject MergeHint(GameObject root, SpriteLibrary sprites, Targets targets)
    {
        var hint = Hint(root, "MergeHint");
        var merge = hint.AddComponent<MergeHint>();
        merge.cardFlyIn = targets.cardFlyIn;
        merge.leftMark = Mark(hint, "Left", sprites);
        merge.rightMark = Mark(hint, "Right", sprites);

        var tap = hint.AddComponent<TapLeftRight>();
        tap.leftImage = merge.leftMark.GetComponent<OpacityGroup>()!;
        tap.rightImage = merge.rightMark.GetComponent<OpacityGroup>()!;
        tap.delayAppear = 0.45f;
        tap.appearAlpha = 1f;
        Caption(hint, "Drop a card on its twin");
        return hint;
    }

    private static GameObject Mark(GameObject hint, string name, SpriteLibrary sprites)
    {
        var mark = Child(hint, name, Vector3.Zero);
        mark.AddComponent<OpacityGroup>();
        TemplateParts.AddSprite(mark, "Ring", Vector3.Zero, sprites.Get("hint_ring"), DrawOrders.TutorialHint);
        Hand(mark, HandCards.PictureOffset, sprites, DrawOrders.TutorialHint + 1);
        return mark;
    }

    // A hand taps the new-hand button, wherever it is and only while it is there.
    private static GameObject NewHandHint(GameObject root, SpriteLibrary sprites, GameObject button)
    {
        var hint = Hint(root, "NewHandHint");
        var anchor = Child(hint, "Anchor", Vector3.Zero);
        var follow = hint.AddComponent<NewHandHint>();
        follow.button = button;
        follow.anchor = anchor.transform;
        anchor.transform.position = button.transform.position + follow.offset;
        var tap = Hand(anchor, Vector3.Zero, sprites, DrawOrders.TutorialHint).gameObject.AddComponent<DirectionControl>();
        tap.down = true;
        tap.up = tap.left = tap.right = false;
        tap.direction = Direction.Down;
        tap.timeTranslation = 0.3f;
        tap.distanceTranslation = 0.2f;
        Caption(hint, "New hand: fresh cards");
        return hint;
    }

    // A pointer swings across the three heroes under a blinking line.
    private static GameObject EveryHeroHint(GameObject root, SpriteLibrary sprites, Targets targets)
    {
        var hint = Hint(root, "EveryHeroHint");
        if (targets.combatSystem != null) hint.AddComponent<CardPhaseHint>().combatSystem = targets.combatSystem;
        const float arm = 3f;
        var pivot = Child(hint, "Pivot", new Vector3(0, targets.heroFeetY + 0.9f + arm, 0));
        var swing = pivot.AddComponent<RotatePanel>();
        swing.angleLeft = -45f;
        swing.angleRight = 45f;
        swing.goRight = true;
        swing.timeTranslation = 1.2f;
        var pointer = TemplateParts.AddSprite(pivot, "Pointer", new Vector3(0, -arm, 0), sprites.Get("hint_arrow"), DrawOrders.TutorialHint);
        pointer.transform.localScale = new Vector3(PointerScale, PointerScale, 1);

        var caption = Caption(hint, "Every hero needs a card");
        var plate = caption.transform.parent!.gameObject;
        var blink = plate.AddComponent<TextTutorial>();
        blink.canvasGroup = plate.AddComponent<OpacityGroup>();
        blink.isBlinking = true;
        blink.blinkTime = 0.6f;
        return hint;
    }

    private static SpriteRenderer Hand(GameObject parent, Vector3 localPosition, SpriteLibrary sprites, int order)
    {
        var hand = TemplateParts.AddSprite(parent, "Hand", localPosition, sprites.Get("hint_hand"), order);
        hand.transform.localScale = new Vector3(HandScale, HandScale, 1);
        return hand;
    }

    private static GameObject Hint(GameObject root, string name) => Child(root, name, Vector3.Zero);

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = parent.scene.CreateObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        return go;
    }

    // On a plate like the characters' stats, so the scenery scrolling under it never takes its contrast.
    private static TextLabel Caption(GameObject hint, string text)
    {
        var caption = Child(hint, "Caption", new Vector3(0, CaptionY, 0));
        var plate = caption.AddComponent<Slider>();
        plate.size = new Vector2(text.Length * CaptionSize * 0.62f + 0.5f, CaptionSize + 0.1f);
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = DrawOrders.TutorialHint;
        var label = TemplateParts.AddLabel(caption, "Text", Vector3.Zero, CaptionSize, Color.White, DrawOrders.TutorialHint + 1);
        label.text = text;
        return label;
    }
}
