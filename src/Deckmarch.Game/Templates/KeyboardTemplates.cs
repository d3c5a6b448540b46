using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Input;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The keyboard's own marks, in cyan apart from the tap selection's green and the tutorial's gold: a frame
/// round the chosen card and round a card to merge into, a ring round a hero's feet, an arrow at a button.
/// </summary>
public static class KeyboardTemplates
{

    public const float HeroRingScale = 1.2f;

    public static KeyboardPlay Create(Scene scene, SpriteLibrary sprites)
    {
        var root = scene.CreateObject("KeyboardPlay");
        var play = root.AddComponent<KeyboardPlay>();
        var frame = sprites.Get("cursor_frame");
        var arrow = sprites.Get("cursor_arrow");
        play.chosenFrame = Marker(scene, root, "KeyboardChosenFrame", frame, DrawOrders.KeyboardFrame, Color.White);
        play.targetFrame = Marker(scene, root, "KeyboardTargetFrame", frame, DrawOrders.KeyboardFrame, Color.White);
        play.heroRing = Marker(scene, root, "KeyboardHeroRing", sprites.Get("merge_circle"), 0, Palette.CursorColor);
        play.heroRing.transform.localScale = new Vector3(HeroRingScale, HeroRingScale, 1);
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
