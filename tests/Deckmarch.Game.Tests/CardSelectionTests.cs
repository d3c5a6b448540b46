/*
 * Tests what taps, drags and merges do to the selected card, from the pointer down to scale, tint,
 * shadow and order of the hand. A first tap selects, a tap on the same card puts it back, and a
 * tap on another swaps the two and closes the gate for further input. Most tests take a hand from
 * CardInputFixture, act through its pointer helpers, which run a frame per step, and then let the
 * host run just past a tween's duration. Those durations come from the controller and the game
 * data, so the waits follow them.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class CardSelectionTests
{
    private static Vector3 Pos(GameObject card) => card.transform.position;

    /// <summary>
    /// Read from the card's root, where the frame is drawn; the tint does not reach the parts below
    /// it.
    /// </summary>
    private static Color Tint(GameObject card) => card.GetComponent<SpriteRenderer>()!.materialColor;

    private static GameObject Shadow(GameObject card) => card.GetComponent<CardClickHandler>()!.shadowCard;

    /// <summary>
    /// Two taps on different cards would be a swap with the gate open, so this covers selection and
    /// swap at once.
    /// </summary>
    [Fact]
    public void ATapWhileTheGateIsClosedChangesNothing()
    {
        var f = CardInputFixture.ThreeCards();
        f.controller.CardTapStop();
        var a = f.Card(0);
        var b = f.Card(1);

        f.Tap(Pos(a));
        f.Tap(Pos(b));
        // Long enough for a wrongly started tween to show in the scale or position.
        f.host.RunSeconds(1f);

        Assert.Null(f.controller.selectedCard);
        Assert.Equal(Color.White, Tint(a));
        Assert.False(Shadow(a).activeSelf);
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.Equal(CardInputFixture.Slots[0], Pos(a));
        Assert.Equal(CardInputFixture.Slots[1], Pos(b));
        Assert.Equal([a, b, f.Card(2)], f.hand.cards);
        Assert.False(f.controller.handLocked);
    }

    [Fact]
    public void TheFirstSelectionGrowsTurnsGreenAndShowsItsShadowAtOnce()
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(0);

        f.Tap(Pos(a));

        Assert.Same(a, f.controller.selectedCard);
        Assert.Equal(Palette.CardSelected, Tint(a));
        var shadow = Shadow(a);
        Assert.True(shadow.activeSelf);
        // These are the values right after the tap, before any time has run for a tween.
        Assert.Equal(new Vector3(0.3f, -0.5f, 0), shadow.transform.localPosition);
        Assert.Equal(new Vector3(2.4f, 2.4f, 1), shadow.transform.localScale);
        // The extra 0.05 seconds carries the run past the last frame of the tween, here and in the
        // other waits.
        f.host.RunSeconds(f.controller.scaleDuration + 0.05f);
        PartyHarness.Near(new Vector3(1.15f, 1.15f, 1.15f), a.transform.localScale);
        // No earlier shadow: nothing rescales this one.
        Assert.Equal(new Vector3(2.4f, 2.4f, 1), shadow.transform.localScale);
        Assert.Equal(CardInputFixture.Slots[0], Pos(a));
    }

    /// <summary>
    /// The shadow's tween looks up the current shadow on each step and does not keep the one it
    /// started with. The old shadow rests at 1 when the second card is tapped; the new one first
    /// jumps to 2.4, then is led from 1 to 2.1, while the old one stays at 1.
    /// </summary>
    [Fact]
    public void TheShadowRoutineCarriesOnOnWhateverShadowIsCurrent()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b) = (f.Card(0), f.Card(1));
        f.Tap(Pos(a));
        f.Tap(Pos(a));
        f.host.RunSeconds(0.3f);
        Assert.Equal(new Vector3(1, 1, 1), Shadow(a).transform.localScale);

        // Started on the old shadow, the grow to 2.1 goes on on the new one, from the old one's scale.
        f.Tap(Pos(b));
        Assert.Equal(new Vector3(2.4f, 2.4f, 1), Shadow(b).transform.localScale);
        f.host.RunSeconds(f.controller.scaleDuration + 0.05f);

        var shadow = Shadow(b).transform.localScale;
        Assert.Equal(2.1f, shadow.X, 4);
        Assert.Equal(2.1f, shadow.Y, 4);
        Assert.Equal(new Vector3(1, 1, 1), Shadow(a).transform.localScale);
    }

    /// <summary>
    /// The card is moved by hand between the two taps because it would otherwise be in its slot
    /// already, and a missing return could not be seen.
    /// </summary>
    [Fact]
    public void TappingTheSelectedCardAgainPutsItBack()
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(0);
        f.Tap(Pos(a));
        f.host.RunSeconds(0.3f);
        // Nudged off its place since the selection: the deselect glides it back.
        a.transform.position += new Vector3(0, 0.5f, 0);

        f.Tap(Pos(a));
        Assert.True(Pos(a).Y > CardInputFixture.SlotY + 0.1f, "the return glides rather than jumps");
        // returnSpeed is a duration in seconds, despite its name; changeSpeed is used in the same
        // way for the swap.
        f.host.RunSeconds(f.host.content.gameData.returnSpeed + 0.05f);

        Assert.Null(f.controller.selectedCard);
        Assert.Equal(CardInputFixture.Slots[0], Pos(a));
        Assert.Equal(Vector3.One, a.transform.localScale);
        Assert.Equal(Color.White, Tint(a));
        Assert.False(Shadow(a).activeSelf);
        Assert.False(f.controller.isMoving);
    }

    /// <summary>
    /// Follows a swap through its two stages. While the cards move, the second one is the selected
    /// card and carries the tint; once they have landed, the selection is empty and the hand is
    /// locked.
    /// </summary>
    [Fact]
    public void TappingAThenBSwapsThemOrdersTheHandByXAndClosesTheGate()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));

        f.Tap(Pos(a));
        f.Tap(Pos(b));
        Assert.True(f.controller.isMoving);
        Assert.False(f.confirmButton.activeSelf);
        Assert.Same(b, f.controller.selectedCard);
        Assert.Equal(Color.White, Tint(a));
        Assert.Equal(Palette.CardSelected, Tint(b));
        f.host.RunSeconds(f.host.content.gameData.changeSpeed + 0.05f);

        Assert.Equal(CardInputFixture.Slots[1], Pos(a));
        Assert.Equal(CardInputFixture.Slots[0], Pos(b));
        // The list follows the cards' new places from left to right, while the slots themselves
        // stay as they were.
        Assert.Equal([b, a, c], f.hand.cards);
        Assert.Equal(CardInputFixture.Slots, f.hand.targetPositions);
        Assert.Null(f.controller.selectedCard);
        Assert.True(f.controller.handLocked);
        // The second card had begun to grow when it was tapped, so it needs time to shrink back.
        f.host.RunSeconds(0.3f);
        PartyHarness.Near(Vector3.One, b.transform.localScale);

        // Nothing takes input now: neither a tap nor a pick-up.
        f.Tap(Pos(c));
        f.Press(Pos(c));
        Assert.Null(f.controller.selectedCard);
        Assert.False(c.GetComponent<DragDropCard>()!.isHeld);
        Assert.False(f.AnyCircleShown());
    }

    /// <summary>
    /// The swap must hold on to its cards and not to their places in the list: with the middle card
    /// gone, the third card's index falls from 2 to 1.
    /// </summary>
    [Fact]
    public void ASwapKeepsItsTwoCardsWhenADropShortensTheHandMeanwhile()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Tap(Pos(a));
        f.Tap(Pos(c));

        // The middle card goes to a hero while the two outer ones are changing places.
        f.Drag(Pos(b), CardInputFixture.Above(f.host.main.paladin), steps: 2);
        Assert.DoesNotContain(b, f.hand.cards);
        f.host.RunSeconds(f.host.content.gameData.changeSpeed + 0.05f);

        Assert.Equal(CardInputFixture.Slots[2], Pos(a));
        Assert.Equal(CardInputFixture.Slots[0], Pos(c));
        Assert.Equal([c, a], f.hand.cards);
    }

    /// <summary>
    /// The swap is still running here, as no time passes between the second tap and the press.
    /// </summary>
    [Fact]
    public void ACardOfTheSwapCannotBePickedUpWhileItMoves()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b) = (f.Card(0), f.Card(1));
        f.Tap(Pos(a));
        f.Tap(Pos(b));

        f.Press(Pos(b));
        Assert.False(b.GetComponent<DragDropCard>()!.isHeld);
        Assert.False(f.AnyCircleShown());
    }

    /// <summary>
    /// Were the destroyed card still taken for the selected one, the next tap would start a swap
    /// with it instead of selecting.
    /// </summary>
    [Fact]
    public void AfterTheSelectedCardIsDroppedOnAHeroTheNextTapSelects()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b) = (f.Card(0), f.Card(1));
        f.Tap(Pos(a));

        f.Drag(Pos(a), CardInputFixture.Above(f.host.main.ranger));
        Assert.True(a.isDestroyed);
        f.Tap(Pos(b));

        Assert.Same(b, f.controller.selectedCard);
        Assert.False(f.controller.isMoving);
        Assert.Equal(CardInputFixture.Slots[1], Pos(b));
    }

    /// <summary>
    /// The merge takes the middle card out of the list, so the third moves up an index before the
    /// swap starts. The outer two must still be the ones that change places.
    /// </summary>
    [Fact]
    public void AMergeIntoTheSelectedCardKeepsTheSelectionAndASwapAfterItUsesTheRightCards()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4), ("Damage", 4));
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Tap(Pos(a));

        f.Drag(Pos(b), Pos(a));
        Assert.True(b.isDestroyed);
        Assert.Same(a, f.controller.selectedCard);
        Assert.False(f.controller.isMoving);

        f.Tap(Pos(c));
        f.host.RunSeconds(f.host.content.gameData.changeSpeed + 0.05f);
        Assert.Equal(CardInputFixture.Slots[2], Pos(a));
        Assert.Equal(CardInputFixture.Slots[0], Pos(c));
        Assert.Equal([c, a], f.hand.cards);
    }

    /// <summary>
    /// Distance between press and release in world units, and whether that still selects the card.
    /// </summary>
    public static TheoryData<float, bool> Gestures => new()
    {
        { 0f, true },
        { 0.1f, true },
        { 0.19f, true },
        { 0.3f, false },
        { 2.5f, false },
    };

    [Theory]
    [MemberData(nameof(Gestures))]
    public void OnlyAPressAndReleaseCloseTogetherIsATap(float distance, bool selects)
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(1);
        var start = Pos(a);
        // 0.6 and 0.8 are the sides of a right triangle with hypotenuse 1, so the offset is
        // exactly as long as the distance: 2.5 gives (1.5, 2), which is 2.5 away.
        var end = start + new Vector3(distance * 0.6f, distance * 0.8f, 0);

        f.Press(start);
        f.Move(end);
        // A card is lifted above the others only once the pointer has gone beyond the tap
        // distance; until then it does not follow the pointer at all.
        Assert.Equal(!selects, a.drawOnTop);
        if (selects) Assert.Equal(start, Pos(a));
        f.Release(end);
        f.host.RunSeconds(0.5f);

        Assert.Equal(selects ? a : null, f.controller.selectedCard);
        Assert.Equal(CardInputFixture.Slots[1], Pos(a));
        Assert.False(a.drawOnTop);
    }

    /// <summary>
    /// The release is exactly on the press, so comparing those two points alone would call this a
    /// tap. The farthest the pointer went has to count.
    /// </summary>
    [Fact]
    public void APointerThatStraysAndComesBackMadeADragNotATap()
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(1);
        var start = Pos(a);

        f.Press(start);
        f.Move(start + new Vector3(0, 1.5f, 0));
        f.Move(start);
        f.Release(start);

        Assert.Null(f.controller.selectedCard);
        Assert.Equal(CardInputFixture.Slots[1], Pos(a));
    }

    [Fact]
    public void ASwapWhoseCardIsSweptAwayMeanwhileLeavesThatCardToTheSweep()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Tap(Pos(a));
        f.Tap(Pos(b));
        // Lets the swap take a step first, so that the card is taken from a swap already under
        // way.
        f.host.Tick();

        // Stands for a sweep of the hand: the card leaves the list and gets a slow tween of its
        // own. When the swap ends it must neither put the card in its slot nor add it to the hand
        // again.
        f.hand.cards.Remove(a);
        a.transform.TweenPosition(new Vector3(0, -10, 0), 2f);
        f.host.RunSeconds(f.host.content.gameData.changeSpeed + 0.05f);

        Assert.Equal(CardInputFixture.Slots[0], Pos(b));
        Assert.True(Pos(a).Y < CardInputFixture.SlotY - 0.5f, "the sweep keeps the card it took");
        Assert.Equal([b, c], f.hand.cards);
    }

    /// <summary>
    /// Drags first the selected card, then another one, to an empty spot; both return and the
    /// selection stays with the first.
    /// </summary>
    [Fact]
    public void ADragNeverDeselectsOrSwaps()
    {
        var f = CardInputFixture.ThreeCards();
        var (a, b) = (f.Card(0), f.Card(1));
        f.Tap(Pos(a));

        f.Drag(Pos(a), Pos(a) + new Vector3(0, 1.5f, 0));
        f.Drag(Pos(b), Pos(b) + new Vector3(0.5f, 1.5f, 0));

        Assert.Same(a, f.controller.selectedCard);
        Assert.False(f.controller.isMoving);
        Assert.Equal([a, b, f.Card(2)], f.hand.cards);
    }

    [Fact]
    public void ACardStillFlyingInCannotBeTapped()
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(0);
        // The tween leads to where the card already is, so the tap surely hits it and is refused
        // for the running tween alone.
        a.transform.TweenPosition(CardInputFixture.Slots[0], 1f);

        f.Tap(Pos(a));

        Assert.Null(f.controller.selectedCard);
    }

    [Fact]
    public void ACardShowingItsBackCannotBeTappedOrPickedUp()
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(0);
        a.GetComponent<CardUI>()!.backSprite.SetActive(true);

        f.Tap(Pos(a));
        // The press is held, without a release, so that a pick-up would still show in isHeld.
        f.Press(Pos(a));

        Assert.Null(f.controller.selectedCard);
        Assert.False(a.GetComponent<DragDropCard>()!.isHeld);
    }

    /// <summary>
    /// The event is sent directly, as the bare object has nothing the pointer could hit. Selecting
    /// it must pass over the missing renderer and still show the shadow.
    /// </summary>
    [Fact]
    public void ACardRootWithoutARendererIsSelectedWithoutATint()
    {
        var f = CardInputFixture.ThreeCards();
        var bare = f.scene.CreateObject("Bare");
        var shadow = f.scene.CreateObject("BareShadow", bare.transform);
        f.hand.cards.Add(bare);

        GlobalEventManager.SendSelectCard(bare, shadow);

        Assert.Same(bare, f.controller.selectedCard);
        Assert.True(shadow.activeSelf);
    }

    /// <summary>
    /// The two distances lie just on either side of the 0.2 limit.
    /// </summary>
    [Theory]
    [InlineData(0.19f, true)]
    [InlineData(0.21f, false)]
    public void APressAndReleaseWithinAnEighthOfACardsWidthIsATap(float apart, bool tap)
    {
        // 0.2 world units, an eighth of the card's 1.6.
        Assert.Equal(0.2f, DragDropCard.TapDistance);
        Assert.Equal(DragDropCard.TapDistance, CardTemplates.CardSize.X / 8, 1e-6f);
        var f = CardInputFixture.ThreeCards();
        var card = f.Card(1);
        // Compared as a difference, so selections counted earlier do not matter.
        int selects = GlobalEventManager.OnSelectCard.fireCount;

        f.Press(Pos(card));
        f.Move(Pos(card) + new Vector3(apart, 0, 0));
        f.Release(Pos(card) + new Vector3(apart, 0, 0));

        Assert.Equal(tap ? selects + 1 : selects, GlobalEventManager.OnSelectCard.fireCount);
    }

    private static float Scale(GameObject card) => card.transform.localScale.X;

    /// <summary>
    /// Each new selection starts while the card is still between two scales. If that passing scale
    /// were taken for its resting one, the card would end a little larger each round; four rounds
    /// would make the drift plain.
    /// </summary>
    [Fact]
    public void QuickReselectionsNeverGrowTheCardsRest()
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(0);
        for (int round = 0; round < 4; round++)
        {
            // Select, put back and select again, all within one shrink.
            f.Tap(Pos(a));
            f.Tap(Pos(a));
            f.Tap(Pos(a));
            f.host.RunSeconds(f.controller.scaleDuration + 0.05f);
            Assert.Equal(1.15f, Scale(a), 4);
            f.Tap(Pos(a));
            f.host.RunSeconds(f.controller.scaleDuration + 0.05f);
            Assert.Equal(1f, Scale(a), 4);
        }
    }

    /// <summary>
    /// The first case taps a card that was selected before the merge, which puts it back; the
    /// second taps one that was not, which selects it.
    /// </summary>
    public enum PulseMoment { DeselectDuringThePulse, SelectDuringThePulse }

    [Theory]
    [InlineData(PulseMoment.DeselectDuringThePulse)]
    [InlineData(PulseMoment.SelectDuringThePulse)]
    public void AMergesPulseEndsOnTheScaleTheSelectionAsksFor(PulseMoment moment)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4), ("Damage", 4));
        var (a, b) = (f.Card(0), f.Card(1));
        if (moment == PulseMoment.DeselectDuringThePulse)
        {
            f.Tap(Pos(a));
            f.host.RunSeconds(f.controller.scaleDuration + 0.05f);
        }
        f.Drag(Pos(b), Pos(a));
        Assert.True(b.isDestroyed, "no merge");
        f.host.RunSeconds(0.1f);
        // Makes sure the tap below really falls within the pulse, or the test would prove nothing.
        Assert.True(a.GetComponent<Animator>()!.isPlaying);

        f.Tap(Pos(a));
        // Runs on until both the pulse and the tap's own scaling are over, so the value checked is
        // the one that stays.
        f.host.RunSeconds(1.5f);

        bool selected = moment == PulseMoment.SelectDuringThePulse;
        Assert.Equal(selected ? a : null, f.controller.selectedCard);
        Assert.Equal(selected ? 1.15f : 1f, Scale(a), 4);
        if (!selected) return;
        // Putting the card back shows that the pulse did not spoil the resting scale it returns
        // to.
        f.Tap(Pos(a));
        f.host.RunSeconds(f.controller.scaleDuration + 0.05f);
        Assert.Equal(1f, Scale(a), 4);
    }

    /// <summary>
    /// The pointer ends 0.3 away, beyond the limit of 0.2, but no move is ever reported. In the
    /// second case press and release even reach the game in one frame, so the release has to
    /// measure the distance itself.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AReleaseBeyondTheTapDistanceWithNoMoveFrameBetweenIsNoTap(bool sameFrame)
    {
        var f = CardInputFixture.ThreeCards();
        var a = f.Card(1);
        var start = Pos(a);
        var end = start + new Vector3(0.3f, 0, 0);

        f.scene.input.PressWorld(start.X, start.Y);
        if (!sameFrame) f.host.Tick();
        f.scene.input.ReleaseWorld(end.X, end.Y);
        f.host.Tick();
        f.host.RunSeconds(0.3f);

        Assert.Null(f.controller.selectedCard);
        Assert.Equal(Color.White, Tint(a));
        Assert.Equal(CardInputFixture.Slots[1], Pos(a));
    }

    /// <summary>
    /// Before the swap the list reads middle, right, left. Exchanging two entries would keep the
    /// left card last; sorting by X gives the order expected below.
    /// </summary>
    [Fact]
    public void ASwapOrdersTheHandByXEvenWhenARefillHadLeftItOutOfOrder()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4), ("Damage", 4));
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Drag(Pos(a), Pos(b));
        Assert.True(a.isDestroyed);
        // The replacement takes the freed left slot but joins the end of the hand.
        Assert.True(f.host.RunUntil(() => f.hand.cards.Count == 3 && f.HandAtRest(), 3f), "no replacement landed");
        var fresh = f.hand.cards[2];
        Assert.Equal(CardInputFixture.Slots[0], Pos(fresh));

        f.Tap(Pos(b));
        f.Tap(Pos(c));
        f.host.RunSeconds(f.host.content.gameData.changeSpeed + 0.05f);

        Assert.Equal(CardInputFixture.Slots[2], Pos(b));
        Assert.Equal(CardInputFixture.Slots[1], Pos(c));
        Assert.Equal([fresh, c, b], f.hand.cards);
    }

    [Fact]
    public void ThePutBackGlidesOverTheReturnTime()
    {
        var f = CardInputFixture.ThreeCards();
        // A return time of its own, apart from the shrink's and the swap's.
        f.host.content.gameData.returnSpeed = 0.5f;
        var a = f.Card(0);
        f.Tap(Pos(a));
        f.host.RunSeconds(0.3f);
        a.transform.position += new Vector3(0, 0.5f, 0);

        f.Tap(Pos(a));
        // About half of the 0.5 seconds, so the card should be about halfway down its 0.5 units.
        f.host.RunSeconds(0.25f);
        Assert.InRange(Pos(a).Y - CardInputFixture.SlotY, 0.15f, 0.3f);
        // Now 0.45 seconds in, and not yet home; the next 0.1 carries it past 0.5.
        f.host.RunSeconds(0.2f);
        Assert.True(Pos(a).Y - CardInputFixture.SlotY > 0.01f, "back before its time");
        f.host.RunSeconds(0.1f);
        Assert.Equal(CardInputFixture.Slots[0], Pos(a));
    }
}
