/*
 * Runs the hand's advance in a scene from DealTests.Dealt and checks when, where and in what order
 * the cards leave it. The timing tests go through the Advance helper, which starts the routine and
 * samples the cards before each tick until the routine ends; the others drive the host themselves
 * because they interrupt the advance, empty the hand or record the path of one card. Card arrays
 * are copied from the hand before the advance, since the hand's own list changes as cards go.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The hand sent forward to the heroes facing its cards, in the real scene.</summary>
public class AdvanceTests
{
    /// <summary>Runs the advance to its end; for each card, when it went out of sight and how high it stood then.</summary>
    private static (double[] gone, float[] y) Advance(GameHost host, GameObject[] cards) => Advance(host, cards, new bool[cards.Length]);

    /// <summary>As above; <paramref name="sparkled"/> says whether a sparkle was left where each card vanished.</summary>
    private static (double[] gone, float[] y) Advance(GameHost host, GameObject[] cards, bool[] sparkled)
    {
        // NaN marks a card that has not vanished, so a card that stays through the whole advance
        // is told apart from one that went at time 0.
        var gone = Enumerable.Repeat(double.NaN, cards.Length).ToArray();
        var y = new float[cards.Length];
        double t0 = host.scene.time.timeAsDouble;
        var routine = host.main.cardFlyIn.MoveCardsForward();
        // The cap of 600 frames turns a stuck routine into a failed assertion instead of an
        // endless loop.
        for (int frame = 0; frame < 600 && !routine.isDone; frame++)
        {
            // Sampling comes before the tick, so a card hidden inside the MoveCardsForward call
            // itself is recorded at exactly 0. The NaN test keeps the first sighting only.
            for (int i = 0; i < cards.Length; i++)
                if (double.IsNaN(gone[i]) && (cards[i].isDestroyed || !cards[i].activeSelf))
                {
                    gone[i] = host.scene.time.timeAsDouble - t0;
                    y[i] = cards[i].transform.position.Y;
                    var at = cards[i].transform.position;
                    sparkled[i] = host.scene.objects.Any(o => !o.isDestroyed && o.name == CardFlyIn.SparkleName
                        && Vector3.Distance(o.transform.position, at) < 1e-4f && o.GetComponent<ParticleEffect>()!.isPlaying);
                }
            host.Tick();
        }
        Assert.True(routine.isDone, "the advance never ended");
        return (gone, y);
    }

    [Fact]
    public void CardsFacingLivingHeroesLiftAndVanishOneAtATimeFromTheRight()
    {
        var host = DealTests.Dealt();
        var main = host.main;
        var cards = main.cardFlyIn.cards.ToArray();
        var stats = main.paladin.currentHP + main.paladin.currentArmor + main.paladin.baseDMG;
        var sparkles = cards.Select(c => c.GetComponent<ParticleEffect>()!).ToArray();
        float T = main.content.gameData.cardSpeedHero, P = main.content.gameData.pauseCardSpeed, dt = GameHost.DefaultFrameTime;

        var sparkled = new bool[3];
        var (gone, y) = Advance(host, cards, sparkled);

        // Index 2 is the rightmost card and goes first. Each card takes T to rise and is followed
        // by a pause P, so card 1 starts at T + P and card 0 at 2 * (T + P).
        double[] expected = [2 * (T + P), T + P, 0];
        for (int i = 0; i < 3; i++)
        {
            // A card vanishes T after its start. The upper bound allows two frames of rounding for
            // each card moved so far: 2 dt for card 2, 4 dt for card 1, 6 dt for card 0.
            Assert.InRange(gone[i], expected[i] + T - 1e-6, expected[i] + T + (3 - i) * 2 * dt + 1e-6);
            Assert.Equal(HandTemplates.SlotY + 0.35f, y[i], 4);
            Assert.Equal(1, sparkles[i].playCount);
            Assert.True(sparkled[i], $"no sparkle where card {i} vanished");
        }
        Assert.Empty(main.cardFlyIn.cards);
        host.Tick();
        Assert.Empty(PartyHarness.TaggedCards(host.scene));
        // The advance gives nobody anything.
        Assert.Equal(stats, main.paladin.currentHP + main.paladin.currentArmor + main.paladin.baseDMG);
    }

    [Fact]
    public void ACardFacingAFallenHeroVanishesAtOnceAndThePauseStillFollows()
    {
        var host = DealTests.Dealt();
        var main = host.main;
        PartyHarness.Fell(main.heroManager, main.mage);
        var cards = main.cardFlyIn.cards.ToArray();
        // Taken before the advance to show that this card goes without lifting first.
        var at = cards[2].transform.position;
        float T = main.content.gameData.cardSpeedHero, P = main.content.gameData.pauseCardSpeed, dt = GameHost.DefaultFrameTime;

        var (gone, _) = Advance(host, cards);

        // Exact zero holds only if the card is hidden before the first tick.
        Assert.Equal(0, gone[2]);
        Assert.Equal(at, cards[2].transform.position);
        Assert.Equal(0, cards[2].GetComponent<ParticleEffect>()!.playCount);
        // Card 2 spends no time rising but its pause remains, so card 1 starts at P and vanishes
        // at P + T, not at T + P + T.
        Assert.InRange(gone[1], P + T - 1e-6, P + T + 2 * dt + 1e-6);
        Assert.Empty(main.cardFlyIn.cards);
    }

    [Fact]
    public void CardsFacingNobodyStayAndOnlyStrayCardsAreCleanedUp()
    {
        var host = DealTests.Dealt();
        var main = host.main;
        var cards = main.cardFlyIn.cards.ToArray();
        // A sideways shift of 0.4 is enough that no card lines up with a hero.
        foreach (var c in cards) c.transform.position += new Vector3(0.4f, 0, 0);
        var resting = cards.Select(c => c.transform.position).ToArray();
        // Instantiated straight into the scene and never added to the hand's list, which is what
        // makes it a stray.
        var stray = host.scene.Instantiate(main.cardDeck.cardPrefab, main.cardManager.originalPosition, Quaternion.Identity);

        var (gone, _) = Advance(host, cards);
        host.Tick();

        Assert.All(gone, g => Assert.True(double.IsNaN(g)));
        Assert.Equal(cards, main.cardFlyIn.cards);
        Assert.All(cards, c => Assert.False(c.isDestroyed));
        Assert.Equal(resting, cards.Select(c => c.transform.position));
        Assert.True(stray.isDestroyed);
    }

    [Fact]
    public void AnAdvanceOnAnEmptyHandDestroysEveryCardStillAbout()
    {
        var host = DealTests.Dealt();
        var hand = host.main.cardFlyIn;
        // Copied first, because the hand no longer lists these cards once it has been emptied.
        var swept = hand.cards.ToArray();
        hand.RemoveAllCards();
        host.Tick();

        var routine = hand.MoveCardsForward();
        // With no cards there is nothing to wait for, so the routine is finished on return, before
        // any tick.
        Assert.True(routine.isDone);
        host.Tick();

        Assert.All(swept, c => Assert.True(c.isDestroyed));
    }

    [Fact]
    public void ACardDestroyedDuringItsApproachEndsTheAdvanceWhereItIs()
    {
        var host = DealTests.Dealt();
        var hand = host.main.cardFlyIn;
        var cards = hand.cards.ToArray();
        var routine = hand.MoveCardsForward();
        // Stops partway through the rise of card 2, the first to move, so that it is destroyed in
        // mid-approach.
        host.RunSeconds(0.1f);
        Component.Destroy(cards[2]);
        host.RunSeconds(2f);

        Assert.True(routine.isDone);
        // Cards 0 and 1 still rest on their slots and are active, so the advance did not go on to
        // them after losing card 2.
        Assert.Equal(hand.targetPositions[0], cards[0].transform.position);
        Assert.Equal(hand.targetPositions[1], cards[1].transform.position);
        Assert.True(cards[0].activeSelf && cards[1].activeSelf);
    }

    [Fact]
    public void AnAdvancingCardClosesOnItsTargetOverItsApproachRatherThanJumping()
    {
        var host = DealTests.Dealt();
        var main = host.main;
        var card = main.cardFlyIn.cards[2];
        float from = card.transform.position.Y, to = from + 0.35f;
        var heights = new List<float>();

        main.cardFlyIn.MoveCardsForward();
        while (card.activeSelf && heights.Count < 600)
        {
            heights.Add(card.transform.position.Y);
            host.Tick();
        }

        float T = main.content.gameData.cardSpeedHero, dt = GameHost.DefaultFrameTime;
        // The margins leave out frames spent resting at the start or already at the target. At
        // least half of the T / dt frames must fall between them, which a jump straight to the top
        // could not give.
        int between = heights.Count(y => y > from + 1e-4f && y < to - 1e-3f);
        Assert.True(between >= T / dt / 2, $"only {between} frames on the way up");
        // Equal neighbouring heights are accepted; only a drop fails.
        for (int i = 1; i < heights.Count; i++) Assert.True(heights[i] >= heights[i - 1], "the card went down on its way up");
    }
}
