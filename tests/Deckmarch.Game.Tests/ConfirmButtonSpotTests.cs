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
        Assert.True(host.RunUntil(() => button.activeSelf, 4f), "the button never showed");
        host.Tick();

        var expected = right ? HandTemplates.ConfirmButtonBackRowPosition : HandTemplates.ConfirmButtonPosition;
        Assert.Equal(expected, button.transform.position);
        Assert.Equal(HandTemplates.ConfirmButtonText, button.GetComponentInChildren<TextLabel>()!.text);
    }
}
