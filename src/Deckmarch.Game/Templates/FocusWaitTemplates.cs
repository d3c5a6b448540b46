using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Templates;

/// <summary>The wait for the window: a dimmed field, and one line on a dark band across the middle, clear of what lies under it.</summary>
public static class FocusWaitTemplates
{
    public const string Text = "Click the window to play";

    // Three screen pixels to a font pixel, as on the buttons: the widest this line can be and keep a margin.
    public const float TextSize = 0.36f;
    public static readonly Vector3 TextPosition = new(0, 0.04f, 0);
    public const float BandHeight = 0.8f;


    public sealed record Wait(GameObject root, SpriteRenderer shade, SpriteRenderer band, TextLabel label);

    public static Wait Build(Scene scene, Transform parent)
    {
        var root = scene.CreateObject("FocusWait", parent);
        root.drawOnTop = true;

        var shadeSprite = new Sprite("focus_shade", 1, 1, 1, new Vector2(0.5f, 0.5f), [0xFFFFFFFF]);
        var shade = TemplateParts.AddSprite(root, "Shade", Vector3.Zero, shadeSprite, DrawOrders.FocusWaitShade);
        shade.color = Palette.Shade;
        shade.transform.localScale = new Vector3(scene.camera.worldWidth + 1, scene.camera.worldHeight + 1, 1);

        var band = TemplateParts.AddSprite(root, "Band", Vector3.Zero, shadeSprite, DrawOrders.FocusWaitBand);
        band.color = Palette.FocusBand;
        band.transform.localScale = new Vector3(scene.camera.worldWidth + 1, BandHeight, 1);

        var label = TemplateParts.AddLabel(root, "Text", TextPosition, TextSize, Color.White, DrawOrders.FocusWaitText);
        label.text = Text;
        return new Wait(root, shade, band, label);
    }
}
