using System.Numerics;

namespace Deckmarch.Game.Tests;

public class DealOverlapTests
{
    /// <summary>
    /// A merge's replacement still on its way when a full deal sweeps the hand (found by the bots: a merge
    /// just before the fresh hand of New hand landed) must not become a fourth card on an occupied slot.
    /// </summary>
    [Fact]
    public void A_full_deal_leaves_no_slot_for_the_replacement_a_merge_was_waiting_for()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 3 });
        var m = host.main;
        host.WaitForHand(20f, cards: 3);

        // The first card onto the hero facing it frees its slot, as the card left after a merge would.
        var card = m.cardFlyIn.cards[0].transform.position;
        var hero = m.ranger.transform.position + new Vector3(0, 0.8f, 0);
        host.scene.input.PressWorld(card.X, card.Y);
        for (int i = 1; i <= 8; i++)
        {
            var p = Vector3.Lerp(card, hero, i / 8f);
            host.scene.input.MoveWorld(p.X, p.Y);
            host.Tick();
        }
        host.scene.input.ReleaseWorld(hero.X, hero.Y);
        host.RunSeconds(0.2f);
        Assert.Equal(2, m.cardFlyIn.cards.Count);

        m.cardManager.StartCoroutine(m.cardManager.InitializeManagerSingleCard());
        host.RunSeconds(0.2f);
        m.cardManager.DrawAndDisplayCards();
        host.RunSeconds(3f);

        Assert.Equal(3, m.cardFlyIn.cards.Count);
        var slots = m.cardFlyIn.cards.Select(c => Array.FindIndex(m.cardFlyIn.targetPositions,
            t => Vector3.Distance(t, c.transform.position) < CardFlyIn.SlotRadius)).Order().ToArray();
        Assert.Equal([0, 1, 2], slots);
    }

    /// <summary>
    /// The replacement is not called off by a full deal that comes meanwhile: it shows its card point and
    /// deck and draws, and only finds no slot to send a card to.
    /// </summary>
    [Fact]
    public void A_replacement_runs_to_its_end_when_a_full_deal_comes_meanwhile()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 3 });
        var m = host.main;
        var dealer = m.cardManager;
        Assert.True(host.RunUntil(() => m.combatSystem.cardPhaseOpen && m.cardFlyIn.cards.Count == 3 && PlaySteps.HandAtRest(m)
            && !dealer.cardPoint.activeSelf, 20f));
        // The last slot is freed: the fresh hand's last card still waits at the deck when the replacement comes.
        var given = m.cardFlyIn.cards[2];
        Assert.True(m.mage.HeroheroContactCard(given.GetComponent<CardUI>()!));
        host.Tick();

        dealer.StartCoroutine(dealer.InitializeManagerSingleCard());
        host.RunSeconds(0.1f);
        dealer.DrawAndDisplayCards();
        Assert.False(dealer.cardPoint.activeSelf);
        var fresh = m.cardFlyIn.cards.ToArray();

        host.RunSeconds(CardManager.SingleCardPointDelay);
        Assert.True(dealer.cardPoint.activeSelf, "the replacement stopped before its card point");
        host.RunSeconds(3f);

        Assert.Equal(fresh, m.cardFlyIn.cards);
        Assert.Equal(3, host.scene.FindGameObjectsWithTag(CardFlyIn.CardTag).Count);
    }
}

public class SweepTests
{
    /// <summary>The bots found swept cards left lying on the slots, out of the hand, when their sweep was cut short.</summary>
    [Fact]
    public void A_swept_card_whose_flight_is_cut_short_is_still_destroyed()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 3 });
        var m = host.main;
        host.WaitForHand(20f, cards: 3);
        var swept = new List<Deckmarch.Engine.GameObject>(m.cardFlyIn.cards);

        m.cardFlyIn.RemoveAllCards();
        host.Tick();
        foreach (var c in swept) host.scene.tweens.Kill(c.transform);
        host.Tick();

        Assert.All(swept, c => Assert.True(c.isDestroyed));
        Assert.Empty(host.scene.FindGameObjectsWithTag("Card"));
    }
}
