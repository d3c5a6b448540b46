/*
 * Checks the display of the current world and wave: how wins, the Space key and a loss move it,
 * what it stores, and how it starts from missing or damaged keys. The small tests put the display
 * alone on a scene through Fixture and compare its texts, slider and stored keys as strings. The
 * others build the main scene or a whole game host, where the scenery, the pause panel, the
 * preferences file and the state dump also take part. The event manager is static and shared, so a
 * fixture clears it when it is made, and tests with two fixtures finish with the first before they
 * make the second.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// The rows rest on worlds 1 to 4 having 3, 6, 10 and 10 waves. A win on a world's last wave opens
/// the next world at wave 1, and after world 4 the count goes back to world 3.
/// </summary>
public class ControllerWaveTests
{
    private static SpriteLibrary Sprites => TestCards.sprites;

    /// <summary>The display alone on a scene, over a store holding the given keys (null: missing).</summary>
    private sealed class Fixture
    {
        public readonly Scene scene;
        public readonly ControllerWave display;

        /// <summary>
        /// Keys are stored before the display is created, so it starts from them. The events are
        /// static and outlive a fixture, so they are cleared first, which also sets their fire
        /// counts back to 0.
        /// </summary>
        public Fixture(object? location = null, object? wave = null)
        {
            GlobalEventManager.ClearForNewScene();
            var prefs = PreferenceStore.InMemory();
            Put(prefs, GamePrefs.CurrentLocationKey, location);
            Put(prefs, GamePrefs.CurrentWaveKey, wave);
            scene = new Scene(prefs);
            // The building scope is closed before the first frame runs.
            using (scene.Building()) display = ProgressDisplayTemplates.Create(scene, Sprites);
            scene.Tick(1 / 60f);
        }

        /// <summary>
        /// Sends the event directly, with no battle and no frame in between.
        /// </summary>
        public void Win(int times)
        {
            for (int i = 0; i < times; i++) GlobalEventManager.SendNextLevel();
        }

        /// <summary>
        /// Each press needs a frame of its own, because a key counts only in the frame it went
        /// down.
        /// </summary>
        public void PressSpace(int times)
        {
            for (int i = 0; i < times; i++)
            {
                scene.input.KeyDown(Key.Space);
                scene.Tick(1 / 60f);
            }
        }

        public string State() =>
            $"{display.worldText.text} | {display.waveText.text} | slider {display.waveSlider.value}/{display.waveSlider.maxValue}";

        /// <summary>
        /// Reads the raw stored text, so it works for keys stored as numbers and as strings. A
        /// missing key shows as "-".
        /// </summary>
        public string Keys() =>
            $"{scene.prefs.GetRaw(GamePrefs.CurrentLocationKey) ?? "-"},{scene.prefs.GetRaw(GamePrefs.CurrentWaveKey) ?? "-"}";
    }

    /// <summary>
    /// Keeps the value's type, which matters: the rows store both 1 and "1", and text is not read
    /// as a number. A null matches no case and leaves the key missing.
    /// </summary>
    private static void Put(PreferenceStore prefs, string key, object? value)
    {
        switch (value)
        {
            case int i: prefs.SetInt(key, i); break;
            case string s: prefs.SetString(key, s); break;
        }
    }

    /// <summary>
    /// The first row shows that displaying alone writes no keys. The last row's 49 wins pass worlds
    /// 1 to 4 in 29 and worlds 3 and 4 again in 20, ending at world 3, wave 1.
    /// </summary>
    public static TheoryData<object?, object?, int, string, string> Progress => new()
    {
        // stored world, stored wave, levels won → what the display shows, the keys after
        { null, null, 0, "World 1 | Wave 1/3 | slider 1/3", "-,-" },
        { "1", "1", 0, "World 1 | Wave 1/3 | slider 1/3", "1,1" },
        { "1", "1", 2, "World 1 | Wave 3/3 | slider 3/3", "1,3" },
        { "1", "1", 3, "World 2 | Wave 1/6 | slider 1/6", "2,1" },
        { 1, 3, 1, "World 2 | Wave 1/6 | slider 1/6", "2,1" },
        { 2, 5, 1, "World 2 | Wave 6/6 | slider 6/6", "2,6" },
        { 2, 6, 1, "World 3 | Wave 1/10 | slider 1/10", "3,1" },
        { 3, 10, 1, "World 4 | Wave 1/10 | slider 1/10", "4,1" },
        { 4, 10, 1, "World 3 | Wave 1/10 | slider 1/10", "3,1" },
        { 4, 9, 2, "World 3 | Wave 1/10 | slider 1/10", "3,1" },
        { null, null, 3 + 6 + 10 + 10 + 10 + 10, "World 3 | Wave 1/10 | slider 1/10", "3,1" },
    };

    [Theory]
    [MemberData(nameof(Progress))]
    public void WonLevelsCountThroughTheWorldsAndStepBackToWorldThreeAfterTheLast(object? location, object? wave, int wins, string shown, string keys)
    {
        var f = new Fixture(location, wave);
        // Counted after the fixture is built, so that only saves caused by the wins would show.
        int saves = f.scene.prefs.saveCount;
        f.Win(wins);
        Assert.Equal(shown, f.State());
        Assert.Equal(keys, f.Keys());
        // The display's keys become lasting with the store's next save, not on their own.
        Assert.Equal(saves, f.scene.prefs.saveCount);
    }

    /// <summary>
    /// Both start at world 2, wave 4, and three steps lead through waves 5 and 6 to world 3, wave
    /// 1. The wins come before the second fixture is made, as making it clears the shared events.
    /// </summary>
    [Fact]
    public void SpaceAdvancesTheDisplayExactlyLikeAWonLevelAndNothingElse()
    {
        var won = new Fixture(2, 4);
        won.Win(3);
        var pressed = new Fixture(2, 4);
        pressed.PressSpace(3);
        Assert.Equal(won.State(), pressed.State());
        Assert.Equal(won.Keys(), pressed.Keys());
        Assert.Equal("World 3 | Wave 1/10 | slider 1/10", pressed.State());
        // The second fixture set the count back to 0 after the three real wins, so this shows that
        // Space moves the display without sending the event.
        Assert.Equal(0, GlobalEventManager.OnNextLevel.fireCount);

        // A frame without the key leaves it alone: the key counts only in the frame it went down.
        pressed.scene.Tick(1 / 60f);
        Assert.Equal(won.State(), pressed.State());
    }

    /// <summary>
    /// A loss deletes the keys rather than storing 1 in them, so the store looks like that of a
    /// first run.
    /// </summary>
    [Theory]
    [InlineData(1, 2, 0)]
    [InlineData(3, 7, 4)]
    [InlineData(4, 10, 1)]
    public void ALossShowsWorldOneAgainAndDeletesBothKeys(int location, int wave, int winsAfter)
    {
        var f = new Fixture(location, wave);
        GlobalEventManager.SendRestartLevel();
        Assert.Equal("World 1 | Wave 1/3 | slider 1/3", f.State());
        Assert.False(f.scene.prefs.HasKey(GamePrefs.CurrentLocationKey));
        Assert.False(f.scene.prefs.HasKey(GamePrefs.CurrentWaveKey));

        // Counting starts over from world 1.
        f.Win(winsAfter);
        // A fresh display at world 1, wave 1 serves as the measure. Four wins, for example, must
        // show world 2, wave 2 in both. Only the shown state is compared, as the stored keys
        // differ when no win follows.
        var expected = new Fixture(1, 1);
        expected.Win(winsAfter);
        Assert.Equal(expected.State(), f.State());
    }

    /// <summary>
    /// A world outside 1 to 4 sets both keys to 1 with a single warning that names the world. A
    /// wave outside its world's range sets only the wave to 1. Text reads as world 1 or wave 1, so
    /// "1" with wave 5 exceeds world 1's three waves and is repaired, while "7" and "x" stay as
    /// stored without a warning.
    /// </summary>
    public static TheoryData<object?, object?, string, string, string?> Damaged => new()
    {
        // stored world, stored wave → display, keys, the key the warning names (null: no warning)
        { 0, 2, "World 1 | Wave 1/3", "1,1", "CurrentLocation" },
        { 5, 3, "World 1 | Wave 1/3", "1,1", "CurrentLocation" },
        { -2, null, "World 1 | Wave 1/3", "1,1", "CurrentLocation" },
        { 1000, 10, "World 1 | Wave 1/3", "1,1", "CurrentLocation" },
        { 1, 4, "World 1 | Wave 1/3", "1,1", "CurrentWave" },
        { 2, 0, "World 2 | Wave 1/6", "2,1", "CurrentWave" },
        { 3, 11, "World 3 | Wave 1/10", "3,1", "CurrentWave" },
        { "1", 5, "World 1 | Wave 1/3", "1,1", "CurrentWave" },
        { 4, 10, "World 4 | Wave 10/10", "4,10", null },
        { 2, 6, "World 2 | Wave 6/6", "2,6", null },
        { "7", "x", "World 1 | Wave 1/3", "7,x", null },
    };

    /// <summary>
    /// Uses the whole main scene and not Fixture, because the scenery reads the same key and must
    /// agree with the display.
    /// </summary>
    [Theory]
    [MemberData(nameof(Damaged))]
    public void ADamagedSaveIsRewrittenBeforeTheDisplayAndTheSceneryReadIt(object? location, object? wave, string shown, string keys, string? warned)
    {
        var prefs = PreferenceStore.InMemory();
        Put(prefs, GamePrefs.CurrentLocationKey, location);
        Put(prefs, GamePrefs.CurrentWaveKey, wave);
        var scene = new Scene(prefs);
        var main = MainScene.Build(scene, GameContent.Load(GameContent.DefaultDirectory()));
        scene.Tick(1 / 60f);

        var display = main.controllerWave;
        Assert.Equal(shown, display.worldText.text + " | " + display.waveText.text);
        Assert.Equal(keys, $"{prefs.GetRaw(GamePrefs.CurrentLocationKey)},{prefs.GetRaw(GamePrefs.CurrentWaveKey)}");
        // With world 5 stored, for example, a scenery that read the key before the repair would
        // hold 5 while the display holds 1.
        Assert.Equal(display.currentLocation, main.backgroundController.cauntLocation);
        var warnings = scene.log.entries.Where(e => e.level == LogLevel.Warning).ToList();
        // Single fails on a second warning as well, so a repair of both keys must still be
        // reported once.
        if (warned == null) Assert.Empty(warnings);
        else Assert.Contains($"\"{warned}\"", Assert.Single(warnings).message);
    }

    /// <summary>
    /// Uses a real preferences file, since the point is what a second host reads after the first
    /// has quit.
    /// </summary>
    [Fact]
    public void TheCountedWorldAndWaveSurviveAQuitAndARelaunch()
    {
        using var dir = new TempFolder("deckmarch-prefs");
        var path = dir.File("p.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        // Three presses finish world 1, and the fourth leads to world 2, wave 2.
        for (int i = 0; i < 4; i++)
        {
            host.scene.input.KeyDown(Key.Space);
            host.Tick();
        }
        Assert.Equal("World 2", host.main.controllerWave.worldText.text);
        // Written without a save: the file still holds the first-run text until the game quits.
        Assert.True(host.scene.prefs.Flush());
        // Opens a second store on the same file to see what is on the disk, not what the running
        // game holds in memory.
        Assert.Equal("1", PreferenceStore.Open(path, new Log()).GetString(GamePrefs.CurrentLocationKey));
        Assert.True(host.Quit());

        // Must come after the quit, which is what writes the counted keys to the file.
        var again = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        again.Tick();
        var display = again.main.controllerWave;
        Assert.Equal("World 2 | Wave 2/6", display.worldText.text + " | " + display.waveText.text);
        Assert.Equal(2f, display.waveSlider.value);
        Assert.Equal(2, again.main.backgroundController.cauntLocation);
    }

    [Fact]
    public void SpaceDoesNothingWhileThePausePanelIsShown()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        host.Tick();
        var display = host.main.controllerWave;
        string before = display.worldText.text + " | " + display.waveText.text;
        host.scene.input.KeyDown(Key.Escape);
        host.Tick();
        // Checked before Space is pressed, so that a panel that failed to open is reported as such
        // and not as a moved display.
        Assert.True(host.main.pausePanel.isOpen);

        host.scene.input.KeyDown(Key.Space);
        host.Tick();

        Assert.Equal(before, display.worldText.text + " | " + display.waveText.text);
    }

    /// <summary>
    /// The dump gives world, wave and slider as numbers and the wave text as shown. Four presses
    /// make world and wave both 2, and the slider's maximum is world 2's six waves.
    /// </summary>
    [Fact]
    public void TheStateDumpShowsTheDisplaysWorldWaveAndSlider()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        host.Tick();
        for (int i = 0; i < 4; i++)
        {
            host.scene.input.KeyDown(Key.Space);
            host.Tick();
        }
        var display = StateDump.Build(host)["display"]!;
        Assert.Equal(2, display["world"]!.GetValue<int>());
        Assert.Equal(2, display["wave"]!.GetValue<int>());
        Assert.Equal(2f, display["sliderValue"]!.GetValue<float>());
        Assert.Equal(6f, display["sliderMax"]!.GetValue<float>());
        Assert.Equal("Wave 2/6", display["waveText"]!.GetValue<string>());
    }

    [Fact]
    public void TheSceneryTakesTheWorldsParityAtTheNextApproach()
    {
        // One damage card for each of the three heroes, with which the first wave is won below.
        var f = CardInputFixture.Create(("Damage", 8), ("Damage", 9), ("Damage", 7));
        var main = f.host.main;
        // Three presses bring the display to world 2, wave 1, while the battle is still the first
        // one.
        for (int i = 0; i < 3; i++)
        {
            f.scene.input.KeyDown(Key.Space);
            f.host.Tick();
        }
        Assert.Equal("World 2", main.controllerWave.worldText.text);
        // Space moves the plaque only: the field keeps the first world's meadow until the party walks on.
        Assert.Equal(1, main.backgroundController.cauntLocation);
        Assert.False(main.backgroundController.isBackgroundChanged);

        var heroes = main.party;
        // Takes the first card of the hand each time and drops it above the next hero.
        for (int i = 0; i < 3; i++) f.Drag(f.Card(0).transform.position, CardInputFixture.Above(heroes[i]));
        // Space does not send this event, so a count above 0 can only come from the won wave.
        Assert.True(f.host.RunUntil(() => GlobalEventManager.OnNextLevel.fireCount > 0, 10f), "the first wave was not won");
        // The win counts on from where Space had left the display, from wave 1 to wave 2 of world
        // 2.
        Assert.Equal("World 2 | Wave 2/6", main.controllerWave.worldText.text + " | " + main.controllerWave.waveText.text);
        // The scenery reads the world when the walk starts, so the test waits for the movement and
        // gives it one more frame before it looks.
        Assert.True(f.host.RunUntil(() => main.backgroundController.isMoving, 2f));
        f.host.Tick();
        Assert.Equal(2, main.backgroundController.cauntLocation);
        // World 2 is even and shows the changed background, whereas world 1 left the flag false
        // above.
        Assert.True(main.backgroundController.isBackgroundChanged);
    }
}
