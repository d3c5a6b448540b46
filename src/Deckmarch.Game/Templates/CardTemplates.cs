using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The card template: a root tagged "Card" whose own renderer is the glow, a frame round the face (it takes
/// the selection tint, so the face keeps its colours), the view, the tap and drag handlers, a collider the size
/// of the card, the sparkle played when it reaches a hero and the merge pulse; a lift child carrying the
/// face, the labels, the back and the gold glow, which rises without moving the card; and the shadow.
/// </summary>
public static class CardTemplates
{
    // Its sprites are drawn at 20 pixels a unit, four screen pixels to a face pixel: the hand keeps a margin
    // from the screen's edge and room for the New hand button above it, and stays crisp.
    public static readonly Vector2 CardSize = new(1.6f, 2.2f);

    // The selection sets the shadow's scale to 2.4 times the card's; the sprite under it undoes that,
    // so a selected card casts a card-sized shadow.
    public const float ShadowSelectedScale = 2.4f;

    // Label heights in the face's light lower area (face pixel rows 27–39, 20 pixels a unit).
    public const float NameY = -0.376f;
    public const float ValueY = -0.688f;
    public const float NameSize = 0.24f;
    public const float ValueSize = 0.4f;

    // The line a selection puts on the other cards: over the picture, on a plate of its own, broken in
    // three so it reads at the names' size within a card's width.
    public const string SwapHintText = "Swap — the hand goes";
    public static readonly string[] SwapHintLines = ["Swap —", "the hand", "goes"];
    public const float SwapHintY = 0.42f;
    public const float SwapHintLineHeight = 0.27f;
    public static readonly Vector2 SwapHintPlate = new(1.36f, 0.9f);


    /// <param name="cardController">Judges which cards take input; none lets every card take it (look-at scenes, tests).</param>
    /// <param name="font">The font the text is drawn in, to fit the swap hint's lines to it on any screen.</param>
    public static Prefab Create(SpriteLibrary sprites, CardController? cardController = null, PixelFont? font = null)
    {
        var face = sprites.Get("card_front");
        var back = sprites.Get("card_back");
        var glowGold = sprites.Get("card_glow_gold");
        var shadow = sprites.Get("card_shadow");
        var spark = sprites.Get("particle_star");
        var rim = CardArt.Rim("card_glow_frame", face);
        return new Prefab("Card", scene => Build(scene, face, rim, back, glowGold, shadow, spark, cardController, font));
    }

    // On a small screen the value, drawn at the floor's whole pixels, would stand taller than the face's
    // light area leaves it beside the name: it keeps to the height it has on the full-size picture.
    public const float ValueMaxHeight = 0.36f;

    private static GameObject Build(Scene scene, Sprite face, Sprite rim, Sprite back, Sprite glowGold, Sprite shadow,
        Sprite spark, CardController? cardController, PixelFont? font)
    {
        var root = scene.CreateObject("Card");
        root.tag = CardFlyIn.CardTag;
        var frameRenderer = root.AddComponent<SpriteRenderer>();
        frameRenderer.sprite = rim;
        frameRenderer.sortingOrder = DrawOrders.CardLabel;

        var lift = scene.CreateObject("Lift", root.transform);
        var faceRenderer = SpriteChild(scene, lift, "Face", face, DrawOrders.CardFace).GetComponent<SpriteRenderer>()!;

        var collider = root.AddComponent<BoxCollider>();
        collider.size = new Vector3(CardSize.X, CardSize.Y, 0.2f);

        var effect = root.AddComponent<ParticleEffect>();
        effect.sprite = spark;
        effect.startColor = Palette.CardSparkle;
        effect.endColor = Palette.CardSparkle.WithAlpha(0);
        effect.count = 14;
        effect.lifetime = 0.5f;
        effect.speed = 3f;
        effect.gravity = -1.5f;
        effect.startSize = 1f;
        effect.endSize = 0.2f;

        var animator = root.AddComponent<Animator>();
        animator.enabled = false;

        var name = LabelChild(scene, lift, "Name", NameY, NameSize);
        var value = LabelChild(scene, lift, "Value", ValueY, ValueSize);
        value.maxHeight = ValueMaxHeight;
        var backObject = SpriteChild(scene, lift, "Back", back, DrawOrders.CardBack);
        var glowGoldObject = SpriteChild(scene, lift, "GlowGold", glowGold, DrawOrders.CardGoldGlow);
        glowGoldObject.SetActive(false);
        var swapHint = SwapHint(scene, lift, font);

        var shadowObject = scene.CreateObject("Shadow", root.transform);
        SpriteChild(scene, shadowObject, "ShadowSprite", shadow, DrawOrders.CardShadow).transform.localScale =
            new Vector3(1f / ShadowSelectedScale, 1f / ShadowSelectedScale, 1f);
        shadowObject.SetActive(false);

        var ui = root.AddComponent<CardUI>();
        ui.cardNameText = name;
        ui.cardValueText = value;
        ui.cardSpriteRenderer = faceRenderer;
        ui.glowSpriteRenderer = frameRenderer;
        ui.rendererTxtName = name;
        ui.rendererTxtValue = value;
        ui.backSprite = backObject;
        ui.glowEffectGold = glowGoldObject;
        ui.animationCard = animator;
        ui.frameRenderer = frameRenderer;
        ui.lift = lift.transform;
        ui.swapHint = swapHint;

        var click = root.AddComponent<CardClickHandler>();
        click.shadowCard = shadowObject;
        click.rendererTxtName = name;
        click.rendererTxtValue = value;
        click.cardSpriteRend = faceRenderer;
        click.cardController = cardController;

        var drag = root.AddComponent<DragDropCard>();
        drag.currentCardUI = ui;
        drag.collider = collider;
        drag.cardController = cardController;
        return root;
    }

    private static GameObject SwapHint(Scene scene, GameObject lift, PixelFont? font)
    {
        var go = scene.CreateObject("SwapHint", lift.transform);
        go.transform.localPosition = new Vector3(0, SwapHintY, 0);
        var plate = go.AddComponent<Slider>();
        plate.size = SwapHintPlate;
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = DrawOrders.CardGoldGlow;
        var lines = new TextLabel[SwapHintLines.Length];
        for (int i = 0; i < SwapHintLines.Length; i++)
        {
            float y = (1 - i) * SwapHintLineHeight;
            lines[i] = TemplateParts.AddLabel(go, "SwapHintText", new Vector3(0, y, 0), NameSize, Color.White, DrawOrders.CardGoldGlow);
            lines[i].text = SwapHintLines[i];
        }
        // On a small screen the lines stand further apart and the plate grows to hold them, within the card.
        var stack = go.AddComponent<TextStack>();
        stack.font = font;
        stack.lines = lines;
        stack.pitch = SwapHintLineHeight;
        stack.plate = plate;
        stack.plateMargin = new Vector2(0.03f, 0.06f);
        stack.minPlateSize = SwapHintPlate;
        go.SetActive(false);
        return go;
    }

    private static TextLabel LabelChild(Scene scene, GameObject parent, string name, float y, float size)
    {
        var go = scene.CreateObject(name, parent.transform);
        go.transform.localPosition = new Vector3(0, y, 0);
        var label = go.AddComponent<TextLabel>();
        label.fontSize = size;
        label.sortingOrder = DrawOrders.CardLabel;
        label.outlineColor = Palette.Ink;
        return label;
    }

    private static GameObject SpriteChild(Scene scene, GameObject parent, string name, Sprite sprite, int order)
    {
        var go = scene.CreateObject(name, parent.transform);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        return go;
    }
}
