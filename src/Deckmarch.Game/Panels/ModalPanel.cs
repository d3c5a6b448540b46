using Deckmarch.Engine;

namespace Deckmarch.Game.Panels;

/// <summary>
/// What the keys, a controller and a state dump know of a modal, on its root: what it is, its title, the
/// button the keys start on, and whether Escape (a controller's B) steps back out of it.
/// </summary>
public sealed class ModalPanel : Component
{
    /// <summary>What a reader calls it: "pause panel", "confirm", "how to play", "victory popup", "restart popup".</summary>
    public string kind = "";

    /// <summary>Its title or question, whole, however many lines it is drawn on.</summary>
    public string title = "";

    /// <summary>Where the keys' choice starts when the modal shows; its first button when none.</summary>
    public Button? firstChoice;

    /// <summary>Escape takes the player one step back from here; a popup waits for its button instead.</summary>
    public bool stepsBack;
}
