using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>The keyboard's own marks: a cyan frame on the chosen card and on a card to merge into, arrows over a hero and a button.</summary>
public static class KeyboardTemplates
{
    public static readonly Color CursorColor = new(0x74 / 255f, 0xf0 / 255f, 0xee / 255f, 1f);

    // Over the card's labels and gold glow, under a card's back.
    public const int FrameOrder = 9;
    public const int HeroArrowOrder = CharacterOrders.FloatingText + 5;

    public static KeyboardPlay Create(Scene scene, SpriteLibrary sprites)
    {
        var root = scene.CreateObject("KeyboardPlay");
        var play = root.AddComponent<KeyboardPlay>();
        var frame = sprites.Get("card_glow");
        var arrow = sprites.Get("cursor_arrow");
        play.chosenFrame = Marker(scene, root, "KeyboardChosenFrame", frame, FrameOrder, CursorColor);
        play.targetFrame = Marker(scene, root, "KeyboardTargetFrame", frame, FrameOrder, CursorColor);
        play.heroArrow = Marker(scene, root, "KeyboardHeroArrow", arrow, HeroArrowOrder, Color.White);
        play.buttonArrow = Marker(scene, root, "KeyboardButtonArrow", arrow, 0, Color.White);
        // A popup is overlay: the arrow over its button must draw above it.
        play.buttonArrow.gameObject.drawOnTop = true;
        play.buttonArrow.transform.rotation = MathUtil.Euler(0, 0, 90);
        return play;
    }

    private static SpriteRenderer Marker(Scene scene, GameObject parent, string name, Sprite sprite, int order, Color color)
    {
        var go = scene.CreateObject(name, parent.transform);
        var r = go.AddComponent<SpriteRenderer>();
        r.sprite = sprite;
        r.sortingOrder = order;
        r.color = color;
        go.SetActive(false);
        return r;
    }
}
