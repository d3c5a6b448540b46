/*
 * Starts the game on a named showcase through GameHost, with seed 1 and preferences kept in
 * memory, then steps it and looks at the scene. Each test builds its own host with Host, lets the
 * showcase play with no input from the test, and reads game objects or combat state afterwards.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class ShowcaseTests
{
    private static GameHost Host(string showcase) =>
        GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, showcase = showcase });

    [Fact]
    public void CardsShowcaseFansThreeDealtCardsWithTextAndMissilesMidFlight()
    {
        var host = Host("cards");
        host.RunFrames(100);

        var cards = host.scene.FindGameObjectsWithTag("Card");
        Assert.Equal(3, cards.Count);
        var views = cards.ConvertAll(c => c.GetComponent<CardUI>()!);
        // Ascending orders also show that the cards come back from the tag search in stacking
        // order, which the overlap loop below relies on when it compares neighbours.
        Assert.Equal([2, 4, 6], views.ConvertAll(v => v.cardSpriteRenderer.sortingOrder));
        Assert.Equal(3, views.ConvertAll(v => v.card!).Distinct().Count());
        Assert.All(views, v => Assert.False(v.backSprite.activeSelf));
        // Neighbours overlap, so the stacking shows.
        for (int i = 1; i < 3; i++)
            Assert.True(views[i - 1].cardSpriteRenderer.bounds.max.X > views[i].cardSpriteRenderer.bounds.min.X);

        // Still in flight and showing at frames 100, 150 and 200.
        for (int check = 0; check < 3; check++)
        {
            if (check > 0) host.RunFrames(50);
            foreach (var name in new[] { "ShowcaseArrow", "ShowcaseFireball", "ShowcaseKnife" })
                Assert.NotNull(host.scene.Find(name));
            var text = host.scene.Find("ShowcaseBonusText")!.GetComponent<TextLabel>()!;
            // A text that still exists but has nearly faded out must fail too, so its alpha is
            // checked.
            Assert.True(text.color.a > 0.5f);
            Assert.NotNull(host.scene.Find("ShowcaseBonusIcon")!.GetComponent<SpriteRenderer>()!.sprite);
        }
    }

    [Theory]
    [InlineData("fight", false)]
    [InlineData("defeat", true)]
    public void FightShowcasesPlayTheirTurnsByThemselves(string name, bool lost)
    {
        var host = Host(name);
        host.scene.prefs.SetInt(GamePrefs.CauntWaveKey, 17);
        Assert.True(host.RunUntil(() => GlobalEventManager.OnHeroCard.fireCount == 3, 10f), "no hero was handed a card");
        // Either outcome ends the wait, so a wrong one fails at the next line instead of running
        // out the limit.
        Assert.True(host.RunUntil(() => host.main.combatSystem.cardPhaseOpen || host.main.restartPopup.root.activeSelf, 10f));
        Assert.Equal(lost, host.main.restartPopup.root.activeSelf);
    }

    [Fact]
    public void UnknownShowcaseNamesTheKnownOnes()
    {
        // The throw comes from creating the host, before any frame is run.
        var ex = Assert.Throws<ContentException>(() => Host("heroez"));
        Assert.Contains("\"heroez\"", ex.Message);
        Assert.Contains("cards", ex.Message);
    }
}
