using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The pause panel, in the popups' style and above them: the dimmed field, a tall parchment panel with
/// its title, five buttons and the settings' rows under them, and the speed label in the corner, which
/// lives outside the panel. Over the panel: the question "Start again" asks, and the page of how to play
/// (<see cref="HowToPlayTemplates"/>).
/// </summary>
public static class PauseTemplates
{
    // Taller than the buttons alone need, reaching down: the settings' rows sit under the buttons.
    public const int PanelPixelsHigh = 112;
    public static readonly Vector3 BoardOffset = new(0, -1.18f, 0);

    public static readonly Vector3 PanelCentre = new(0, 0.2f, 0);
    public static readonly Vector3 TitleOffset = new(0, 2.55f, 0);
    public const float FirstButtonY = 1.35f;
    // Five buttons and the settings share the panel: the faces keep a gap of a few pixels.
    public const float ButtonStep = 1.08f;
    public static readonly Vector2 ButtonSize = new(3f, 1f);

    // Three screen pixels to a font pixel: the longest label, "Start again", keeps clear of the face's rim.
    public const float ButtonTextSize = 0.36f;
    public static readonly Vector3 SpeedLabelPosition = new(-3.22f, 4.3f, 0);
    public static readonly Vector3 SpeedPlateOffset = new(0.2f, -0.04f, 0);
    public static readonly Vector2 SpeedPlateSize = new(0.6f, 0.46f);

    // The settings' rows: plain lines in the panel's ink, two screen pixels to a font pixel.
    public const float FirstSettingY = -3.85f;
    public const float SettingStep = 0.5f;
    public static readonly Vector2 SettingSize = new(3f, 0.46f);
    public const float SettingTextSize = 0.24f;
    // The volume row is taller: its line, then its bar.
    public const float VolumeRowHeight = 0.8f;
    public static readonly Vector2 VolumeBarSize = new(2.4f, 0.14f);

    // The question: a smaller parchment over the panel. Its "Cancel" lies where the panel's "Start again"
    // was, so a double click on that button lands on "Cancel", never on the question's "Start again".
    public const int ConfirmPixelsHigh = 54;
    public static readonly Vector3 ConfirmCentre = new(0, -0.25f, 0);
    public static readonly string[] ConfirmLines = ["Start again from", "World 1?"];
    public const string ConfirmWarning = "This run ends.";
    public static readonly Vector3 ConfirmFirstLine = new(0, 1.45f, 0);
    public const float ConfirmLineStep = 0.45f;
    public static readonly Vector3 ConfirmWarningAt = new(0, 0.45f, 0);

    public sealed record Pause(GameObject root, Button resume, Button sound, Button howToPlay, Button startAgain, Button quit, TextLabel soundLabel,
        GameObject settings, Button volume, Button fullScreen, Button speed, Button reduceMotion, Confirm confirm, HowToPlayTemplates.Page page);

    /// <summary>The question over the panel: its root, "Start again" and "Cancel".</summary>
    public sealed record Confirm(GameObject root, Button startAgain, Button cancel);

    public static Pause Build(Scene scene, SpriteLibrary sprites, Transform parent, PausePanel pause)
    {
        var root = scene.CreateObject("PausePanel", parent);
        root.isUI = true;
        root.modal = true;

        AddShade(root, DrawOrders.PauseShade);

        var panelSprite = PanelArt.Stretch(sprites.Get("panel"), PanelPixelsHigh, "panel_pause");
        var panel = TemplateParts.AddSprite(root, "Panel", PanelCentre + BoardOffset, panelSprite, DrawOrders.PauseBoard);
        panel.transform.localScale = new Vector3(PopupTemplates.PanelScale, PopupTemplates.PanelScale, 1);

        var title = TemplateParts.AddLabel(root, "Title", PanelCentre + TitleOffset, 0.6f, Palette.Spark, DrawOrders.PauseText);
        title.text = "Paused";

        var resume = AddButton(root, sprites, "Resume", 0, "Resume", pause.Resume);
        var sound = AddButton(root, sprites, "Sound", 1, "Sound: on", pause.ToggleSound);
        var howToPlay = AddButton(root, sprites, "HowToPlay", 2, "How to play", pause.ShowHowToPlay);
        var again = AddButton(root, sprites, "StartAgain", 3, "Start again", pause.StartAgain);
        var quit = AddButton(root, sprites, "Quit", 4, "Quit", pause.Quit);

        var settings = root.scene.CreateObject("Settings", root.transform);
        var volume = AddVolume(settings, pause);
        var fullScreen = AddSetting(settings, "FullScreen", 1, pause.ToggleFullScreen, out pause.fullScreenLabel);
        var speed = AddSetting(settings, "Speed", 2, pause.ToggleSpeed, out pause.speedLabel);
        var motion = AddSetting(settings, "ReduceMotion", 3, pause.ToggleReduceMotion, out pause.motionLabel);

        var keys = root.AddComponent<ModalPanel>();
        keys.kind = "pause panel";
        keys.title = title.text;
        keys.firstChoice = resume.button;
        keys.stepsBack = true;

        var confirm = BuildConfirm(scene, sprites, parent, pause);
        var page = HowToPlayTemplates.Build(scene, sprites, parent, pause);
        pause.panel = root;
        pause.panelKeys = keys;
        pause.resumeButton = resume.button;
        pause.howToPlayButton = howToPlay.button;
        pause.startAgainButton = again.button;
        pause.confirm = confirm.root;
        pause.howToPlay = page.root;
        return new Pause(root, resume.button, sound.button, howToPlay.button, again.button, quit.button, sound.label, settings, volume, fullScreen, speed, motion,
            confirm, page);
    }

