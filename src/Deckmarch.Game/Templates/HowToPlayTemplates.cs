using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Art;
using Deckmarch.Game.Look;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Templates;

/// <summary>
/// The pause panel's page of how to play, read at the player's own pace: each gesture with what comes of
/// it, then what every key and controller button does. A page of the panel's size over it; its one button
/// goes back to the game, Escape back to the panel.
/// </summary>
public static class HowToPlayTemplates
{
    public const string Title = "How to play";

    /// <summary>Each gesture: what the player does, then what comes of it.</summary>
    public static readonly (string gesture, string[] result)[] Gestures =
    [
        ("Drag a card onto a hero", ["He takes its bonus. When each hero", "has a card, the heroes strike."]),
        ("Drag a card onto its equal", ["Same name and value: the two merge", "into one card of double value."]),
        ("Tap two cards", ["They swap places; the swap spends", "the hand: it goes, a new one comes."]),
        ("New hand", ["The hand goes and a new one comes.", "One swap or New hand a turn."]),
    ];

    public const string KeysHeading = "Keys";
    public const string StickNote = "The left stick chooses too.";
    public const string PadHeading = "Controller";

    /// <summary>What each key and controller button does, in play and on the panels.</summary>
    public static readonly (string action, string keys, string pad)[] Controls =
    [
        ("Choose", "Left/Right", "D-pad"),
        ("Pick up, give", "Up/Enter", "A"),
        ("Put back", "Down", "B"),
        ("New hand", "N", "X"),
        ("Pause", "Esc", "Start"),
        ("Back (panels)", "Esc", "B"),
        ("Speed", "Tab", ""),
        ("Full screen", "F11", ""),
    ];

    // Two screen pixels to a font pixel, as the settings' rows; left-aligned, as a page reads.
    public const float LineSize = 0.24f;
    public const float LineStep = 0.28f;
    public const float GestureGap = 0.1f;
    public const float TableGap = 0.22f;
    public const float LeftX = -2.35f;
    // What comes of a gesture sits a little in from the gesture itself.
    public const float ResultIndent = 0.1f;
    public const float KeysX = -0.5f;
    public const float PadX = 1.03f;
    // From the panel's centre, as the pause panel's own rows.
    public const float FirstLineY = 1.95f;
    public const float ButtonY = -5.22f;

    public sealed record Page(GameObject root, Button resume, List<TextLabel> lines);

    public static Page Build(Scene scene, SpriteLibrary sprites, Transform parent, PausePanel pause)
    {
        var root = scene.CreateObject("HowToPlay", parent);
        root.isUI = true;
        root.modal = true;
        var centre = PauseTemplates.PanelCentre;
        PauseTemplates.AddShade(root, DrawOrders.OverPauseShade);
        var boardSprite = PanelArt.Stretch(sprites.Get("panel"), PauseTemplates.PanelPixelsHigh, "panel_pause");
        var board = TemplateParts.AddSprite(root, "Panel", centre + PauseTemplates.BoardOffset, boardSprite, DrawOrders.OverPauseBoard);
        board.transform.localScale = new Vector3(PopupTemplates.PanelScale, PopupTemplates.PanelScale, 1);
        var title = TemplateParts.AddLabel(root, "Title", centre + PauseTemplates.TitleOffset, 0.6f, Palette.Spark, DrawOrders.OverPauseText);
        title.text = Title;

        var lines = new List<TextLabel>();
        float y = FirstLineY;
        foreach (var (gesture, result) in Gestures)
        {
            lines.Add(Line(root, LeftX, y, gesture, Palette.Ink));
            foreach (var r in result)
            {
                y -= LineStep;
                lines.Add(Line(root, LeftX + ResultIndent, y, r, Palette.Parchment));
            }
            y -= LineStep + GestureGap;
        }
        y -= TableGap - GestureGap;
        lines.Add(Line(root, KeysX, y, KeysHeading, Palette.Ink));
        lines.Add(Line(root, PadX, y, PadHeading, Palette.Ink));
        foreach (var (action, keys, pad) in Controls)
        {
            y -= LineStep;
            lines.Add(Line(root, LeftX, y, action, Palette.Parchment));
            lines.Add(Line(root, KeysX, y, keys, Palette.Ink));
            if (pad.Length > 0) lines.Add(Line(root, PadX, y, pad, Palette.Ink));
        }
        y -= LineStep;
        lines.Add(Line(root, LeftX, y, StickNote, Palette.Parchment));

        var resume = PauseTemplates.AddButton(root, sprites, "Resume", new Vector3(0, ButtonY, 0), "Resume", pause.Resume, DrawOrders.OverPauseButtons);
        var keysOf = root.AddComponent<ModalPanel>();
        keysOf.kind = "how to play";
        keysOf.title = Title;
        keysOf.firstChoice = resume.button;
        keysOf.stepsBack = true;
        root.SetActive(false);
        return new Page(root, resume.button, lines);
    }

    // A plain line in the panel's inks, lying on the parchment.
    private static TextLabel Line(GameObject root, float x, float y, string text, Color ink)
    {
        var label = TemplateParts.AddLabel(root, "Line", PauseTemplates.PanelCentre + new Vector3(x, y, 0), LineSize, ink, DrawOrders.OverPauseText, TextAlign.Left);
        label.outlineColor = Color.Clear;
        label.text = text;
        return label;
    }
}
