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
    // The real input path, as the card play tests drive it.
    private static void Drag(GameHost host, Vector3 from, Vector3 to) => CardPlayTests.Drag(host, from, to);
    private static void Click(GameHost host, Vector3 at) => CardPlayTests.Click(host, at);
    private static bool HandAtRest(MainScene main) => CardPlayTests.HandAtRest(main);

    private static GameHost FirstHand()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        Assert.True(host.RunUntil(() => host.main.combatSystem.cardPhaseOpen && HandAtRest(host.main), 15f), "no hand to play");
        return host;
    }

    private static Vector3 Chest(Hero hero) => hero.transform.position + HeroTemplates.ColliderCenter;

    private static GameObject CardFacing(MainScene main, Hero hero)
    {
        foreach (var c in main.cardFlyIn.cards)
            if (MathF.Abs(c.transform.position.X - hero.transform.position.X) < 0.01f) return c;
        return main.cardFlyIn.cards[0];
    }

    private static Hero[] Party(MainScene main) => [main.ranger, main.paladin, main.mage];

    private static string[] Ringed(MainScene main)
    {
        var prompt = main.cardPhasePrompt;
        var ringed = new List<string>();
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

        Drag(host, CardFacing(main, main.paladin).transform.position, Chest(main.paladin));
        Assert.Equal("Give each hero a card (2 left)", prompt.text);
        Assert.Equal(["Ranger", "Mage"], Ringed(main));
        Assert.True(prompt.servedPlates[1].activeSelf, "the Paladin's badge has no plate");

        Drag(host, CardFacing(main, main.mage).transform.position, Chest(main.mage));
        Assert.Equal("Give each hero a card (1 left)", prompt.text);
        Assert.Equal(["Ranger"], Ringed(main));

        Drag(host, CardFacing(main, main.ranger).transform.position, Chest(main.ranger));
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.False(prompt.plate.activeSelf);
        Assert.Equal("", prompt.text);
        Assert.Empty(Ringed(main));

        // The next hand asks again, for every hero.
        Assert.True(host.RunUntil(() => prompt.plate.activeSelf || main.combatSystem.isGameOver, 20f));
        if (!main.combatSystem.isGameOver) Assert.Equal("Give each hero a card (3 left)", prompt.text);
    }

    [Fact]
    public void AFallenHeroIsNeitherRingedNorCounted()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        PartyHarness.Fell(main.heroManager, main.ranger);
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && HandAtRest(main), 15f), "no hand to play");
        var prompt = main.cardPhasePrompt;
        Assert.Equal("Give each hero a card (2 left)", prompt.text);
        Assert.Equal(["Paladin", "Mage"], Ringed(main));

        Drag(host, CardFacing(main, main.mage).transform.position, Chest(main.mage));
        Assert.Equal("Give each hero a card (1 left)", prompt.text);
        Assert.Equal(["Paladin"], Ringed(main));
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
        Drag(host, CardFacing(main, hero).transform.position, Chest(hero));
        Assert.False(refusal.isShowing);

        var second = main.cardFlyIn.cards[0];
        var home = second.transform.position;
        Drag(host, home, Chest(hero));

        Assert.False(second.isDestroyed);
        Assert.Equal(home, second.transform.position);
        Assert.Equal(line, refusal.text);
        // The prompt gives the place up to the line for its moment.
        Assert.False(main.cardPhasePrompt.plate.activeSelf);

        // Refused again: still the one line, its time started again.
        host.RunUntil(() => false, RefusalLine.ShowSeconds - 0.5f);
        Drag(host, home, Chest(hero));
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

        Drag(host, home, HandTemplates.ConfirmButtonPosition + new Vector3(-1.2f, 0, 0));
        Assert.Equal(home, card.transform.position);
        Assert.False(refusal.isShowing);

        var enemy = main.enemyManager.enemyList[0];
        Drag(host, home, enemy.spriteRenderer!.bounds.center);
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
        Assert.True(host.RunUntil(() => main.cardFlyIn.cards.Count == 3, 5f), "no deal");
        Assert.False(button.activeSelf);

        var fired = Fired();
        var cards = main.cardFlyIn.cards.ToArray();
        Click(host, place);
        Assert.Equal(NewHandZone.AfterLandingText, refusal.text);
        Assert.Equal(fired, Fired());
        Assert.Equal(cards, main.cardFlyIn.cards);
        Assert.False(main.cardController.handLocked);
        Assert.False(main.cardController.isMoving);

        // Once the button shows, the press is its own: the hand goes, and no line says otherwise.
        Assert.True(host.RunUntil(() => button.activeSelf, 5f), "the button never showed");
        Assert.True(host.RunUntil(() => !refusal.isShowing, RefusalLine.ShowSeconds));
        Click(host, place);
        Assert.True(main.cardController.handLocked, "the button's press did not reach it");
        Assert.False(refusal.isShowing);

        // Spent for this turn.
        Click(host, place);
        Assert.Equal(NewHandZone.SpentText, refusal.text);
    }

    [Fact]
    public void APressOnTheHiddenButtonsPlaceOutsideTheCardPhaseSaysNextTurn()
    {
        var host = FirstHand();
        var main = host.main;
        foreach (var hero in Party(main))
            Drag(host, CardFacing(main, hero).transform.position, Chest(hero));
        Assert.False(main.combatSystem.cardPhaseOpen);
        Click(host, HandTemplates.ConfirmButtonPosition);
        Assert.Equal(NewHandZone.NextTurnText, main.cardController.refusalLine!.text);
    }

    [Fact]
    public void ACardLetGoOnTheHiddenButtonsPlaceIsLetGoOverTheRail()
    {
        var host = FirstHand();
        var main = host.main;
        // A swap spends the turn's new hand: the fresh hand lands with the button's place empty.
        Click(host, main.cardFlyIn.cards[0].transform.position);
        Click(host, main.cardFlyIn.cards[1].transform.position);
        Assert.True(host.RunUntil(() => main.cardController.handLocked, 3f), "the swap never sent the hand");
        Assert.True(host.RunUntil(() => !main.cardController.handLocked && HandAtRest(main), 10f), "no fresh hand");
        Assert.False(main.confirmButton.gameObject.activeSelf);
        var card = main.cardFlyIn.cards[0];
        var home = card.transform.position;
        int logged = host.scene.log.entries.Count;

        Drag(host, home, HandTemplates.ConfirmButtonPosition);

        Assert.Equal(home, card.transform.position);
        Assert.Equal(logged, host.scene.log.entries.Count);
        Assert.False(main.cardController.refusalLine!.isShowing);
    }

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
        foreach (var c in GlobalEventManager.AllChannels) counts.Add(c.fireCount);
        return counts.ToArray();
    }
}
