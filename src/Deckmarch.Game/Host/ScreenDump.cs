using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Host;

/// <summary>
/// What the player sees over the field, for a state dump: the modal on top, if any, with its buttons as they
/// read and the one the keys have chosen, and every text on screen as tall as the window draws it. A dump's
/// reader (or a test) sees what is asked of the player without guessing from flags.
/// </summary>
public static class ScreenDump
{
    public static JsonObject Build(GameHost host) => new()
    {
        ["modal"] = Modal(host),
        ["window"] = new JsonObject
        {
            ["pictureHeight"] = host.scene.camera.windowPixelHeight > 0 ? host.scene.camera.windowPixelHeight : host.scene.camera.pixelHeight,
            ["pixelsPerUnit"] = Math.Round(host.scene.camera.windowPixelsPerUnit, 3),
        },
        ["texts"] = Texts(host.scene, host.content.font),
    };

    /// <summary>
    /// Every text a player can see now, in drawing order of the scene's renderers: its words, where it stands
    /// and how tall its capitals stand in the window's own pixels (as the window draws it), so a reader of the
    /// dump sees what a player sees. Clear, blank, hidden and off-screen labels are left out.
    /// </summary>
    private static JsonArray Texts(Scene scene, PixelFont font)
    {
        var camera = scene.camera;
        float ppu = camera.windowPixelsPerUnit;
        float toWindow = ppu / (camera.pixelHeight / camera.worldHeight);
        float halfWidth = camera.worldWidth * 0.5f, halfHeight = camera.worldHeight * 0.5f;
        var list = new JsonArray();
        foreach (var r in scene.renderers)
        {
            if (r is not TextLabel label || label.isDestroyed || !label.isActiveAndEnabled) continue;
            if (string.IsNullOrWhiteSpace(label.text)) continue;
            if (!(label.color.a * label.materialColor.a * OpacityGroup.EffectiveAlpha(label.gameObject) > 0.01f)) continue;
            var p = label.transform.position;
            if (MathF.Abs(p.X - camera.position.X) > halfWidth || MathF.Abs(p.Y - camera.position.Y) > halfHeight) continue;
            var screen = camera.WorldToScreenPoint(p);
            list.Add((JsonNode)new JsonObject
            {
                ["text"] = label.text,
                ["object"] = label.gameObject.name,
                ["height"] = Math.Round(TextPixels.CapitalHeight(label, ppu, font), 1),
                ["x"] = Math.Round(screen.X * toWindow),
                ["y"] = Math.Round(screen.Y * toWindow),
            });
        }
        return list;
    }

    private static JsonObject? Modal(GameHost host)
    {
        var modal = host.scene.input.topModal;
        if (modal == null) return null;
        var about = modal.GetComponent<ModalPanel>();
        var buttons = new List<Button>();
        modal.GetComponentsInChildren(buttons);
        buttons.RemoveAll(b => !b.isActiveAndEnabled || !b.interactable);
        var labels = new JsonArray();
        foreach (var b in buttons) labels.Add((JsonNode?)Label(b));
        return new JsonObject
        {
            ["kind"] = about?.kind ?? modal.name,
            ["title"] = about?.title,
            ["buttons"] = labels,
            ["chosen"] = Chosen(host, about, buttons) is { } chosen ? Label(chosen) : null,
        };
    }

    // The keys' choice; on a modal shown this very frame, where they start on it at the next.
    private static Button? Chosen(GameHost host, ModalPanel? about, List<Button> buttons)
    {
        var focused = host.main.keyboardPlay.focusedButton;
        if (focused != null && buttons.Contains(focused)) return focused;
        if (about?.firstChoice is { } first && buttons.Contains(first)) return first;
        return buttons.Count > 0 ? buttons[0] : null;
    }

    private static string Label(Button button) => button.gameObject.GetComponentInChildren<TextLabel>()?.text ?? button.gameObject.name;
}
