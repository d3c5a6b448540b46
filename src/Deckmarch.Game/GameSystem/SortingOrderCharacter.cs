using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>Sets its sprite's sorting order from its height once, at start-up.</summary>
public sealed class SortingOrderCharacter : Component
{
    public SpriteRenderer spriteRenderer = null!;

    protected override void Start() =>
        spriteRenderer.sortingOrder = SortingOrderTransform.GetSortingOrder(spriteRenderer.transform);
}
