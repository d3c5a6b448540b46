using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>
/// Keeps the new-hand hint to a button there to press: the sequence passes it over while the button is
/// hidden (the hand already rearranged, or every hero served), and it goes as soon as the button does.
/// </summary>
public sealed class NewHandHint : Component, IHintCondition
{
    public GameObject button = null!;

    public bool CanShow() => button.activeInHierarchy;

    protected override void Update()
    {
        if (!button.activeInHierarchy) gameObject.SetActive(false);
    }
}
