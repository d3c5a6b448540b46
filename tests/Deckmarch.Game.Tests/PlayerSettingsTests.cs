/*
 * Drives the headless game by keys, clicks and drags, then compares four settings (volume, full
 * screen, speed, reduced motion) as they stand in the live game, on the pause panel's labels and
 * in the preference file. The persistence tests share one path: start a host on a temporary file,
 * change a setting, flush the store, then start a second host on the same file and read what it
 * took up. Player starts such a host with storedSettings on; a host created without that option
 * must ignore the stored speed and motion. Other tests stay within one host and follow the volume
 * through its bar, its keyboard row and the sound line. Flush has to come before the second start,
 * because writing is not done by the change itself.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The pause panel's settings: kept in the preference file, checked when read, and left alone by compared runs.</summary>
public class PlayerSettingsTests
{
    /// <summary>
    /// Gives only the path; the host reads the script itself when it is passed as inputScriptPath.
    /// </summary>
    private static string FirstWaveScript() => Path.Combine(RepoPaths.Folder("scripts", "play"), "first-wave.txt");

    /// <summary>
    /// A host that honours the file at path, already one frame in, so a caller reads settings after
    /// start-up has finished. Pass a log to inspect the warnings given while loading.
    /// </summary>
    private static GameHost Player(string path, TextWriter? log = null)
    {
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1, storedSettings = true, logOutput = log });
        host.Tick();
        return host;
    }

    /// <summary>
    /// The names select an arm in both switches of the test below. "reduce motion" is taken by the
    /// default arm in each, so a new name needs its own arm in both or it would be tested as
    /// reduced motion.
    /// </summary>
    public static TheoryData<string> Settings() => ["volume", "full screen", "speed", "reduce motion"];

    // Each changed from the panel as a player changes it, then read by the next start from the file alone.
    [Theory]
    [MemberData(nameof(Settings))]
    public void EachSettingIsKeptInThePreferenceFileAndReadByTheNextStart(string setting)
    {
        using var folder = new TempFolder("deckmarch-settings");
        // The file does not exist yet, so the first host starts from the defaults: volume 80,
        // windowed, 1× and full motion.
        var path = folder.File("prefs.json");
        var host = Player(path);
        // The rows are clicked in world coordinates, so the panel has to be open first.
        host.Key(Engine.Key.Escape);
        var pause = host.main.pause;
        switch (setting)
        {
            // Two steps of ten down from the default 80 give the 60 expected below.
            case "volume": host.main.pausePanel.volume.Step(-1); host.main.pausePanel.volume.Step(-1); break;
            case "full screen": host.Click(pause.fullScreen); break;
            case "speed": host.Click(pause.speed); break;
            default: host.Click(pause.reduceMotion); break;
        }
        // Kept at once: written as soon as the writer gets to it, with no quit.
        Assert.True(host.scene.prefs.Flush());

        // The first host is neither quit nor used again, so whatever this one knows must have come
        // through the flushed file.
        var next = Player(path);
        var s = next.main.playerSettings;
        // Each row differs from the defaults in one field, so a change that spilled into another
        // setting would fail as well.
        var expected = setting switch
        {
            "volume" => (60, false, 1, false),
            "full screen" => (80, true, 1, false),
            "speed" => (80, false, 2, false),
            _ => (80, false, 1, true),
        };
        Assert.Equal(expected, (s.soundSettings.volumePercent, s.fullScreen, next.main.gameSpeed.ticksPerFrame, s.reduceMotion));
        // The player sees percent while the sound takes a fraction: 60 must arrive as 0.6.
        Assert.Equal(expected.Item1 / 100f, next.scene.sound.volume);
        // The labels are read with the panel open, since they must agree with values the panel did
        // not set itself in this session.
        next.Key(Engine.Key.Escape);
        Assert.Equal(expected.Item3 == 2 ? "Speed: 2×" : "Speed: 1×", next.main.pausePanel.speedLabel.text);
        Assert.Equal(expected.Item4 ? "Reduce motion: on" : "Reduce motion: off", next.main.pausePanel.motionLabel.text);
        Assert.Equal(expected.Item2 ? "Full screen: on" : "Full screen: off", next.main.pausePanel.fullScreenLabel.text);
    }

    [Fact]
    public void TabsSpeedIsKeptAsThePanelsIs()
    {
        using var folder = new TempFolder("deckmarch-settings");
        var path = folder.File("prefs.json");
        var host = Player(path);
        // One Tab takes the speed from 1× to 2×, without the panel being opened.
        host.Key(Engine.Key.Tab);
        Assert.True(host.scene.prefs.Flush());
        Assert.Equal(2, Player(path).main.gameSpeed.ticksPerFrame);
    }

    // The window sets --speed before its first tick; the stored speed is applied before that, and a
    // start again keeps the session's speed.
    [Fact]
    public void ASpeedSetBeforeTheFirstTickWinsOverTheStoredOne()
    {
        using var folder = new TempFolder("deckmarch-settings");
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"version\":1,\"values\":{\"GameSpeed\":{\"type\":\"int\",\"value\":2}}}");
        // Created directly and not through Player, whose tick would pass the moment this test is
        // about.
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1, storedSettings = true });
        // No frame has run yet, so the stored 2 must have been applied during Create.
        Assert.Equal(2, host.main.gameSpeed.ticksPerFrame);
        host.main.gameSpeed.Set(4);
        // Were the stored speed applied again in a frame, these would bring the 2 back.
        host.RunFrames(3);
        Assert.Equal(4, host.main.gameSpeed.ticksPerFrame);
        // Held so that the check below can tell a rebuilt scene from one merely reset.
        var before = host.scene;
        host.Key(Engine.Key.Escape);
        // Starting again takes two clicks: this one asks for confirmation and the next one gives
        // it.
        host.Click(host.main.pause.startAgain);
        host.Click(host.main.pause.confirm.startAgain);
        host.RunFrames(3);
        Assert.NotSame(before, host.scene);
        // Read through host.main afresh, because the restart replaced the scene. The file says 2,
        // so a 4 here can only come from the session.
        Assert.Equal(4, host.main.gameSpeed.ticksPerFrame);
        Assert.True(host.Quit());
    }

    // A hand-edited or damaged file: the setting goes back to its default, says so, and the file is mended.
    [Theory]
    [InlineData("SoundVolume", "int", "150", 80)]
    [InlineData("SoundVolume", "int", "-10", 80)]
    [InlineData("SoundVolume", "string", "\"loud\"", 80)]
    [InlineData("SoundVolumeHeard", "int", "0", 80)]
    [InlineData("SoundVolumeHeard", "int", "101", 80)]
    [InlineData("WindowFullScreen", "int", "2", 0)]
    [InlineData("GameSpeed", "int", "5", 1)]
    [InlineData("GameSpeed", "float", "2.0", 1)]
    [InlineData("GameSpeed", "int", "0", 1)]
    [InlineData("ReduceMotion", "int", "-1", 0)]
    [InlineData("ReduceMotion", "string", "\"yes\"", 0)]
    public void ABadStoredValueFallsBackToItsDefaultWithAWarning(string key, string type, string json, int fallback)
    {
        using var folder = new TempFolder("deckmarch-settings");
        var path = folder.File("prefs.json");
        // The json argument goes in unquoted, which is why the string rows carry their own quotes.
        // The first row gives "SoundVolume":{"type":"int","value":150}. A wrong type is bad even
        // when the number would be allowed, as with the float 2.0 for the speed.
        File.WriteAllText(path, $"{{\"version\":1,\"values\":{{\"{key}\":{{\"type\":\"{type}\",\"value\":{json}}}}}}}");
        var log = new StringWriter();
        var host = Player(path, log);

        // The warning has to name the key, so that a reader of the log knows which entry was
        // replaced.
        Assert.Contains($"saved \"{key}\" is", log.ToString());
        var s = host.main.playerSettings;
        // The file held one entry only, so all four settings must read as defaults, whichever key
        // was bad.
        Assert.Equal((80, false, 1, false), (s.soundSettings.volumePercent, s.fullScreen, host.main.gameSpeed.ticksPerFrame, s.reduceMotion));
        Assert.Equal(0.8f, host.scene.sound.volume);
        Assert.True(host.scene.prefs.Flush());
        // A second store opened on the path shows that the default reached the disk, and not just
        // the running host's memory. For SoundVolume 150 the file must now hold 80.
        Assert.Equal(fallback, PreferenceStore.Open(path, new Log(TextWriter.Null)).GetRaw(key));
    }

    [Fact]
    public void GoodStoredValuesLoadWithoutAWord()
    {
        using var folder = new TempFolder("deckmarch-settings");
        var path = folder.File("prefs.json");
        // Each value differs from its default yet is within range. A volume of 0 is valid here,
        // although 0 is refused for SoundVolumeHeard above.
        File.WriteAllText(path, "{\"version\":1,\"values\":{\"SoundVolume\":{\"type\":\"int\",\"value\":0},\"WindowFullScreen\":{\"type\":\"int\",\"value\":1},"
            + "\"GameSpeed\":{\"type\":\"int\",\"value\":2},\"ReduceMotion\":{\"type\":\"int\",\"value\":1}}}");
        var log = new StringWriter();
        var s = Player(path, log).main.playerSettings;
        // The shared beginning of the warnings is looked for, so a complaint about whichever key
        // would be caught.
        Assert.DoesNotContain("saved \"", log.ToString());
        Assert.Equal((0, true, 2, true), (s.soundSettings.volumePercent, s.fullScreen, s.gameSpeed.ticksPerFrame, s.reduceMotion));
    }

    // Along the bar: a press sets the nearest step, a drag follows, and the ends hold.
    [Theory]
    [InlineData(0.0f, 0)]
    [InlineData(0.37f, 40)]
    [InlineData(0.51f, 50)]
    [InlineData(1.0f, 100)]
    [InlineData(-0.3f, 0)]
    [InlineData(1.4f, 100)]
    public void APressOrADragOnTheBarSetsTheVolumeInStepsOfTen(float along, int expected)
    {
        var host = PartyHarness.Create();
        host.Key(Engine.Key.Escape);
        var bar = host.main.pausePanel.volume.bar;
        // The position is the bar's centre, so half the width leads to its left end; along is then
        // a fraction of the width counted from there.
        float left = bar.transform.position.X - bar.size.X / 2;
        float y = bar.transform.position.Y;
        var input = host.scene.input;
        // The press lands on the bar at 0.95, which goes to 100. The gesture therefore starts on
        // the bar even in the rows whose drag then leaves it.
        input.PressWorld(left + bar.size.X * 0.95f, y);
        host.Tick();
        Assert.Equal(100, host.main.soundSettings.volumePercent);
        // A fraction such as 0.37 is 37 percent and goes to 40, while 0.51 goes to 50. At -0.3 and
        // 1.4 the pointer is past the ends, and the drag must still be followed and held at 0 or
        // 100.
        input.MoveWorld(left + bar.size.X * along, y);
        host.Tick();
        input.ReleaseWorld(left + bar.size.X * along, y);
        host.Tick();
        Assert.Equal(expected, host.main.soundSettings.volumePercent);
        // Four places show the one volume: the setting, the sound, the label and the bar. They
        // must agree after the release.
        Assert.Equal(expected / 100f, host.scene.sound.volume);
        Assert.Equal("Volume: " + expected, host.main.pausePanel.volume.label.text);
        Assert.Equal(expected / 100f, bar.value);
    }

    // The keys reach the volume row like any button; there Left and Right move the volume, Up and Down leave it.
    [Fact]
    public void OnTheVolumeRowLeftAndRightStepByTenWithinTheEnds()
    {
        var host = PartyHarness.Create();
        host.Key(Engine.Key.Escape);
        var keys = host.main.keyboardPlay;
        var volume = host.main.pause.volume;
        while (keys.focusedButton != volume) host.Key(Engine.Key.Down);
        var seen = new List<int>();
        // From 80 the presses give 90, 100, 100 and 90: the third is held at the end, and the step
        // back starts from 100 with nothing left over from it.
        foreach (var k in new[] { Engine.Key.Right, Engine.Key.Right, Engine.Key.Right, Engine.Key.Left })
        {
            host.Key(k);
            seen.Add(host.main.soundSettings.volumePercent);
            // Left and Right must not move the focus, or the next press would act on another row.
            Assert.Same(volume, keys.focusedButton);
        }
        Assert.Equal([90, 100, 100, 90], seen);
        // Nine steps bring 90 to 0, and the other three press against the lower end.
        for (int i = 0; i < 12; i++) host.Key(Engine.Key.Left);
        Assert.Equal(0, host.main.soundSettings.volumePercent);
        Assert.Equal(0f, host.scene.sound.volume);
        host.Key(Engine.Key.Down);
        Assert.Same(host.main.pause.fullScreen, keys.focusedButton);
        // Enter works the focused row, which shows that the focus really moved on and not just its
        // mark.
        host.Key(Engine.Key.Enter);
        Assert.True(host.main.playerSettings.fullScreen);
    }

    // A volume between steps (a hand-edited file, a drag's nearest step from an older build) steps to the
    // next step that way, never over it.
    [Theory]
    [InlineData(45, -1, 40)]
    [InlineData(45, 1, 50)]
    [InlineData(41, -1, 40)]
    [InlineData(49, 1, 50)]
    [InlineData(40, -1, 30)]
    [InlineData(40, 1, 50)]
    [InlineData(5, -1, 0)]
    [InlineData(95, 1, 100)]
    [InlineData(0, -1, 0)]
    [InlineData(100, 1, 100)]
    public void AStepFromAVolumeBetweenStepsStopsAtTheNextStepThatWay(int stored, int direction, int expected)
    {
        var host = PartyHarness.Create();
        // Written straight into the store, because the panel sets the volume in tens and could not
        // produce a 45 or a 41.
        host.scene.prefs.SetInt(SoundSettings.VolumeKey, stored);
        host.Key(Engine.Key.Escape);
        var keys = host.main.keyboardPlay;
        while (keys.focusedButton != host.main.pause.volume) host.Key(Engine.Key.Down);
        // From 45, Left must give 40: subtracting ten would give 35 and pass over a step. From 40,
        // already on a step, Left goes the full ten to 30.
        host.Key(direction > 0 ? Engine.Key.Right : Engine.Key.Left);
        Assert.Equal(expected, host.main.soundSettings.volumePercent);
        Assert.Equal("Volume: " + expected, host.main.pausePanel.volume.label.text);
    }

    // One volume, one label: the sound line says off exactly when the volume is 0, whichever row set it, and
    // on brings back the last volume heard (where a drag began, or the last step's, whose click was heard).
    [Fact]
    public void TheSoundLineFollowsTheVolumeAndOnBringsBackTheLastVolumeHeard()
    {
        var host = PartyHarness.Create();
        host.Key(Engine.Key.Escape);
        var pause = host.main.pause;
        var sound = host.main.soundSettings;
        var keys = host.main.keyboardPlay;
        while (keys.focusedButton != pause.volume) host.Key(Engine.Key.Down);
        // Two steps down from 80 leave 60, the volume the drag below starts from.
        host.Key(Engine.Key.Left);
        host.Key(Engine.Key.Left);
        Assert.Equal((60, "Sound: on"), (sound.volumePercent, pause.soundLabel.text));

        // Dragged to 0 through every step between.
        var bar = host.main.pausePanel.volume.bar;
        float left = bar.transform.position.X - bar.size.X / 2, y = bar.transform.position.Y;
        var input = host.scene.input;
        // Pressing at 0.6 leaves the volume at 60, so the drag begins with 60 as the last volume
        // heard.
        input.PressWorld(left + bar.size.X * 0.6f, y);
        host.Tick();
        // One frame for each of 50, 40, 30, 20, 10 and 0, so the game sees the values in between
        // and could wrongly remember one of them.
        for (int i = 5; i >= 0; i--)
        {
            input.MoveWorld(left + bar.size.X * i / 10f, y);
            host.Tick();
        }
        Assert.Equal((0, "Sound: off"), (sound.volumePercent, pause.soundLabel.text));
        input.ReleaseWorld(left, y);
        host.Tick();
        Assert.Equal((0, "Sound: off"), (sound.volumePercent, pause.soundLabel.text));
        // The default of -1 tells a stored 0 from a key that was never written.
        Assert.Equal(0, host.scene.prefs.GetInt(SoundSettings.VolumeKey, -1));

        host.Click(pause.sound);
        // Back to 60, where the drag began, and not to 10, the last value it passed on its way to
        // 0.
        Assert.Equal((60, "Sound: on", "Volume: 60"), (sound.volumePercent, pause.soundLabel.text, host.main.pausePanel.volume.label.text));
        Assert.Equal(0.6f, host.scene.sound.volume);

        // Stepped down to 0: the last step heard was 10.
        while (keys.focusedButton != pause.volume) host.Key(Engine.Key.Down);
        // Six separate steps from 60 to 0. Unlike the drag, each counts as heard, so the fifth
        // one's 10 is what comes back.
        for (int i = 0; i < 6; i++) host.Key(Engine.Key.Left);
        Assert.Equal((0, "Sound: off"), (sound.volumePercent, pause.soundLabel.text));
        host.Click(pause.sound);
        Assert.Equal((10, "Sound: on"), (sound.volumePercent, pause.soundLabel.text));

        // A drag that ends above 0 is the volume heard.
        host.Click(new Vector3(left + bar.size.X * 0.3f, y, 0));
        // The first click turns the sound off and the second turns it on again, so the 30 has to
        // be remembered in between.
        host.Click(pause.sound);
        host.Click(pause.sound);
        Assert.Equal((30, "Sound: on"), (sound.volumePercent, pause.soundLabel.text));
    }

    [Fact]
    public void TheVolumeOnComesBackToIsKeptForTheNextStart()
    {
        using var folder = new TempFolder("deckmarch-settings");
        var path = folder.File("prefs.json");
        var host = Player(path);
        host.Key(Engine.Key.Escape);
        // Four steps take the volume from 80 to 40, and turning the sound off then stores 0 as the
        // volume.
        host.main.pausePanel.volume.Step(-1);
        host.main.pausePanel.volume.Step(-1);
        host.main.pausePanel.volume.Step(-1);
        host.main.pausePanel.volume.Step(-1);
        host.Click(host.main.pause.sound);
        Assert.Equal(0, host.main.soundSettings.volumePercent);
        // Kept at once: written as soon as the writer gets to it, with no quit.
        Assert.True(host.scene.prefs.Flush());

        var next = Player(path);
        next.Key(Engine.Key.Escape);
        Assert.Equal("Sound: off", next.main.pause.soundLabel.text);
        next.Click(next.main.pause.sound);
        // This host has only ever been at 0, so the 40 must come from the remembered volume in the
        // file.
        Assert.Equal((40, "Sound: on"), (next.main.soundSettings.volumePercent, next.main.pause.soundLabel.text));
    }

    [Fact]
    public void WithoutAnAudioDeviceTheVolumeRowSaysSoAndStaysPut()
    {
        var host = PartyHarness.Create();
        // Set before the panel is opened, so the label is already right when it is first looked
        // at.
        host.scene.sound.noDevice = true;
        host.Key(Engine.Key.Escape);
        var volume = host.main.pausePanel.volume;
        Assert.Equal("Volume: no device", volume.label.text);
        volume.Step(1);
        var at = volume.bar.transform.position;
        // A point left of the bar's centre, where a press on a working bar would ask for a lower
        // volume; the step above asked for a higher one. Neither may change the 80.
        host.Click(at - Vector3.UnitX);
        Assert.Equal(80, host.main.soundSettings.volumePercent);
        Assert.Equal("Volume: no device", volume.label.text);
    }

    // The first wave's script played twice on the same seed, once with reduced motion: the sway holds
    // still, and the fight ends on the same tick with the same outcome.
    [Fact]
    public void ReducedMotionStopsTheIdleSwayAndKeepsEveryTiming()
    {
        (double wonAt, string heroes, bool swayed) Play(bool reduce)
        {
            // Each call has its own content folder and host, so the two runs share nothing but the
            // seed, the script and the fixture content.
            using var temp = new TempFolder("deckmarch-motion");
            var host = GameHost.Create(new GameHostOptions
            {
                inMemoryPrefs = true, seed = 1, inputScriptPath = FirstWaveScript(),
                contentDirectory = FixtureContent.Build(temp),
            });
            // Set before a frame has run, so no sway can get in ahead of the setting.
            host.main.playerSettings.SetReduceMotion(reduce);
            bool swayed = false;
            bool won = host.RunUntil(() =>
            {
                // The condition doubles as the observer, and swayed stays true once set. For
                // rotations the dot product is 1 when the two agree, so anything under 0.999999
                // counts as turned; the small margin absorbs rounding.
                foreach (var go in host.scene.objects)
                    if (go.GetComponent<Animations.AnimationSinRotate>() is { _t: not null } sway && Quaternion.Dot(sway._t.localRotation, MathUtil.Euler(sway._baseRotation)) < 0.999999f) swayed = true;
                foreach (var hero in host.main.party)
                    if (hero.animationSinScale is { _isAnimating: true, _t: not null } && hero.animationSinScale._t.localScale != hero.animationSinScale._baseScale) swayed = true;
                // The wave index reaches 1 when the first wave has been won.
                return GameSystem.GamePrefs.ReadWaveIndex(host.scene.prefs) == 1;
            }, 120f);
            Assert.True(won, "the first wave was not won");
            // Health and position of each hero at the win, put into one string so that the runs
            // can be compared in a single check.
            var heroes = string.Join(",", host.main.party.Select(h => h.currentHP + "@" + h.transform.position));
            return (host.scene.time.timeAsDouble, heroes, swayed);
        }

        var moving = Play(false);
        var still = Play(true);
        // Without this the test could pass on content in which nothing sways at all.
        Assert.True(moving.swayed, "nothing swayed in the ordinary run");
        Assert.False(still.swayed, "something swayed with reduced motion");
        // Compared without a tolerance: a single tick's difference in the fight would show.
        Assert.Equal(moving.wonAt, still.wonAt);
        Assert.Equal(moving.heroes, still.heroes);
    }

    // A scripted, counted or simulated run starts at 1× with full motion whatever the file holds, and a
    // Tab or the panel's rows in it leave the player's stored settings as they were.
    [Fact]
    public void ARunThatIgnoresTheStoredSettingsNeitherReadsNorWritesTheSpeedOrTheMotion()
    {
        using var folder = new TempFolder("deckmarch-settings");
        var path = folder.File("prefs.json");
        File.WriteAllText(path, "{\"version\":1,\"values\":{\"GameSpeed\":{\"type\":\"int\",\"value\":2},\"ReduceMotion\":{\"type\":\"int\",\"value\":1}}}");
        // The storedSettings option is left out, and that is the one difference from the host that
        // Player makes.
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        Assert.Equal((1, false), (host.main.gameSpeed.ticksPerFrame, host.main.playerSettings.reduceMotion));

        // The speed and the motion are each changed twice, so there are several chances for a
        // write to slip into the file.
        host.Key(Engine.Key.Tab);
        host.Key(Engine.Key.Tab);
        host.Key(Engine.Key.Escape);
        host.Click(host.main.pause.reduceMotion);
        host.Click(host.main.pause.reduceMotion);
        // Clicked once, so the setting stays changed for the session while its key must still be
        // missing from the file.
        host.Click(host.main.pause.fullScreen);
        Assert.Equal("Full screen: on", host.main.pausePanel.fullScreenLabel.text);
        host.Quit();
        // Opened after the quit, which would have written out anything pending.
        var kept = PreferenceStore.Open(path, new Log(TextWriter.Null));
        Assert.Equal((2, 1, false), (kept.GetInt("GameSpeed"), kept.GetInt("ReduceMotion"), kept.HasKey("WindowFullScreen")));

        // Start again builds a fresh game that still ignores them.
        var played = host.scene;
        host.Click(host.main.pause.startAgain);
        host.Click(host.main.pause.confirm.startAgain);
        host.Tick();
        Assert.NotSame(played, host.scene);
        Assert.Equal((1, false), (host.main.gameSpeed.ticksPerFrame, host.main.playerSettings.reduceMotion));

        var player = Player(path);
        // The same file read with stored settings on gives 2× and reduced motion, so its values
        // were valid and only the option kept them out above.
        Assert.Equal((2, true), (player.main.gameSpeed.ticksPerFrame, player.main.playerSettings.reduceMotion));
    }
}
