using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The hand sent forward by a swap or by the button, and the fresh hand that follows.</summary>
public class HandForwardTests
{
    private static int[] Stats(MainScene main) =>
        [main.paladin.currentHP, main.paladin.currentArmor, main.paladin.baseDMG, main.ranger.currentHP, main.ranger.currentArmor,
         main.ranger.baseDMG, main.mage.currentHP, main.mage.currentArmor, main.mage.baseDMG];

    public enum Send { Swap, Button, ButtonTwice }

    [Theory]
    [InlineData(Send.Swap)]
    [InlineData(Send.Button)]
    [InlineData(Send.ButtonTwice)]
    public void TheHandGoesForwardAndAFreshHandFollowsWithoutTheButtonAndWithTheGateClosed(Send how)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        var old = f.hand.cards.ToArray();
        var stats = Stats(main);
        var button = HandTemplates.ConfirmButtonPosition;

        if (how == Send.Swap)
        {
            f.Tap(old[0].transform.position);
            f.Tap(old[1].transform.position);
        }
        else f.Tap(button);
        if (how == Send.ButtonTwice) f.Tap(button);
        Assert.False(f.confirmButton.activeSelf);
        Assert.True(f.controller.isMoving);

        Assert.True(f.host.RunUntil(() => old.All(c => c.isDestroyed), 3f), "the old hand never went");
        // The advance itself gives nobody anything.
        Assert.Equal(stats, Stats(main));
        Assert.True(f.host.RunUntil(() => f.hand.cards.Count == 3 && !f.controller.handLocked, 4f), "no fresh hand");
        Assert.DoesNotContain(f.hand.cards, old.Contains);
        f.host.RunSeconds(1.5f);
        Assert.False(f.confirmButton.activeSelf);
        Assert.Equal(3, PartyHarness.Count(f.scene, "Card"));

