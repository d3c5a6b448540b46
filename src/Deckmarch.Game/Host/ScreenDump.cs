using System.Text.Json.Nodes;
using Deckmarch.Engine;
using Deckmarch.Game.Panels;

namespace Deckmarch.Game.Host;

/// <summary>
/// What the player sees over the field, for a state dump: the modal on top, if any, with its buttons as they
/// read and the one the keys have chosen. A dump's reader (or a test) sees what is asked of the player
/// without guessing from flags.
/// </summary>
public static class ScreenDump
{
    public static JsonObject Build(GameHost host) => new()
    {
        ["modal"] = Modal(host),
    };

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
