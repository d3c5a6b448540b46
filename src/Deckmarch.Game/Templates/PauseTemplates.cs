using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The pause panel, in the popups' style and above them: the dimmed field, a tall parchment panel with
/// its title and four buttons, and the speed label in the corner, which lives outside the panel.
/// </summary>
public static class PauseTemplates
{
    public const int PanelPixelsHigh = 84;

    public static readonly Vector3 PanelCentre = new(0, 0.2f, 0);
    public static readonly Vector3 TitleOffset = new(0, 2.55f, 0);
    public const float FirstButtonY = 1.35f;
    public const float ButtonStep = 1.2f;
    public static readonly Vector2 ButtonSize = new(3f, 1f);

    // Three screen pixels to a font pixel: the longest label, "Start again", keeps clear of the face's rim.
    public const float ButtonTextSize = 0.36f;
    public static readonly Vector3 SpeedLabelPosition = new(-3.22f, 4.3f, 0);
    public static readonly Vector3 SpeedPlateOffset = new(0.2f, -0.04f, 0);
    public static readonly Vector2 SpeedPlateSize = new(0.6f, 0.46f);

    public static readonly Vector3 KeysOffset = new(0, -3.08f, 0);
    public const string KeysText = "Tab: speed    F11: full screen";

    public sealed record Pause(GameObject root, Button resume, Button sound, Button startAgain, Button quit, TextLabel soundLabel);

    public static Pause Build(Scene scene, SpriteLibrary sprites, Transform parent, PausePanel pause)
    {
        var root = scene.CreateObject("PausePanel", parent);
        root.isUI = true;
        root.modal = true;

        var shadeSprite = new Sprite("pause_shade", 1, 1, 1, new Vector2(0.5f, 0.5f), [0xFFFFFFFF]);
        var shade = TemplateParts.AddSprite(root, "Shade", Vector3.Zero, shadeSprite, DrawOrders.PauseShade);
        shade.color = Palette.Shade;
        shade.transform.localScale = new Vector3(scene.camera.worldWidth + 1, scene.camera.worldHeight + 1, 1);

        var panelSprite = PanelArt.Stretch(sprites.Get("panel"), PanelPixelsHigh, "panel_pause");
        var panel = TemplateParts.AddSprite(root, "Panel", PanelCentre, panelSprite, DrawOrders.PauseBoard);
        panel.transform.localScale = new Vector3(PopupTemplates.PanelScale, PopupTemplates.PanelScale, 1);

        var title = TemplateParts.AddLabel(root, "Title", PanelCentre + TitleOffset, 0.6f, Palette.Spark, DrawOrders.PauseText);
        title.text = "Paused";

        var resume = AddButton(root, sprites, "Resume", 0, "Resume", pause.Resume);
        var sound = AddButton(root, sprites, "Sound", 1, "Sound: on", pause.ToggleSound);
        var again = AddButton(root, sprites, "StartAgain", 2, "Start again", pause.StartAgain);
        var quit = AddButton(root, sprites, "Quit", 3, "Quit", pause.Quit);

        // The keys a player who knows the game may want, in the panel's quiet ink.
        // The footer's thin letters need the darkest colour to read on the parchment.
        var keys = TemplateParts.AddLabel(root, "Keys", PanelCentre + KeysOffset, 0.2f, Palette.Ink, DrawOrders.PauseText);
        keys.outlineColor = Color.Clear;
        keys.text = KeysText;
        return new Pause(root, resume.button, sound.button, again.button, quit.button, sound.label);
    }

    private static (Button button, TextLabel label) AddButton(GameObject root, SpriteLibrary sprites, string name, int row, string text, Action onClick)
    {
        var go = root.scene.CreateObject(name + "Button", root.transform);
        go.transform.localPosition = PanelCentre + new Vector3(0, FirstButtonY - row * ButtonStep, 0);
        var face = go.AddComponent<SpriteRenderer>();
        face.sprite = sprites.Get("button");
        face.sortingOrder = DrawOrders.PauseButtons;
        go.AddComponent<BoxCollider>().size = new Vector3(ButtonSize.X, ButtonSize.Y, 0.2f);
        var label = TemplateParts.AddLabel(go, "Label", new Vector3(0, 0.04f, 0), ButtonTextSize, Color.White, DrawOrders.PauseButtons + 1);
        label.text = text;
        var button = go.AddComponent<Button>();
        button.onClick = onClick;
        return (button, label);
    }

    /// <summary>The speed label: small, in the top-left corner under the progress display, away from the wave pennant, out of the play's way.</summary>
    public static TextLabel SpeedLabel(Scene scene, Transform parent)
    {
        var go = scene.CreateObject("GameSpeed", parent);
        go.isUI = true;
        // On a dark plate: the grass and the path slide under the corner.
        var plateObject = scene.CreateObject("Plate", go.transform);
        plateObject.transform.localPosition = SpeedLabelPosition + SpeedPlateOffset;
        var plate = plateObject.AddComponent<Slider>();
        plate.size = SpeedPlateSize;
        plate.value = 0;
        plate.fillColor = Color.Clear;
        plate.backColor = Palette.PlateColor;
        plate.sortingOrder = DrawOrders.PauseText - 201;
        var label = TemplateParts.AddLabel(go, "Label", SpeedLabelPosition, 0.3f, Palette.QuietColor, DrawOrders.PauseText - 200, TextAlign.Left);
        return label;
    }
}
