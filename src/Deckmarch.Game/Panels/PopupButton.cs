using Deckmarch.Engine;
using Deckmarch.Game.Sound;

namespace Deckmarch.Game.Panels;

/// <summary>
/// A popup's one button: hides its popup first, then does its work, so a second press, or one while the
/// popup is hidden, does nothing.
/// </summary>
public sealed class PopupButton : Component
{
    public GameObject popup = null!;
    public Button button = null!;
    public Action? onPress;
    public int pressCount;

    public void Press()
    {
        if (!popup.activeInHierarchy) return;
        popup.SetActive(false);
        pressCount++;
        scene.sound.Play(Sfx.Click);
        onPress?.Invoke();
    }
}
