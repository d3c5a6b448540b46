/*
 * Drags cards with a simulated pointer and checks what each release does to the card, its target,
 * the heroes' circles and the log. CardInputFixture lays out a hand from name and value pairs;
 * Drag does a whole gesture, while Press, Move and Release let a test look in between. A release
 * over a card merges only if name and value both match, a release over a hero with an enabled
 * collider gives the card, and otherwise the card returns to its slot. Results are read from the
 * cards and heroes and from the static events' fire counts.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class DragDropCardTests
{
    /// <summary>
    /// Only MatchingCard and Hero use up the dragged card. The others differ from one of these two
    /// in a single condition, or hit nothing at all, and must leave everything as it was.
    /// </summary>
    public enum Target { Nothing, MatchingCard, SameNameOtherValue, OtherNameSameValue, Hero, HeroColliderOff, CardFlyingIn, MatchingCardOutsideThePhase }

    // Between the hero row and the card row, clear of every collider.
    internal static readonly Vector3 EmptySpot = new(1.05f, -2.8f, 0);

    public static TheoryData<Target> Targets => new()
    {
        Target.Nothing, Target.MatchingCard, Target.SameNameOtherValue, Target.OtherNameSameValue,
        Target.Hero, Target.HeroColliderOff, Target.CardFlyingIn, Target.MatchingCardOutsideThePhase,
    };

    [Theory]
    [MemberData(nameof(Targets))]
    public void TheReleaseDecidesWhatBecomesOfTheCard(Target target)
    {
        // Apart from the two mismatch cases the second card equals the first, so a card in flight
        // or a closed phase is refused for that reason alone and not for its value.
        var (name, value) = target switch
        {
            Target.SameNameOtherValue => ("Health", 6),
            Target.OtherNameSameValue => ("Armor", 4),
            _ => ("Health", 4),
        };
        var f = CardInputFixture.Create(("Health", 4), (name, value), ("Damage", 2));
        var dragged = f.Card(0);
        var other = f.Card(1).GetComponent<CardUI>()!;
        var paladin = f.host.main.paladin;
        int hp = paladin.currentHP = 10;
        if (target == Target.HeroColliderOff) paladin.colliderHero.enabled = false;
        // A tween to the place where the card already is: for 5 s the card counts as moving, yet
        // it stays under the pointer so that the release still hits it.
        if (target == Target.CardFlyingIn) other.transform.TweenPosition(other.transform.position, 5f);
        if (target == Target.MatchingCardOutsideThePhase) f.host.main.combatSystem.CloseCardPhaseForTheAttacks();
        var at = target switch
        {
            Target.Nothing => EmptySpot,
            Target.Hero or Target.HeroColliderOff => CardInputFixture.Above(paladin),
            _ => other.transform.position,
        };
        // Taken before the drag, so that the event is checked as a difference: exactly one more,
        // whatever the release hits.
        int ups = GlobalEventManager.OnUpCard.fireCount;
        int logged = f.scene.log.entries.Count;

        f.Drag(dragged.transform.position, at);

        bool hitsCard = target is Target.MatchingCard or Target.SameNameOtherValue or Target.OtherNameSameValue or Target.CardFlyingIn
            or Target.MatchingCardOutsideThePhase;
        // The message depends on hitting a card, not on merging: it is logged once for a refused
        // merge too, and not at all for a hero or empty space.
        Assert.Equal(hitsCard ? 1 : 0, f.scene.log.Count(DragDropCard.NoHeroMessage));
        Assert.Equal(ups + 1, GlobalEventManager.OnUpCard.fireCount);
        Assert.False(f.AnyCircleShown());
        switch (target)
        {
            case Target.MatchingCard:
                Assert.True(dragged.isDestroyed);
                // 4 + 4 = 8. The card lying in the hand takes the sum and keeps its own slot, and
                // the dragged one is destroyed.
                Assert.Equal(8, other.cardValueMerger);
                Assert.Equal("+8", other.cardValueText.text);
                Assert.True(other.animationCard.enabled);
                Assert.True(other.glowEffectGold.activeSelf);
                Assert.Equal(1, GlobalEventManager.OnMergerCard.fireCount);
                Assert.Equal(CardInputFixture.Slots[1], other.transform.position);
                break;
            case Target.Hero:
                Assert.True(dragged.isDestroyed);
                Assert.Contains(f.scene.log.entries, e => e.message == "Paladin");
                // The Health card adds its value of 4 to the 10 set above, giving 14.
                Assert.Equal(hp + 4, paladin.currentHP);
                Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
                break;
            default:
                // Every refused drop ends the same way: the card is back on its slot with its
                // collider on, so it can be picked up again, and neither card nor hero has
                // changed.
                Assert.False(dragged.isDestroyed);
                Assert.Equal(CardInputFixture.Slots[0], dragged.transform.position);
                Assert.True(dragged.GetComponent<BoxCollider>()!.enabled);
                // The other card keeps the value it was dealt, which is 6 for SameNameOtherValue
                // and 4 in the remaining cases.
                Assert.Equal(value, other.cardValueMerger);
                Assert.False(other.glowEffectGold.activeSelf);
                Assert.Equal(hp, paladin.currentHP);
                Assert.Equal(0, GlobalEventManager.OnMergerCard.fireCount + GlobalEventManager.OnHeroCard.fireCount);
                if (target is Target.Nothing or Target.HeroColliderOff) Assert.Equal(logged, f.scene.log.entries.Count);
                // No merge, so no replacement on its way either.
                f.host.RunSeconds(1f);
                Assert.Equal(3, f.hand.cards.Count);
                break;
        }
    }

    /// <summary>
    /// Two twos make a four. The third two no longer matches it and is refused, although the
    /// definitions are alike; a four dealt into the slot emptied by the first merge does match, and
    /// makes 8.
    /// </summary>
    [Fact]
    public void AMergedCardMergesAgainOnlyWithItsNewValue()
    {
        var f = CardInputFixture.Create(("Damage", 2), ("Damage", 2), ("Damage", 2));
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Drag(a.transform.position, b.transform.position);
        var merged = b.GetComponent<CardUI>()!;
        Assert.Equal(4, merged.cardValueMerger);

        f.Drag(c.transform.position, b.transform.position);
        Assert.False(c.isDestroyed);
        Assert.Equal(4, merged.cardValueMerger);

        var four = f.Deal("Damage", 4, CardInputFixture.Slots[0]);
        f.host.Tick();
        f.Drag(four.transform.position, b.transform.position);
        Assert.True(four.isDestroyed);
        Assert.Equal(8, merged.cardValueMerger);
        Assert.Equal("+8", merged.cardValueText.text);
    }

    [Fact]
    public void WithoutMovementInYTheCardSlidesAlongItsRowAndStillMerges()
    {
        var f = CardInputFixture.Create(("Armor", 3), ("Health", 1), ("Armor", 3));
        var (a, c) = (f.Card(0), f.Card(2).GetComponent<CardUI>()!);
        a.GetComponent<DragDropCard>()!.allowMoveInY = false;
        var start = a.transform.position;

        f.Press(start);
        // The pointer goes one to the right and two up, but the card follows only to the right.
        f.Move(start + new Vector3(1f, 2f, 0));
        Assert.Equal(start.Y, a.transform.position.Y);
        PartyHarness.Near(start + new Vector3(1f, 0, 0), a.transform.position);
        f.Move(new Vector3(CardInputFixture.Slots[2].X, 0.5f, 0));
        // The ray goes through the pointer, so the release over the row is what counts.
        f.Release(CardInputFixture.Slots[2]);

        Assert.True(a.isDestroyed);
        // 3 + 3 = 6: the drop counts even though the card itself never left its row.
        Assert.Equal(6, c.cardValueMerger);
    }

    [Fact]
    public void TheCardKeepsItsGrabOffsetAndDepthAndDrawsOnTopWhileDragged()
    {
        var f = CardInputFixture.Create(("Health", 4));
        var a = f.Card(0);
        // A depth unlike the other cards' and a grab away from the centre: the card must move by
        // exactly the pointer's own shift of (-1, 2), without jumping its centre to the pointer or
        // losing its z of 2.
        a.transform.position = a.transform.position.WithZ(2f);
        var grab = a.transform.position + new Vector3(0.6f, -0.4f, 0);

        f.Press(grab);
        Assert.True(f.host.main.paladin.circleMerge.activeSelf);
        // A press alone shows the circles but does not yet lift the card above the others; the
        // first move does that, and the release undoes it.
        Assert.False(a.drawOnTop);
        f.Move(grab + new Vector3(-1f, 2f, 0));

        PartyHarness.Near(CardInputFixture.Slots[0].WithZ(2f) + new Vector3(-1f, 2f, 0), a.transform.position);
        Assert.True(a.drawOnTop);
        Assert.Equal(DrawLayer.Top, a.transform.GetChild(0).gameObject.drawLayer);
        f.Release(grab + new Vector3(-1f, 2f, 0));
        Assert.False(a.drawOnTop);
    }

    [Fact]
    public void OnlyHeroesThatCanStillTakeACardShowTheirCircleWhileACardIsHeld()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4));
        var main = f.host.main;
        // The given card leaves the hand's list, so from here on Card(0) is the card that was
        // dealt second. That is why it returns to Slots[1] at the end.
        f.Drag(f.Card(0).transform.position, CardInputFixture.Above(main.ranger));

        f.Press(f.Card(0).transform.position);
        Assert.False(main.ranger.circleMerge.activeSelf);
        Assert.True(main.paladin.circleMerge.activeSelf);
        Assert.True(main.mage.circleMerge.activeSelf);
        // The ranger took its card: its collider is off and the card falls through to nothing.
        f.Move(CardInputFixture.Above(main.ranger));
        f.Release(CardInputFixture.Above(main.ranger));

        Assert.False(f.AnyCircleShown());
        Assert.False(f.Card(0).isDestroyed);
        Assert.Equal(CardInputFixture.Slots[1], f.Card(0).transform.position);
    }

    public enum TakenAway { Deactivated, Destroyed, Swept }

    [Theory]
    [InlineData(TakenAway.Deactivated)]
    [InlineData(TakenAway.Destroyed)]
    [InlineData(TakenAway.Swept)]
    public void AHeldCardTakenAwayStillHidesTheCirclesOnRelease(TakenAway how)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4));
        var a = f.Card(0);
        var paladin = f.host.main.paladin;
        // A known value for the last assertion: the release happens right over this hero, and a
        // Health card that still worked would raise it.
        paladin.currentHP = 10;
        f.Press(a.transform.position);
        f.Move(a.transform.position + new Vector3(0.5f, 1f, 0));
        Assert.True(f.AnyCircleShown());
        var heldAt = a.transform.position;

        switch (how)
        {
            case TakenAway.Deactivated: a.SetActive(false); break;
            case TakenAway.Destroyed: Component.Destroy(a); break;
            case TakenAway.Swept:
                // Does by hand what a sweep does to a card: out of the list first, then a flight
                // downwards, while the pointer still holds it.
                f.hand.cards.Remove(a);
                a.transform.TweenPosition(new Vector3(0, -10, 0), 2f);
                break;
        }
        f.Move(CardInputFixture.Above(f.host.main.paladin));
        if (how == TakenAway.Swept)
        {
            Assert.False(a.drawOnTop);
            Assert.True(a.transform.position.Y < heldAt.Y, "the sweep, not the pointer, moves it");
        }
        // Losing the card does not hide the circles by itself. They stay until the pointer is let
        // go, so the release has to be handled even without a card.
        Assert.True(f.AnyCircleShown());
        int ups = GlobalEventManager.OnUpCard.fireCount;
        f.Release(CardInputFixture.Above(f.host.main.paladin));
        f.host.Tick();

        Assert.False(f.AnyCircleShown());
        Assert.Equal(ups + 1, GlobalEventManager.OnUpCard.fireCount);
        // The gesture must end completely. A reference left here would still point to a card that
        // is switched off, destroyed or flying away.
        Assert.Null(f.controller.heldCard);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);
        Assert.Equal(10, paladin.currentHP);
    }

    [Fact]
    public void TheDropsDesignedLinesAreDebugLinesForTheLogFileAlone()
    {
        // The hero's name at a drop on a hero and "Hero component not found!" after a merge: a player
        // reading standard error must not take them for faults.
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4), ("Damage", 2));
        var paladin = f.host.main.paladin;
        // Fetched before the merge, which takes one card out of the list and shifts the indices of
        // those behind it.
        var damage = f.Card(2);
        f.Drag(f.Card(0).transform.position, f.Card(1).transform.position);
        f.Drag(damage.transform.position, CardInputFixture.Above(paladin));

        // Exactly one such line: the merge writes it and the drop on the hero does not.
        var noHero = Assert.Single(f.scene.log.entries, e => e.message == DragDropCard.NoHeroMessage);
        Assert.Equal(LogLevel.Debug, noHero.level);
        var name = Assert.Single(f.scene.log.entries, e => e.message == paladin.gameObject.name);
        Assert.Equal(LogLevel.Debug, name.level);
    }

    [Fact]
    public void ACardThatAbsorbsASecondMergeWhilePulsingEndsAtItsOwnScale()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Health", 4), ("Health", 8));
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Drag(a.transform.position, b.transform.position);
        f.host.RunSeconds(0.2f);
        // Makes sure the second merge lands in the middle of the first pulse, while the card is
        // visibly enlarged.
        Assert.True(b.transform.localScale.X > 1.05f, "the first merge does not pulse");

        f.Drag(c.transform.position, b.transform.position);
        Assert.True(c.isDestroyed, "no second merge");
        Assert.True(b.GetComponent<Animator>()!.isPlaying);
        f.host.RunSeconds(1.5f);

        Assert.Equal(16, b.GetComponent<CardUI>()!.cardValueMerger);
        // The scale must be exactly one again. A second pulse that took the enlarged scale for its
        // resting size would leave the card too big. The value went 4 + 4 = 8, then 8 + 8 = 16.
        Assert.Equal(Vector3.One, b.transform.localScale);
    }

    /// <summary>
    /// The dragged card was dealt as a two and became a four. Its current value has to count both
    /// for the match and for the sum, 4 + 4 = 8; its dealt value would not match at all.
    /// </summary>
    [Fact]
    public void AMergedCardDroppedOnAnEqualCardAddsItsCurrentValue()
    {
        var f = CardInputFixture.Create(("Damage", 2), ("Damage", 2), ("Damage", 4));
        var (a, b, c) = (f.Card(0), f.Card(1), f.Card(2));
        f.Drag(a.transform.position, b.transform.position);
        Assert.Equal(4, b.GetComponent<CardUI>()!.cardValueMerger);

        // The four made of two twos is dragged this time.
        f.Drag(b.transform.position, c.transform.position);

        Assert.True(b.isDestroyed);
        var target = c.GetComponent<CardUI>()!;
        Assert.Equal(8, target.cardValueMerger);
        Assert.Equal("+8", target.cardValueText.text);
    }

    [Fact]
    public void APressAMoveOverAHeroAndAReleaseInOneFrameGiveTheCard()
    {
        var f = CardInputFixture.Create(("Armor", 4), ("Health", 4), ("Damage", 4));
        var card = f.Card(1);
        var paladin = f.host.main.paladin;
        int hp = paladin.currentHP = 10;
        var from = card.transform.position;
        var over = CardInputFixture.Above(paladin);

        // All three inputs are queued before the only tick, so press, move and release are handled
        // within one frame, in this order, with no frame between them for the card to follow the
        // pointer.
        f.scene.input.PressWorld(from.X, from.Y);
        f.scene.input.MoveWorld(over.X, over.Y);
        f.scene.input.ReleaseWorld(over.X, over.Y);
        f.host.Tick();

        Assert.True(card.isDestroyed, "a flick is a drop");
        Assert.Equal(hp + 4, paladin.currentHP);
        Assert.Equal(1, GlobalEventManager.OnHeroCard.fireCount);
        // The selection is cleared in that same frame, so nothing is left selected for the next
        // press.
        Assert.Null(f.controller.selectedCard);
    }
}
