using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tutorial;

/// <summary>
/// Keeps the new-hand hint to a button there to press: the sequence passes it over while the button is
/// hidden (the hand already rearranged, or every hero served), it goes as soon as the button does, and
/// meanwhile its hand stays on the button.
/// </summary>
public sealed class NewHandHint : Component, IHintCondition
{
    public GameObject button = null!;
    public Transform? anchor;

    /// <summary>Where the fingertip rests, from the button's centre: on its left half, over the lettering's edge.</summary>
    public Vector3 offset = new(-0.35f, -0.05f, 0);

    public bool CanShow() => button.activeInHierarchy;

    protected override void Update()
    {
        if (!button.activeInHierarchy) gameObject.SetActive(false);
        else if (anchor != null) anchor.position = button.transform.position + offset;
    }
}
