/*
 * Plays the pause panel, its "Start again" question, its how-to-play page, the speed toggle and
 * the sound switch as a player would, with keys, clicks and raw pointer moves on a headless host.
 * The modals stack: the question and the page lie over the panel, the panel may lie over a popup,
 * and input.topModal tells which one takes input. Many checks therefore come in pairs, that the
 * top layer answers and that what lies beneath does not. The last tests use CardInputFixture to
 * show that a press on a card does not outlive a modal opening over it.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Escape's pause panel, the speed toggle and the sound setting, driven through keys and the pointer.</summary>
public class PausePanelTests
{
    [Fact]
    public void EscapeStopsTheClockAndKeepsTheFieldOutOfReachUntilResumed()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var pause = host.main.pausePanel;

        host.Key(Engine.Key.Escape);
        Assert.True(pause.isOpen);
        Assert.True(host.scene.input.modalActive);
        double frozen = host.scene.time.timeAsDouble;
        // Two seconds' worth of frames. The times are compared exactly, because a paused clock may
        // not creep at all.
        host.RunFrames(120);
        Assert.Equal(frozen, host.scene.time.timeAsDouble);

        // The Ranger stands beside the panel's buttons.
        var hero = host.main.ranger.transform.position + HeroTemplates.ColliderCenter;
        // Aims at the middle of the Ranger's collider, where a press would find him if the panel
        // did not keep the field out of reach. The target is looked up in a frame, so a tick
        // follows both the press and the release.
        host.scene.input.PressWorld(hero.X, hero.Y);
        host.Tick();
        Assert.Null(host.scene.input.pressTarget);
        host.scene.input.ReleaseWorld(hero.X, hero.Y);
        host.Tick();

        host.Click(host.main.pause.resume);
        Assert.False(pause.isOpen);
        Assert.False(host.scene.input.modalActive);
        // The clock moves only with frames, so one must pass before it can be seen to run again.
        host.Tick();
        Assert.True(host.scene.time.timeAsDouble > frozen);
    }

    [Fact]
    public void EscapeAgainResumesAndAPopupsClockScaleSurvivesThePause()
    {
        var host = PartyHarness.Create();
        // Neither 0 nor 1, so a resume that simply wrote 1 instead of putting back the scale it
        // found would fail.
        host.scene.time.timeScale = 0.5f;
        host.Key(Engine.Key.Escape);
        host.Key(Engine.Key.Escape);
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
        host.Key(Engine.Key.Tab);
        Assert.Equal((2, "2×"), (speed.ticksPerFrame, speed.label.text));

        host.Key(Engine.Key.Escape);
        host.Key(Engine.Key.Tab);
        // Had the Tab behind the panel counted, this would read 1, and the Tab after resuming
        // would lead back to 2 instead of on to 1.
        Assert.Equal(2, speed.ticksPerFrame);
        host.Key(Engine.Key.Escape);
        host.Key(Engine.Key.Tab);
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
        host.Key(Engine.Key.Escape);
        var label = host.main.pause.soundLabel;
        Assert.Equal("Sound: no device", label.text);
        // The click still turns the setting off although the line does not show it; the "Sound:
        // off" at the end depends on this click.
        host.Click(host.main.pause.sound);
        Assert.Equal("Sound: no device", label.text);

        var (min, max) = TextLook.Bounds(label, host.content.font);
        var face = host.main.pause.sound.GetComponent<SpriteRenderer>()!;
        // Half the face's drawn width less a margin. 2 / PixelsPerUnit is worked out first and
        // then tripled, and the text must lie within this distance of the button's centre on both
        // sides.
        float half = face.sprite!.worldSize.X * face.transform.lossyScale.X / 2 - 2 / TextLook.PixelsPerUnit * 3;
        float centre = face.transform.position.X;
        Assert.True(min.X >= centre - half && max.X <= centre + half, $"\"{label.text}\" ({min.X}..{max.X}) runs over its button's rim (±{half})");

        // With a device the line goes back to the setting.
        host.scene.sound.noDevice = false;
        // The panel is closed and opened again before the line is read, so that it is written anew
        // from the setting.
        host.Key(Engine.Key.Escape);
        host.Key(Engine.Key.Escape);
        Assert.Equal("Sound: off", label.text);
    }

    [Fact]
    public void TheSoundSwitchIsKeptWithTheProgressAndReadByTheNextRun()
    {
        // The preferences go to a real file here, because a second host has to read what the first
        // one wrote; those kept in memory would end with their host.
        using var folder = new TempFolder("deckmarch-sound");
        var path = folder.File("prefs.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        // The setting counts from 0 to 100 and the scene's volume from 0 to 1, hence the division.
        Assert.Equal(SoundSettings.DefaultVolume / 100f, host.scene.sound.volume);

        host.Key(Engine.Key.Escape);
        host.Click(host.main.pause.sound);
        Assert.Equal(0f, host.scene.sound.volume);
        Assert.Equal("Sound: off", host.main.pause.soundLabel.text);
        // The write has to succeed before the next host is built on the same path, or that host
        // would start from a file without the change.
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
        // Stands for the preferences that are not progress: the wave must go back to 0 while this
        // value is carried over. Both are read later with a fallback of -1, so a key that was lost
        // cannot pass for a stored 0.
        host.scene.prefs.SetInt(SoundSettings.VolumeKey, 0);
        var oldScene = host.scene;
        var sound = host.sound;

        host.Key(Engine.Key.Escape);
        // Held in variables before the restart, since host.main leads to the new game's panel
        // afterwards and the old buttons could no longer be reached through it.
        var again = host.main.pause.startAgain;
        var confirm = host.main.pause.confirm;
        host.Click(again);
        // It asks first: the run stands until the question is answered.
        Assert.Same(oldScene, host.scene);
        Assert.True(host.main.pausePanel.isAsking);
        Assert.Equal(5, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey, -1));
        host.Click(confirm.startAgain);

        Assert.NotSame(oldScene, host.scene);
        // The scene is replaced but the sound belongs to the host and stays the same object across
        // the restart.
        Assert.Same(sound, host.sound);
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey, -1));
        Assert.Equal(0, host.scene.prefs.GetInt(SoundSettings.VolumeKey, -1));
        Assert.False(host.main.pausePanel.isOpen);
        Assert.Equal(1f, host.scene.time.timeScale);
        // The fresh game walks up to wave 1 and stops there as a first run does.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount > 0, 10f));
        Assert.Equal(0, host.main.waveManager.currentWave);

        // The old panel's buttons, pressed again, reach nothing of the new game.
        Assert.False(again.isActiveAndEnabled && again.gameObject.activeInHierarchy);
        Assert.False(confirm.startAgain.isActiveAndEnabled && confirm.startAgain.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The ways back from the question. KeysEnter presses Enter without moving the focus first, so
    /// it takes the button the keys start on, "Cancel".
    /// </summary>
    public enum Answer { CancelClicked, Escape, KeysEnter }

    // A whole run is at stake: "Start again" only asks, and every way back leaves the run as it was, on the panel.
    [Theory]
    [InlineData(Answer.CancelClicked)]
    [InlineData(Answer.Escape)]
    [InlineData(Answer.KeysEnter)]
    public void StartAgainAsksFirstAndEveryWayBackLeavesTheRunOnThePanel(Answer answer)
    {
        var host = PartyHarness.Create(storedWave: 5);
        PartyHarness.RunUntilHalted(host);
        // Kept to compare by reference: a restart builds a new scene, so the same object at the
        // end proves that the run went on.
        var played = host.scene;
        var pause = host.main.pausePanel;
        var ui = host.main.pause;
        var keys = host.main.keyboardPlay;

        host.Key(Engine.Key.Escape);
        host.Click(ui.startAgain);
        Assert.True(pause.isAsking);
        Assert.Same(ui.confirm.root, host.scene.input.topModal);
        // Behind the question the panel's own buttons are out of reach, and the keys start on the safe answer.
        host.Click(ui.quit);
        Assert.False(pause.quitRequested);
        Assert.Same(ui.confirm.cancel, keys.focusedButton);

        switch (answer)
        {
            case Answer.CancelClicked: host.Click(ui.confirm.cancel); break;
            case Answer.Escape: host.Key(Engine.Key.Escape); break;
            default: host.Key(Engine.Key.Enter); break;
        }
        // Gives the focus and the modal stack a frame to settle after the answer, whichever way it
        // was given.
        host.Tick();

        Assert.False(pause.isAsking);
        Assert.True(pause.isOpen);
        Assert.Same(ui.root, host.scene.input.topModal);
        // Leaving the question goes back one layer only: the panel is still open and the clock
        // still stands.
        Assert.Equal(0f, host.scene.time.timeScale);
        Assert.Same(played, host.scene);
        Assert.Equal(5, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey, -1));
        // Back where the keys left the panel.
        Assert.Same(ui.startAgain, keys.focusedButton);
        // A second step back closes the panel itself, and only then does the clock run at its old
        // scale.
        host.Key(Engine.Key.Escape);
        Assert.False(pause.isOpen);
        Assert.Equal(1f, host.scene.time.timeScale);
    }

    [Fact]
    public void TheKeysStartAgainOnlyByChoosingTheQuestionsStartAgain()
    {
        var host = PartyHarness.Create(storedWave: 2);
        PartyHarness.RunUntilHalted(host);
        var played = host.scene;
        var ui = host.main.pause;
        var keys = host.main.keyboardPlay;
        // The loop below looks for the button instead of counting presses, so the order of the
        // panel's buttons may change. It ends only if Down can reach "Start again"; a button left
        // out of the keys' round would keep it running.
        host.Key(Engine.Key.Escape);
        while (keys.focusedButton != ui.startAgain) host.Key(Engine.Key.Down);
        // Enter twice, as a hasty player would: the second lands on "Cancel".
        host.Key(Engine.Key.Enter);
        host.Key(Engine.Key.Enter);
        Assert.Same(played, host.scene);
        Assert.False(host.main.pausePanel.isAsking);

        // Cancelling put the focus back on the panel's "Start again", so this Enter asks once
        // more. The keys start on "Cancel" again, and Up takes them to the question's own "Start
        // again".
        host.Key(Engine.Key.Enter);
        host.Key(Engine.Key.Up);
        Assert.Same(ui.confirm.startAgain, keys.focusedButton);
        host.Key(Engine.Key.Enter);
        Assert.NotSame(played, host.scene);
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey, -1));
    }

    // The question's "Cancel" lies where the panel's "Start again" was: a double click asks and takes it back.
    [Fact]
    public void ADoubleClickOnStartAgainLandsOnCancel()
    {
        var host = PartyHarness.Create(storedWave: 2);
        PartyHarness.RunUntilHalted(host);
        var played = host.scene;
        var ui = host.main.pause;
        host.Key(Engine.Key.Escape);

        host.Click(ui.startAgain);
        // Click goes by the place where the button lies, not by the button itself, so with the
        // question open the same call lands on whatever covers that spot. The click count of
        // "Cancel" below proves it.
        host.Click(ui.startAgain);

        Assert.Equal(1, ui.confirm.cancel.clickCount);
        Assert.False(host.main.pausePanel.isAsking);
        Assert.True(host.main.pausePanel.isOpen);
        Assert.Same(played, host.scene);
    }

    [Fact]
    public void HowToPlayIsAPageOverThePanelThatEscapeLeavesForThePanelAndResumeForTheGame()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var pause = host.main.pausePanel;
        var ui = host.main.pause;
        var keys = host.main.keyboardPlay;
        host.Key(Engine.Key.Escape);
        host.Click(ui.howToPlay);

        Assert.True(pause.isShowingHowToPlay);
        Assert.Same(ui.page.root, host.scene.input.topModal);
        double frozen = host.scene.time.timeAsDouble;
        host.RunFrames(60);
        Assert.Equal(frozen, host.scene.time.timeAsDouble);
        // The sound button lies behind the page, so the click must not reach it; its count would
        // be 1 if it did.
        host.Click(ui.sound);
        Assert.Equal(0, ui.sound.clickCount);
        Assert.Same(ui.page.resume, keys.focusedButton);

        host.Key(Engine.Key.Escape);
        Assert.False(pause.isShowingHowToPlay);
        Assert.True(pause.isOpen);
        host.Tick();
        Assert.Same(ui.howToPlay, keys.focusedButton);

        // Works without moving the focus, because leaving the page put it back on the button that
        // had opened it.
        host.Key(Engine.Key.Enter);
        Assert.True(pause.isShowingHowToPlay);
        host.Click(ui.page.resume);
        Assert.False(pause.isOpen);
        Assert.False(ui.page.root.activeInHierarchy);
        // Resume on the page closes the page and the panel in one step, whereas Escape only leads
        // from the page to the panel.
        Assert.Null(host.scene.input.topModal);
        host.Tick();
        Assert.True(host.scene.time.timeAsDouble > frozen);
    }

    // A popup waits under the panel and its question: stepping back from them leaves it waiting for its button.
    [Fact]
    public void ThePopupUnderThePanelStillWaitsWhenThePanelAndItsQuestionAreLeft()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        // Raises the restart event directly, which brings up the popup without a fight having to
        // be lost.
        GlobalEventManager.SendRestartLevel();
        host.Tick();
        Assert.True(main.restartPopup.root.activeSelf);

        host.Key(Engine.Key.Escape);
        host.Click(main.pause.startAgain);
        // The first Escape takes back the question and the second closes the panel. Neither may go
        // through to the popup below.
        host.Key(Engine.Key.Escape);
        host.Key(Engine.Key.Escape);
        host.Tick();

        Assert.False(main.pausePanel.isOpen);
        Assert.Same(main.restartPopup.root, host.scene.input.topModal);
        Assert.Same(main.restartPopup.button.button, main.keyboardPlay.focusedButton);
        host.Key(Engine.Key.Enter);
        // Exactly one press, the Enter just sent: the keys and the click used on the layers above
        // have not counted for this button.
        Assert.Equal(1, main.restartPopup.button.pressCount);
    }

    // Each text of the panel, its question and its page lies on its own parchment, clear of the others and
    // of every button face but its own.
    public static TheoryData<string> Boards() => ["pause panel", "confirm", "how to play"];

    [Theory]
    [MemberData(nameof(Boards))]
    public void EveryTextLiesOnItsParchmentClearOfTheOthers(string kind)
    {
        var host = PartyHarness.Create();
        host.Tick();
        var pause = host.main.pausePanel;
        // The panel is opened first in all three cases, since the question and the page are
        // reached from it and lie over it.
        pause.Open();
        if (kind == "confirm") pause.StartAgain();
        if (kind == "how to play") pause.ShowHowToPlay();
        host.Tick();
        var modal = host.scene.input.topModal!;
        // Makes sure the board about to be measured is the one the case names; if the question or
        // page failed to open, the panel would be measured in its place.
        Assert.Equal(kind, modal.GetComponent<ModalPanel>()!.kind);
        var font = host.content.font;

        var board = modal.transform.Find("Panel")!.gameObject.GetComponent<SpriteRenderer>()!;
        var size = board.sprite!.worldSize * new System.Numerics.Vector2(board.transform.lossyScale.X, board.transform.lossyScale.Y);
        // The rim: three of the board's pixels all round.
        float rim = 3 / board.sprite.pixelsPerUnit * board.transform.lossyScale.X;
        var centre = new System.Numerics.Vector2(board.transform.position.X, board.transform.position.Y);
        // The area inside the rim. A board 10 wide, centred on 0 with a rim of 0.5, leaves -4.5 to
        // 4.5 for the text.
        var faceMin = centre - size / 2 + new System.Numerics.Vector2(rim);
        var faceMax = centre + size / 2 - new System.Numerics.Vector2(rim);

        var labels = new List<TextLabel>();
        modal.GetComponentsInChildren(labels);
        // Hidden and empty labels draw nothing, so their bounds would only raise false alarms.
        labels.RemoveAll(l => !l.gameObject.activeInHierarchy || l.text.Length == 0);
        var buttons = new List<Button>();
        modal.GetComponentsInChildren(buttons);
        // A floor on the count, so that the loops below cannot pass by finding nothing to check.
        Assert.True(labels.Count >= 3, $"only {labels.Count} texts");
        foreach (var label in labels)
        {
            var (min, max) = TextLook.Bounds(label, font);
            Assert.True(min.X >= faceMin.X && max.X <= faceMax.X && min.Y >= faceMin.Y && max.Y <= faceMax.Y,
                $"\"{label.text}\" ({min}..{max}) leaves the parchment ({faceMin}..{faceMax})");
            foreach (var other in labels)
                if (other != label)
                    Assert.False(TextLook.Overlap((min, max), TextLook.Bounds(other, font)), $"\"{label.text}\" overlaps \"{other.text}\"");
            foreach (var button in buttons)
            {
                // A label directly under a button is that button's caption and is meant to lie on
                // its face. A button without a sprite has no face to cover.
                if (label.transform.parent == button.transform || button.GetComponent<SpriteRenderer>() is not { } face) continue;
                var half = face.sprite!.worldSize / 2;
                var at = new System.Numerics.Vector2(face.transform.position.X, face.transform.position.Y);
                Assert.False(TextLook.Overlap((min, max), (at - half, at + half)), $"\"{label.text}\" lies on the button {button.gameObject.name}");
            }
        }
    }

    [Fact]
    public void QuitOnlyAsksTheHostAndOnlyFromTheOpenPanel()
    {
        var host = PartyHarness.Create();
        var pause = host.main.pausePanel;
        // Called directly while the panel is closed: the request must be refused by the method
        // itself and not only by the button being out of reach.
        pause.Quit();
        Assert.False(pause.quitRequested);
        host.Key(Engine.Key.Escape);
        host.Click(host.main.pause.quit);
        Assert.True(pause.quitRequested);
    }

    [Fact]
    public void ACardHeldWhenThePauseOpensCannotBeGivenToAHeroBehindThePanel()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        // Waits for the whole hand, then a little longer, so that the first card lies at its
        // target position when the press below aims there.
        Assert.True(host.RunUntil(() => main.combatSystem.cardPhaseOpen && main.cardFlyIn.cards.Count == 3, 10f));
        host.RunSeconds(1.5f);
        var card = main.cardFlyIn.targetPositions[0];
        var hero = main.ranger.transform.position + HeroTemplates.ColliderCenter;

        host.scene.input.PressWorld(card.X, card.Y);
        host.Tick();
        // The card is moved off its place in a frame of its own, so it is already being dragged
        // when Escape comes.
        host.scene.input.MoveWorld(card.X, card.Y + 0.5f);
        host.Tick();
        host.Key(Engine.Key.Escape);
        Assert.True(main.pausePanel.isOpen);
        host.scene.input.MoveWorld(hero.X, hero.Y);
        host.Tick();
        host.scene.input.ReleaseWorld(hero.X, hero.Y);
        // Half a second more, in case the release over the hero has a delayed effect.
        host.RunFrames(30);
        Assert.Equal(0, GlobalEventManager.OnHeroCard.fireCount);

        // Resumed, the hand is whole and the card can be given as ever.
        host.Key(Engine.Key.Escape);
        host.RunSeconds(1.5f);
        Assert.Equal(3, main.cardFlyIn.cards.Count);
    }

    /// <summary>
    /// What may appear in the middle of a press. The pause panel comes by its key, while the popups
    /// are switched on at their root and seen on the next tick. The restart popup is tried only
    /// with a drag.
    /// </summary>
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
        // The count so far, so that the check further down sees exactly one put-down caused by the
        // modal and not by the release, which comes later.
        int ups = GlobalEventManager.OnUpCard.fireCount;

        f.Press(slot);
        if (dragging) f.Move(hero);
        // A card is drawn on top only once it is dragged; a press without a move leaves it in its
        // layer.
        Assert.Equal(dragging, card.drawOnTop);
        switch (shown)
        {
            case Shown.PausePanel: f.host.Key(Engine.Key.Escape); break;
            case Shown.VictoryPopup: main.victoryPopup.root.SetActive(true); f.host.Tick(); break;
            case Shown.RestartPopup: main.restartPopup.root.SetActive(true); f.host.Tick(); break;
        }

        // Ended as soon as the modal shows: the card is back in its slot and no longer drawn over the panel.
        Assert.False(f.scene.input.isPressed);
        Assert.False(card.drawOnTop);
        Assert.Equal(slot, card.transform.position);
        Assert.Equal(ups + 1, GlobalEventManager.OnUpCard.fireCount);
        Assert.False(f.AnyCircleShown());
        // Let go where the press would have had an effect: over the hero the card would be given,
        // and on its slot it would be selected.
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
        f.host.Key(Engine.Key.Escape);
        // The panel has come and gone before the release, so nothing covers the card any more;
        // only the press having been ended keeps this from counting as a tap.
        f.host.Key(Engine.Key.Escape);
        f.Release(slot);

        Assert.Equal(0, GlobalEventManager.OnSelectCard.fireCount);
        // The next tap is a tap as ever.
        f.Tap(slot);
        Assert.Equal(f.Card(1), f.host.main.cardController.currentSelection);
    }
}
