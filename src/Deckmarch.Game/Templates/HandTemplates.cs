using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The objects of the card row: the deck object peeking in at the right edge with its deck graphic, the glow
/// of the card point under it, and the "New hand" button on the tray's rail above the middle card.
/// </summary>
public static class HandTemplates
{
    // The slot row sits under the heroes' stats and the New hand button, a margin above the screen's edge.
    public const float SlotY = -4.75f;

    // At home the deck's left part shows at the right edge; one unit further out it is off the screen.
    public static readonly Vector3 DeckHome = new(3.45f, SlotY, 0);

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

    // The first swap's note takes the button's place: a swap hides the button, and the note is about the hand below.
    public const string SwapNoteText = "A swap spends the hand: a new one comes";
    public static readonly Vector2 SwapNotePlate = new(5.5f, 0.42f);

    public static GameObject SwapNote(Scene scene)
    {
        var go = scene.CreateObject("SwapNote");
        go.transform.position = ConfirmButtonPosition;
        var plate = go.AddComponent<Slider>();
        plate.size = SwapNotePlate;
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = DrawOrders.ConfirmButton;
        TemplateParts.AddLabel(go, "Label", Vector3.Zero, ButtonTextSize, Color.White, DrawOrders.ConfirmButton + 1).text = SwapNoteText;
        go.SetActive(false);
        return go;
    }

    public static GameObject DeckObject(Scene scene, SpriteLibrary sprites, out GameObject deckGraphic)
    {
        var deck = scene.CreateObject("CardDeckObject");
        deck.transform.position = DeckHome;
        deckGraphic = TemplateParts.AddSprite(deck, "CardsDeck", Vector3.Zero, sprites.Get("deck"), DrawOrders.Deck).gameObject;
        return deck;
    }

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
