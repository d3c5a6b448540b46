using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The card template: a root tagged "Card" whose own renderer shows the face (and takes the selection tint),
/// the view, the tap and drag handlers, a collider the size of the card, the sparkle played when it reaches
/// a hero and the merge pulse; children for the labels, the back, the glows and the shadow.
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


    /// <param name="cardController">Judges which cards take input; none lets every card take it (look-at scenes, tests).</param>
    public static Prefab Create(SpriteLibrary sprites, CardController? cardController = null)
    {
        var face = sprites.Get("card_front");
        var back = sprites.Get("card_back");
        var glow = sprites.Get("card_glow");
        var glowGold = sprites.Get("card_glow_gold");
        var shadow = sprites.Get("card_shadow");
        var spark = sprites.Get("particle_star");
        return new Prefab("Card", scene => Build(scene, face, back, glow, glowGold, shadow, spark, cardController));
    }

    private static GameObject Build(Scene scene, Sprite face, Sprite back, Sprite glow, Sprite glowGold, Sprite shadow, Sprite spark,
        CardController? cardController)
    {
        var root = scene.CreateObject("Card");
        root.tag = CardFlyIn.CardTag;
        var faceRenderer = root.AddComponent<SpriteRenderer>();
        faceRenderer.sprite = face;
        faceRenderer.sortingOrder = DrawOrders.CardFace;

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

        var name = LabelChild(scene, root, "Name", NameY, NameSize);
        var value = LabelChild(scene, root, "Value", ValueY, ValueSize);
        var backObject = SpriteChild(scene, root, "Back", back, DrawOrders.CardBack);
        var glowRenderer = SpriteChild(scene, root, "Glow", glow, DrawOrders.CardLabel).GetComponent<SpriteRenderer>()!;
        var glowGoldObject = SpriteChild(scene, root, "GlowGold", glowGold, DrawOrders.CardGoldGlow);
        glowGoldObject.SetActive(false);

        var shadowObject = scene.CreateObject("Shadow", root.transform);
        SpriteChild(scene, shadowObject, "ShadowSprite", shadow, DrawOrders.CardShadow).transform.localScale =
            new Vector3(1f / ShadowSelectedScale, 1f / ShadowSelectedScale, 1f);
        shadowObject.SetActive(false);

        var ui = root.AddComponent<CardUI>();
        ui.cardNameText = name;
        ui.cardValueText = value;
        ui.cardSpriteRenderer = faceRenderer;
        ui.glowSpriteRenderer = glowRenderer;
        ui.rendererTxtName = name;
        ui.rendererTxtValue = value;
        ui.backSprite = backObject;
        ui.glowEffectGold = glowGoldObject;
        ui.animationCard = animator;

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
