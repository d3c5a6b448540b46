using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Input;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The keyboard's own marks, in cyan apart from the tap selection's green and the tutorial's gold: a frame
/// round the chosen card and round a card to merge into, a ring round a hero's feet, an arrow down at the
/// target a let-go would reach, an arrow at a button.
/// </summary>
public static class KeyboardTemplates
{

    public const float HeroRingScale = 1.2f;
    // Three screen pixels to an arrow pixel, like the stats' icons: small enough to clear the plates above a hero.
    public const float TargetArrowScale = 0.6f;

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
        // Over the bars and plates it may point past, under the rising numbers.
        play.targetArrow = Marker(scene, root, "KeyboardTargetArrow", arrow, DrawOrders.FloatingText - 1, Color.White);
        play.targetArrow.transform.localScale = new Vector3(TargetArrowScale, TargetArrowScale, 1);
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
