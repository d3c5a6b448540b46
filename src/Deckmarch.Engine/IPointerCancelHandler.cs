namespace Deckmarch.Engine;

/// <summary>
/// Told when a press it took ends without a release: the window lost focus, or a modal object was shown.
/// Nothing is dropped and nothing is clicked; it gets no <see cref="IPointerUpHandler.OnPointerUp"/> for that press.
/// </summary>
public interface IPointerCancelHandler
{
    void OnPointerCancel();
}
