/*
 * Exercises the static event channels: who hears a send, in what order, in which scene, and what a
 * throwing listener does. Listeners and counts belong to a scene, so a test first enters a new
 * scene or calls ClearForNewScene, then adds listeners and sends. The scene's catchExceptions
 * setting decides whether a listener's exception is logged or reaches the sender.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class GlobalEventManagerTests
{
    [Fact]
    public void SendingWithoutListenersDoesNothing()
    {
        // Entering makes the scene current until the returned object is disposed at the end of the
        // test; Scene.Current below relies on it.
        using var entered = new Scene().Enter();
        GlobalEventManager.SendStopMoveHero();
        GlobalEventManager.SendMergerCard(Scene.Current!.CreateObject("card"));
        // A send counts even when nobody listens.
        Assert.Equal(1, GlobalEventManager.OnStopMoveHero.fireCount);
    }

    [Fact]
    public void ListenersHearLaterSendsOnlyInTheOrderAdded()
    {
        using var entered = new Scene().Enter();
        var heard = new List<string>();
        GlobalEventManager.OnNextLevel.AddListener(() => heard.Add("a"));
        GlobalEventManager.SendNextLevel();
        // Added after the first send, so "b" misses it: the two sends give a, then a and b.
        GlobalEventManager.OnNextLevel.AddListener(() => heard.Add("b"));
        Assert.Equal(["a"], heard);
        GlobalEventManager.SendNextLevel();
        Assert.Equal(["a", "a", "b"], heard);
    }

    [Fact]
    public void SelectCardPassesCardThenShadow()
    {
        GlobalEventManager.ClearForNewScene();
        var scene = new Scene();
        var card = scene.CreateObject("card");
        var shadow = scene.CreateObject("shadow");
        (GameObject, GameObject)? got = null;
        GlobalEventManager.OnSelectCard.AddListener((a, b) => got = (a, b));
        GlobalEventManager.SendSelectCard(card, shadow);
        Assert.Equal((card, shadow), got);
    }

    [Fact]
    public void Clearing_a_scene_named_empties_its_channels_and_not_those_of_the_scene_entered()
    {
        var entered = new Scene();
        var named = new Scene();
        int heardEntered = 0, heardNamed = 0;
        using (entered.Enter()) GlobalEventManager.OnNextLevel.AddListener(() => heardEntered++);
        using (named.Enter()) GlobalEventManager.OnNextLevel.AddListener(() => heardNamed++);

        using (entered.Enter())
        {
            // Clears the scene passed in while the other one is entered. The sends that follow
            // reach the entered scene's listener once and the cleared one's not at all, hence (1,
            // 0).
            GlobalEventManager.ClearForNewScene(named);
            GlobalEventManager.SendNextLevel();
        }
        using (named.Enter()) GlobalEventManager.SendNextLevel();

        Assert.Equal((1, 0), (heardEntered, heardNamed));
    }

    private sealed class Listener : Component
    {
        public void Fail() => throw new InvalidOperationException("listener boom");
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_throwing_listener_is_logged_once_and_the_next_listeners_still_hear(bool byAComponent)
    {
        var scene = new Scene { catchExceptions = true };
        GlobalEventManager.ClearForNewScene(scene);
        var heard = new List<string>();
        var listener = scene.CreateObject("Paladin").AddComponent<Listener>();
        GlobalEventManager.OnNextLevel.AddListener(() => heard.Add("a"));
        // A method of a component gives the delegate that component as its target, which lets the
        // log name it and its object; the lambda below has no component behind it.
        if (byAComponent) GlobalEventManager.OnNextLevel.AddListener(listener.Fail);
        else GlobalEventManager.OnNextLevel.AddListener(() => throw new InvalidOperationException("listener boom"));
        GlobalEventManager.OnNextLevel.AddListener(() => heard.Add("c"));

        GlobalEventManager.SendNextLevel();
        GlobalEventManager.SendNextLevel();

        Assert.Equal(["a", "c", "a", "c"], heard);
        // Both failures are counted but only the first is logged, so a listener that fails on each
        // send does not fill the log.
        Assert.Equal(2, scene.failureCount);
        var errors = scene.log.entries.Where(e => e.level == LogLevel.Error).Select(e => e.message).ToList();
        var error = Assert.Single(errors);
        Assert.StartsWith("OnNextLevel listener", error);
        Assert.EndsWith("failed: InvalidOperationException: listener boom", error);
        if (byAComponent) Assert.Contains("Listener on Paladin", error);
        GlobalEventManager.ClearForNewScene();
    }

    [Fact]
    public void Where_tests_want_failures_a_throwing_listener_fails_the_send()
    {
        GlobalEventManager.ClearForNewScene(new Scene { catchExceptions = false });
        GlobalEventManager.OnNextLevel.AddListener(() => throw new InvalidOperationException("listener boom"));

        // With catchExceptions off, the listener's exception comes out of the send itself.
        Assert.Throws<InvalidOperationException>(GlobalEventManager.SendNextLevel);
        GlobalEventManager.ClearForNewScene();
    }
}
