/*
 * Plays whole waves to a win or a loss in the headless game and checks the records kept in the
 * preference store, along with the lines and popups that show them. A test usually starts a host,
 * runs until the heroes halt, wins with WinWave or falls with Lose, and compares the counts as one
 * string. Tests about relaunches quit one host before opening the next on the same file, while
 * those about damaged or resumed records put values into the store before the first frame. Several
 * also compare saveCount or changeCount with an earlier reading, to pin down when the store is
 * written. Time played is checked apart from the counts, within a tolerance.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The player's records: counted where a won level moves on, kept across runs, starts again and relaunches.</summary>
public class RecordsTests
{
    /// <summary>
    /// Plays the party to its defeat. With 1 health, no armour and Armor cards worth 0, nothing
    /// holds off the enemies' attacks. The wait ends as soon as one loss has been counted, so a
    /// second call in the same game would return at once without a fight.
    /// </summary>
    private static void Lose(GameHost host)
    {
        var main = host.main;
        foreach (var hero in (ReadOnlySpan<Hero>)[main.paladin, main.ranger, main.mage])
        {
            hero.currentHP = 1;
            hero.currentArmor = 0;
        }
        host.PlayUntil(() => GlobalEventManager.OnRestartLevel.fireCount > 0, "Armor", 0);
    }

    /// <summary>
    /// The expected strings in the tests rely on the order of Records.CountKeys and on its exact
    /// members; a key added or moved there changes all of them. Time played is not among them.
    /// </summary>
    private static string Counts(PreferenceStore prefs) =>
        string.Join(" ", Records.CountKeys.Select(k => $"{k}={prefs.GetRaw(k)}"));

    private static List<LogEntry> Warnings(GameHost host) => host.scene.log.entries.Where(e => e.level == LogLevel.Warning).ToList();

    [Fact]
    public void AWonWaveCountsOnceAndIsOnDiskWithTheProgressSaveWhileSpacesStepsCountNothing()
    {
        using var dir = new TempFolder("deckmarch-records");
        var path = dir.File("p.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        // Starts at the second wave, so the win below must move the index from 1 to 2.
        host.scene.prefs.SetInt(GamePrefs.CauntWaveKey, 1);
        PartyHarness.RunUntilHalted(host);
        for (int i = 0; i < 3; i++) host.Key(Engine.Key.Space);
        Assert.Equal("World 2", host.main.controllerWave.worldText.text);
        // The Space steps moved the plaque as far as World 2, but no wave was fought: the run is
        // counted as begun and nothing more.
        Assert.Equal("BestWave=0 RunsPlayed=1 WavesWon=0 RunWavesCleared=0 RunInProgress=1", Counts(host.scene.prefs));

        // Read after the steps, so that just the saves caused by the win are counted.
        int saves = host.scene.prefs.saveCount;
        host.WinWave();
        // Time for the game to move on to the next level, whose save is the one looked for.
        host.RunSeconds(3f);
        Assert.Equal("BestWave=1 RunsPlayed=1 WavesWon=1 RunWavesCleared=1 RunInProgress=1", Counts(host.scene.prefs));
        // Saved with the wave index, in the next level's own save, as a kill would find the file.
        Assert.Equal(1, host.scene.prefs.saveCount - saves);
        Assert.True(host.scene.prefs.Flush());
        // Reads the file apart from the running game's store, as another process would find it.
        var onDisk = PreferenceStore.Peek(path);
        Assert.Equal(2, onDisk.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal("BestWave=1 RunsPlayed=1 WavesWon=1 RunWavesCleared=1 RunInProgress=1", Counts(onDisk));
        // More than a second of play went into the wave, so the time must have been written in the
        // same save as the counts.
        Assert.True(onDisk.GetFloat(Records.TimePlayedKey) > 1f);
        // The plaque counts the wave after that save: its place lasts with the next save, not at once.
        Assert.Equal((2, 2), (GamePrefs.ReadLocation(host.scene.prefs), GamePrefs.ReadWaveInWorld(host.scene.prefs)));
        Assert.Equal((2, 1), (GamePrefs.ReadLocation(onDisk), GamePrefs.ReadWaveInWorld(onDisk)));
        Assert.Empty(Warnings(host));
    }

    [Fact]
    public void ClearingTheLastWaveEndsTheRunWithoutASetBackAndANewBestIsAnnouncedOnce()
    {
        var host = PartyHarness.Create(0);
        // Three waves of one skeleton each keep the run short enough to play to its end.
        var waves = Enumerable.Range(0, 3).Select(_ => PartyHarness.Wave(host, ("Skeleton", 1))).ToArray();
        host.main.waveManager.waves = waves;
        // A best of 1 makes the first win a tie and the second a new best, which separates the two
        // cases.
        host.scene.prefs.SetInt(Records.BestWaveKey, 1);
        var records = host.main.records;
        // The wave list was swapped by hand, so the records must be told its new length to know
        // which wave is the last.
        records.waveCount = waves.Length;
        PartyHarness.RunUntilHalted(host);

        host.WinWave();
        // One wave cleared equals the stored best, and a tie is not announced.
        Assert.False(records.newBest.activeSelf);
        host.WinWave();
        Assert.True(records.newBest.activeSelf);
        Assert.True(host.RunUntil(() => !records.newBest.activeSelf, 5f), "the new best never faded");
        // The last wave of the list, a boss's: its popup counts the wave it shows, and its button moves on.
        var popup = host.main.victoryPopup;
        // WinWave cannot be used here: it waits for OnNextLevel, which does not fire until the
        // popup's button is clicked.
        host.PlayUntil(() => popup.root.activeSelf, "Damage", 30);
        Assert.Equal("Waves cleared this run: 3", records.victoryLine.text);
        host.Click(popup.button.transform.position);
        Assert.Equal(3, GlobalEventManager.OnNextLevel.fireCount);
        // The third win raises the best from 2 to 3, but this run has had its announcement
        // already.
        Assert.False(records.newBest.activeSelf);
        // The index goes back to 1: the run is complete and counted whole.
        Assert.Equal(1, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal("BestWave=3 RunsPlayed=1 WavesWon=3 RunWavesCleared=3 RunInProgress=0", Counts(host.scene.prefs));
        // With the whole list cleared there is no place where the run ended, so the line says so
        // instead of naming one.
        Assert.Equal("Best: all 3 waves", records.pauseLine.text);

        // Play goes on past the wrap: waves won still count, the finished run stays as it ended.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount >= 4, 10f));
        host.WinWave();
        // Only WavesWon grows, from 3 to 4. RunInProgress stays 0, so the wave counts for the
        // player's total but not for a run.
        Assert.Equal("BestWave=3 RunsPlayed=1 WavesWon=4 RunWavesCleared=3 RunInProgress=0", Counts(host.scene.prefs));
    }

    [Fact]
    public void ALossEndsTheRunItsPopupSetsItAgainstTheBestAndTheRestartBeginsANewOne()
    {
        var host = PartyHarness.Create(1);
        host.scene.prefs.SetInt(Records.BestWaveKey, 5);
        PartyHarness.RunUntilHalted(host);
        host.WinWave();
        // The second stop means the heroes have reached the next wave, where the loss is to be
        // played.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount >= 2, 10f));
        // Read after the win's save, so the difference below belongs to the loss alone.
        int saves = host.scene.prefs.saveCount;
        Lose(host);
        var main = host.main;
        Assert.True(main.restartPopup.root.activeSelf);
        // The run is closed but its one cleared wave is kept, since the popup still has to show it
        // against the best of 5.
        Assert.Equal("BestWave=5 RunsPlayed=1 WavesWon=1 RunWavesCleared=1 RunInProgress=0", Counts(host.scene.prefs));
        Assert.Equal("Waves cleared: 1 (best: 5)", main.records.defeatLine.text);
        // The records go with the restart's own save, which is the loss's only one.
        Assert.Equal(1, host.scene.prefs.saveCount - saves);

        host.RunSeconds(2f);
        host.Click(main.restartPopup.button.transform.position);
        Assert.False(main.restartPopup.root.activeSelf);
        // The new run opens with the click itself: RunsPlayed goes to 2 and the cleared waves
        // return to 0, while the best and the total stay.
        Assert.Equal("BestWave=5 RunsPlayed=2 WavesWon=1 RunWavesCleared=0 RunInProgress=1", Counts(host.scene.prefs));
        // "Try again" asks for no save of its own: the new run lasts with the next one.
        Assert.Equal(1, host.scene.prefs.saveCount - saves);
    }

    [Fact]
    public void AQuitAfterALossBeforeItsRestartBeginsTheNextRunOnceAtTheRelaunch()
    {
        using var dir = new TempFolder("deckmarch-records");
        var path = dir.File("p.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        PartyHarness.RunUntilHalted(host);
        Lose(host);
        // The file now holds a run that is over with no new one begun, the state the relaunch has
        // to recover from.
        Assert.True(host.Quit());

        var again = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        again.Tick();
        var prefs = again.scene.prefs;
        // The first frame finds RunInProgress at 0 and begins the second run, with nothing cleared
        // yet.
        Assert.Equal((2, 0, 1), (prefs.GetInt(Records.RunsPlayedKey), prefs.GetInt(Records.RunWavesClearedKey), prefs.GetInt(Records.RunInProgressKey)));
        Assert.True(again.Quit());
        var third = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        third.Tick();
        // This start finds the second run still open and resumes it; counting every launch as a
        // run would give 3.
        Assert.Equal(2, third.scene.prefs.GetInt(Records.RunsPlayedKey));
    }

    [Fact]
    public void StartAgainKeepsTheRecordsEndsTheRunAndBeginsTheNext()
    {
        var host = PartyHarness.Create(1);
        PartyHarness.RunUntilHalted(host);
        host.WinWave();
        // Kept to show below that the time carries over into the new game instead of starting from
        // 0.
        float time = host.scene.prefs.GetFloat(Records.TimePlayedKey);
        Assert.True(time > 1f);

        host.Key(Engine.Key.Escape);
        host.Click(host.main.pause.startAgain.transform.position);
        host.Click(host.main.pause.confirm.startAgain.transform.position);
        host.Tick();
        // Fetched again, because starting again replaced the scene that the earlier store was read
        // from.
        var prefs = host.scene.prefs;
        Assert.Equal(0, prefs.GetInt(GamePrefs.CauntWaveKey));
        // The old run was closed and the next one opened in one go: RunsPlayed is 2, its cleared
        // waves are 0 and it is in progress.
        Assert.Equal("BestWave=1 RunsPlayed=2 WavesWon=1 RunWavesCleared=0 RunInProgress=1", Counts(prefs));
        Assert.True(prefs.GetFloat(Records.TimePlayedKey) > time);
        // The best run stopped on the wave after the one it cleared.
        Assert.Equal("Best: 1 wave, ended at World 1-2", host.main.records.pauseLine.text);
    }

    [Fact]
    public void AFileFromBeforeTheRecordsLoadsWithTheirDefaultsAndItsRunOpen()
    {
        using var dir = new TempFolder("deckmarch-records");
        var path = dir.File("p.json");
        // Holds the progress keys and none of the records, which makes it a valid file with
        // entries missing, not a damaged one.
        var old = PreferenceStore.Open(path, new Log());
        old.SetString(GamePrefs.StartGameKey, "1");
        old.SetInt(GamePrefs.CauntWaveKey, 4);
        old.SetInt(GamePrefs.CurrentLocationKey, 2);
        old.SetInt(GamePrefs.CurrentWaveKey, 2);
        old.Save();

        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        Assert.Empty(Warnings(host));
        Assert.Equal(4, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        // The run under way counts as the first one. The waves already behind its index of 4 are
        // not credited, so the best stays 0.
        Assert.Equal("BestWave=0 RunsPlayed=1 WavesWon=0 RunWavesCleared=0 RunInProgress=1", Counts(host.scene.prefs));
        Assert.Equal("Best: no wave cleared yet", host.main.records.pauseLine.text);
    }

    /// <summary>
    /// Wrong types, negative numbers, and a run flag that is neither 0 nor 1. The values are
    /// objects so that each row can be stored under its own type.
    /// </summary>
    public static TheoryData<string, object> BadValues => new()
    {
        { Records.BestWaveKey, "lots" },
        { Records.RunsPlayedKey, -3 },
        { Records.WavesWonKey, 2.5f },
        { Records.RunWavesClearedKey, -1 },
        { Records.RunInProgressKey, 7 },
        { Records.TimePlayedKey, "an hour" },
        { Records.TimePlayedKey, -5f },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void ABadStoredValueFallsBackToItsDefaultWithAWarningNamingIt(string key, object value)
    {
        // Nothing is ticked yet: the first frame checks the records, so the bad value has to be in
        // the store by then.
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        var prefs = host.scene.prefs;
        // Mid-list, so that a run flag set back to 0 begins no run of its own.
        prefs.SetInt(GamePrefs.CauntWaveKey, 1);
        // Every count gets a valid value first, so the one warning expected below can only be
        // about the key under test.
        foreach (var k in Records.CountKeys) prefs.SetInt(k, 1);
        prefs.SetInt(Records.RunsPlayedKey, 4);
        prefs.SetFloat(Records.TimePlayedKey, 30f);
        // The setter follows the value's runtime type: "lots" is stored as a string and 2.5 as a
        // float, although both keys hold ints.
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case float f: prefs.SetFloat(key, f); break;
            default: prefs.SetString(key, (string)value); break;
        }
        host.Tick();

        Assert.Contains($"\"{key}\"", Assert.Single(Warnings(host)).message);
        // The tick that resets the time also adds its own frame, so the result is a little above 0
        // instead of exactly 0.
        if (key == Records.TimePlayedKey) Assert.InRange(prefs.GetFloat(key), 0f, 0.1f);
        else Assert.Equal(0, prefs.GetRaw(key));
        // The others are left as they were.
        if (key != Records.RunsPlayedKey) Assert.Equal(4, prefs.GetInt(Records.RunsPlayedKey));
        // Time runs on during the tick, so it can only be compared as no less than the 30 stored.
        if (key != Records.TimePlayedKey) Assert.True(prefs.GetFloat(Records.TimePlayedKey) >= 30f);
    }

    [Fact]
    public void TimePlayedStopsWhilePaused()
    {
        var host = PartyHarness.Create(1);
        host.RunFrames(60);
        var records = host.main.records;
        // Sixty frames are about one second; the margin leaves room for a few frames at the start.
        Assert.InRange(records.timePlayed, 0.95, 1.05);

        host.Key(Engine.Key.Escape);
        // Read after the frame that handled Escape, so the pause is already in force.
        double paused = records.timePlayed;
        host.RunFrames(180);
        // Exactly equal after 180 frames, about three seconds: not even a small part of the pause
        // may count.
        Assert.Equal(paused, records.timePlayed);
        host.Key(Engine.Key.Escape);
        host.RunFrames(60);
        Assert.InRange(records.timePlayed - paused, 0.95, 1.05);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void TimePlayedCountsTheSecondsOfFramesPlayedAtAnySpeed(int speed)
    {
        var host = PartyHarness.Create(1);
        // One frame at the ordinary speed gets start-up out of the way before the speed is set and
        // the time is read.
        host.Tick();
        host.main.gameSpeed.Set(speed);
        double before = host.main.records.timePlayed;

        // A second of frames drawn as the window draws them: each frame ticks the speed's steps of its own time.
        for (int frame = 0; frame < 60; frame++)
            for (int step = 0; step < speed; step++) host.Tick(1f / 60);

        // At speed 3 the loops make 180 ticks, three seconds of game time, yet the player sat
        // through one second and only that is counted.
        Assert.InRange(host.main.records.timePlayed - before, 0.99, 1.01);
        // Quitting brings the running total into the store, which is where the next line reads it.
        Assert.True(host.Quit());
        Assert.InRange(host.scene.prefs.GetFloat(Records.TimePlayedKey), (float)before + 0.99f, (float)before + 1.01f);
    }

    [Fact]
    public void NoFrameWritesTheStore()
    {
        var host = PartyHarness.Create(1);
        // The first second takes in the writes made at start-up, so they are not held against the
        // frames that follow.
        host.RunSeconds(1f);
        var prefs = host.scene.prefs;
        // The walk, the stop and a hand waiting for the player: frames in which nothing is won or lost.
        long changes = prefs.changeCount;
        host.RunSeconds(1f);
        PartyHarness.RunUntilHalted(host);
        host.RunSeconds(3f);

        // Time played went on counting through these frames, so it must be held outside the store
        // until something else causes a save.
        Assert.Equal(changes, prefs.changeCount);
    }

    [Fact]
    public void ThePausePanelSaysTheBestRunsWavesClearedAndWhereItEnded()
    {
        var host = PartyHarness.Create(0);
        var line = host.main.records.pauseLine;
        PartyHarness.RunUntilHalted(host);
        Assert.Equal("Best: no wave cleared yet", line.text);
        host.WinWave();
        // The best belongs to the run still being played, so it has no place of ending yet.
        Assert.Equal("Best: 1 wave, this run", line.text);
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount >= 2, 10f));
        host.WinWave();
        Assert.Equal("Best: 2 waves, this run", line.text);
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount >= 3, 10f));

        // It falls on the plaque's World 1, Wave 3: the wave it did not clear.
        Lose(host);
        // Two waves were cleared and the third was lost, so the place names wave 3 while the count
        // stays at 2.
        Assert.Equal("Best: 2 waves, ended at World 1-3", line.text);
        var prefs = host.scene.prefs;
        Assert.Equal((1, 3), (prefs.GetInt(Records.BestEndWorldKey), prefs.GetInt(Records.BestEndWaveKey)));
        // A later run that only ties the best leaves it as it was.
        host.RunSeconds(2f);
        host.Click(host.main.restartPopup.button.transform.position);
        PartyHarness.RunUntilHalted(host);
        host.WinWave();
        // The first run made three stops and the restart a fourth; the fifth brings the heroes to
        // the second wave of the new run.
        Assert.True(host.RunUntil(() => GlobalEventManager.OnStopMoveHero.fireCount >= 5, 10f));
        host.WinWave();
        // Two waves again only equal the best. Had a tie replaced it, the line would now say "this
        // run".
        Assert.Equal("Best: 2 waves, ended at World 1-3", line.text);
    }

    [Fact]
    public void TheLongestBestLineStaysOnThePausePanel()
    {
        var host = PartyHarness.Create(1);
        host.Tick();
        var line = host.main.records.pauseLine;
        // The inner half-width is half the board's scaled width less the rim, measured from the
        // board's centre.
        var board = host.main.pause.root.transform.Find("Panel")!.gameObject.GetComponent<SpriteRenderer>()!;
        // Its rim is some font pixels wide: the text keeps inside the parchment.
        float half = board.sprite!.worldSize.X * board.transform.lossyScale.X / 2 - 6 * 2 / TextLook.PixelsPerUnit;
        float centre = board.transform.position.X;
        // The length of the table serves as the last world's number and its last entry as the
        // highest wave there, so the text tried is a long one.
        var table = host.content.waves.worlds.wavesPerLocation;
        foreach (var text in (string[])[Records.PauseText(99, false, table.Count, table[^1], 0), Records.PauseText(99, true, 0, 0, 0),
                     Records.PauseText(99, false, 0, 0, 99), Records.PauseText(0, false, 0, 0, 0)])
        {
            // Each text is measured without being put on the line, and both edges are checked, so
            // a line that is off centre fails too.
            var (min, max) = TextLook.Bounds(line, host.content.font, text);
            Assert.True(min.X >= centre - half && max.X <= centre + half, $"\"{text}\" ({min.X}..{max.X}) runs over the panel (±{half})");
        }
    }

    [Theory]
    [InlineData(13, 0, 0, "Best: 13 waves")]
    [InlineData(8, 2, 6, "Best: 8 waves, ended at World 2-6")]
    [InlineData(1, 1, 2, "Best: 1 wave, ended at World 1-2")]
    public void AStoredBestReadsAsItsWavesClearedAndWhereItEndedWhenKnown(int best, int world, int wave, string shown)
    {
        var host = PartyHarness.Create(1);
        var prefs = host.scene.prefs;
        prefs.SetInt(Records.BestWaveKey, best);
        // A file from before the place was kept has neither key.
        if (world > 0)
        {
            // A world of 0 in the row means that no place is stored, and the line must then end
            // after the count.
            prefs.SetInt(Records.BestEndWorldKey, world);
            prefs.SetInt(Records.BestEndWaveKey, wave);
        }
        host.Tick();
        host.Key(Engine.Key.Escape);

        var line = host.main.records.pauseLine;
        // The line must be visible as well as right: it is active only if everything above it in
        // the open panel is.
        Assert.True(line.gameObject.activeInHierarchy);
        Assert.Equal(shown, line.text);
        // A missing place is normal and must not be reported as a bad value.
        Assert.Empty(Warnings(host));
    }

    [Fact]
    public void ARunResumedAtItsNewBestDoesNotAnnounceItAgainAfterARelaunch()
    {
        var host = PartyHarness.Create(1);
        var prefs = host.scene.prefs;
        // Sets up the state a relaunch would find: a run in progress that has cleared 4 waves and
        // is itself the best of 4.
        foreach (var (key, value) in (ReadOnlySpan<(string, int)>)[(Records.BestWaveKey, 4), (Records.RunWavesClearedKey, 4), (Records.RunInProgressKey, 1), (Records.RunsPlayedKey, 2)])
            prefs.SetInt(key, value);
        PartyHarness.RunUntilHalted(host);
        host.WinWave();
        // The win makes 5 and raises the best, but the run had already reached its best before, so
        // the player is not told again.
        Assert.False(host.main.records.newBest.activeSelf);
        Assert.Equal(5, prefs.GetInt(Records.BestWaveKey));
    }

    [Fact]
    public void ThePlaceAfterACountIsWhereSpaceStepsTheProgressPlaqueTo()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        host.Tick();
        var display = host.main.controllerWave;
        var worlds = host.content.waves.worlds;
        // The comparison comes before the key, so the first round checks the plaque as it starts
        // against PlaceAfter(0), and each later one has as many steps behind it as counted says.
        for (int counted = 0; counted <= 70; counted++)
        {
            // Two separate ways to the same place: PlaceAfter works it out from the count, while
            // the plaque is moved on one Space at a time.
            var (location, wave) = worlds.PlaceAfter(counted);
            Assert.Equal(display.worldText.text + " " + display.waveText.text,
                $"World {location} Wave {wave}/{worlds.WavesIn(location)}");
            host.Key(Engine.Key.Space);
        }
        // A huge count from a long game takes no walk of its own and stays in the repeating worlds.
        Assert.Equal(worlds.PlaceAfter(29 + 20 * 1000 + 7), worlds.PlaceAfter(29 + 7));
    }
}
