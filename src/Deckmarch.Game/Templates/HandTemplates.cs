using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The objects of the card row: the deck object just past the right edge with its deck graphic, the glow
/// of the card point at that edge, and the "New hand" button on the tray's rail above the middle card.
/// </summary>
public static class HandTemplates
{
    // The slot row sits under the heroes' stats and the New hand button, a margin above the screen's edge.
    public const float SlotY = -4.75f;

    // The deck stands just past the screen's right edge, at home and slid out alike: there is no room for
    // the whole of it beside the right card, and a part of it at the edge reads as a cut card. The cards
    // come in from there, over the card point's glow.
    public const float DeckClearOfEdge = 0.05f;

    // The card point glows where the deck deals from, just inside the screen's edge.
    public static readonly Vector3 CardPointPosition = new(2.95f, SlotY, 0);

    // On the tray's rail, between the Paladin's stats and the middle card: the one place no wave, bar,
    // plate, intent marker or pennant ever reaches, and next to the cards it replaces.
    public static readonly Vector3 ConfirmButtonPosition = new(0, -3.35f, 0);
    public const string ConfirmButtonText = "New hand";
    // Two screen pixels to a font pixel, like the cards' names.
    public const float ButtonTextSize = 0.25f;
    // Wide enough for its label at the readable floor on a laptop's first window, where the label stands
    // larger for the field than on the full-size picture.
    public const int ConfirmButtonExtraColumns = 4;

    public static GameObject DeckObject(Scene scene, SpriteLibrary sprites, out GameObject deckGraphic)
    {
        var deck = scene.CreateObject("CardDeckObject");
        var look = sprites.Get("deck");
        deck.transform.position = DeckHome(scene.camera, look);
        deckGraphic = TemplateParts.AddSprite(deck, "CardsDeck", Vector3.Zero, look, DrawOrders.Deck).gameObject;
        return deck;
    }

    /// <summary>Where the deck is at home: its left edge just right of what the camera shows.</summary>
    public static Vector3 DeckHome(Camera camera, Sprite deck) =>
        new(camera.position.X + camera.worldWidth * 0.5f + deck.worldSize.X * 0.5f + DeckClearOfEdge, SlotY, 0);

    public static GameObject CardPoint(Scene scene, SpriteLibrary sprites)
    {
        var point = scene.CreateObject("CardPoint");
        point.transform.position = CardPointPosition;
        var r = point.AddComponent<SpriteRenderer>();
        r.sprite = sprites.Get("card_point");
        r.sortingOrder = DrawOrders.CardPoint;
        return point;
    }

    public static Button ConfirmButton(Scene scene, SpriteLibrary sprites)
    {
        var go = scene.CreateObject("ConfirmButton");
        go.transform.position = ConfirmButtonPosition;
        var authored = sprites.Get("button_small");
        var face = PanelArt.Widen(authored, authored.width + ConfirmButtonExtraColumns, "button_small_wide");
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = face;
        r.sortingOrder = DrawOrders.ConfirmButton;
        var size = face.worldSize;
        go.AddComponent<BoxCollider>().size = new Vector3(size.X, size.Y, 0.2f);
        TemplateParts.AddLabel(go, "Label", new Vector3(0, 0.02f, 0), ButtonTextSize, Color.White, DrawOrders.ConfirmButton + 1).text = ConfirmButtonText;
        return go.AddComponent<Button>();
    }
}