        // The gate stays closed until the next turn; dragging still gives cards.
        var fresh = f.Card(0);
        f.Tap(fresh.transform.position);
        Assert.Null(f.controller.selectedCard);
        f.Drag(fresh.transform.position, CardInputFixture.Above(main.ranger));
        Assert.True(fresh.isDestroyed);
        Assert.False(main.ranger.activeMerger);
    }

    [Fact]
    public void NoCardTakesInputWhileTheHandGoesForward()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4), ("Damage", 4));
        var (a, b) = (f.Card(0), f.Card(1));
        f.Tap(HandTemplates.ConfirmButtonPosition);
        f.host.RunSeconds(0.1f);

        f.Drag(a.transform.position, b.transform.position);
        Assert.False(a.isDestroyed);
        f.Drag(a.transform.position, CardInputFixture.Above(f.host.main.ranger));
        Assert.True(f.host.main.ranger.activeMerger);
        Assert.Equal(0, GlobalEventManager.OnDragCard.fireCount);
    }

    [Fact]
    public void AHandSweptDuringTheSwapIsNotSentForward()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        main.heroManager.cauntHeroAttacks = main.heroManager.GetAliveHeroCount() - 1;
        f.Tap(a.transform.position);
        f.Tap(b.transform.position);

        // The last hero's card completes the turn while the two change places: the rest of the hand is swept.
        f.Drag(c.transform.position, CardInputFixture.Above(main.mage), steps: 2);
        Assert.False(main.combatSystem.cardPhaseOpen);
        f.host.RunSeconds(1.5f);

        Assert.Empty(f.hand.cards);
        Assert.True(a.transform.position.Y < CardInputFixture.SlotY - 1f, "swept, not sent up to the heroes");
    }

    [Fact]
    public void TheAdvanceStartsOnlyAfterThePauseThatFollowsTheSwap()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var data = f.host.content.gameData;
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Tap(a.transform.position);
        f.Tap(b.transform.position);

        f.host.RunSeconds(data.changeSpeed + data.pauseCardSpeed - 0.05f);
        Assert.Equal(CardInputFixture.Slots[2], c.transform.position);
        f.host.RunSeconds(0.15f);
        Assert.True(c.transform.position.Y > CardInputFixture.SlotY, "the rightmost card lifts first");
        Assert.Equal(CardInputFixture.Slots[0], b.transform.position);
    }

    [Fact]
    public void ACardHeldWhileTheAdvanceTakesItStillHidesTheCirclesOnRelease()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Tap(a.transform.position);
        f.Tap(b.transform.position);
        // Pressed during the swap and held still: it rests in front of the Mage, so the advance takes it.
        f.Press(c.transform.position);
        Assert.True(f.AnyCircleShown());

        Assert.True(f.host.RunUntil(() => c.isDestroyed, 3f), "the advance never took the held card");
        Assert.True(f.AnyCircleShown());
        int ups = GlobalEventManager.OnUpCard.fireCount;
        f.Release(c.transform.position);

        Assert.False(f.AnyCircleShown());
        Assert.Equal(ups + 1, GlobalEventManager.OnUpCard.fireCount);
        Assert.Null(f.controller.heldCard);
    }
    [Fact]
    public void AReplacementLandingWhileTheHandGoesForwardWaitsForTheFreshHand()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4), ("Damage", 4));
        var main = f.host.main;
        var old = f.hand.cards.ToArray();
        // A merge, and the hand sent forward before its replacement comes.
        f.Drag(old[0].transform.position, old[1].transform.position);
        f.Tap(HandTemplates.ConfirmButtonPosition);

        GameObject? replacement = null;
        Assert.True(f.host.RunUntil(() =>
        {
            replacement = f.hand.cards.FirstOrDefault(c => !old.Contains(c));
            return replacement != null && !f.scene.tweens.IsTweening(replacement.transform) && HandFixture.FaceUp(replacement);
        }, 3f), "the replacement never landed");
        Assert.True(old.Skip(1).All(c => c.isDestroyed), "the hand had not gone forward yet");
        f.host.Tick();

        Assert.True(f.controller.handLocked);
        Assert.False(f.controller.CanTakeInput(replacement!));
        f.Drag(replacement!.transform.position, CardInputFixture.Above(main.ranger));
        Assert.True(main.ranger.activeMerger);

        Assert.True(f.host.RunUntil(() => !f.controller.handLocked, 4f), "the fresh hand never came");
        Assert.Equal(3, f.hand.cards.Count);
        Assert.DoesNotContain(replacement, f.hand.cards);
    }

    [Fact]
    public void ATurnThatEndsWithinTheSecondBeforeTheFreshHandBringsNone()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        foreach (var fallen in new[] { main.ranger, main.paladin })
        {
            PartyHarness.Fell(main.heroManager, fallen);
        }
        var old = f.hand.cards.ToArray();
        f.Tap(HandTemplates.ConfirmButtonPosition);
        Assert.True(f.host.RunUntil(() => old.All(c => c.isDestroyed), 3f), "the hand never went forward");
        // The advance has ended and the fresh hand's deal has begun: the Mage, the last hero still
        // waiting, gets its card before that hand is drawn.
        f.host.RunSeconds(f.host.content.gameData.pauseCardSpeed + 0.2f);
        Assert.True(main.mage.HeroheroContactCard(PartyHarness.Card(f.scene, "Armor", 0, 0)));
        Assert.False(main.combatSystem.cardPhaseOpen);

        // Past a deal's draw, and before the Mage's attack brings the next turn.
        f.host.RunSeconds(2.2f);

        Assert.Empty(f.hand.cards);
        Assert.Empty(f.scene.FindGameObjectsWithTag(CardFlyIn.CardTag));
        Assert.False(main.cardManager.cardPoint.activeSelf);

        // The next hand, this wave's next turn or the next wave's first, is a whole one: the button, the gate open.
        main.mage.currentHP = 1000;
        Assert.True(f.host.RunUntil(() => main.combatSystem.cardPhaseOpen && f.confirmButton.activeSelf && f.HandAtRest(), 30f),
            "the next card phase never brought its hand and button");
        Assert.False(f.controller.isMoving);
        Assert.Equal(3, f.hand.cards.Count);
    }

    public enum Sender { Swap, KeyN }

    // The advance spends the whole hand: a card held by the pointer goes back to its place and goes with
    // the others, and letting it go over a hero that still waits gives nothing. The turn goes on with a
    // fresh hand of three, never four cards.
    [Theory]
    [InlineData(Sender.Swap)]
    [InlineData(Sender.KeyN)]
    public void ACardHeldWhenTheHandGoesForwardGoesWithItAndItsReleaseGivesNothing(Sender how)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        var old = f.hand.cards.ToArray();
        var held = old[2];
        var from = held.transform.position;
        var stats = Stats(main);
        if (how == Sender.Swap)
        {
            f.Tap(old[0].transform.position);
            f.Tap(old[1].transform.position);
        }
        f.Press(from);
        f.Move(from + new Vector3(-0.4f, 0.6f, 0));
        if (how == Sender.KeyN)
        {
            f.host.scene.input.KeyDown(Key.N);
            f.host.Tick();
        }
        Assert.True(f.host.RunUntil(() => f.controller.handLocked, 1f), "the hand was not sent forward");
        // Back in front of the Mage, where the advance lifts it.
        Assert.Equal(from.X, held.transform.position.X);
        Assert.InRange(held.transform.position.Y, from.Y, from.Y + 0.35f);
        Assert.False(held.drawOnTop);
        var paladin = CardInputFixture.Above(main.paladin);
        f.Move(paladin);
        Assert.Equal(from.X, held.transform.position.X);
        Assert.True(f.host.RunUntil(() => held.isDestroyed, 3f), "the advance passed the held card by");
        f.Release(paladin);

        Assert.True(main.paladin.activeMerger);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
        Assert.Equal(0, main.heroManager.cauntHeroAttacks);
        Assert.Equal(stats, Stats(main));
        Assert.False(f.AnyCircleShown());
        Assert.True(f.host.RunUntil(() => !f.controller.handLocked, 8f), "the fresh hand never came: the turn is stuck");
        Assert.Equal(3, f.hand.cards.Count);
        Assert.DoesNotContain(f.hand.cards, c => old.Contains(c));
        Assert.True(f.HandAtRest());
        Assert.Equal(3, f.scene.FindGameObjectsWithTag(CardFlyIn.CardTag).Count);
    }

    [Fact]
    public void AReleaseWhileTheHandIsLockedGivesNothingEvenBeforeTheAdvanceReachesTheCard()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        var first = f.Card(0);
        f.Press(first.transform.position);
        f.Move(first.transform.position + new Vector3(0.2f, 0.8f, 0));
        f.host.scene.input.KeyDown(Key.N);
        f.host.Tick();
        // The advance goes right to left: the leftmost card is still in the hand.
        Assert.False(first.isDestroyed);
        f.Move(CardInputFixture.Above(main.ranger));
        f.Release(CardInputFixture.Above(main.ranger));

        Assert.False(first.isDestroyed);
        Assert.True(main.ranger.activeMerger);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
        Assert.Equal(CardInputFixture.Slots[0], first.transform.position);
    }

    [Fact]
    public void ACardPickedWithTheKeysWhenTheHandGoesForwardIsLetGoForNothing()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        foreach (var key in new[] { Key.Left, Key.Up })
        {
            f.scene.input.KeyDown(key);
            f.host.Tick();
        }
        Assert.True(main.keyboardPlay.picked);
        Assert.Same(c, main.keyboardPlay.chosenCard);
        f.Tap(a.transform.position);
        f.Tap(b.transform.position);
        Assert.True(f.host.RunUntil(() => f.controller.handLocked, 1f), "the swap never ended");

        // Let go over the Mage it faces, before the advance comes for it.
        Assert.False(c.isDestroyed);
        f.scene.input.KeyDown(Key.Up);
        f.host.Tick();

        Assert.True(main.mage.activeMerger);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
        Assert.True(f.host.RunUntil(() => !f.controller.handLocked, 8f), "the fresh hand never came");
        Assert.Equal(3, f.hand.cards.Count);
    }
}
