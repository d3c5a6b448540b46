/*
 * Runs the game through a GameHost and compares the guidance on screen with the state behind it.
 * FirstHand, or PartyHarness directly when a hero must fall first, brings the game to a hand;
 * CardFacing and Chest then supply the points where a drag starts and ends. Ringed, ShownLines,
 * Fired and AssertAlone read the outcome back. Input is given in world positions, so a test waits
 * until the cards are at rest before using them, unless it needs the moment before the button
 * shows. The card-on-card cases use the smaller CardInputFixture instead.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>
/// What the turn asks for and why an action did nothing, played through pointer presses, drags and releases
/// in world coordinates: the card phase's prompt and its count, the rings at the waiting heroes' feet, the
/// line for a refused drop and for a press on the hidden "New hand" button's place.
/// </summary>
public class GuidanceTests
{
    private static GameHost FirstHand()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        // An open phase is not enough: cards still flying in would be gone from the position a
        // drag starts at.
        Assert.True(host.RunUntil(() => host.main.combatSystem.cardPhaseOpen && PlaySteps.HandAtRest(host.main), 15f), "no hand to play");
        return host;
    }

    /// <summary>
    /// Adds the collider's centre to the hero's position, so a drop falls inside the area that
    /// takes cards and not at the object's origin.
    /// </summary>
    private static Vector3 Chest(Hero hero) => hero.transform.position + HeroTemplates.ColliderCenter;

    private static GameObject CardFacing(MainScene main, Hero hero)
    {
        // Matches by x only, within 0.01. When no card stands in the hero's column the first card
        // left is used, so a caller gets a card as long as the hand is not empty.
        foreach (var c in main.cardFlyIn.cards)
            if (MathF.Abs(c.transform.position.X - hero.transform.position.X) < 0.01f) return c;
        return main.cardFlyIn.cards[0];
    }

    private static string[] Ringed(MainScene main)
    {
        var prompt = main.cardPhasePrompt;
        var ringed = new List<string>();
        // The arrays heroes and waitMarkers run in parallel, so the names come out in the order of
        // prompt.heroes (Ranger, Paladin, Mage), whatever the order in which cards are given.
        for (int i = 0; i < prompt.heroes.Length; i++)
            if (prompt.waitMarkers[i].activeSelf) ringed.Add(prompt.heroes[i].gameObject.name);
        return ringed.ToArray();
    }

    [Fact]
    public void ThePromptCountsTheHeroesStillWaitingAndGoesWhenThePhaseCloses()
    {
        var host = FirstHand();
        var main = host.main;
        var prompt = main.cardPhasePrompt;
        Assert.True(prompt.plate.activeInHierarchy);
        Assert.Equal("Give each hero a card (3 left)", prompt.text);
        Assert.Equal(["Ranger", "Paladin", "Mage"], Ringed(main));

        // Cards go out in the order Paladin, Mage, Ranger, unlike the array's order, so taking the
        // count for a position in the array would show up as a wrong ring.
        host.Drag(CardFacing(main, main.paladin).transform.position, Chest(main.paladin));
        Assert.Equal("Give each hero a card (2 left)", prompt.text);
        Assert.Equal(["Ranger", "Mage"], Ringed(main));
        // Index 1 is the Paladin, as servedPlates follows the same order as heroes.
        Assert.True(prompt.servedPlates[1].activeSelf, "the Paladin's badge has no plate");

        host.Drag(CardFacing(main, main.mage).transform.position, Chest(main.mage));
        Assert.Equal("Give each hero a card (1 left)", prompt.text);
        Assert.Equal(["Ranger"], Ringed(main));

        host.Drag(CardFacing(main, main.ranger).transform.position, Chest(main.ranger));
        // The third card leaves nobody waiting and closes the phase at once, with no tick asked
        // for here.
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.False(prompt.plate.activeSelf);
        Assert.Equal("", prompt.text);
        Assert.Empty(Ringed(main));

        // The next hand asks again, for every hero.
        Assert.True(host.RunUntil(() => prompt.plate.activeSelf || main.combatSystem.isGameOver, 20f));
        // The wait also ends on game over, when no further hand is asked for, so the text is
        // compared only if the fight goes on.
        if (!main.combatSystem.isGameOver) Assert.Equal("Give each hero a card (3 left)", prompt.text);
    }

    [Fact]
    public void AFallenHeroIsNeitherRingedNorCounted()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        // The Ranger falls before the phase opens, so the very first count is already 2.
        PartyHarness.Fell(main.heroManager, main.ranger);
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && PlaySteps.HandAtRest(main), 15f), "no hand to play");
        var prompt = main.cardPhasePrompt;
        Assert.Equal("Give each hero a card (2 left)", prompt.text);
        Assert.Equal(["Paladin", "Mage"], Ringed(main));

        host.Drag(CardFacing(main, main.mage).transform.position, Chest(main.mage));
        Assert.Equal("Give each hero a card (1 left)", prompt.text);
        Assert.Equal(["Paladin"], Ringed(main));
        // Not waiting is not the same as served: the fallen hero has neither a ring nor a badge.
        Assert.False(prompt.servedPlates[0].activeSelf, "the fallen Ranger shows a served badge");
    }

    [Theory]
    [InlineData(HeroType.Ranger, "The Ranger already has a card")]
    [InlineData(HeroType.Paladin, "The Paladin already has a card")]
    [InlineData(HeroType.Mage, "The Mage already has a card")]
    public void ACardDroppedOnAServedHeroGoesBackAndTheLineNamesHim(HeroType type, string line)
    {
        var host = FirstHand();
        var main = host.main;
        var hero = PartyHarness.Hero(host, type);
        var refusal = main.cardController.refusalLine!;
        // The first gift is accepted and shows no line; it only makes the hero a served one for
        // the drop below.
        host.Drag(CardFacing(main, hero).transform.position, Chest(hero));
        Assert.False(refusal.isShowing);

        // The first card has left the list, so index 0 is now another one. Its place is noted to
        // check that it returns there exactly.
        var second = main.cardFlyIn.cards[0];
        var home = second.transform.position;
        host.Drag(home, Chest(hero));

        Assert.False(second.isDestroyed);
        Assert.Equal(home, second.transform.position);
        Assert.Equal(line, refusal.text);
        // The prompt gives the place up to the line for its moment.
        Assert.False(main.cardPhasePrompt.plate.activeSelf);

        // Refused again: still the one line, its time started again.
        host.RunUntil(() => false, RefusalLine.ShowSeconds - 0.5f);
        host.Drag(home, Chest(hero));
        // A condition that is never true just lets time pass. ShowSeconds - 0.5 and then 0.8 end
        // 0.3 s after the first line would have gone, so a line still shown means the second
        // refusal restarted its time.
        host.RunUntil(() => false, 0.8f);
        Assert.Equal(line, refusal.text);
        Assert.Equal(1, ShownLines(host));

        Assert.True(host.RunUntil(() => !refusal.isShowing, RefusalLine.ShowSeconds), "the line never went");
        Assert.True(main.cardPhasePrompt.plate.activeSelf);
    }

    [Fact]
    public void ACardLetGoOnAnEnemySaysCardsAreForTheHeroesAndOneLetGoOnTheRailSaysNothing()
    {
        var host = FirstHand();
        var main = host.main;
        var refusal = main.cardController.refusalLine!;
        var card = main.cardFlyIn.cards[0];
        var home = card.transform.position;

        // A point 1.2 left of the button lies on the rail with no target under it: the card goes
        // home and nothing needs explaining.
        host.Drag(home, HandTemplates.ConfirmButtonPosition + new Vector3(-1.2f, 0, 0));
        Assert.Equal(home, card.transform.position);
        Assert.False(refusal.isShowing);

        var enemy = main.enemyManager.enemyList[0];
        // Aims at the middle of the drawn sprite, since an enemy's position need not be the middle
        // of its picture.
        host.Drag(home, enemy.spriteRenderer!.bounds.center);
        Assert.Equal(home, card.transform.position);
        Assert.Equal(RefusalLine.EnemyText, refusal.text);
    }

    [Fact]
    public void APressOnTheHiddenNewHandButtonsPlaceSaysWhenItComesAndDoesNothingElse()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        var button = main.confirmButton.gameObject;
        var refusal = main.cardController.refusalLine!;
        var place = HandTemplates.ConfirmButtonPosition;
        // Waits only for three cards to be dealt, not for them to rest, because the press has to
        // come before the button shows.
        Assert.True(host.RunUntil(() => main.cardFlyIn.cards.Count == 3, 5f), "no deal");
        Assert.False(button.activeSelf);

        // Takes the send counts of the channels before the press; equal counts afterwards prove
        // that the press sent no event.
        var fired = Fired();
        // A copy, because cards is the live list and would otherwise be compared with itself.
        var cards = main.cardFlyIn.cards.ToArray();
        host.Click(place);
        Assert.Equal(NewHandZone.AfterLandingText, refusal.text);
        Assert.Equal(fired, Fired());
        Assert.Equal(cards, main.cardFlyIn.cards);
        Assert.False(main.cardController.handLocked);
        Assert.False(main.cardController.isMoving);

        // Once the button shows, the press is its own: the hand goes, and no line says otherwise.
        Assert.True(host.RunUntil(() => button.activeSelf, 5f), "the button never showed");
        // Lets the earlier line run out first, so that a line found after the next press could
        // only come from that press.
        Assert.True(host.RunUntil(() => !refusal.isShowing, RefusalLine.ShowSeconds));
        host.Click(place);
        Assert.True(main.cardController.handLocked, "the button's press did not reach it");
        Assert.False(refusal.isShowing);

        // Spent for this turn.
        host.Click(place);
        Assert.Equal(NewHandZone.SpentText, refusal.text);
    }

    [Fact]
    public void APressOnTheHiddenButtonsPlaceOutsideTheCardPhaseSaysNextTurn()
    {
        var host = FirstHand();
        var main = host.main;
        // Serving the whole party closes the card phase, which is what turns the answer into the
        // next-turn text.
        foreach (var hero in main.party)
            host.Drag(CardFacing(main, hero).transform.position, Chest(hero));
        Assert.False(main.combatSystem.cardPhaseOpen);
        host.Click(HandTemplates.ConfirmButtonPosition);
        Assert.Equal(NewHandZone.NextTurnText, main.cardController.refusalLine!.text);
    }

    [Fact]
    public void ACardLetGoOnTheHiddenButtonsPlaceIsLetGoOverTheRail()
    {
        var host = FirstHand();
        var main = host.main;
        // A swap spends the turn's new hand: the fresh hand lands with the button's place empty.
        host.Click(main.cardFlyIn.cards[0].transform.position);
        // A click on one card and then on another swaps them, and the swap sends the hand away.
        host.Click(main.cardFlyIn.cards[1].transform.position);
        // Waits for the lock before waiting for the unlock: right after the clicks the hand is not
        // yet locked, and the second wait alone could be met by the old hand.
        Assert.True(host.RunUntil(() => main.cardController.handLocked, 3f), "the swap never sent the hand");
        Assert.True(host.RunUntil(() => !main.cardController.handLocked && PlaySteps.HandAtRest(main), 10f), "no fresh hand");
        Assert.False(main.confirmButton.gameObject.activeSelf);
        var card = main.cardFlyIn.cards[0];
        var home = card.transform.position;
        // The drop must add no log entry either, so it has to pass as an ordinary release over the
        // rail and not as a failure or a press.
        int logged = host.scene.log.entries.Count;

        host.Drag(home, HandTemplates.ConfirmButtonPosition);

        Assert.Equal(home, card.transform.position);
        Assert.Equal(logged, host.scene.log.entries.Count);
        Assert.False(main.cardController.refusalLine!.isShowing);
    }

    // After a swap the hand is spent for the turn: a tap while it goes says a new one is coming, and a
    // tap on the fresh hand that the swap brought says when swapping works again. Neither selects.
    [Fact]
    public void ATapAfterASwapSaysTheHandIsOnItsWayAndThenWhenSwappingComesAgain()
    {
        var host = FirstHand();
        var main = host.main;
        var line = main.cardController.refusalLine!;
        // A copy taken before the swap, so cards[2] stays the card that took no part in it,
        // whatever the live list does.
        var cards = main.cardFlyIn.cards.ToArray();
        host.Click(cards[0].transform.position);
        host.Click(cards[1].transform.position);
        Assert.Equal(CardController.SwapNoteText, line.text);

        // While the two change places, then while the hand goes forward: the newest line takes the place.
        host.Click(cards[2].transform.position);
        Assert.Equal(CardController.HandComingText, line.text);
        Assert.Equal(1, ShownLines(host));
        Assert.True(host.RunUntil(() => main.cardController.handLocked, 3f), "the swap never sent the hand");
        host.Click(HandTemplates.ConfirmButtonPosition);
        Assert.Equal(NewHandZone.SpentText, line.text);
        // The old cards are still listed while the locked hand leaves, so one of them can be
        // tapped on its way.
        var last = main.cardFlyIn.cards[0];
        host.Click(last.transform.position);
        Assert.Equal(CardController.HandComingText, line.text);

        Assert.True(host.RunUntil(() => !main.cardController.handLocked && PlaySteps.HandAtRest(main), 10f), "no fresh hand");
        var fresh = main.cardFlyIn.cards[1];
        host.Click(fresh.transform.position);
        Assert.Equal(CardController.SwapSpentText, line.text);
        // The tap must leave no trace but the line: no selected card, no shadow shown and no
        // hero-card event sent so far.
        Assert.Null(main.cardController.selectedCard);
        Assert.False(fresh.GetComponent<CardClickHandler>()!.shadowCard.activeSelf);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);

        // A drag is still a gift: the line is for taps only.
        host.Drag(fresh.transform.position, Chest(main.paladin));
        // The refused tap does not block the card: giving it to the Paladin uses it up as usual.
        Assert.True(fresh.isDestroyed);
    }

    [Theory]
    [InlineData(HeroType.Ranger, "The Ranger has fallen")]
    [InlineData(HeroType.Paladin, "The Paladin has fallen")]
    [InlineData(HeroType.Mage, "The Mage has fallen")]
    public void ACardDroppedOnAFallenHeroGoesBackAndTheLineSaysHeHasFallen(HeroType type, string text)
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        var hero = PartyHarness.Hero(host, type);
        // The hero falls before the hand is dealt, so the drop meets a hero who is already down
        // when the phase opens.
        PartyHarness.Fell(main.heroManager, hero);
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && PlaySteps.HandAtRest(main), 15f), "no hand to play");
        var card = CardFacing(main, hero);
        var home = card.transform.position;

        host.Drag(home, Chest(hero));

        Assert.False(card.isDestroyed);
        Assert.Equal(home, card.transform.position);
        Assert.Equal(text, main.cardController.refusalLine!.text);
    }

    /// <summary>
    /// Each row holds the dragged card, the card under it and the expected line, with null for a
    /// merge. Damage 2 on Health 4 differs in both kind and value and still gets the kind text, so
    /// kind is judged before value.
    /// </summary>
    public static TheoryData<string, int, string, int, string?> Unequal => new()
    {
        { "Health", 4, "Armor", 4, RefusalLine.OtherKindText },
        { "Damage", 2, "Health", 4, RefusalLine.OtherKindText },
        { "Health", 2, "Health", 4, RefusalLine.OtherValueText },
        { "Armor", 4, "Armor", 4, null },
    };

    // Dropped on a card that is not its equal, the card goes back and the line says what differs; an
    // equal card takes it, with no line.
    [Theory]
    [MemberData(nameof(Unequal))]
    public void ACardDroppedOnACardThatIsNotItsEqualSaysWhatDiffers(string name, int value, string otherName, int otherValue, string? text)
    {
        // Damage 9 only fills the third place; it equals no card in the rows, so it cannot take
        // part in a merge.
        var f = CardInputFixture.Create((name, value), (otherName, otherValue), ("Damage", 9));
        var (card, other) = (f.Card(0), f.Card(1));
        var home = card.transform.position;

        f.Drag(home, other.transform.position);

        var line = f.controller.refusalLine!;
        // Equal cards: the dragged one is used up by the merge and no line appears, so the checks
        // for a card sent home do not apply.
        if (text == null)
        {
            Assert.True(card.isDestroyed);
            Assert.False(line.isShowing);
            return;
        }
        Assert.False(card.isDestroyed);
        Assert.Equal(home, card.transform.position);
        // Both values must be as before, since a refusal that had already added them would still
        // look right by position alone.
        Assert.Equal(value, card.GetComponent<CardUI>()!.cardValueMerger);
        Assert.Equal(otherValue, other.GetComponent<CardUI>()!.cardValueMerger);
        Assert.Equal(text, line.text);
    }

    // N is the button's key: while the button is hidden it says, as a press on its place does, when it comes.
    [Fact]
    public void NWhileTheButtonIsHiddenSaysWhenItComesAsAPressOnItsPlaceDoes()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        var line = main.cardController.refusalLine!;
        Assert.True(host.RunUntil(() => main.cardFlyIn.cards.Count == 3, 5f), "no deal");
        Assert.False(main.confirmButton.gameObject.activeSelf);

        host.Key(Deckmarch.Engine.Key.N);
        Assert.Equal(NewHandZone.AfterLandingText, line.text);
        // The key reaches the hidden button's place but not the button, so no click is counted.
        Assert.Equal(0, main.confirmButton.clickCount);
        Assert.False(main.cardController.handLocked);

        Assert.True(host.RunUntil(() => main.confirmButton.gameObject.activeSelf, 5f), "the button never showed");
        Assert.True(host.RunUntil(() => !line.isShowing, RefusalLine.ShowSeconds));
        host.Key(Deckmarch.Engine.Key.N);
        Assert.Equal(1, main.confirmButton.clickCount);
        Assert.False(line.isShowing);
        // The first accepted press has already spent the new hand, so the same key a moment later
        // only explains itself and the count stays at 1.
        host.Key(Deckmarch.Engine.Key.N);
        Assert.Equal(NewHandZone.SpentText, line.text);
        Assert.Equal(1, main.confirmButton.clickCount);

        // The button's press locks the hand at once, so waiting for the unlock is enough here;
        // after a swap the lock comes later and has to be awaited first.
        Assert.True(host.RunUntil(() => !main.cardController.handLocked && PlaySteps.HandAtRest(main), 10f), "no fresh hand");
        foreach (var hero in main.party)
            host.Drag(CardFacing(main, hero).transform.position, Chest(hero));
        Assert.False(main.combatSystem.cardPhaseOpen);
        host.Key(Deckmarch.Engine.Key.N);
        Assert.Equal(NewHandZone.NextTurnText, line.text);
    }

    // One place for every line: the newest replaces the one shown, the prompt steps aside, and the plate is
    // solid, so no other text in the rail's band shows beside or through the line.
    [Fact]
    public void EveryLineTakesTheOnePlaceAndNothingShowsBesideOrThroughIt()
    {
        var host = FirstHand();
        var main = host.main;
        var line = main.cardController.refusalLine!;
        // With the button shown as well as the prompt, the refusal has to cover or displace both,
        // which is the fullest the band gets.
        Assert.True(host.RunUntil(() => main.confirmButton.gameObject.activeSelf, 5f), "the button never showed");

        // A refusal over the shown button and the prompt.
        host.Drag(main.cardFlyIn.cards[0].transform.position, main.enemyManager.enemyList[0].spriteRenderer!.bounds.center);
        Assert.Equal(RefusalLine.EnemyText, line.text);
        AssertAlone(host, line);

        // The first swap's note, then a refusal in its place.
        Assert.True(host.RunUntil(() => !line.isShowing, RefusalLine.ShowSeconds));
        host.Click(main.cardFlyIn.cards[0].transform.position);
        host.Click(main.cardFlyIn.cards[1].transform.position);
        Assert.Equal(CardController.SwapNoteText, line.text);
        AssertAlone(host, line);
        host.Click(HandTemplates.ConfirmButtonPosition);
        Assert.Equal(NewHandZone.SpentText, line.text);
        // Replacing is not stacking: the note and the refusal together may leave only one active
        // line object.
        Assert.Equal(1, ShownLines(host));
        AssertAlone(host, line);
    }

    /// <summary>
    /// Checks that the line is the only readable text at its height. The plate must be opaque and
    /// lie under the line's label; any other visible label in that band must be fully hidden behind
    /// the plate, or the test fails with the label's name.
    /// </summary>
    private static void AssertAlone(GameHost host, RefusalLine line)
    {
        var plate = line.plateBack!;
        Assert.Equal(1f, plate.backColor.a);
        var p = plate.transform.position;
        // The plate's position is its centre and size its full extent, so half of the size goes to
        // each side.
        var area = (min: new Vector2(p.X - plate.size.X / 2, p.Y - plate.size.Y / 2), max: new Vector2(p.X + plate.size.X / 2, p.Y + plate.size.Y / 2));
        // The line's own band across the screen: a text beside the plate, at its height, would read as part of it.
        bool InBand((Vector2 min, Vector2 max) b) => (b.min.Y + b.max.Y) / 2 >= area.min.Y && (b.min.Y + b.max.Y) / 2 <= area.max.Y;
        Assert.True(TextLook.Overlap(TextLook.Bounds(line.label, host.content.font), area));
        var labels = new List<TextLabel>();
        // Gathers only what a player could read: live, active and enabled labels with some text
        // and an alpha above 0.05. The line's own label is left out, as it is meant to show.
        foreach (var o in host.scene.objects)
            if (!o.isDestroyed && o.activeInHierarchy && o.TryGetComponent<TextLabel>(out var l) && l.enabled && l != line.label
                && !string.IsNullOrWhiteSpace(l.text) && l.color.a > 0.05f) labels.Add(l);
        foreach (var l in labels)
        {
            var b = TextLook.Bounds(l, host.content.font);
            if (!InBand(b)) continue;
            // Only what lies wholly under the plate, drawn before it, is hidden by it.
            bool covered = b.min.X >= area.min.X && b.max.X <= area.max.X && b.min.Y >= area.min.Y && b.max.Y <= area.max.Y
                && l.gameObject.drawLayer == plate.gameObject.drawLayer && l.sortingOrder < plate.sortingOrder;
            Assert.True(covered, $"\"{l.text}\" ({l.gameObject.name}) shows beside or through \"{line.text}\"");
        }
    }

    /// <summary>
    /// Counts active objects by name, so a refusal that built a new line without removing the last
    /// one would give 2.
    /// </summary>
    private static int ShownLines(GameHost host)
    {
        int n = 0;
        foreach (var o in host.scene.objects)
            if (!o.isDestroyed && o.name == "RefusalLine" && o.activeInHierarchy) n++;
        return n;
    }

    private static int[] Fired()
    {
        var counts = new List<int>();
        // Keeps the order of AllChannels, so two snapshots can be compared place by place and a
        // single extra send makes them differ.
        foreach (var c in GlobalEventManager.AllChannels) counts.Add(c.fireCount);
        return counts.ToArray();
    }
}
