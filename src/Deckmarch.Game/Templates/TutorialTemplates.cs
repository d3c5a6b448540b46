using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>
/// The first wave's hints, children of the sequence's own object and all hidden until their turn, in the
/// order a new player needs them: drag a card onto a hero, merge two equal cards, ask for a new hand, and
/// give every hero a card. They carry no collider, so a press always goes through them to the cards and
/// heroes, and they draw over the cards and characters but under the characters' bars and numbers.
/// </summary>
public static class TutorialTemplates
{
    public const int HintOrder = 250;
    public const float CaptionY = 0.2f;
    public const float CaptionSize = 0.36f;
    public static readonly Color GlowGold = new(1f, 0.88f, 0.4f, 1f);

    /// <summary>What the hints point at: the hand and its slots, the heroes' feet, and the new-hand button if there is one.</summary>
    public sealed record Targets(CardFlyIn cardFlyIn, float heroFeetY, Vector3? newHandButton);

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

        var hand = TemplateParts.AddSprite(anchor, "Hand", Vector3.Zero, sprites.Get("hint_hand"), HintOrder);
        var slide = hand.gameObject.AddComponent<DirectionControl>();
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
        Caption(hint, "Drop a card on its twin to merge");
        return hint;
    }

    private static GameObject Mark(GameObject hint, string name, SpriteLibrary sprites)
    {
        var mark = Child(hint, name, Vector3.Zero);
        mark.AddComponent<OpacityGroup>();
        var glow = TemplateParts.AddSprite(mark, "Glow", Vector3.Zero, sprites.Get("card_glow"), HintOrder);
        glow.color = GlowGold;
        TemplateParts.AddSprite(mark, "Hand", new Vector3(0.15f, 0.75f, 0), sprites.Get("hint_hand"), HintOrder + 1);
        return mark;
    }

    // A hand taps the new-hand button.
    private static GameObject NewHandHint(GameObject root, SpriteLibrary sprites, Vector3 button)
    {
        var hint = Hint(root, "NewHandHint");
        var anchor = Child(hint, "Anchor", Vector3.Zero);
        anchor.transform.position = button + new Vector3(0.2f, -0.05f, 0);
        var hand = TemplateParts.AddSprite(anchor, "Hand", Vector3.Zero, sprites.Get("hint_hand"), HintOrder);
        var tap = hand.gameObject.AddComponent<DirectionControl>();
        tap.down = true;
        tap.up = tap.left = tap.right = false;
        tap.direction = Direction.Down;
        tap.timeTranslation = 0.3f;
        tap.distanceTranslation = 0.3f;
        Caption(hint, "New hand: fresh cards to choose from");
        return hint;
    }

    // A pointer swings across the three heroes under a blinking line.
    private static GameObject EveryHeroHint(GameObject root, SpriteLibrary sprites, Targets targets)
    {
        var hint = Hint(root, "EveryHeroHint");
        const float arm = 3f;
        var pivot = Child(hint, "Pivot", new Vector3(0, targets.heroFeetY + 0.9f + arm, 0));
        var swing = pivot.AddComponent<RotatePanel>();
        swing.angleLeft = -45f;
        swing.angleRight = 45f;
        swing.goRight = true;
        swing.timeTranslation = 1.2f;
        TemplateParts.AddSprite(pivot, "Pointer", new Vector3(0, -arm, 0), sprites.Get("hint_arrow"), HintOrder);

        var caption = Caption(hint, "Every hero needs a card to attack");
        var blink = caption.gameObject.AddComponent<TextTutorial>();
        blink.canvasGroup = caption.gameObject.AddComponent<OpacityGroup>();
        blink.isBlinking = true;
        blink.blinkTime = 0.6f;
        return hint;
    }

    private static GameObject Hint(GameObject root, string name) => Child(root, name, Vector3.Zero);

    private static GameObject Child(GameObject parent, string name, Vector3 localPosition)
    {
        var go = parent.scene.CreateObject(name, parent.transform);
        go.transform.localPosition = localPosition;
        return go;
    }

    private static TextLabel Caption(GameObject hint, string text)
    {
        var label = TemplateParts.AddLabel(hint, "Caption", new Vector3(0, CaptionY, 0), CaptionSize, Color.White, HintOrder);
        label.text = text;
        return label;
    }
}
