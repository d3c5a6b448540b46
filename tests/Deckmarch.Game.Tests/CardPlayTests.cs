/*
 * Plays turns against the real scene through the pointer and checks what follows: a won wave, a
 * merge, a refused card, a swap and a loss. PartyHarness brings the party to its first halt,
 * WaitForHand lets the cards land, and then cards are dragged or clicked. GiveEveryHeroItsCard
 * plays one whole card phase; the tests then run the host until the phase opens again or the wave
 * or party has fallen. The fire counts of the global events tell them which of these happened.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Whole turns played the way a player plays them: every card moved by pointer presses, drags and releases.</summary>
public class CardPlayTests
{
    /// <summary>Each living hero that can still take a card gets the card resting in front of it.</summary>
    private static void GiveEveryHeroItsCard(GameHost host)
    {
        var main = host.main;
        // A card still flying in takes no input, so the hand has to rest before the first drag.
        host.WaitForHand();
        foreach (var hero in main.party)
        {
            // Skips the fallen and those that have already taken a card, so the drags below are
            // expected to succeed.
            if (hero.currentHP <= 0 || !hero.activeMerger) continue;
            GameObject? card = null;
            // The hand is searched afresh for each hero, since every card given leaves it. Cards
            // and heroes share their columns, so equal X means in front.
            foreach (var c in main.cardFlyIn.cards)
                if (MathF.Abs(c.transform.position.X - hero.transform.position.X) < 0.01f) card = c;
            // With no card in the hero's column, the first of the hand is taken.
            card ??= main.cardFlyIn.cards[0];
            host.Drag(card.transform.position, hero.transform.position + HeroTemplates.ColliderCenter);
            Assert.True(card.isDestroyed, $"{hero.gameObject.name} did not take the card");
        }
    }

    [Fact]
    public void TheFirstWaveIsWonByDroppingCardsOnTheHeroes()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        int turns = 0;
        // One round is one turn: give the cards, see the phase close, wait for the next phase or
        // the win. The limit of ten turns makes a fight that never ends fail instead of hang.
        while (GlobalEventManager.OnNextLevel.fireCount == 0)
        {
            Assert.True(++turns <= 10, "the first wave never fell");
            GiveEveryHeroItsCard(host);
            // The last card given closes the phase by itself, without a press on the button; the
            // button is hidden by the next frame.
            Assert.False(host.main.combatSystem.cardPhaseOpen);
            host.Tick();
            Assert.False(host.main.confirmButton.gameObject.activeSelf);
            Assert.True(host.RunUntil(() => GlobalEventManager.OnNextLevel.fireCount > 0 || host.main.combatSystem.cardPhaseOpen, 20f));
            Assert.Equal(0, GlobalEventManager.OnRestartLevel.fireCount);
        }

        Assert.Equal(1, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal(0, host.scene.failureCount);
        Assert.False(host.main.heroManager.paladin.circleMerge.activeSelf);
    }

    [Fact]
    public void AMergeOfTwoEqualCardsIsFollowedByItsReplacementFlyingIntoTheFreedSlot()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        host.WaitForHand();
        var main = host.main;
        var cards = main.cardFlyIn.cards;
        // The first hand is three of one card.
        var (left, middle) = (cards[0], cards[1]);
        // Value and place are read before the drag, because the merge doubles the one and destroys
        // the card that held the other.
        var target = middle.GetComponent<CardUI>()!;
        int value = target.cardValueMerger;
        var freed = left.transform.position;

        host.Drag(freed, middle.transform.position);

        Assert.True(left.isDestroyed);
        // A card of 4 dropped on a card of 4 leaves one that holds 8 and shows "+8".
        Assert.Equal(2 * value, target.cardValueMerger);
        Assert.Equal("+" + 2 * value, target.cardValueText.text);
        Assert.True(target.glowEffectGold.activeSelf);
        Assert.Equal(2, cards.Count);
        Assert.True(host.RunUntil(() => cards.Count == 3 && PlaySteps.HandAtRest(main), 3f), "no replacement landed");
        // The replacement joins the end of the list though it lies in the left slot: order in the
        // hand is not order on the table.
        var replacement = cards[2];
        Assert.True(Vector3.Distance(freed, replacement.transform.position) < CardFlyIn.SlotRadius);
        Assert.Equal(HandTemplates.SlotY, middle.transform.position.Y);
    }

    [Fact]
    public void ACardDroppedOnAHeroThatAlreadyTookOneReturns()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        host.WaitForHand();
        var main = host.main;
        var (first, second) = (main.cardFlyIn.cards[1], main.cardFlyIn.cards[2]);
        var paladin = main.paladin.transform.position + HeroTemplates.ColliderCenter;
        host.Drag(first.transform.position, paladin);
        Assert.True(first.isDestroyed);
        // Taken after the first card has done its work, so any later difference would come from
        // the second.
        var stats = (main.paladin.currentHP, main.paladin.currentArmor, main.paladin.baseDMG);
        var home = second.transform.position;

        host.Drag(home, paladin);

        Assert.False(second.isDestroyed);
        Assert.Equal(home, second.transform.position);
        Assert.Equal(stats, (main.paladin.currentHP, main.paladin.currentArmor, main.paladin.baseDMG));
        // Still one: the refused card does not count as taken.
        Assert.Equal(1, main.heroManager.cauntHeroAttacks);
        Assert.False(main.mage.circleMerge.activeSelf);
    }

    [Fact]
    public void ASwapSpendsTheTurnsRearrangementAndTheNextTurnOpensTheGateAgain()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        host.WaitForHand();
        var main = host.main;
        // A copy, as the hand's own list changes when the fresh cards replace these.
        var old = main.cardFlyIn.cards.ToArray();
        host.Click(old[0].transform.position);
        host.Click(old[2].transform.position);

        // The fresh hand: no button, the gate closed, and every hero still waiting for its card.
        Assert.True(host.RunUntil(() => old.All(c => c.isDestroyed) && PlaySteps.HandAtRest(main), 6f), "no fresh hand");
        // isMoving stays true after the swap has ended, which keeps the turn from being rearranged
        // twice; it is false again once the next turn opens.
        Assert.True(main.cardController.isMoving);
        Assert.False(main.confirmButton.gameObject.activeSelf);
        Assert.True(main.combatSystem.cardPhaseOpen);

        GiveEveryHeroItsCard(host);
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen || GlobalEventManager.OnNextLevel.fireCount > 0, 20f));
        // The cards may have won the wave in this very turn, and then there is no next turn to
        // look at.
        if (GlobalEventManager.OnNextLevel.fireCount > 0) return;
        Assert.False(main.cardController.isMoving);
        Assert.True(host.RunUntil(() => main.confirmButton.gameObject.activeSelf, 4f), "the next turn shows the button again");
    }

    [Fact]
    public void ALossBringsTheRestartPopupAndItsButtonAFreshPartyThatTakesCardsAgain()
    {
        var host = PartyHarness.Create(4);
        var main = host.main;
        PartyHarness.RunUntilHalted(host);
        // Each round weakens the party after its cards are given and waits for the popup or
        // another turn; five turns without a loss fail the test.
        for (int turn = 0; !main.restartPopup.root.activeSelf; turn++)
        {
            Assert.True(turn < 5, "the party never fell");
            GiveEveryHeroItsCard(host);
            // Whatever the cards gave, the answer that follows is deadly.
            foreach (var hero in main.party)
            {
                // Only the living are set to 1, since a fallen hero would otherwise be brought
                // back.
                if (hero.currentHP > 0) hero.currentHP = 1;
                hero.currentArmor = 0;
            }
            Assert.True(host.RunUntil(() => main.restartPopup.root.activeSelf || main.combatSystem.cardPhaseOpen, 20f));
        }
        // The lost wave has not been counted as cleared.
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        host.Click(main.restartPopup.button.transform.position);
        Assert.False(main.restartPopup.root.activeSelf);

        // The first halt was the one before the fight, so the second belongs to the fresh party.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount == 2, 15f), "the first wave never came back");
        GiveEveryHeroItsCard(host);
        // The count of heroes served has started over by the time the last card closes the phase.
        Assert.Equal(0, main.heroManager.cauntHeroAttacks);
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.Equal(0, host.scene.failureCount);
    }
}
