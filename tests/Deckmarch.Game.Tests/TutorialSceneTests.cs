using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The first wave's hints in the real scene, over a real hand, with the player acting meanwhile.</summary>
public class TutorialSceneTests
{
    // Per thread: tests run in parallel, and each runs on one thread from start to end.
    [ThreadStatic] private static double _stoppedAt;

    /// <summary>
    /// The first wave's hand laid out as given, run on to the first hint; the sequence began with the stop,
    /// 3 s before the frame the first hint shows.
    /// </summary>
    private static CardInputFixture Hand(params (string name, int value)[] cards)
    {
        var f = CardInputFixture.Create(cards);
        Assert.True(f.host.main.toggleObjects.isRunning);
        Assert.Null(Shown(f.host));
        Assert.True(f.host.RunUntil(() => Shown(f.host) != null, 4f), "no hint appeared");
        _stoppedAt = f.scene.time.timeAsDouble - 3;
        return f;
    }

    private static void RunTo(CardInputFixture f, double sinceStop)
    {
        double end = _stoppedAt + sinceStop - 1e-9;
        while (f.scene.time.timeAsDouble < end) f.host.Tick();
    }

    private static string? Shown(GameHost host) => host.main.toggleObjects.activeHint?.name;

    [Theory]
    [InlineData("Health 4, Armor 4, Health 4", "DragHint, MergeHint, NewHandHint, EveryHeroHint")]
    [InlineData("Health 4, Armor 4, Damage 4", "DragHint, NewHandHint, EveryHeroHint")]
    [InlineData("Health 4, Health 6, Damage 4", "DragHint, NewHandHint, EveryHeroHint")]
    public void TheHintsFollowOneAnotherAndTheMergeHintOnlyWithAPairInHand(string hand, string expected)
    {
        var cards = hand.Split(", ").Select(c => (c.Split(' ')[0], int.Parse(c.Split(' ')[1]))).ToArray();
        var f = Hand(cards);
        var seen = new List<string>();
        for (double t = 3.05; t < 3 + 2.5 * 4 + 1; t += 2.5)
        {
            RunTo(f, t);
            if (Shown(f.host) is { } name) seen.Add(name);
        }
        Assert.Equal(expected, string.Join(", ", seen));
        Assert.False(f.host.main.toggleObjects.isRunning);
        Assert.All(f.host.main.toggleObjects.objectsToToggle, h => Assert.False(h.activeSelf));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TheNewHandHintShowsOnlyWhileTheButtonDoes(bool pressedBefore)
    {
        var f = Hand(("Health", 4), ("Armor", 4), ("Damage", 4));
        // No pair for the merge hint, so the new-hand hint follows the drag hint at 5.5 s.
        if (pressedBefore) f.Tap(HandTemplates.ConfirmButtonPosition);
        RunTo(f, 5.55);
        if (pressedBefore)
        {
            Assert.Equal("EveryHeroHint", Shown(f.host));
            return;
        }
        Assert.Equal("NewHandHint", Shown(f.host));

        // The player does as the hint says: the button goes, and the hint with it.
        f.Tap(HandTemplates.ConfirmButtonPosition);
        Assert.False(f.confirmButton.activeSelf);
        Assert.Null(Shown(f.host));
    }

    [Fact]
    public void HintsCarryNoColliderAndDrawUnderEveryBarAndNumber()
    {
        var host = PartyHarness.Create();
        host.Tick();
        var tutorial = host.main.toggleObjects.gameObject;
        var renderers = new List<Renderer>();
        tutorial.GetComponentsInChildren(renderers);
        Assert.NotEmpty(renderers);
        Assert.All(renderers, r =>
        {
            Assert.False(r.gameObject.isUI, r.gameObject.name);
            Assert.InRange(r.sortingOrder, DrawOrders.CardBack + 1, DrawOrders.CharacterBar - 1);
        });
        var colliders = new List<BoxCollider>();
        tutorial.GetComponentsInChildren(colliders);
        Assert.Empty(colliders);
        // The sequence's own object is never among the hints it switches off.
        Assert.DoesNotContain(host.main.toggleObjects.objectsToToggle, h => h == tutorial);
        Assert.All(host.main.toggleObjects.objectsToToggle, h => Assert.Same(tutorial.transform, h.transform.parent));
    }

    // Every hero given its card while the first hint shows: no hand points at an empty tray or a gone
    // button, and no line asks for cards any more.
    [Fact]
    public void OnceEveryHeroHasItsCardNoHintAsksForMore()
    {
        var f = Hand(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        Assert.Equal("DragHint", Shown(f.host));
        var anchor = main.toggleObjects.activeHint!.GetComponent<DragHint>()!.anchor;
        var heroes = main.party;
        for (int i = 2; i >= 0; i--) f.Drag(f.Card(i).transform.position, CardInputFixture.Above(heroes[i]));
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.False(anchor.gameObject.activeInHierarchy, "the drag hint's hand stayed over the empty tray");
        for (double t = 5.55; t < 3 + 2.5 * 4 + 1 && main.combatSystem.cardPhaseOpen == false; t += 0.5)
        {
            RunTo(f, t);
            Assert.True(Shown(f.host) is null or "DragHint", $"{Shown(f.host)} showed at {t} s with every hero served");
        }
    }

    [Fact]
    public void TheCardUnderTheDragHintsHandCanBeDraggedOntoItsHeroAndTheHandMovesToACardLeft()
    {
        var f = Hand(("Health", 4), ("Armor", 4), ("Damage", 2));
        Assert.Equal("DragHint", Shown(f.host));
        var hint = f.host.main.toggleObjects.activeHint!;
        var anchor = hint.GetComponent<DragHint>()!.anchor;
        var middle = f.Card(1);
        Assert.True(Vector3.Distance(anchor.position, middle.transform.position) < 1.2f, "the hand is not on the middle card");

        var paladin = f.host.main.paladin;
        int armor = paladin.currentArmor;
        // Pressed where the hand is drawn: the press goes through it to the card.
        f.Drag(anchor.position, CardInputFixture.Above(paladin));
        Assert.True(middle.isDestroyed);
        Assert.Equal(armor + 4, paladin.currentArmor);
        f.host.Tick();
        Assert.Equal("DragHint", Shown(f.host));
        Assert.True(Vector3.Distance(anchor.position, f.Card(0).transform.position) < 1.2f
            || Vector3.Distance(anchor.position, f.Card(1).transform.position) < 1.2f, "the hand stayed over the empty slot");
    }

    [Fact]
    public void MergingThePairWhileTheMergeHintShowsPutsItsMarksAway()
    {
        var f = Hand(("Health", 4), ("Armor", 4), ("Health", 4));
        RunTo(f, 5.6);
        Assert.Equal("MergeHint", Shown(f.host));
        var merge = f.host.main.toggleObjects.activeHint!.GetComponent<MergeHint>()!;
        Assert.True(merge.leftMark.activeSelf && merge.rightMark.activeSelf);
        PartyHarness.Near(f.Card(0).transform.position, merge.leftMark.transform.position);
        PartyHarness.Near(f.Card(2).transform.position, merge.rightMark.transform.position);

        // While a card of the pair is held, it is no longer at rest: the marks go.
        var held = f.Card(2);
        f.Press(held.transform.position);
        f.Move(held.transform.position + new Vector3(-0.5f, 0.3f, 0));
        Assert.False(merge.leftMark.activeSelf);
        f.Move(f.Card(0).transform.position);
        f.Release(f.Card(0).transform.position);
        Assert.True(held.isDestroyed);
        f.host.Tick();
        Assert.False(merge.leftMark.activeSelf || merge.rightMark.activeSelf);
        // The sequence goes on to the next hint on time.
        RunTo(f, 8.1);
        Assert.Equal("NewHandHint", Shown(f.host));
    }

    [Fact]
    public void WinningTheFirstWaveEndsTheHintsAndNoneShowsOverTheNextWave()
    {
        var f = Hand(("Damage", 8), ("Damage", 9), ("Damage", 7));
        var main = f.host.main;
        Assert.Equal("DragHint", Shown(f.host));
        var heroes = main.party;
        for (int i = 0; i < 3; i++) f.Drag(f.Card(0).transform.position, CardInputFixture.Above(heroes[i]));

        bool hidden = false;
        GlobalEventManager.OnNextLevel.AddListener(() => hidden = main.toggleObjects.activeHint == null && !main.toggleObjects.isRunning);
        Assert.True(f.host.RunUntil(() => GlobalEventManager.OnNextLevel.fireCount > 0, 10f), "the first wave was not won");
        Assert.True(main.toggleObjects.isRunning || hidden);
        f.host.Tick();
        Assert.Null(Shown(f.host));
        Assert.False(main.toggleObjects.isRunning);
        Assert.True(f.host.RunUntil(() =>
        {
            Assert.Null(Shown(f.host));
            return GlobalEventManager.OnStopMoveHero.fireCount == 2 && f.scene.time.timeAsDouble > _stoppedAt + 15;
        }, 20f));
    }

    [Fact]
    public void ALossHidesTheHintsAndTheRestartRunsOneFreshSequence()
    {
        var f = Hand(("Health", 4), ("Armor", 4), ("Health", 4));
        var main = f.host.main;
        RunTo(f, 4);
        Assert.Equal("DragHint", Shown(f.host));

        main.combatSystem.RestartLevel();
        Assert.Null(Shown(f.host));
        Assert.False(main.toggleObjects.isRunning);

        var button = main.restartPopup.button.transform.position;
        f.Tap(button);
        Assert.True(f.host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount == 2, 10f), "the party never reached the first wave again");
        double stop = f.scene.time.timeAsDouble;
        Assert.True(main.toggleObjects.isRunning);
        // Nothing of the first sequence is left to switch hints: the first shows 3 s after this stop, alone.
        Assert.True(f.host.RunUntil(() => Shown(f.host) != null, 4f));
        Assert.InRange(f.scene.time.timeAsDouble - stop, 2.99, 3.05);
        Assert.Equal("DragHint", Shown(f.host));
        Assert.Single(main.toggleObjects.objectsToToggle, h => h.activeSelf);
    }

    [Fact]
    public void TheEveryHeroLineHidesTheMomentTheCardPhaseCloses()
    {
        var f = Hand(("Health", 4), ("Armor", 4), ("Damage", 4));
        var main = f.host.main;
        // Drag hint, new-hand hint, then the line at 8 s.
        RunTo(f, 8.05);
        Assert.Equal("EveryHeroHint", Shown(f.host));
        var line = main.toggleObjects.activeHint!;

        var heroes = main.party;
        for (int i = 2; i >= 0; i--) f.Drag(f.Card(i).transform.position, CardInputFixture.Above(heroes[i]));
        Assert.False(main.combatSystem.cardPhaseOpen);
        f.host.Tick();

        Assert.False(line.activeSelf, "the line still asks for cards with every hero served");
    }
}
