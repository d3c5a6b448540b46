/*
 * Plays card turns by sending keys to the scene's input and checks what KeyboardPlay then reports:
 * the chosen card, whether it is picked up, its target and the marks drawn for them. A test sets
 * up its host with cards or a party, sends keys through Keys, and reads the outcome from Play,
 * from the heroes' numbers and from the event fire counts. Several tests bring in the pointer as
 * well, because it can take over a card the keys already hold. The expected counts are often plain
 * 0 or 1, so the events have to start each test unfired.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Turns played with keys alone, each key going through the scene's input as the window sends it.</summary>
public class KeyboardPlayTests
{
    /// <summary>
    /// Every key gets a tick of its own, so the state it leaves is in place before the next key is
    /// read, and an assertion after the call sees the result of the last one. No key-up is sent:
    /// the same key twice in a row counts as two presses.
    /// </summary>
    private static void Keys(GameHost host, params Key[] keys)
    {
        foreach (var key in keys)
        {
            host.scene.input.KeyDown(key);
            host.Tick();
        }
    }

    private static KeyboardPlay Play(CardInputFixture f) => f.host.main.keyboardPlay;

    [Fact]
    public void ACardChosenPickedAndLetGoGoesToTheHeroItFaces()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var main = f.host.main;
        var (first, second) = (f.Card(0), f.Card(1));

        // With nothing chosen, the first Right lands on card 0, so it takes two presses to reach
        // card 1.
        Keys(f.host, Key.Right, Key.Right);
        Assert.Same(second, Play(f).chosenCard);
        Assert.True(Play(f).chosenFrame.gameObject.activeSelf);
        // The keys' choice is kept apart from the controller's tap selection, which stays empty
        // here.
        Assert.Null(f.controller.selectedCard);
        Keys(f.host, Key.Left);
        Assert.Same(first, Play(f).chosenCard);

        Keys(f.host, Key.Up);
        Assert.True(Play(f).picked);
        Assert.Same(main.ranger.gameObject, Play(f).target);
        Assert.True(main.paladin.circleMerge.activeSelf);
        Assert.True(Play(f).heroRing.gameObject.activeSelf);
        // The chained assignment puts 10 into both the hero and hp, so the Health card of 4 has to
        // bring the ranger to 14.
        int hp = main.ranger.currentHP = 10;
        Keys(f.host, Key.Enter);

        // Using the card up also ends the keys' hold on it: the choice, the picked state and the
        // ring all go, and the next Right has to choose afresh.
        Assert.True(first.isDestroyed);
        Assert.Equal(hp + 4, main.ranger.currentHP);
        Assert.False(f.AnyCircleShown());
        Assert.False(Play(f).picked);
        Assert.Null(Play(f).chosenCard);
        Assert.False(Play(f).heroRing.gameObject.activeSelf);
    }

    [Fact]
    public void ThePickedCardsFaceRisesOverItsSlotWhileTheCardItselfStaysPut()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var first = f.Card(0);
        var ui = first.GetComponent<CardUI>()!;

        Keys(f.host, Key.Right, Key.Up);
        // Keys has already run one tick for Up, so these are twelve further samples of the rise. A
        // first sample below the last shows that the face climbs instead of jumping, and the last
        // must have reached RiseHeight.
        var lifts = new List<float>();
        for (int i = 0; i < 12; i++)
        {
            f.host.Tick();
            lifts.Add(ui.lift.localPosition.Y);
            // Only the lift may move. A tween on the card's own transform would make the
            // controller refuse the card input, as the tests with a moving card show.
            Assert.Equal(CardInputFixture.Slots[0], first.transform.position);
            Assert.False(f.host.scene.tweens.IsTweening(first.transform));
        }
        Assert.Equal(KeyboardPlay.RiseHeight, lifts[^1], 3);
        Assert.True(lifts[0] < lifts[^1]);
        // The frame round the face goes up with it; the card's own frame marks the slot.
        Assert.Equal(ui.lift.position, Play(f).chosenFrame.transform.position);
        Assert.Equal(first.transform.position, ui.frameRenderer.transform.position);

        // Putting the card back does not play the rise in reverse: one tick after Down the lift is
        // exactly zero.
        Keys(f.host, Key.Down);
        Assert.Equal(Vector3.Zero, ui.lift.localPosition);
        Assert.Equal(CardInputFixture.Slots[0], first.transform.position);
    }

    [Fact]
    public void ARisenCardTakenOverByThePointerComesDownAndFollowsIt()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var first = f.Card(0);
        var ui = first.GetComponent<CardUI>()!;
        Keys(f.host, Key.Right, Key.Up);
        // Gives the face time to leave the slot, so that the zero lift checked later is a real
        // change.
        f.host.RunSeconds(0.2f);
        Assert.True(ui.lift.localPosition.Y > 0);

        // The press aims at the card's own position, which is still the slot although the face is
        // drawn above it.
        f.Press(first.transform.position);
        f.Move(first.transform.position + new Vector3(0.5f, 1f, 0));
        Assert.False(Play(f).picked);
        // A lift left over from the keys would draw the face away from the card that now follows
        // the pointer.
        Assert.Equal(Vector3.Zero, ui.lift.localPosition);
        Assert.NotEqual(CardInputFixture.Slots[0], first.transform.position);
        // Let go where no hero takes it, the card goes home to its slot.
        f.Release(first.transform.position);
        Assert.Equal(CardInputFixture.Slots[0], first.transform.position);
    }

    [Fact]
    public void TheChosenTargetAloneHasTheArrowWhileEveryHeroThatCanTakeTheCardWearsARing()
    {
        // Two equal Damage cards give the picked card four targets: the three heroes and then its
        // twin. The Armor card does not match and is not offered.
        var f = CardInputFixture.Create(("Damage", 2), ("Damage", 2), ("Armor", 5));
        var main = f.host.main;
        var arrow = Play(f).targetArrow;
        Keys(f.host, Key.Right);
        Assert.False(arrow.gameObject.activeSelf);

        Keys(f.host, Key.Up);
        // Each pass checks the current target and then presses Right, so the third pass leaves the
        // target on the equal card checked after the loop.
        foreach (var (expected, hero) in new[] { (main.ranger, main.ranger), (main.paladin, main.paladin), (main.mage, main.mage) })
        {
            Assert.Same(expected.gameObject, Play(f).target);
            Assert.True(arrow.gameObject.activeSelf);
            // Over the chosen hero's head, pointing down at it, and at no other hero.
            Assert.Equal(hero.transform.position.X, arrow.transform.position.X, 3);
            Assert.True(arrow.transform.position.Y >= hero.spriteRenderer.bounds.max.Y);
            Assert.NotSame(arrow.sprite, Play(f).heroRing.sprite);
            // The circles mark every hero that could take the card, so they stay lit on all three
            // while the arrow moves from one to the next.
            Assert.True(main.ranger.circleMerge.activeSelf && main.paladin.circleMerge.activeSelf && main.mage.circleMerge.activeSelf);
            Keys(f.host, Key.Right);
        }
        // Then the equal card: the arrow points into its top.
        var equal = f.Card(1);
        Assert.Same(equal, Play(f).target);
        Assert.Equal(equal.transform.position.X, arrow.transform.position.X, 3);
        Assert.True(arrow.transform.position.Y > equal.transform.position.Y);

        Keys(f.host, Key.Down);
        Assert.False(arrow.gameObject.activeSelf);
    }

    [Fact]
    public void TheTargetsAreTheHeroesThatCanTakeACardThenTheEqualCardsAndAMergeGoesThroughTheKeys()
    {
        var f = CardInputFixture.Create(("Damage", 2), ("Damage", 2), ("Damage", 2));
        var main = f.host.main;
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        // Giving the second card to the paladin takes him out of the targets, so the list for the
        // first card is ranger, mage and the remaining equal card.
        f.Drag(b.transform.position, CardInputFixture.Above(main.paladin));
        Assert.True(b.isDestroyed);

        // On a card that is chosen but not yet picked, Enter picks it up as Up does.
        Keys(f.host, Key.Right, Key.Enter);
        var seen = new List<GameObject?> { Play(f).target };
        // Three steps over three targets come back to the ranger, which shows that the list wraps
        // round at its end.
        for (int i = 0; i < 3; i++)
        {
            Keys(f.host, Key.Right);
            seen.Add(Play(f).target);
        }
        Assert.Equal([main.ranger.gameObject, main.mage.gameObject, c, main.ranger.gameObject], seen);

        // From the ranger, the first target, Left wraps backwards to the equal card.
        Keys(f.host, Key.Left);
        Assert.True(Play(f).targetFrame.gameObject.activeSelf);
        Keys(f.host, Key.Enter);
        Assert.True(a.isDestroyed);
        // The card merged into stays and carries the sum, 2 + 2 = 4, while the picked one is
        // destroyed. The earlier drag onto the paladin does not count as a merge, so the event has
        // fired once.
        Assert.Equal(4, c.GetComponent<CardUI>()!.cardValueMerger);
        Assert.Equal(1, GlobalEventManager.OnMergerCard.fireCount);
    }

    [Fact]
    public void DownPutsThePickedCardBackAndTheTapSelectionIsLeftAlone()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var (a, b) = (f.Card(0), f.Card(1));
        // The tap selects card 1 through the controller. The Right that follows still starts at
        // card 0, because the keys do not begin from the tap selection.
        f.Tap(b.transform.position);

        Keys(f.host, Key.Right, Key.Up, Key.Down);

        Assert.False(Play(f).picked);
        Assert.Same(a, Play(f).chosenCard);
        Assert.False(f.AnyCircleShown());
        Assert.Same(b, f.controller.selectedCard);
        Assert.False(f.controller.isMoving);
        Assert.Equal(CardInputFixture.Slots[0], a.transform.position);
        // Putting a card back is not giving it away, so no hero event may fire.
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
    }

    [Fact]
    public void NAsksForTheFreshHandAsTheButtonDoes()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        // The copy keeps hold of the old cards, so their destruction can be checked once the hand
        // has been replaced.
        var old = f.hand.cards.ToArray();

        Keys(f.host, Key.N);

        Assert.True(f.controller.isMoving);
        Assert.True(f.controller.handLocked);
        Assert.False(f.confirmButton.activeSelf);
        Assert.Equal(1, f.host.main.confirmButton.clickCount);
        // Both conditions are needed: the old cards must be gone and the new ones must have come
        // to rest.
        Assert.True(f.host.RunUntil(() => old.All(c => c.isDestroyed) && f.HandAtRest(), 6f), "no fresh hand");
        // Even with the fresh hand at rest a second N adds no click, so the count stays at 1.
        Keys(f.host, Key.N);
        Assert.Equal(1, f.host.main.confirmButton.clickCount);
    }

    [Fact]
    public void SpaceIsNoCardKeyAndCardsInFlightAreNotOffered()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        // With nothing chosen, Enter only chooses the first card. Had Space chosen it already,
        // Enter would have picked it up and the picked check would fail.
        Keys(f.host, Key.Space, Key.Enter);
        Assert.Same(f.Card(0), Play(f).chosenCard);
        Assert.False(Play(f).picked);

        // A tween to the card's own position keeps it in place yet makes it count as moving for
        // two seconds, so Right skips from card 0 to card 2.
        f.Card(1).transform.TweenPosition(f.Card(1).transform.position, 2f);
        Keys(f.host, Key.Right);
        Assert.Same(f.Card(2), Play(f).chosenCard);
    }

    [Fact]
    public void WhileAPopupIsShownTheKeysGoToItsButtonsAndTheCardsAreOutOfReach()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var main = f.host.main;
        Keys(f.host, Key.Right, Key.Up);
        Assert.True(Play(f).picked);

        // Opening the pause panel makes the keys let go of the picked card, and the focus starts
        // on the resume button.
        Keys(f.host, Key.Escape);
        f.host.Tick();
        Assert.True(main.pausePanel.isOpen);
        Assert.False(Play(f).picked);
        Assert.False(f.AnyCircleShown());
        Assert.Same(main.pause.resume, Play(f).focusedButton);
        Assert.True(Play(f).buttonArrow.gameObject.activeSelf);
        // The three steps end on the sound button, one Up away from resume, as the later step
        // shows.
        Keys(f.host, Key.Down, Key.Right, Key.Up);
        Assert.Same(main.pause.sound, Play(f).focusedButton);
        // Enter goes to the focused button alone: sound is clicked, the panel stays open and no
        // hero receives the card.
        Keys(f.host, Key.Enter);
        Assert.Equal(1, main.pause.sound.clickCount);
        Assert.True(main.pausePanel.isOpen);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);

        Keys(f.host, Key.Up);
        Assert.Same(main.pause.resume, Play(f).focusedButton);
        Keys(f.host, Key.Enter);
        Assert.Equal(1, main.pause.resume.clickCount);
        Assert.False(main.pausePanel.isOpen);
        Assert.False(Play(f).buttonArrow.gameObject.activeSelf);
        // No new Right is needed once the panel has closed: Up picks a card and Enter gives it,
        // the first hero event of the test.
        Keys(f.host, Key.Up, Key.Enter);
        Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
    }

    [Fact]
    public void EnterPressesTheRestartPopupsButtonOnce()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var main = f.host.main;
        // The event is raised directly, which brings up the popup without playing a lost fight.
        GlobalEventManager.SendRestartLevel();
        f.host.Tick();
        Assert.True(main.restartPopup.root.activeSelf);

        // Left must not move the focus off the popup's button. The first Enter closes the popup,
        // so the second finds nothing to press and the count stays at 1.
        Keys(f.host, Key.Left, Key.Enter, Key.Enter);

        Assert.False(main.restartPopup.root.activeSelf);
        Assert.Equal(1, main.restartPopup.button.pressCount);
    }

    [Fact]
    public void APressOnTheCardTheKeysHoldTakesItOverAndTheKeysCannotPickWhileThePointerHoldsIt()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var main = f.host.main;
        var card = f.Card(0);
        Keys(f.host, Key.Right, Key.Up);
        Assert.True(Play(f).picked);
        // Read after the keys have picked the card, so the comparison at the end shows that the
        // pointer's takeover adds no second drag event.
        int drags = GlobalEventManager.OnDragCard.fireCount;
        int hp = main.paladin.currentHP = 10;

        f.Press(card.transform.position);
        Assert.False(Play(f).picked);
        Assert.False(card.GetComponent<DragDropCard>()!.isKeyboardHeld);
        Assert.Same(card, f.controller.heldCard);
        // The circles stay lit through the takeover because the card is still held, now by the
        // pointer.
        Assert.True(f.AnyCircleShown());
        // Neither the card in the pointer's hand nor another one goes to the keys meanwhile.
        Keys(f.host, Key.Enter);
        Assert.False(Play(f).picked);
        // The keys may look for another card, but picking is refused for as long as the pointer
        // holds one.
        Keys(f.host, Key.Right, Key.Up);
        Assert.False(Play(f).picked);
        Assert.False(f.Card(1).GetComponent<DragDropCard>()!.isKeyboardHeld);

        f.Move(CardInputFixture.Above(main.paladin));
        f.Release(CardInputFixture.Above(main.paladin));

        Assert.True(card.isDestroyed);
        // The drop works as it does for any dragged card: 10 + 4 = 14.
        Assert.Equal(hp + 4, main.paladin.currentHP);
        Assert.Equal(drags, GlobalEventManager.OnDragCard.fireCount);
        // Every drag event needs its matching up event, even when the card changes hands in
        // between.
        Assert.Equal(GlobalEventManager.OnDragCard.fireCount, GlobalEventManager.OnUpCard.fireCount);
        Assert.False(f.AnyCircleShown());
    }

    // The pointer has the card: the keys' frame, ring and arrow go at once, chosen or picked alike, and
    // nothing of the keys is left on the card while it follows the pointer or after it comes back.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheKeysMarksGoWhenThePointerTakesTheirCard(bool pickedUp)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var card = f.Card(0);
        // A card only chosen has the frame but no hero ring; the ring comes with the pick.
        Keys(f.host, pickedUp ? [Key.Right, Key.Up] : [Key.Right]);
        Assert.True(Play(f).chosenFrame.gameObject.activeSelf);
        Assert.Equal(pickedUp, Play(f).heroRing.gameObject.activeSelf);

        // Saved before the press, because the card leaves this position as it follows the pointer.
        var home = card.transform.position;
        f.Press(home);
        AssertNoMarks(f);
        // The four moves end at (1.2, 1.6) from home, the very point of the release, and the marks
        // are checked after each one in case a tick brings them back.
        for (int i = 1; i <= 4; i++)
        {
            f.Move(home + new Vector3(0.3f * i, 0.4f * i, 0));
            AssertNoMarks(f);
        }
        f.Release(home + new Vector3(1.2f, 1.6f, 0));
        AssertNoMarks(f);
        Assert.Null(Play(f).chosenCard);
        Assert.Equal(home, card.transform.position);
        Assert.False(f.AnyCircleShown());
    }

    /// <summary>
    /// Goes through the marks one by one, so that a failure names the mark still shown.
    /// </summary>
    private static void AssertNoMarks(CardInputFixture f)
    {
        var play = Play(f);
        foreach (var mark in new[] { play.chosenFrame, play.targetFrame, play.heroRing, play.targetArrow })
            Assert.False(mark.gameObject.activeSelf, $"{mark.gameObject.name} is still shown");
    }

    // A card that takes no input now (here, one moving) refuses the pointer's press: the keys have let go of
    // it too, and its circles go.
    [Fact]
    public void APressRefusedOnTheCardTheKeysHoldHidesTheCircles()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var card = f.Card(0);
        Keys(f.host, Key.Right, Key.Up);
        Assert.True(f.AnyCircleShown());
        // The tween ends where it starts, so the card stays under the press point while the
        // controller refuses it input.
        card.transform.TweenPosition(card.transform.position, 2f);
        f.host.Tick();
        Assert.False(f.controller.CanTakeInput(card));

        f.Press(card.transform.position);

        Assert.False(card.GetComponent<DragDropCard>()!.isKeyboardHeld);
        // The refused press leaves the card with neither side: the keys have dropped it and the
        // pointer has not taken it.
        Assert.Null(f.controller.heldCard);
        Assert.False(f.AnyCircleShown());
        Assert.False(Play(f).picked);
        // Releasing after a refused press must neither bring the circles back nor send an up event
        // without a drag.
        f.Release(card.transform.position);
        Assert.False(f.AnyCircleShown());
        Assert.Equal(GlobalEventManager.OnDragCard.fireCount, GlobalEventManager.OnUpCard.fireCount);
    }

    /// <summary>
    /// The places a press can land other than on the held card. Only AnotherCard starts a new pick,
    /// so it alone expects a drag event and lit circles.
    /// </summary>
    public enum Elsewhere { AnotherCard, EmptySpace, AHero, NewHandButton }

    [Theory]
    [InlineData(Elsewhere.AnotherCard)]
    [InlineData(Elsewhere.EmptySpace)]
    [InlineData(Elsewhere.AHero)]
    [InlineData(Elsewhere.NewHandButton)]
    public void APressElsewhereWhileTheKeysHoldACardPutsThatCardBackFirst(Elsewhere where)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var main = f.host.main;
        var (held, other) = (f.Card(0), f.Card(1));
        Keys(f.host, Key.Right, Key.Up);
        Assert.True(Play(f).picked);
        var at = where switch
        {
            Elsewhere.AnotherCard => other.transform.position,
            Elsewhere.EmptySpace => DragDropCardTests.EmptySpot,
            Elsewhere.AHero => CardInputFixture.Above(main.mage),
            _ => HandTemplates.ConfirmButtonPosition,
        };
        // The listeners are added after the keys' pick, so the list holds only what the press
        // causes, in order.
        var heard = new List<string>();
        GlobalEventManager.OnUpCard.AddListener(() => heard.Add("up"));
        GlobalEventManager.OnDragCard.AddListener(() => heard.Add("drag"));

        f.Press(at);

        Assert.False(Play(f).picked);
        Assert.False(held.GetComponent<DragDropCard>()!.isKeyboardHeld);
        // The keys' card goes back before the pressed card is picked up, so its circles stay.
        Assert.Equal(where == Elsewhere.AnotherCard ? ["up", "drag"] : ["up"], heard);
        Assert.Equal(where == Elsewhere.AnotherCard, f.AnyCircleShown());
        f.Release(at);
        Assert.False(f.AnyCircleShown());
        Assert.False(held.isDestroyed);
        Assert.Equal(CardInputFixture.Slots[0], held.transform.position);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
    }

    public enum TakenAway { SentForward, Destroyed }

    // Sent forward by the button's own action (a press on the button would put the card back first).
    [Theory]
    [InlineData(TakenAway.SentForward)]
    [InlineData(TakenAway.Destroyed)]
    public void TheCardTheKeysHoldTakenAwayHidesTheCirclesAndIsGivenToNobody(TakenAway how)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 5), ("Damage", 2));
        var card = f.Card(0);
        Keys(f.host, Key.Right, Key.Up);
        Assert.True(f.AnyCircleShown());

        if (how == TakenAway.SentForward) f.host.main.confirmButton.Click();
        else Component.Destroy(card);
        f.host.Tick();
        // Enter must find no card to give, even if the old one is still on its way out.
        Keys(f.host, Key.Enter);
        Assert.True(f.host.RunUntil(() => card.isDestroyed, 5f), "the card never went");
        f.host.Tick();

        Assert.False(f.AnyCircleShown());
        Assert.False(Play(f).picked);
        Assert.Equal(GlobalEventManager.OnDragCard.fireCount, GlobalEventManager.OnUpCard.fireCount);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
    }

    [Fact]
    public void TheFirstWaveIsWonWithKeysAlone()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        // The turn limit makes a fight that cannot be won fail with a message instead of looping
        // for ever.
        for (int turn = 0; GlobalEventManager.OnNextLevel.fireCount == 0; turn++)
        {
            Assert.True(turn < 10, "the first wave never fell");
            host.WaitForHand();
            int given = GlobalEventManager.OnHeroCard.fireCount;
            // One card for each living hero. A used card clears the choice, so each round starts
            // again with Right on the first card left.
            for (int i = 0; i < main.heroManager.GetAliveHeroCount(); i++) Keys(host, Key.Right, Key.Up, Key.Enter);
            Assert.Equal(given + main.heroManager.GetAliveHeroCount(), GlobalEventManager.OnHeroCard.fireCount);
            // A beaten wave does not open a card phase at once, so the wait has to accept either
            // outcome.
            Assert.True(host.RunUntil(() => GlobalEventManager.OnNextLevel.fireCount > 0 || main.combatSystem.cardPhaseOpen, 20f));
        }
        Assert.Equal(1, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal(0, GlobalEventManager.OnDragCard.fireCount - GlobalEventManager.OnUpCard.fireCount);
    }
}
