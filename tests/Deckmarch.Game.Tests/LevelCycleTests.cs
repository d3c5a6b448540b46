/*
 * Plays whole waves without a window and checks how a win or a loss moves the saved wave index on.
 * A test starts at a given wave, runs until the party halts, plays cards until a level event or
 * popup appears, and then clicks the popup's button where there is one. An ordinary win moves on
 * by itself, a boss win waits for the victory button, and a loss resets the index to 0 at once but
 * waits for the restart button. The first halt already counts as one OnStopMoveHero, so arrival at
 * the following wave is a count of 2.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Whole levels played headless: turns until a side is gone, then the popups pressed through the pointer.</summary>
public class LevelCycleTests
{
    private static int Fired(EventChannel channel) => channel.fireCount;

    [Fact]
    public void WaveIsPlayedToAWinAndTheNextWaveWalksUpAndStops()
    {
        var host = PartyHarness.Create(1);
        var main = host.main;
        // Gives the sequence something to run over, so that its not running on wave 2 cannot be
        // put down to an empty list.
        main.toggleObjects.objectsToToggle.Add(host.scene.CreateObject("TestHint"));
        PartyHarness.RunUntilHalted(host);

        host.PlayUntil(() => Fired(GlobalEventManager.OnNextLevel) > 0, "Damage", 8);

        // Starting from wave 1, the win stores 2 and goes on without either popup.
        Assert.Equal(2, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal(0, Fired(GlobalEventManager.OnRestartLevel));
        Assert.False(main.victoryPopup.root.activeSelf);
        Assert.False(main.restartPopup.root.activeSelf);
        // Cards stay closed while the party walks; the phase opens again only at the next halt.
        Assert.False(main.combatSystem.cardPhaseOpen);
        Assert.Equal(2, main.waveManager.currentWave);

        Assert.True(host.RunUntil(() => Fired(GlobalEventManager.OnStopMoveHero) == 2, 10f), "the party never reached the next wave");
        Assert.True(main.combatSystem.cardPhaseOpen);
        Assert.False(main.combatSystem.isGameOver);
        Assert.Equal(3, main.enemyManager.enemyList.Count);
        Assert.False(main.toggleObjects.isRunning);
    }

    [Fact]
    public void BossWaveEndsOnTheVictoryPopupWhoseButtonGoesOnOnceAndBlocksTheFieldMeanwhile()
    {
        var host = PartyHarness.Create(8);
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        var popup = main.victoryPopup;

        host.PlayUntil(() => popup.root.activeSelf, "Damage", 30);
        // Two more seconds show that a boss win waits for the button: the index is still 8 and no
        // level event has fired.
        host.RunSeconds(2f);
        Assert.True(popup.root.activeSelf);
        Assert.Equal(8, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal(0, Fired(GlobalEventManager.OnNextLevel));
        // The text counts waves from one, so index 8 reads as wave 9.
        Assert.Equal("Wave 9 beaten", popup.line.text);
        Assert.True(host.scene.input.modalActive);

        // The field behind is out of reach while the popup is up.
        var hero = main.ranger.transform.position + HeroTemplates.ColliderCenter;
        host.scene.input.PressWorld(hero.X, hero.Y);
        host.Tick();
        // The press lies on the ranger's collider, yet nothing may become its target while the
        // popup is modal.
        Assert.Null(host.scene.input.pressTarget);
        host.scene.input.ReleaseWorld(hero.X, hero.Y);
        host.Tick();

        // Two clicks in one frame, then another later: the level moves on once.
        var button = popup.button.transform.position;
        for (int i = 0; i < 2; i++)
        {
            host.scene.input.PressWorld(button.X, button.Y);
            host.scene.input.ReleaseWorld(button.X, button.Y);
        }
        host.Tick();
        host.Click(button);
        Assert.False(popup.root.activeSelf);
        Assert.Equal(1, popup.button.pressCount);
        Assert.Equal(1, Fired(GlobalEventManager.OnNextLevel));
        // 8 + 1 = 9: the extra clicks must not push the index any further.
        Assert.Equal(9, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.False(host.scene.input.modalActive);

        Assert.True(host.RunUntil(() => Fired(GlobalEventManager.OnStopMoveHero) == 2, 10f), "the party never reached the next wave");
        Assert.Equal(9, main.waveManager.currentWave);
        Assert.True(main.combatSystem.cardPhaseOpen);
    }

    [Fact]
    public void LostWaveShowsTheRestartPopupWhoseButtonBringsBackTheFirstWaveAndAFreshParty()
    {
        var host = PartyHarness.Create(4);
        var main = host.main;
        // One hint of our own, so the sequence has something to run over.
        main.toggleObjects.objectsToToggle.Add(host.scene.CreateObject("TestHint"));
        PartyHarness.RunUntilHalted(host);
        // With one health point and no armor left, the heroes soon fall to the enemies' hits.
        foreach (var hero in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
        {
            hero.currentHP = 1;
            hero.currentArmor = 0;
        }

        host.PlayUntil(() => Fired(GlobalEventManager.OnRestartLevel) > 0, "Armor", 0);

        // The saved index drops from 4 to 0 with the loss itself, before the button is pressed.
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.True(main.restartPopup.root.activeSelf);
        Assert.False(main.victoryPopup.root.activeSelf);
        Assert.Equal(0, Fired(GlobalEventManager.OnNextLevel));
        Assert.Equal(0, main.heroManager.GetAliveHeroCount());
        // The state dump has to tell the same story as the live objects checked above.
        var dump = StateDump.Build(host);
        Assert.True(dump["popups"]!["restart"]!.GetValue<bool>());
        Assert.True(dump["combat"]!["isGameOver"]!.GetValue<bool>());
        Assert.False(dump["combat"]!["cardPhaseOpen"]!.GetValue<bool>());

        // The popup does not go away by itself; only the button closes it.
        host.RunSeconds(3f);
        Assert.True(main.restartPopup.root.activeSelf);
        var button = main.restartPopup.button.transform.position;
        host.Click(button);
        // By now the popup is hidden, so this click must not count as a second press.
        host.Click(button);
        Assert.False(main.restartPopup.root.activeSelf);
        Assert.Equal(1, main.restartPopup.button.pressCount);
        Assert.Equal(0, main.waveManager.currentWave);
        foreach (var hero in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
        {
            Assert.True(hero.gameObject.activeSelf);
            Assert.Equal(hero.heroData.baseHPHero, hero.currentHP);
            // The flag is true on a hero who is back at full health, so it cannot be read as "this
            // hero is dead".
            Assert.True(hero.heroDeath);
        }

        // The first wave again: the stop after a loss starts from wave index 0, where the tutorial runs.
        Assert.True(host.RunUntil(() => Fired(GlobalEventManager.OnStopMoveHero) == 2, 10f), "the party never reached the first wave");
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.True(main.combatSystem.cardPhaseOpen);
        Assert.False(main.combatSystem.isGameOver);
        Assert.Single(main.enemyManager.enemyList);
        Assert.True(main.toggleObjects.isRunning);
    }

    /// <summary>
    /// Plays turns through the pointer until the condition holds: in each card phase, once the hand is at
    /// rest, the card of each slot is dragged onto the living hero standing above it, or the next one living.
    /// </summary>
    private static void PlayByDragsUntil(GameHost host, Func<bool> done, float maxSeconds = 90f)
    {
        var main = host.main;
        // The limit is in scene time, which moves on only with ticks. Every path through the loop
        // therefore has to tick, or the deadline would never be reached.
        double end = host.scene.time.timeAsDouble + maxSeconds;
        while (!done())
        {
            Assert.True(host.scene.time.timeAsDouble < end, "the fight never came to that");
            var hand = main.cardFlyIn.cards;
            // TrueForAll is true for an empty list, so the count is checked first; otherwise
            // hand[0] below could fail.
            bool atRest = hand.Count > 0 && hand.TrueForAll(main.cardController.CanTakeInput);
            if (!main.combatSystem.cardPhaseOpen || !atRest)
            {
                host.Tick();
                continue;
            }
            var hero = FirstTaker(main);
            // No hero can take a card just now, so the loop lets time pass and looks again.
            if (hero == null)
            {
                host.Tick();
                continue;
            }
            // One card is dragged in each pass, the first in the hand. The hand and the heroes are
            // read again on the next pass, after the drop has taken effect.
            var from = hand[0].transform.position;
            var to = CardInputFixture.Above(hero);
            host.scene.input.PressWorld(from.X, from.Y);
            host.Tick();
            // The steps are at 0.25, 0.5, 0.75 and 1 of the way, so the pointer is already over
            // the hero when it lets go. A tick after each lets the card follow.
            for (int i = 1; i <= 4; i++)
            {
                var at = Vector3.Lerp(from, to, i / 4f);
                host.scene.input.MoveWorld(at.X, at.Y);
                host.Tick();
            }
            host.scene.input.ReleaseWorld(to.X, to.Y);
            host.Tick();
        }
    }

    /// <summary>
    /// Takes the first hero in party order who is alive, still open to a card and has an enabled
    /// collider, or null when there is none. Without the last two conditions a card could be
    /// dragged to a hero who would not take it.
    /// </summary>
    private static Hero? FirstTaker(MainScene main)
    {
        foreach (var hero in main.party)
            if (hero.currentHP > 0 && hero.activeMerger && hero.colliderHero.enabled) return hero;
        return null;
    }

    [Fact]
    public void BossWavePlayedThroughThePointerEndsOnTheVictoryPopupAndItsButtonGoesOn()
    {
        var host = PartyHarness.Create(2);
        PartyHarness.RunUntilHalted(host);
        var main = host.main;

        PlayByDragsUntil(host, () => main.victoryPopup.root.activeSelf);
        // At least three drops must have reached a hero, which shows that the drags really gave
        // cards.
        Assert.True(GlobalEventManager.OnHeroCard.fireCount >= 3);
        Assert.Equal(0, Fired(GlobalEventManager.OnNextLevel));
        // Wave 2 ends on the popup as well, so the index stays at 2 until the button's click makes
        // it 3.
        Assert.Equal(2, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.False(main.combatSystem.cardPhaseOpen);

        host.Click(main.victoryPopup.button.transform.position);
        Assert.False(main.victoryPopup.root.activeSelf);
        Assert.Equal(1, Fired(GlobalEventManager.OnNextLevel));
        Assert.Equal(3, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.True(host.RunUntil(() => Fired(GlobalEventManager.OnStopMoveHero) == 2, 10f), "the party never reached the next wave");
        Assert.Equal(3, main.waveManager.currentWave);
    }

    [Fact]
    public void ALossWritesWaveZeroToThePreferenceFile()
    {
        using var dir = new TempFolder("deckmarch-prefs");
        var path = dir.File("p.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        // A loss has to change this 4 to 0, so a file that still holds the old value fails the
        // test.
        host.scene.prefs.SetInt(GamePrefs.CauntWaveKey, 4);
        host.scene.prefs.Save();
        var main = host.main;
        PartyHarness.RunUntilHalted(host);
        foreach (var hero in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
        {
            hero.currentHP = 1;
            hero.currentArmor = 0;
        }

        host.PlayUntil(() => Fired(GlobalEventManager.OnRestartLevel) > 0, "Armor", 0);

        // The second store below reads from disk, so the write has to be finished and successful
        // first.
        Assert.True(host.scene.prefs.Flush());
        // The default of -1 tells a stored 0 from a missing key, which would otherwise look the
        // same.
        Assert.Equal(0, PreferenceStore.Open(path, new Log()).GetInt(GamePrefs.CauntWaveKey, -1));
    }

    [Fact]
    public void RestartPopupIsHiddenAtStartUpThoughTheSceneHoldsItShown()
    {
        var host = PartyHarness.Create();
        // The popup starts out active and is hidden by the first tick, so the check before that
        // tick shows there was something to hide.
        Assert.True(host.main.restartPopup.root.activeSelf);
        host.Tick();
        Assert.False(host.main.restartPopup.root.activeSelf);
        Assert.False(host.main.victoryPopup.root.activeSelf);
        Assert.False(host.scene.input.modalActive);
    }
}
