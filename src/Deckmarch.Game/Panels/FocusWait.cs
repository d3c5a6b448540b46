using Deckmarch.Engine;

namespace Deckmarch.Game.Panels;

/// <summary>
/// While the window is away from the player the game stands still, and this says so: a dimmed field and
/// one line, above everything, gone as soon as the window is the player's again. The host says when.
/// </summary>
public sealed class FocusWait : Component
{
    public GameObject panel = null!;

    public bool isShown => panel.activeSelf;

    public void Show(bool waiting)
    {
        if (waiting != panel.activeSelf) panel.SetActive(waiting);
    }
}
