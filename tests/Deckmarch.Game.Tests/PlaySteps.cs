using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// The steps a test plays the headless game with, written once: keys and presses through the real input
/// path in world coordinates, each followed by the frames it takes, and whole card phases played until
/// something holds, with an upper bound on game time.
/// </summary>
public static class PlaySteps
{
    /// <summary>A key pressed, and the frame that reads it.</summary>
    public static void Key(this GameHost host, Key key)
    {
        host.scene.input.KeyDown(key);
        host.Tick();
    }

    /// <summary>A press and its release at one point, a frame each.</summary>
    public static void Click(this GameHost host, Vector3 at)
    {
        host.scene.input.PressWorld(at.X, at.Y);
        host.Tick();
        host.scene.input.ReleaseWorld(at.X, at.Y);
        host.Tick();
    }

    public static void Click(this GameHost host, Button button) => host.Click(button.transform.position);

    /// <summary>A press, six moves along the way a frame each, and the release.</summary>
    public static void Drag(this GameHost host, Vector3 from, Vector3 to)
    {
        var input = host.scene.input;
        input.PressWorld(from.X, from.Y);
        host.Tick();
        for (int i = 1; i <= 6; i++)
        {
            var p = Vector3.Lerp(from, to, i / 6f);
            input.MoveWorld(p.X, p.Y);
            host.Tick();
        }
        input.ReleaseWorld(to.X, to.Y);
        host.Tick();
    }

    /// <summary>Every card of the hand has landed and may be taken.</summary>
    public static bool HandAtRest(MainScene main)
    {
        var cards = main.cardFlyIn.cards;
        if (cards.Count == 0) return false;
        foreach (var c in cards)
            if (!main.cardController.CanTakeInput(c)) return false;
        return true;
    }

    /// <summary>Runs until the card phase is open with its hand at rest (of this many cards, if given).</summary>
    public static void WaitForHand(this GameHost host, float maxSeconds = 15f, int? cards = null)
    {
        var main = host.main;
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && HandAtRest(main) && (cards == null || main.cardFlyIn.cards.Count == cards),
            maxSeconds), "no hand to play");
    }

    /// <summary>
    /// Plays turns until the condition holds: in each card phase every living hero takes a card of the
    /// given kind and value, as the drops hand it over.
    /// </summary>
    public static void PlayUntil(this GameHost host, Func<bool> done, string kind, int value, float maxSeconds = 60f)
    {
        var main = host.main;
        bool ok = host.RunUntil(() =>
        {
            if (done()) return true;
            if (!main.combatSystem.cardPhaseOpen) return false;
            // In the heroes' id order, Paladin first: the last card given starts the attacks.
            foreach (var hero in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
                if (hero.currentHP > 0 && hero.activeMerger) hero.HeroheroContactCard(PartyHarness.Card(host.scene, kind, value, value));
            return done();
        }, maxSeconds);
        Assert.True(ok, "the fight never came to that");
    }

    /// <summary>The wave played to its win with strong Damage cards.</summary>
    public static void WinWave(this GameHost host)
    {
        int before = GlobalEventManager.OnNextLevel.fireCount;
        host.PlayUntil(() => GlobalEventManager.OnNextLevel.fireCount > before, "Damage", 30);
    }
}
