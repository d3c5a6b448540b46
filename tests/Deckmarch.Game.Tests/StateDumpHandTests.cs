/*
 * Starts from a dealt hand, gives one card away and checks that StateDump.Build lists the
 * remaining cards with their slots, positions and values. A new card is then added and dumped
 * while still in flight, to show how a card without a slot is told from one that has landed.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class StateDumpHandTests
{
    [Fact]
    public void DumpShowsTheHandItsSlotsTheRecordAndTheDealsObjects()
    {
        var host = DealTests.Dealt();
        var hand = host.main.cardFlyIn;
        hand.cards[1].GetComponent<CardUI>()!.cardValueMerger = 8;
        // With card 0 gone the list closes up but the slots do not: the card given the value 8
        // moves to index 0 and still lies in slot 1.
        GlobalEventManager.SendHeroCard(hand.cards[0]);

        var dump = StateDump.Build(host)["hand"]!;

        var cards = dump["cards"]!.AsArray();
        Assert.Equal(2, cards.Count);
        Assert.Equal(8, cards[0]!["cardValueMerger"]!.GetValue<int>());
        Assert.Equal(1, cards[0]!["slot"]!.GetValue<int>());
        Assert.Equal(2, cards[1]!["slot"]!.GetValue<int>());
        Assert.Equal(hand.targetPositions[2].X, cards[1]!["x"]!.GetValue<double>(), 4);
        Assert.Equal(HandTemplates.SlotY, cards[1]!["y"]!.GetValue<double>(), 4);
        Assert.Equal(hand.cards[1].GetComponent<CardUI>()!.card!.cardName, cards[1]!["name"]!.GetValue<string>());
        Assert.Equal([false, true, true], dump["occupiedPositions"]!.AsArray().Select(n => n!.GetValue<bool>()));
        var shown = dump["shown"]!;
        Assert.True(shown["cardPoint"]!.GetValue<bool>());
        Assert.True(shown["cardsDeck"]!.GetValue<bool>());

        var fresh = host.scene.Instantiate(host.main.cardDeck.cardPrefab, host.main.cardManager.originalPosition, Quaternion.Identity);
        hand.AddNewCard(fresh);
        var flying = StateDump.Build(host)["hand"]!["cards"]!.AsArray()[2]!;
        // No tick has run since the card was added, so it has no slot yet (-1) and is bound for
        // slot 0, the one freed above.
        Assert.Equal(-1, flying["slot"]!.GetValue<int>());
        Assert.Equal(0, flying["flyingTo"]!.GetValue<int>());
    }
}
