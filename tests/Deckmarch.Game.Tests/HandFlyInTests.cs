/*
 * Runs CardFlyIn frame by frame through HandFixture and checks where the cards are, which way they
 * face and which slots count as occupied. The first tests follow the opening deal: departures in
 * turn, the curved and eased path, then two quarter turns of 0.2 s each that reveal the face. The
 * later ones start from a resting or half-flown hand, take cards away or add them, and check that
 * slots are neither lost nor given twice. Most expected times are sums of the flight duration, the
 * flip time and a few frames of slack.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class HandFlyInTests
{
    /// <summary>
    /// A frame of 1/37 s does not divide the flights evenly: 0.3 s is 11.1 frames and 0.5 s is
    /// 18.5, so landings fall between frames.
    /// </summary>
    public static TheoryData<float, float> Rates => new()
    {
        { 0.3f, 1f / 60f },
        { 0.3f, 1f / 37f },
        { 0.5f, 1f / 60f },
        { 0.5f, 1f / 37f },
    };

    [Theory]
    [MemberData(nameof(Rates))]
    public void FullHandLeavesOneByOneLandsInItsSlotsAndIsFaceUpAfterTheFlips(float m, float dt)
    {
        var f = new HandFixture(m, dt);
        var dealt = f.Deal();
        double start = f.now;
        var departed = new double[3];
        double allOccupied = double.NaN;

        f.hand.InitializeCardFly();
        // Three flights one after another, 0.4 s for the last card's two quarter turns, and five
        // frames of slack: about 1.38 s for m = 0.3 at 1/60.
        double end = start + 3 * m + 0.4 + 5 * dt;
        while (f.now < end)
        {
            f.Tick();
            // Zero stands for "not yet left", which works because the fixture's first frame has
            // already moved the time past zero.
            for (int i = 0; i < 3; i++)
                if (departed[i] == 0 && Vector3.Distance(dealt[i].transform.position, HandFixture.Deck) > 1e-5f) departed[i] = f.now;
            bool all = f.hand.occupiedPositions.All(o => o);
            if (all && double.IsNaN(allOccupied)) allOccupied = f.now;
            // The record is brought up to date once, at the last landing, not card by card.
            if (double.IsNaN(allOccupied)) Assert.DoesNotContain(true, f.hand.occupiedPositions);
        }

        // Each pause starts on the frame the last one ended, so a start can slip by up to a frame per card.
        for (int i = 0; i < 3; i++)
            Assert.InRange(departed[i] - start, i * m - 1e-6, i * (m + dt) + dt + 1e-6);
        // For m = 0.3 at 1/60 this is 0.883 to 0.95 s: up to one frame early, or one frame late
        // for each of the three cards.
        Assert.InRange(allOccupied - start, 3 * m - dt - 1e-6, 3 * m + 3 * dt + 1e-6);
        for (int i = 0; i < 3; i++)
        {
            Assert.True(f.Rests(dealt[i], i), $"card {i} at {dealt[i].transform.position}");
            Assert.True(HandFixture.FaceUp(dealt[i]), $"card {i} is not face up");
        }
    }

    [Fact]
    public void FlightBendsThroughThePointBelowAndRightOfTheSlot()
    {
        // A fine frame, so the closest approach is not lost between frames.
        var f = new HandFixture(0.3f, 1f / 600f);
        var card = f.Deal(1)[0];
        // For slot 0 this is (-1.6, -6.1). The card must pass within 0.05 of it and dip under
        // -6.0, so a straight flight at the height of deck and slot fails both checks.
        var bend = HandFixture.Slots[0] + new Vector3(0.5f, -1.5f, 0);
        float closest = float.MaxValue;
        float lowest = float.MaxValue;

        f.hand.InitializeCardFly();
        while (f.now < 0.4)
        {
            f.Tick();
            closest = MathF.Min(closest, Vector3.Distance(card.transform.position, bend));
            lowest = MathF.Min(lowest, card.transform.position.Y);
        }

        Assert.True(closest < 0.05f, $"the path missed the bend point by {closest}");
        Assert.True(lowest < HandFixture.Slots[0].Y - 1.4f, "the card never dipped below its slot");
        Assert.True(f.Rests(card, 0));
    }

    [Fact]
    public void TheFlightStartsFastAndArrivesGently()
    {
        // To the right slot, whose bend point lies about halfway along the path: at an even pace the
        // card would pass it at half the flight, eased out it passes well before.
        var f = new HandFixture(0.3f, 1f / 600f);
        // With the first two slots marked as taken, AddNewCard can only choose slot 2, whose bend
        // point is (2.6, -6.1).
        f.hand.occupiedPositions = [true, true, false];
        var card = f.Card();
        var bend = HandFixture.Slots[2] + new Vector3(0.5f, -1.5f, 0);
        double start = f.now, closestAt = 0;
        float closest = float.MaxValue;

        Assert.True(f.hand.AddNewCard(card));
        while (f.now < start + 0.3)
        {
            f.Tick();
            float d = Vector3.Distance(card.transform.position, bend);
            if (d < closest) (closest, closestAt) = (d, f.now - start);
        }

        Assert.True(closest < 0.05f, $"the path missed the bend point by {closest}");
        // The nearest approach must come 0.06 to 0.12 s into the 0.3 s flight; an even pace would
        // give about 0.15 s.
        Assert.InRange(closestAt / 0.3, 0.2, 0.4);
    }

    [Fact]
    public void TheFlipFirstTurnsTheCardToMinusNinetyDegrees()
    {
        var f = new HandFixture(0.3f);
        var card = f.Deal(1)[0];
        f.hand.InitializeCardFly();
        // The flight takes 0.3 s and the first quarter turn 0.2 s, so this stops about halfway
        // through that turn.
        f.RunFor(0.3 + 0.1);

        // Halfway through the first quarter turn: -45 degrees, read in [0, 360).
        Assert.InRange(card.transform.eulerAngles.Y, 300f, 330f);
        Assert.True(card.GetComponent<CardUI>()!.backSprite.activeSelf, "the back went before the card was edge-on");
        // Now about 0.52 s after the start, just past the end of the first quarter turn at 0.5 s.
        f.RunFor(0.12);
        Assert.False(card.GetComponent<CardUI>()!.backSprite.activeSelf);
        Assert.True(card.transform.eulerAngles.Y < 300f, "the second quarter turn goes on from edge-on");
    }

    /// <summary>
    /// A float near 270 moves in steps of about 0.00003, so 270.00002f is stored as the next value
    /// above 270 and must still count. A big frame can overshoot to 200, which counts too, but 0 is
    /// a card that has not turned and must not.
    /// </summary>
    [Theory]
    [InlineData(359.5f, false)]
    [InlineData(300f, false)]
    [InlineData(270.5f, false)]
    [InlineData(270.00002f, true)]
    [InlineData(270f, true)]
    [InlineData(269.99998f, true)]
    [InlineData(200f, true)]
    [InlineData(0f, false)]
    public void EdgeOnAllowsAHairPast270(float yaw, bool edgeOn) => Assert.Equal(edgeOn, CardFlyIn.IsEdgeOn(yaw));

    [Fact]
    public void AnEdgeOnCardReadsWithinTheToleranceOf270()
    {
        var go = new Scene().CreateObject("c");
        // Angles are read back in [0, 360), so -90 comes out as about 270. The trip through a
        // quaternion may round it, and the tolerance has to cover that error.
        go.transform.rotation = MathUtil.Euler(0, -90, 0);
        Assert.InRange(go.transform.eulerAngles.Y, 270f - CardFlyIn.EdgeOnTolerance, 270f + CardFlyIn.EdgeOnTolerance);
    }

    [Theory]
    [InlineData(1f / 60f)]
    [InlineData(1f / 37f)]
    [InlineData(1f / 13f)]
    [InlineData(0.25f)]
    public void TheBackIsGoneByTheEndOfTheFirstTurnWhateverTheFrameRate(float dt)
    {
        var f = new HandFixture(0.3f, dt);
        var card = f.Deal(1)[0];
        var back = card.GetComponent<CardUI>()!.backSprite;
        f.hand.InitializeCardFly();
        while (card.transform.position != HandFixture.Slots[0]) f.Tick();
        // The wait above ends only on exact equality, so the flight must finish precisely on the
        // slot, not just near it.
        double landed = f.now;
        Assert.True(back.activeSelf);
        // Longer frames cannot stop near the halfway point: one of 0.25 s covers the whole 0.2 s
        // turn.
        if (dt < 0.05f)
        {
            // Half-way to edge-on the back still shows.
            f.RunTo(landed + 0.2 / 2);
            Assert.True(back.activeSelf);
        }

        // One frame more than the turn itself, since its end is only noticed on a frame boundary.
        f.RunTo(landed + 0.2 + dt);

        Assert.False(back.activeSelf);
        f.RunFor(0.2 + dt);
        Assert.True(HandFixture.FaceUp(card));
    }

    /// <summary>A resting hand of three, then the cards at the given slots given to heroes.</summary>
    private static (HandFixture f, GameObject[] dealt) RestingHand(params int[] given)
    {
        var f = new HandFixture();
        var dealt = f.Deal();
        f.hand.InitializeCardFly();
        // The whole deal needs about 1.3 s (three flights of 0.3 s and the last flips), so the
        // hand is at rest by now.
        f.RunFor(2);
        foreach (int slot in given)
        {
            GlobalEventManager.SendHeroCard(dealt[slot]);
            Component.Destroy(dealt[slot]);
        }
        f.Tick();
        return (f, dealt);
    }

    [Fact]
    public void ANewCardTakesTheLowestFreeSlotAtOnceAndJoinsTheEndOfTheHand()
    {
        // Given away in the order 2, 0, yet the free slots are listed in ascending order, which is
        // what makes slot 0 the next one taken.
        var (f, dealt) = RestingHand(2, 0);
        Assert.Equal([0, 2], f.hand.GetFreePositions());
        var fresh = f.Card("Armor", 3);

        Assert.True(f.hand.AddNewCard(fresh));

        // No frame has run since the call, so the slot is reserved at departure and not at
        // landing.
        Assert.True(f.hand.occupiedPositions[0]);
        // The list follows arrival and not position: the new card is last although it flies to the
        // leftmost slot.
        Assert.Equal([dealt[1], fresh], f.hand.cards);
        f.RunFor(1);
        Assert.True(f.Rests(fresh, 0));
        Assert.True(HandFixture.FaceUp(fresh));
    }

    [Fact]
    public void ANewCardWithNoFreeSlotIsLeftOutOfTheHandWhereItIs()
    {
        var (f, _) = RestingHand();
        var fresh = f.Card(at: new Vector3(3, -1, 0));

        Assert.False(f.hand.AddNewCard(fresh));

        Assert.DoesNotContain(fresh, f.hand.cards);
        f.RunFor(1);
        // Exact equality, so even a slight pull towards a slot would show.
        Assert.Equal(new Vector3(3, -1, 0), fresh.transform.position);
    }

    [Fact]
    public void ARecountWhileAReplacementFliesKeepsItsSlot()
    {
        var (f, dealt) = RestingHand(0, 2);
        var first = f.Card();
        f.hand.AddNewCard(first);
        f.Tick();

        // The middle card goes to a hero while the replacement is still on its way to slot 0.
        GlobalEventManager.SendHeroCard(dealt[1]);
        Component.Destroy(dealt[1]);
        f.Tick();
        // The first replacement is one frame into its flight plus this one, far from slot 0.
        // Counting only resting cards would list slot 0 as free and send the second card there as
        // well.
        Assert.Equal([1, 2], f.hand.GetFreePositions());

        var second = f.Card("Damage", 2);
        f.hand.AddNewCard(second);
        f.RunFor(1);
        Assert.True(f.Rests(first, 0));
        Assert.True(f.Rests(second, 1));
    }

    [Fact]
    public void AFlyInWhoseHandLosesACardStillRecountsWhenTheLastOneLands()
    {
        var f = new HandFixture(0.3f);
        var dealt = f.Deal();
        f.hand.InitializeCardFly();
        // Card 0 rests and leaves the hand, uncounted, while card 2 is still flying.
        f.RunTo(0.75);
        Assert.True(HandFixture.FaceUp(dealt[0]));
        // Taken straight out of the list without the hero event, so nothing prompts a recount; the
        // record must be put right by the last landing alone.
        f.hand.cards.Remove(dealt[0]);
        Component.Destroy(dealt[0]);
        f.Tick();
        Assert.Equal([false, false, false], f.hand.occupiedPositions);
        Assert.False(f.Rests(dealt[2], 2));

        f.RunFor(1);

        // Slot 0 stays free because the recount looks at the cards still in the hand, not at how
        // many were dealt.
        Assert.Equal([false, true, true], f.hand.occupiedPositions);
    }

    [Fact]
    public void ACardLeavingAfterItsFlightDoesNotKeepALaterOneAtTheDeck()
    {
        var f = new HandFixture(0.3f);
        var dealt = f.Deal();
        f.hand.InitializeCardFly();
        // Card 0 has landed by now and card 1 is in the air.
        f.RunTo(0.35);
        GlobalEventManager.SendHeroCard(dealt[0]);
        Component.Destroy(dealt[0]);

        f.RunFor(1.5);

        Assert.True(f.Rests(dealt[1], 1));
        // Card 2 has moved up to second place in the list, but slot 0 was already used, so it must
        // still fly to slot 2 and not to slot 1.
        Assert.True(f.Rests(dealt[2], 2));
        Assert.True(HandFixture.FaceUp(dealt[2]));
    }

    [Fact]
    public void ACardLeavingBeforeItsTurnHandsItsSlotToTheNext()
    {
        var f = new HandFixture(0.3f);
        var dealt = f.Deal();
        f.hand.InitializeCardFly();
        f.RunTo(0.1);
        // Card 0 is still flying and card 1 has not left, so slot 1 was never used and passes to
        // card 2.
        f.hand.cards.Remove(dealt[1]);

        f.RunFor(1.5);

        Assert.True(f.Rests(dealt[2], 1));
        Assert.Equal(HandFixture.Deck, dealt[1].transform.position);
    }

    [Fact]
    public void TheFlyInNeverReadsPastTheSlots()
    {
        var f = new HandFixture();
        var dealt = f.Deal(4);
        f.hand.InitializeCardFly();
        f.RunFor(2.5);

        Assert.True(f.Rests(dealt[2], 2));
        // The fourth card stays exactly at the deck; the missing slot is reported in the log
        // instead of ending the fly-in with an exception.
        Assert.Equal(HandFixture.Deck, dealt[3].transform.position);
        Assert.True(f.scene.log.Contains("CardFlyIn: card 3 of the hand has no slot"));
    }

    [Fact]
    public void ASweepTakesACardStillFlyingInWithTheRest()
    {
        var (f, dealt) = RestingHand(0);
        var fresh = f.Card();
        f.hand.AddNewCard(fresh);
        // A third of the way through the 0.3 s flight, so the sweep has to take over a card that
        // is still moving.
        f.RunFor(0.1);

        f.hand.RemoveAllCards();

        // The sweep must also drop the slot reserved for the flying card; -1 means that none is.
        Assert.Equal(-1, f.hand.IncomingSlot(fresh));
        bool landed = false, faceOn = true;
        // The time limit ends the loop even if the card is never destroyed, and the check on
        // isDestroyed below then fails instead of the test hanging.
        double end = f.now + 2.5;
        while (!fresh.isDestroyed && f.now < end)
        {
            f.Tick();
            // Both results gather over all frames, so a single frame at rest in the slot, or one
            // turned away, is enough to fail.
            landed |= !fresh.isDestroyed && f.Rests(fresh, 0);
            // It spins in the plane of the screen only: no flip turns it edge-on on its way out.
            faceOn &= Vector3.Transform(Vector3.UnitZ, fresh.transform.rotation).Z > 0.999f;
        }
        Assert.False(landed, "the swept card still landed in its slot");
        Assert.True(faceOn, "the swept card turned away from the screen");
        Assert.True(fresh.isDestroyed);
        Assert.True(dealt[1].isDestroyed && dealt[2].isDestroyed);
    }
}
