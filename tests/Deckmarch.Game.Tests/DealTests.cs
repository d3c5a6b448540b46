/*
 * Runs the dealer in a live scene and checks when and where its cards, deck graphic, card point
 * and button appear, move and vanish. Most tests start from Dealt, which returns once three
 * face-up cards lie exactly on their slots; they then call the dealer or the hand directly, or
 * send a static event such as a merge, a restart or a next level. Simulated time passes only
 * through the host's ticks, so each wait is chosen to fall between two steps of a deal.
 * AFullDealKeepsItsRhythm pins down those step times, and the other tests' waits can be read
 * against them.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The dealer in the real scene: the full deal's rhythm, replacements after merges, the deal's objects.</summary>
public class DealTests
{
    /// <summary>The party halted at wave 1 with its first hand resting face up.</summary>
    public static GameHost Dealt(float dt = GameHost.DefaultFrameTime)
    {
        // The dt given here paces only the last wait, for the cards to land; the run up to the
        // halt takes no frame time from the caller.
        var host = PartyHarness.Create(1);
        PartyHarness.RunUntilHalted(host);
        Assert.True(host.RunUntil(() => Resting(host.main.cardFlyIn), 5f, dt), "the first hand never came to rest");
        return host;
    }

    /// <summary>
    /// Compares positions exactly, so a card a hair short of its slot is not at rest. Card i must
    /// lie on slot i, which means a hand of two, or one in another order, never counts as resting.
    /// </summary>
    public static bool Resting(CardFlyIn hand)
    {
        if (hand.cards.Count != 3) return false;
        for (int i = 0; i < 3; i++)
            if (hand.cards[i].transform.position != hand.targetPositions[i] || !HandFixture.FaceUp(hand.cards[i])) return false;
        return true;
    }

    // What the drag and drop does when a card is let go over an equal one.
    private static void Merge(GameObject dragged)
    {
        // The event goes out before the destroy, so its listeners are handed a card that still
        // exists. No partner card takes part: its value and glow stay as they were, and only the
        // dealer's side of a merge is exercised.
        GlobalEventManager.SendMergerCard(dragged);
        Component.Destroy(dragged);
    }

    // The deal's pictures at the tray's edge: each is drawn whole or not at all, on every frame of full
    // deals and of a merge's replacement, also one that comes once the phase has closed (the deck then
    // slides home and nothing slides it out again).
    [Fact]
    public void TheDeckAndTheCardPointAreDrawnWholeOrNotAtAll()
    {
        var host = Dealt();
        var main = host.main;
        var dealer = main.cardManager;
        var camera = host.scene.camera;
        // The visible rectangle is worked out once, half the world size to each side of the
        // camera, so the check holds only as long as the camera stands still.
        var view = (min: new Vector2(camera.position.X - camera.worldWidth / 2, camera.position.Y - camera.worldHeight / 2),
            max: new Vector2(camera.position.X + camera.worldWidth / 2, camera.position.Y + camera.worldHeight / 2));
        var pictures = new[] { dealer.cardsDeck.GetComponent<SpriteRenderer>()!, dealer.cardPoint.GetComponent<SpriteRenderer>()! };
        int drawnInside = 0;
        // Looks at the pictures after every single frame, 60 to the second: Check(4f) covers 240
        // frames. A picture cut for one frame only is still caught.
        void Check(float seconds)
        {
            for (int f = 0; f < (int)(seconds * 60); f++)
            {
                host.Tick();
                foreach (var r in pictures)
                {
                    if (!r.gameObject.activeInHierarchy || !r.enabled || r.sprite == null) continue;
                    var b = r.bounds;
                    // Inside needs all four edges within the view, outside needs one edge wholly
                    // past it. A picture that is neither straddles the border, which is the
                    // failure; one that just touches the border passes.
                    bool inside = b.min.X >= view.min.X && b.max.X <= view.max.X && b.min.Y >= view.min.Y && b.max.Y <= view.max.Y;
                    bool outside = b.min.X >= view.max.X || b.max.X <= view.min.X || b.min.Y >= view.max.Y || b.max.Y <= view.min.Y;
                    Assert.True(inside || outside, $"{r.gameObject.name} is cut by the screen's edge: x {b.min.X:0.00}..{b.max.X:0.00}");
                    // Counts real sightings, since a run in which both pictures stayed hidden
                    // would pass every check above without testing anything.
                    if (inside) drawnInside++;
                }
            }
        }

        dealer.InitializeCardManager();
        Check(4f);
        var hand = main.cardFlyIn.cards;
        var (left, middle, right) = (hand[0], hand[1], hand[2]);
        // With the mage felled, the ranger and the paladin are the only takers left. Their two
        // cards therefore close the phase 0.1 s after the merge, while its replacement is still
        // pending.
        PartyHarness.Fell(main.heroManager, main.mage);
        Merge(right);
        Check(0.1f);
        PartyHarness.Give(main.ranger, left);
        PartyHarness.Give(main.paladin, middle);
        Assert.False(main.combatSystem.cardPhaseOpen);
        Check(3f);
        Assert.True(drawnInside > 0, "the card point never showed");
    }

    [Fact]
    public void TheFirstHandIsThreeCopiesOfOneDefinitionStackedByIndex()
    {
        var host = Dealt();
        var cards = host.main.cardFlyIn.cards;
        var views = cards.Select(c => c.GetComponent<CardUI>()!).ToArray();

        // Same compares references: the three cards share one definition object, not merely equal
        // values. The sorting order is 2 * (index + 1), so indices 0, 1 and 2 give 2, 4 and 6 and
        // later cards draw above earlier ones.
        Assert.All(views, v => Assert.Same(views[0].card, v.card));
        Assert.Equal([2, 4, 6], views.Select(v => v.cardSpriteRenderer.sortingOrder));
        Assert.Equal([true, true, true], host.main.cardFlyIn.occupiedPositions);
    }

    [Fact]
    public void SlotsStandAtTheHeroesXBelowTheirStats()
    {
        var main = DealTests.Dealt().main;
        var heroes = main.party;
        for (int i = 0; i < 3; i++)
        {
            // Exact equality, without a tolerance: a slot has to carry its hero's very X, and slot
            // i must belong to hero i of the party.
            Assert.Equal(heroes[i].transform.position.X, main.cardFlyIn.targetPositions[i].X);
            Assert.Same(heroes[i], main.cardFlyIn.heroes[i]);
        }
        // The card's top edge stays under the stats row and the New hand button, its bottom edge a margin
        // above the screen's.
        float cardTop = HandTemplates.SlotY + CardTemplates.CardSize.Y / 2;
        // SlotY is the card's centre, so half the card's height is added for the top edge and
        // taken away for the bottom one. The stats row is measured from the heroes' feet, hence
        // the sum.
        Assert.True(cardTop < MainScene.HeroFeetY + HeroTemplates.StatsRowY - 0.25f, $"card top {cardTop}");
        var button = main.confirmButton.GetComponent<SpriteRenderer>()!.sprite!.worldSize;
        Assert.True(cardTop < HandTemplates.ConfirmButtonPosition.Y - button.Y / 2, $"card top {cardTop} under the button");
        Assert.True(HandTemplates.SlotY - CardTemplates.CardSize.Y / 2 > -main.scene.camera.orthographicSize + 0.1f, "no margin under the cards");
    }

    /// <summary>
    /// The second frame time does not divide the deal's waits: 0.5 s is 30 frames at 1/60 but 18.5
    /// at 1/37, so the step shows only on the 19th frame, at about 0.514 s.
    /// </summary>
    public static TheoryData<float> FrameTimes => new() { 1f / 60f, 1f / 37f };

    /// <summary>
    /// Notes the first frame on which each step of a full deal can be seen, then holds every note
    /// to its due time. Here m is the content's startingSpeed, the gap between one card's take-off
    /// and the next.
    /// </summary>
    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void AFullDealKeepsItsRhythm(float dt)
    {
        var host = Dealt(dt);
        var main = host.main;
        var dealer = main.cardManager;
        var deck = dealer.cardDeckObject.transform;
        float m = main.content.gameData.startingSpeed;
        // The deck object is out after the first deal; the old hand rests.
        host.RunSeconds(1.5f, dt);
        Assert.Equal(dealer.originalPosition.X + 1, deck.position.X, 4);
        var old = main.cardFlyIn.cards.ToArray();
        var oldAt = old.Select(c => c.transform.position).ToArray();
        // The point, the deck graphic and the button have to start hidden, or Mark would note them
        // on the first frame instead of when the deal shows them.
        dealer.InvisibleUiCard();

        double t0 = host.scene.time.timeAsDouble;
        dealer.InitializeCardManager();
        var seen = new Dictionary<string, double>();
        // Only the first sighting is kept, so conditions that stay true for many frames can be
        // passed in on each of them.
        void Mark(string what, bool now) { if (now && !seen.ContainsKey(what)) seen[what] = host.scene.time.timeAsDouble - t0; }
        GameObject[]? dealt = null;
        Vector3 created = default;
        while (host.scene.time.timeAsDouble - t0 < 3.6)
        {
            host.Tick(dt);
            Mark("point", dealer.cardPoint.activeSelf);
            Mark("deck", dealer.cardsDeck.activeSelf);
            Mark("button", dealer.confirmButton.activeSelf);
            Mark("sweep", Vector3.Distance(old[0].transform.position, oldAt[0]) > 1e-4f);
            Mark("home", Vector3.Distance(deck.position, dealer.originalPosition) < 1e-4f);
            // The deck starts out, one to the right of home, so "out" would be true at once. It is
            // looked for only after the deck has been seen at home.
            if (seen.ContainsKey("home")) Mark("out", deck.position.X > dealer.originalPosition.X + 1e-3f);
            // The old hand also has three cards, so the count alone proves nothing; a different
            // first card shows that the new hand has replaced it.
            if (dealt == null && main.cardFlyIn.cards.Count == 3 && main.cardFlyIn.cards[0] != old[0])
            {
                dealt = main.cardFlyIn.cards.ToArray();
                // The last card leaves last, so on this frame it still lies where all three were
                // made. Each card's take-off is then the first frame on which it is away from that
                // point.
                created = dealt[2].transform.position;
                Mark("dealt", true);
            }
            if (dealt != null)
                for (int i = 0; i < 3; i++) Mark("fly" + i, dealt[i].transform.position != created);
        }

        // A tween takes its first step in the frame that starts it, so it can end a frame early.
        void At(string what, double when, double slack = 0, double early = 0) =>
            Assert.True(seen.TryGetValue(what, out var t) && t >= when - early - 1e-6 && t <= when + dt + slack + 1e-6,
                $"{what} at {(seen.TryGetValue(what, out var u) ? u : double.NaN)}, expected {when}");
        // A step may come up to one frame late, plus its slack, because every wait ends on a whole
        // frame and chained waits add up their delays. At 1/60 the deck, due at 1.0 with a slack
        // of dt, passes up to about 1.033.
        At("point", 0.5);
        At("deck", 1.0, dt);
        At("sweep", 1.0, dt);
        At("dealt", 1.0, dt);
        At("fly0", 1.0, dt);
        At("fly1", 1.0 + m, 2 * dt);
        At("fly2", 1.0 + 2 * m, 3 * dt);
        At("home", 1.0 + 0.2, 2 * dt, dt);
        At("button", 2.5, 3 * dt);
        At("out", 2.5, 4 * dt);
        // Created where the deck object stood when they were made: out, one to the right of home.
        Assert.Equal(dealer.originalPosition.X + 1, created.X, 3);
        Assert.Equal(dealer.originalPosition.X + 1, deck.position.X, 4);
        // The sweep begins at about 1.0 and lasts two seconds, so the 3.6 s watched above leave
        // time for the old cards to be destroyed.
        Assert.True(old.All(c => c.isDestroyed), "the old hand was not destroyed after its sweep");
        Assert.True(Resting(main.cardFlyIn));
    }

    [Fact]
    public void TheSweepFliesTheHandDownSpinningAndDestroysItAfterTwoSeconds()
    {
        var host = Dealt();
        var hand = host.main.cardFlyIn;
        var old = hand.cards.ToArray();

        hand.RemoveAllCards();
        // The hand's list is emptied at once, while the card objects live on until their flight
        // ends. That is why the old cards were copied beforehand.
        Assert.Empty(hand.cards);
        var mid = old[1].transform;
        host.RunSeconds(0.5f);
        // A quarter of the way: half a turn, upside down.
        Assert.True(Vector3.Transform(Vector3.UnitY, mid.rotation).Y < -0.99f);
        host.RunSeconds(0.5f);
        // One second is half of the flight, so the card must be midway between its slot and the
        // point the whole hand is swept to.
        PartyHarness.Near(Vector3.Lerp(hand.targetPositions[1], hand.targetPosition, 0.5f), mid.position);
        Assert.All(old, c => Assert.True(c.activeSelf));

        // Brings the total to 2.05 s, three frames past the end of the flight.
        host.RunSeconds(1.05f);
        Assert.All(old, c => Assert.True(c.isDestroyed));
        // The record still says occupied; the next deal does not read it.
        Assert.Equal([true, true, true], hand.occupiedPositions);
    }

    [Fact]
    public void AMergeAfterADropSendsTheReplacementToTheLowerFreeSlot()
    {
        var host = Dealt();
        var main = host.main;
        var hand = main.cardFlyIn;
        var (left, middle, right) = (hand.cards[0], hand.cards[1], hand.cards[2]);

        PartyHarness.Give(main.paladin, middle);
        host.Tick();
        Merge(right);
        host.Tick();
        // The drop freed slot 1 and the merge slot 2. They are listed in rising order, and the
        // replacement takes the first.
        Assert.Equal([1, 2], hand.GetFreePositions());

        host.RunSeconds(0.6f + 1f);
        Assert.Equal(2, hand.cards.Count);
        Assert.Same(left, hand.cards[0]);
        var fresh = hand.cards[1];
        Assert.Equal(hand.targetPositions[1], fresh.transform.position);
        // A replacement is always index 0 of its deal.
        Assert.Equal(2, fresh.GetComponent<CardUI>()!.cardSpriteRenderer.sortingOrder);
        // Counts the tagged objects in the scene as well as the list, so a card left lying outside
        // the hand would show up.
        Assert.Equal(2, PartyHarness.TaggedCards(host.scene).Count);
    }

    [Fact]
    public void ACardHeldWhileTheRestOfTheHandLandsKeepsItsSlot()
    {
        var host = PartyHarness.Create(1);
        PartyHarness.RunUntilHalted(host);
        var hand = host.main.cardFlyIn;
        var controller = host.main.cardController;
        // The first card can be taken while the last is still on its way.
        Assert.True(host.RunUntil(() => hand.cards.Count == 3 && controller.CanTakeInput(hand.cards[0]), 5f), "the first card never came to rest");
        var first = hand.cards[0];
        // Guards the premise: if the last card had already landed, holding the first one would
        // prove nothing about a hand still in flight.
        Assert.False(Resting(hand), "the whole hand had landed already");
        var home = first.transform.position;
        host.scene.input.PressWorld(home.X, home.Y);
        host.Tick();
        host.scene.input.MoveWorld(home.X, home.Y + 1.5f);
        host.Tick();
        Assert.True(host.RunUntil(() => hand.cards[2].transform.position == hand.targetPositions[2] && HandFixture.FaceUp(hand.cards[2]), 5f), "the last card never landed");
        host.RunSeconds(0.1f);

        // The card is still up where the pointer took it, so the landing of the others did not
        // pull it back, and slot 0 stays marked as taken although nothing lies on it.
        Assert.NotEqual(home, first.transform.position);
        Assert.Equal([true, true, true], hand.occupiedPositions);
    }

    [Fact]
    public void AReplacementComesEvenWhenTheHandEmptiedMeanwhile()
    {
        var host = Dealt();
        var main = host.main;
        var hand = main.cardFlyIn;
        var (left, middle, right) = (hand.cards[0], hand.cards[1], hand.cards[2]);

        Merge(right);
        host.Tick();
        PartyHarness.Give(main.ranger, left);
        PartyHarness.Give(main.paladin, middle);
        host.Tick();
        Assert.Empty(hand.cards);
        // The ranger and the paladin have their cards but the mage has none, so the phase stays
        // open with an empty hand. All three slots are free and the replacement goes to slot 0.
        Assert.True(main.combatSystem.cardPhaseOpen);

        host.RunSeconds(1.6f);
        var fresh = Assert.Single(hand.cards);
        Assert.Equal(hand.targetPositions[0], fresh.transform.position);
        PartyHarness.Give(main.mage, fresh);
        Assert.False(main.combatSystem.cardPhaseOpen);
    }

    [Fact]
    public void NoReplacementIsDealtOnceThePhaseHasClosed()
    {
        var host = Dealt();
        var main = host.main;
        var hand = main.cardFlyIn;
        // The counterpart of the test above: with the ranger felled, the two remaining cards serve
        // every hero still standing, and the phase closes before the replacement is due.
        PartyHarness.Fell(main.heroManager, main.ranger);
        var (left, middle, right) = (hand.cards[0], hand.cards[1], hand.cards[2]);

        Merge(right);
        host.Tick();
        PartyHarness.Give(main.paladin, left);
        PartyHarness.Give(main.mage, middle);
        Assert.False(main.combatSystem.cardPhaseOpen);

        host.RunSeconds(1.6f);
        Assert.Empty(hand.cards);
        Assert.Empty(PartyHarness.TaggedCards(host.scene));
        // The point and the deck graphic still show, and the deck still slid home.
        Assert.True(main.cardManager.cardsDeck.activeSelf);
    }

    [Fact]
    public void AReplacementWithNoFreeSlotIsNeverMade()
    {
        var host = Dealt();
        var hand = host.main.cardFlyIn;
        // The merge event for a card that is not in the hand still recounts and deals.
        Merge(host.scene.Instantiate(host.main.cardDeck.cardPrefab, new Vector3(0, -1, 0), Quaternion.Identity));
        host.Tick();
        // The merged card never belonged to the hand, so all three slots are still taken when the
        // replacement looks for one.
        Assert.Empty(hand.GetFreePositions());

        host.RunSeconds(1.6f);
        Assert.Equal(3, hand.cards.Count);
        Assert.Equal(3, PartyHarness.TaggedCards(host.scene).Count);
    }

    [Fact]
    public void ALossHidesTheDealsObjectsAndADealStillRunningShowsNothingMore()
    {
        var host = Dealt();
        var dealer = host.main.cardManager;
        var hand = host.main.cardFlyIn;
        var old = hand.cards.ToArray();
        host.RunSeconds(1.5f);
        dealer.InvisibleUiCard();
        dealer.InitializeCardManager();
        // At 0.7 s the point is out (0.5) but the sweep has not begun (1.0), so the restart
        // catches the old hand still in place. The last assertion finds the same cards there.
        host.RunSeconds(0.7f);
        Assert.True(dealer.cardPoint.activeSelf);

        GlobalEventManager.SendRestartLevel();
        Assert.False(dealer.cardPoint.activeSelf);

        host.RunSeconds(2.5f);
        Assert.False(dealer.cardPoint.activeSelf);
        Assert.False(dealer.cardsDeck.activeSelf);
        Assert.False(dealer.confirmButton.activeSelf);
        Assert.Equal(old, hand.cards);
    }

    [Fact]
    public void TheNextLevelHidesTheDealsObjectsButARunningDealShowsItsLaterOnes()
    {
        var host = Dealt();
        var dealer = host.main.cardManager;
        dealer.InvisibleUiCard();
        dealer.InitializeCardManager();
        // At 1.2 s the deck graphic is out (1.0) and the button is still to come (2.5). The
        // further 1.4 s lead to 2.6 s, just past the button's time.
        host.RunSeconds(1.2f);
        Assert.True(dealer.cardsDeck.activeSelf);

        GlobalEventManager.SendNextLevel();
        Assert.False(dealer.cardPoint.activeSelf);
        Assert.False(dealer.cardsDeck.activeSelf);
        Assert.Empty(host.main.cardFlyIn.cards);

        host.RunSeconds(1.4f);
        Assert.True(dealer.confirmButton.activeSelf);
        Assert.False(dealer.cardsDeck.activeSelf);
    }

    [Fact]
    public void TheDeckSlidesHomeEasedInAndOutEasedOut()
    {
        var host = Dealt();
        var dealer = host.main.cardManager;
        var deck = dealer.cardDeckObject.transform;
        float home = dealer.originalPosition.X;
        host.RunSeconds(2f);
        Assert.Equal(home + 1, deck.position.X, 4);

        // Home over 0.2 s, slow at first: a quarter of the way at half the time.
        dealer.MoveCardDeckLeft();
        host.RunSeconds(0.1f);
        // The whole way is one unit, so this difference is the share already covered. Steady
        // motion would give 0.5 and fall outside the range, as it would on the way out below.
        Assert.InRange(1 - (deck.position.X - home), 0.15f, 0.35f);
        host.RunSeconds(0.12f);
        Assert.Equal(home, deck.position.X, 4);

        // Out over 1 s, fast at first: three quarters of the way at half the time.
        dealer.MoveCardDeckRight();
        host.RunSeconds(0.5f);
        Assert.InRange(deck.position.X - home, 0.7f, 0.8f);
        host.RunSeconds(0.52f);
        Assert.Equal(home + 1, deck.position.X, 4);
    }

    [Fact]
    public void ADealOfTwoNeverSlidesTheDeckOut()
    {
        var host = Dealt();
        var dealer = host.main.cardManager;
        dealer.cardsToDraw = 2;
        // Lets the slide out of the first deal finish, so that the deck's place at the end comes
        // from the deal of two alone.
        host.RunSeconds(1.5f);

        dealer.InitializeCardManager();
        host.RunSeconds(4f);

        Assert.Equal(2, host.main.cardFlyIn.cards.Count);
        Assert.Equal(dealer.originalPosition, dealer.cardDeckObject.transform.position);
    }

    [Fact]
    public void ASlideHomeIsNotUndoneByTheEndOfAnEarlierSlideOut()
    {
        var host = Dealt();
        var dealer = host.main.cardManager;
        dealer.MoveCardDeckRight();
        host.RunSeconds(0.3f);
        dealer.MoveCardDeckLeft();

        // The slide out lasts 1 s and was broken off at 0.3 s. Waiting until 1.3 s passes the
        // moment it would have ended, when a leftover completion could still move the deck.
        host.RunSeconds(1f);

        Assert.Equal(dealer.originalPosition, dealer.cardDeckObject.transform.position);
    }
}
