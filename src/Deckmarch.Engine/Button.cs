namespace Deckmarch.Engine;

/// <summary>Calls its action when pressed and released over its own collider.</summary>
public sealed class Button : Component, IPointerDownHandler, IPointerUpHandler, IPointerCancelHandler
{
    public Action? onClick;
    public bool interactable = true;
    public int clickCount { get; private set; }
    public bool isHeld { get; private set; }

    public void OnPointerDown() => isHeld = true;

    public void OnPointerCancel() => isHeld = false;

    public void OnPointerUp()
    {
        isHeld = false;
        if (!interactable) return;
        var input = scene.input;
        if (scene.Raycast(scene.camera.ScreenPointToRay(input.pointerScreenPosition), out var hit) && hit.collider.gameObject == gameObject)
            Click();
    }

    /// <summary>Acts as a completed press would, as long as the button is shown and interactable (keyboard play).</summary>
    public void Click()
    {
        if (!interactable || !isActiveAndEnabled) return;
        clickCount++;
        onClick?.Invoke();
    }
}
