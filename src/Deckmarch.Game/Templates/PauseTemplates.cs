using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The pause panel, in the popups' style and above them: the dimmed field, a tall parchment panel with
/// its title, four buttons and the settings' rows under them, and the speed label in the corner, which
/// lives outside the panel.
/// </summary>
public static class PauseTemplates
{
    // Taller than the buttons alone need, reaching down: the settings' rows sit under the buttons.
    public const int PanelPixelsHigh = 112;
    public static readonly Vector3 BoardOffset = new(0, -1.18f, 0);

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

    // The settings' rows: plain lines in the panel's ink, two screen pixels to a font pixel.
    public const float FirstSettingY = -3.35f;
    public const float SettingStep = 0.5f;
    public static readonly Vector2 SettingSize = new(3f, 0.46f);
    public const float SettingTextSize = 0.24f;
    // The volume row is taller: its line, then its bar.
    public const float VolumeRowHeight = 0.8f;
    public static readonly Vector2 VolumeBarSize = new(2.4f, 0.14f);

    public static readonly Vector3 KeysOffset = new(0, -5.5f, 0);
    public const string KeysText = "Tab: speed    F11: full screen";

    public sealed record Pause(GameObject root, Button resume, Button sound, Button startAgain, Button quit, TextLabel soundLabel,
        GameObject settings, Button volume, Button fullScreen, Button speed, Button reduceMotion);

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
        var panel = TemplateParts.AddSprite(root, "Panel", PanelCentre + BoardOffset, panelSprite, DrawOrders.PauseBoard);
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
        var settings = root.scene.CreateObject("Settings", root.transform);
        var volume = AddVolume(settings, pause);
        var fullScreen = AddSetting(settings, "FullScreen", 1, pause.ToggleFullScreen, out pause.fullScreenLabel);
        var speed = AddSetting(settings, "Speed", 2, pause.ToggleSpeed, out pause.speedLabel);
        var motion = AddSetting(settings, "ReduceMotion", 3, pause.ToggleReduceMotion, out pause.motionLabel);
        return new Pause(root, resume.button, sound.button, again.button, quit.button, sound.label, settings, volume, fullScreen, speed, motion);
    }

    private static float SettingY(int row) => FirstSettingY - (row == 0 ? 0 : VolumeRowHeight * 0.5f + SettingStep * (row - 0.5f));

    // A button only to take the keys' choice: a press on the bar sets the volume, and its release must not
    // also do something else.
    private static Button AddVolume(GameObject root, PausePanel pause)
    {
        var go = root.scene.CreateObject("VolumeSlider", root.transform);
        go.transform.localPosition = PanelCentre + new Vector3(0, SettingY(0), 0);
        go.AddComponent<BoxCollider>().size = new Vector3(SettingSize.X, VolumeRowHeight, 0.2f);
        var label = SettingLabel(go, new Vector3(0, 0.17f, 0));
        var barObject = root.scene.CreateObject("Bar", go.transform);
        barObject.transform.localPosition = new Vector3(0, -0.2f, 0);
        var bar = barObject.AddComponent<Slider>();
        bar.size = VolumeBarSize;
        bar.backColor = Palette.SliderBack;
        bar.fillColor = Palette.SliderFill;
        bar.sortingOrder = DrawOrders.PauseButtons;
        var slider = go.AddComponent<VolumeSlider>();
        slider.bar = bar;
        slider.label = label;
        pause.volume = slider;
        return go.AddComponent<Button>();
    }

    private static Button AddSetting(GameObject root, string name, int row, Action onClick, out TextLabel label)
    {
        var go = root.scene.CreateObject(name + "Setting", root.transform);
        go.transform.localPosition = PanelCentre + new Vector3(0, SettingY(row), 0);
        go.AddComponent<BoxCollider>().size = new Vector3(SettingSize.X, SettingSize.Y, 0.2f);
        label = SettingLabel(go, Vector3.Zero);
        var button = go.AddComponent<Button>();
        button.onClick = onClick;
        return button;
    }

    private static TextLabel SettingLabel(GameObject go, Vector3 at)
    {
        var label = TemplateParts.AddLabel(go, "Line", at, SettingTextSize, Palette.Ink, DrawOrders.PauseText);
        label.outlineColor = Color.Clear;
        return label;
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
