using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>Lower on the screen draws in front.</summary>
public static class SortingOrderTransform
{
    /// <summary>World y × 10, truncated toward zero, negated: y 1.25 gives −12, y −0.37 gives 3.</summary>
    public static int GetSortingOrder(Transform transform) => -(int)(transform.position.Y * 10f);
}
