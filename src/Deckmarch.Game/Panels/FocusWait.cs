using Deckmarch.Engine;

namespace Deckmarch.Game.Panels;

/// <summary>
/// While the window is away from the player the game stands still, and this says so: a dimmed field and
/// one line, above everything, gone as soon as the window is the player's again. The host says when. The
/// press the player held ends as the wait begins, so a card held then is drawn home under the dim, not
/// in the air until the player comes back.
/// </summary>
public sealed class FocusWait : Component
{
    public GameObject panel = null!;

    public bool isShown => panel.activeSelf;

    public void Show(bool waiting)
    {
        if (waiting == panel.activeSelf) return;
        // Nothing ticks while the window waits: the cancel its loss of focus queued would wait too.
        if (waiting) scene.input.CancelNow();
        panel.SetActive(waiting);
    }
}
