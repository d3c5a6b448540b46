/*
 * Checks that the confirm button first appears at the back-row position against four skeletons and
 * at its usual position against two or three, with the same label at either spot.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

public class ConfirmButtonSpotTests
{
    [Theory]
    [InlineData(2, false)]
    [InlineData(3, false)]
    [InlineData(4, true)]
    public void TheButtonStandsOnTheRightWhileAnEnemyWaitsInTheBackRow(int enemies, bool right)
    {
        var host = PartyHarness.Halted(("Skeleton", enemies));
        var button = host.main.confirmButton.gameObject;
        // Checked on the frame it shows: it is never seen at the other spot first.
        Assert.True(host.RunUntil(() => button.activeSelf, 4f), "the button never showed");

        var expected = right ? HandTemplates.ConfirmButtonBackRowPosition : HandTemplates.ConfirmButtonPosition;
        // The position is compared exactly, so a button still sliding towards its spot would fail.
        Assert.Equal(expected, button.transform.position);
        Assert.Equal(HandTemplates.ConfirmButtonText, button.GetComponentInChildren<TextLabel>()!.text);
    }
}
