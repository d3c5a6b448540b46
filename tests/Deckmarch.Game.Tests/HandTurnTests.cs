/*
 * Plays a turn with the cards of a dealt hand, handing them to heroes through PartyHarness and
 * letting the host's clock run. The hand must refill with three new cards once the card phase
 * reopens, and a card nobody is left to take must fly off and be destroyed.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Whole turns played with the hand's own cards, given to the heroes as a drop gives them.</summary>
public class HandTurnTests
{
    [Fact]
    public void EveryTurnBringsARealHandOfThreeDealtFromTheDeck()
    {
        var host = DealTests.Dealt();
        var main = host.main;
        // Copied to an array because the hand's own collection is empty after the third gift,
        // while the old cards are still needed to prove that the new ones differ.
        var first = main.cardFlyIn.cards.ToArray();
        PartyHarness.Give(main.ranger, first[0]);
        PartyHarness.Give(main.paladin, first[1]);
        PartyHarness.Give(main.mage, first[2]);
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.Empty(main.cardFlyIn.cards);

        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen, 15f), "no new turn began");
        Assert.True(host.RunUntil(() => DealTests.Resting(main.cardFlyIn), 5f), "the new hand never came to rest");
        Assert.All(main.cardFlyIn.cards, c => Assert.DoesNotContain(c, first));
        Assert.All(main.cardFlyIn.cards, c => Assert.NotNull(c.GetComponent<CardUI>()!.card));
        Assert.Equal(3, main.scene.FindGameObjectsWithTag(CardFlyIn.CardTag).Count);
    }

    [Fact]
    public void TheCardLeftOverWhenEveryLivingHeroHasOneIsSweptAway()
    {
        var host = DealTests.Dealt();
        var main = host.main;
        PartyHarness.Fell(main.heroManager, main.mage);
        var cards = main.cardFlyIn.cards.ToArray();

        PartyHarness.Give(main.ranger, cards[0]);
        PartyHarness.Give(main.paladin, cards[1]);

        Assert.Empty(main.cardFlyIn.cards);
        host.RunSeconds(1f);
        Assert.True(cards[2].transform.position.Y < HandTemplates.SlotY - 1f, "the leftover card did not fly off");
        // Makes 2.1 s since the last gift, by when the falling card must be gone.
        host.RunSeconds(1.1f);
        Assert.True(cards[2].isDestroyed);
    }
}
