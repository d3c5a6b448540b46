/*
 * Checks that a character's sorting order is its world height times minus ten, cut to a whole
 * number, so that lower characters get higher orders.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class SortingOrderTransformTests
{
    /// <summary>
    /// The fraction is cut towards zero: 1.25 gives -12.5 and so -12, while -0.37 gives 3.7 and so
    /// 3.
    /// </summary>
    [Theory]
    [InlineData(1.25f, -12)]
    [InlineData(-0.37f, 3)]
    [InlineData(0.05f, 0)]
    [InlineData(-0.05f, 0)]
    [InlineData(-2.0f, 20)]
    [InlineData(-1.95f, 19)]
    public void LowerOnScreenSortsLater(float y, int expected)
    {
        var go = new Scene().CreateObject("Character");
        go.transform.position = new Vector3(0.7f, y, 0);
        Assert.Equal(expected, SortingOrderTransform.GetSortingOrder(go.transform));
    }

    [Fact]
    public void UsesTheWorldHeightNotTheLocalOne()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("Party");
        parent.transform.position = new Vector3(0, -2f, 0);
        var child = scene.CreateObject("Hero", parent.transform);
        child.transform.localPosition = new Vector3(0, 0.5f, 0);
        // World height is -2 + 0.5 = -1.5, hence 15; the local 0.5 would give -5.
        Assert.Equal(15, SortingOrderTransform.GetSortingOrder(child.transform));
    }
}