    /// <summary>The dim over everything under a modal: the whole field, and a margin.</summary>
    internal static void AddShade(GameObject root, int order)
    {
        var sprite = new Sprite("pause_shade", 1, 1, 1, new Vector2(0.5f, 0.5f), [0xFFFFFFFF]);
        var shade = TemplateParts.AddSprite(root, "Shade", Vector3.Zero, sprite, order);
        shade.color = Palette.Shade;
        var camera = root.scene.camera;
        shade.transform.localScale = new Vector3(camera.worldWidth + 1, camera.worldHeight + 1, 1);
    }

    // A modal of its own over the panel, drawn above it, so the panel's buttons are out of reach meanwhile.
    private static Confirm BuildConfirm(Scene scene, SpriteLibrary sprites, Transform parent, PausePanel pause)
    {
        var root = scene.CreateObject("StartAgainConfirm", parent);
        root.isUI = true;
        root.modal = true;
        AddShade(root, DrawOrders.OverPauseShade);
        var board = TemplateParts.AddSprite(root, "Panel", ConfirmCentre, PanelArt.Stretch(sprites.Get("panel"), ConfirmPixelsHigh, "panel_confirm"), DrawOrders.OverPauseBoard);
        board.transform.localScale = new Vector3(PopupTemplates.PanelScale, PopupTemplates.PanelScale, 1);
        for (int i = 0; i < ConfirmLines.Length; i++)
        {
            var line = TemplateParts.AddLabel(root, "Line", ConfirmFirstLine - new Vector3(0, ConfirmLineStep * i, 0), ButtonTextSize, Palette.Parchment, DrawOrders.OverPauseText);
            line.outlineColor = Color.Clear;
            line.text = ConfirmLines[i];
        }
        var warning = TemplateParts.AddLabel(root, "Warning", ConfirmWarningAt, ButtonTextSize, Palette.HealthColor, DrawOrders.OverPauseText);
        warning.text = ConfirmWarning;
        float cancelY = FirstButtonY - 3 * ButtonStep;
        var yes = AddButton(root, sprites, "StartAgain", new Vector3(0, cancelY + 1.2f, 0), "Start again", pause.ConfirmStartAgain, DrawOrders.OverPauseButtons);
        var no = AddButton(root, sprites, "Cancel", new Vector3(0, cancelY, 0), "Cancel", pause.CancelStartAgain, DrawOrders.OverPauseButtons);
        var keys = root.AddComponent<ModalPanel>();
        keys.kind = "confirm";
        keys.title = PausePanel.ConfirmQuestion;
        keys.firstChoice = no.button;
        keys.stepsBack = true;
        root.SetActive(false);
        return new Confirm(root, yes.button, no.button);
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

    private static (Button button, TextLabel label) AddButton(GameObject root, SpriteLibrary sprites, string name, int row, string text, Action onClick) =>
        AddButton(root, sprites, name, new Vector3(0, FirstButtonY - row * ButtonStep, 0), text, onClick, DrawOrders.PauseButtons);

    /// <summary>A button in the panels' style, at a place on the panel (from its centre).</summary>
    internal static (Button button, TextLabel label) AddButton(GameObject root, SpriteLibrary sprites, string name, Vector3 at, string text, Action onClick, int order)
    {
        var go = root.scene.CreateObject(name + "Button", root.transform);
        go.transform.localPosition = PanelCentre + at;
        var face = go.AddComponent<SpriteRenderer>();
        face.sprite = sprites.Get("button");
        face.sortingOrder = order;
        go.AddComponent<BoxCollider>().size = new Vector3(ButtonSize.X, ButtonSize.Y, 0.2f);
        var label = TemplateParts.AddLabel(go, "Label", new Vector3(0, 0.04f, 0), ButtonTextSize, Color.White, order + 1);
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
