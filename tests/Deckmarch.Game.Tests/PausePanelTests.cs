using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>Escape's pause panel, the speed toggle and the sound setting, driven through keys and the pointer.</summary>
public class PausePanelTests
{
    private static void Key(GameHost host, Key key)
    {
        host.scene.input.KeyDown(key);
        host.Tick();
    }

    private static void Click(GameHost host, Button button)
    {
        var at = button.transform.position;
        host.scene.input.PressWorld(at.X, at.Y);
        host.Tick();
        host.scene.input.ReleaseWorld(at.X, at.Y);
        host.Tick();
    }

    [Fact]
    public void EscapeStopsTheClockAndKeepsTheFieldOutOfReachUntilResumed()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var pause = host.main.pausePanel;

        Key(host, Engine.Key.Escape);
        Assert.True(pause.isOpen);
        Assert.True(host.scene.input.modalActive);
        double frozen = host.scene.time.timeAsDouble;
        host.RunFrames(120);
        Assert.Equal(frozen, host.scene.time.timeAsDouble);

        // The Ranger stands beside the panel's buttons.
        var hero = host.main.ranger.transform.position + HeroTemplates.ColliderCenter;
        host.scene.input.PressWorld(hero.X, hero.Y);
        host.Tick();
        Assert.Null(host.scene.input.pressTarget);
        host.scene.input.ReleaseWorld(hero.X, hero.Y);
        host.Tick();

        Click(host, host.main.pause.resume);
        Assert.False(pause.isOpen);
        Assert.False(host.scene.input.modalActive);
        host.Tick();
        Assert.True(host.scene.time.timeAsDouble > frozen);
    }

    [Fact]
    public void EscapeAgainResumesAndAPopupsClockScaleSurvivesThePause()
    {
        var host = PartyHarness.Create();
        host.scene.time.timeScale = 0.5f;
        Key(host, Engine.Key.Escape);
        Key(host, Engine.Key.Escape);
        Assert.False(host.main.pausePanel.isOpen);
        Assert.Equal(0.5f, host.scene.time.timeScale);
    }

    [Fact]
    public void TabSwitchesBetweenOneAndTwoStepsAFrameButNotBehindThePanel()
    {
        var host = PartyHarness.Create();
        var speed = host.main.gameSpeed;
        host.Tick();
        Assert.Equal((1, "1×"), (speed.ticksPerFrame, speed.label.text));
        Key(host, Engine.Key.Tab);
        Assert.Equal((2, "2×"), (speed.ticksPerFrame, speed.label.text));

        Key(host, Engine.Key.Escape);
        Key(host, Engine.Key.Tab);
        Assert.Equal(2, speed.ticksPerFrame);
        Key(host, Engine.Key.Escape);
        Key(host, Engine.Key.Tab);
        Assert.Equal(1, speed.ticksPerFrame);
    }

    [Fact]
    public void TheSoundSwitchIsKeptWithTheProgressAndReadByTheNextRun()
    {
        using var folder = new TempFolder("deckmarch-sound");
        var path = folder.File("prefs.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        Assert.Equal(SoundSettings.DefaultVolume / 100f, host.scene.sound.volume);

        Key(host, Engine.Key.Escape);
        Click(host, host.main.pause.sound);
        Assert.Equal(0f, host.scene.sound.volume);
        Assert.Equal("Sound: off", host.main.pause.soundLabel.text);

        var next = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        next.Tick();
        Assert.Equal(0f, next.scene.sound.volume);
        Assert.False(next.main.soundSettings.isOn);
    }

    [Fact]
    public void StartAgainBuildsAFreshGameAtWaveOneAndKeepsTheOtherPreferences()
    {
        var host = PartyHarness.Create(storedWave: 5);
        PartyHarness.RunUntilHalted(host);
        host.scene.prefs.SetInt(SoundSettings.VolumeKey, 0);
        var oldScene = host.scene;
        var sound = host.sound;

        Key(host, Engine.Key.Escape);
        var again = host.main.pause.startAgain;
        Click(host, again);

        Assert.NotSame(oldScene, host.scene);
        Assert.Same(sound, host.sound);
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey, -1));
        Assert.Equal(0, host.scene.prefs.GetInt(SoundSettings.VolumeKey, -1));
        Assert.False(host.main.pausePanel.isOpen);
        Assert.Equal(1f, host.scene.time.timeScale);
        // The fresh game walks up to wave 1 and stops there as a first run does.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > 0, 10f));
        Assert.Equal(0, host.main.waveManager.currentWave);

        // The old panel's button, pressed again, reaches nothing of the new game.
        Assert.False(again.isActiveAndEnabled && again.gameObject.activeInHierarchy);
    }

    [Fact]
    public void QuitOnlyAsksTheHostAndOnlyFromTheOpenPanel()
    {
        var host = PartyHarness.Create();
        var pause = host.main.pausePanel;
        pause.Quit();
        Assert.False(pause.quitRequested);
        Key(host, Engine.Key.Escape);
        Click(host, host.main.pause.quit);
        Assert.True(pause.quitRequested);
    }

    [Fact]
    public void ACardHeldWhenThePauseOpensCannotBeGivenToAHeroBehindThePanel()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && main.cardFlyIn.cards.Count == 3, 10f));
        host.RunSeconds(1.5f);
        var card = main.cardFlyIn.targetPositions[0];
        var hero = main.ranger.transform.position + HeroTemplates.ColliderCenter;

        host.scene.input.PressWorld(card.X, card.Y);
        host.Tick();
        host.scene.input.MoveWorld(card.X, card.Y + 0.5f);
        host.Tick();
        Key(host, Engine.Key.Escape);
        Assert.True(main.pausePanel.isOpen);
        host.scene.input.MoveWorld(hero.X, hero.Y);
        host.Tick();
        host.scene.input.ReleaseWorld(hero.X, hero.Y);
        host.RunFrames(30);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);

        // Resumed, the hand is whole and the card can be given as ever.
        Key(host, Engine.Key.Escape);
        host.RunSeconds(1.5f);
        Assert.Equal(3, main.cardFlyIn.cards.Count);
    }
}
