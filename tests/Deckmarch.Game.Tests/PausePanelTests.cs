using Deckmarch.Engine;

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

    // The host says whether it found an audio device; without one the line says so, whatever is pressed,
    // and still fits on its button.
    [Fact]
    public void WithoutAnAudioDeviceTheSoundLineSaysSo()
    {
        var host = PartyHarness.Create();
        host.scene.sound.noDevice = true;
        host.Tick();
        Key(host, Engine.Key.Escape);
        var label = host.main.pause.soundLabel;
        Assert.Equal("Sound: no device", label.text);
        Click(host, host.main.pause.sound);
        Assert.Equal("Sound: no device", label.text);

        var (min, max) = TextLook.Bounds(label, host.content.font);
        var face = host.main.pause.sound.GetComponent<SpriteRenderer>()!;
        float half = face.sprite!.worldSize.X * face.transform.lossyScale.X / 2 - 2 / TextLook.PixelsPerUnit * 3;
        float centre = face.transform.position.X;
        Assert.True(min.X >= centre - half && max.X <= centre + half, $"\"{label.text}\" ({min.X}..{max.X}) runs over its button's rim (±{half})");

        // With a device the line goes back to the setting.
        host.scene.sound.noDevice = false;
        Key(host, Engine.Key.Escape);
        Key(host, Engine.Key.Escape);
        Assert.Equal("Sound: off", label.text);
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
        Assert.True(host.scene.prefs.Flush());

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

    public enum Shown { PausePanel, VictoryPopup, RestartPopup }

    [Theory]
    [InlineData(Shown.PausePanel, false)]
    [InlineData(Shown.PausePanel, true)]
    [InlineData(Shown.VictoryPopup, false)]
    [InlineData(Shown.VictoryPopup, true)]
    [InlineData(Shown.RestartPopup, true)]
    public void APanelOrPopupShownMidPressEndsThePressAndTheReleaseDoesNothing(Shown shown, bool dragging)
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 2), ("Damage", 2));
        var main = f.host.main;
        var card = f.Card(0);
        var slot = card.transform.position;
        var hero = CardInputFixture.Above(main.ranger);
        int ups = GlobalEventManager.OnUpCard.fireCount;

        f.Press(slot);
        if (dragging) f.Move(hero);
        Assert.Equal(dragging, card.drawOnTop);
        switch (shown)
        {
            case Shown.PausePanel: Key(f.host, Engine.Key.Escape); break;
            case Shown.VictoryPopup: main.victoryPopup.root.SetActive(true); f.host.Tick(); break;
            case Shown.RestartPopup: main.restartPopup.root.SetActive(true); f.host.Tick(); break;
        }

        // Ended as soon as the modal shows: the card is back in its slot and no longer drawn over the panel.
        Assert.False(f.scene.input.isPressed);
        Assert.False(card.drawOnTop);
        Assert.Equal(slot, card.transform.position);
        Assert.Equal(ups + 1, GlobalEventManager.OnUpCard.fireCount);
        Assert.False(f.AnyCircleShown());
        f.Release(dragging ? hero : slot);
        f.host.RunFrames(30);
        Assert.Null(main.cardController.currentSelection);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount + GlobalEventManager.OnSelectCard.fireCount);
        Assert.Equal(3, main.cardFlyIn.cards.Count);
        Assert.Equal(slot, card.transform.position);
    }

    [Fact]
    public void ATapBegunBehindTheClosedPanelDoesNotCompleteAfterIt()
    {
        var f = CardInputFixture.Create(("Health", 4), ("Armor", 2), ("Damage", 2));
        var slot = f.Card(1).transform.position;

        f.Press(slot);
        Key(f.host, Engine.Key.Escape);
        Key(f.host, Engine.Key.Escape);
        f.Release(slot);

        Assert.Equal(0, GlobalEventManager.OnSelectCard.fireCount);
        // The next tap is a tap as ever.
        f.Tap(slot);
        Assert.Equal(f.Card(1), f.host.main.cardController.currentSelection);
    }
}
