/*
 * Starts the game on different stores of saved progress and checks what it makes of them: empty,
 * filled, corrupt, out of range or impossible to write. Values are set before the first tick,
 * which is when the missing or bad ones are put right. Some tests build a GameHost on a real file
 * and read that file back, others build the MainScene on a store in memory. Writing a key, asking
 * for a save and flushing to disk are separate steps here, and several checks depend on that.
 */
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class StartupTests
{
    [Fact]
    public void FreshStoreGetsTheFourDefaultsSavedAndTheStartLine()
    {
        using var dir = new TempFolder("deckmarch-prefs");
        var path = dir.File("p.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        // The file is read straight afterwards, so the pending save has to reach the disk first.
        Assert.True(host.scene.prefs.Flush());

        var values = JsonNode.Parse(File.ReadAllText(path))!["values"]!;
        // Types differ from key to key: START_GAME, CurrentLocation and CurrentWave are stored as
        // strings, CAUNT_WAVE as a number. GetValue throws on the wrong one, so these lines check
        // the type too.
        Assert.Equal("0", values["START_GAME"]!["value"]!.GetValue<string>());
        Assert.Equal(0, values["CAUNT_WAVE"]!["value"]!.GetValue<int>());
        Assert.Equal("string", values["CurrentLocation"]!["type"]!.GetValue<string>());
        Assert.Equal("1", values["CurrentWave"]!["value"]!.GetValue<string>());
        Assert.Equal(60, host.scene.time.targetFrameRate);
        Assert.Equal(1, host.main.backgroundController.cauntLocation);
        Assert.True(host.scene.log.Contains("1" + new string('+', 33)));
    }

    [Fact]
    public void TheLocationLineAtStartIsADebugLineAndTheStartLogsNothingAboveDebug()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 });
        host.RunSeconds(1f);

        var line = Assert.Single(host.scene.log.entries, e => e.message == "1" + new string('+', 33));
        Assert.Equal(LogLevel.Debug, line.level);
        // This covers the whole first second, so a single warning at the start fails the test.
        Assert.All(host.scene.log.entries, e => Assert.Equal(LogLevel.Debug, e.level));
    }

    [Fact]
    public void ExistingProgressIsLeftUntouched()
    {
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt("CAUNT_WAVE", 5);
        prefs.SetInt("CurrentLocation", 2);
        var scene = new Scene(prefs);
        var main = MainScene.Build(scene, GameContent.Load(GameContent.DefaultDirectory()));
        scene.Tick(1 / 60f);
        Assert.Equal(5, prefs.GetInt("CAUNT_WAVE"));
        Assert.Equal(2, main.backgroundController.cauntLocation);
        // The test's own SetInt calls ask for no save and add nothing to the count, which leaves
        // one save for each of the two defaults.
        Assert.Equal(0, prefs.saveCount - 2); // only the two missing keys were written and saved
    }

    [Fact]
    public void CorruptPrefsFileIsSetAsideAndTheGameStartsFresh()
    {
        using var dir = new TempFolder("deckmarch-prefs");
        var path = dir.File("p.json");
        File.WriteAllText(path, "{ not json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        Assert.True(File.Exists(path + ".corrupt"));
        Assert.Equal("{ not json", File.ReadAllText(path + ".corrupt"));
        // The fallback of -1 tells a stored 0 from a missing key.
        Assert.Equal(0, host.scene.prefs.GetInt("CAUNT_WAVE", -1));
        Assert.Contains(host.scene.log.entries, e => e.level == LogLevel.Warning && e.message.Contains("unreadable"));
    }

    // The authored list holds 29 waves: 0 … 28.
    [Theory]
    [InlineData(1000)]
    [InlineData(29)]
    [InlineData(-1)]
    [InlineData(int.MinValue)]
    public void StoredWaveOutsideTheListIsRewrittenToZeroWithAWarningBeforeAnythingReadsIt(int stored)
    {
        // The other two keys get valid values that are not the defaults, so that a reset of all
        // progress in place of the wave alone would show.
        var prefs = PreferenceStore.InMemory();
        prefs.SetInt(GamePrefs.CauntWaveKey, stored);
        prefs.SetInt(GamePrefs.CurrentLocationKey, 3);
        prefs.SetInt(GamePrefs.CurrentWaveKey, 2);
        var scene = new Scene(prefs);
        var main = MainScene.Build(scene, GameContent.Load(GameContent.DefaultDirectory()));
        // Fixes the length the rows rest on: with 29 waves the last index is 28, so 29 is the
        // first one too high.
        Assert.Equal(29, main.waveManager.waves.Length);

        scene.Tick(1 / 60f);

        Assert.Equal(0, prefs.GetInt(GamePrefs.CauntWaveKey, -5));
        // The wave manager, its label and its one enemy all show the first wave, so the value was
        // corrected before they used it.
        Assert.Equal(0, main.waveManager.currentWave);
        Assert.Equal("Wave 1", main.waveManager.waveText.text);
        Assert.Single(main.waveManager.spawnedEnemies);
        var warning = Assert.Single(scene.log.entries, e => e.level == LogLevel.Warning);
        Assert.Contains("\"CAUNT_WAVE\"", warning.message);
        Assert.Contains(stored.ToString(System.Globalization.CultureInfo.InvariantCulture), warning.message);
        Assert.Equal(3, prefs.GetInt(GamePrefs.CurrentLocationKey));
        Assert.Equal(2, prefs.GetInt(GamePrefs.CurrentWaveKey));
        Assert.True(prefs.saveCount >= 1);
    }

    [Fact]
    public void TheLastWaveOfTheListIsKept()
    {
        var host = PartyHarness.Create();
        host.scene.prefs.SetInt(GamePrefs.CauntWaveKey, 28);
        // The harness has already started the game, so the check is run again by hand on the new
        // value. 28 is the highest index allowed and must pass without a warning.
        host.main.gamePrefs.InitializeaGamePrefs();
        Assert.Equal(28, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.DoesNotContain(host.scene.log.entries, e => e.level == LogLevel.Warning);
    }

    [Fact]
    public void QuittingKeepsKeysWrittenWithoutASaveRequest()
    {
        using var dir = new TempFolder("deckmarch-prefs");
        var path = dir.File("p.json");
        var host = GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1 });
        host.Tick();
        // What the progress display does when it counts a wave: writes, asks for no save.
        host.scene.prefs.SetInt(GamePrefs.CurrentLocationKey, 2);
        host.scene.prefs.DeleteKey(GamePrefs.CurrentWaveKey);
        // Flush succeeds and yet the file still holds "1" below, because it writes out what a save
        // was asked for and nobody asked for this change.
        Assert.True(host.scene.prefs.Flush());
        Assert.Equal("1", PreferenceStore.Open(path, new Log()).GetString(GamePrefs.CurrentLocationKey));

        // Quitting must do the save itself, for the changed key as well as for the deleted one.
        Assert.True(host.Quit());

        // A new store read from the file shows what is on disk, not what the first store still has
        // in memory.
        var again = PreferenceStore.Open(path, new Log());
        Assert.Equal(2, again.GetInt(GamePrefs.CurrentLocationKey));
        Assert.False(again.HasKey(GamePrefs.CurrentWaveKey));
    }

    [Theory]
    [InlineData("folder")]
    [InlineData("under a file")]
    public void APrefsPathThatCanNeverHoldTheFileIsRefusedBeforeTheGameIsBuilt(string kind)
    {
        using var dir = new TempFolder("deckmarch-prefs");
        File.WriteAllText(dir.File("f"), "x");
        // Either the path is itself a folder, or its parent is a plain file; in neither case can a
        // file ever be created there.
        var path = kind == "folder" ? dir.path : Path.Combine(dir.File("f"), "p.json");
        var log = new StringWriter();
        var ex = Assert.Throws<IOException>(() => GameHost.Create(new GameHostOptions { prefsPath = path, seed = 1, logOutput = log }));
        Assert.Contains(path, ex.Message);
        // The log is still empty, so the refusal came before the game wrote its start line.
        Assert.Equal("", log.ToString());
    }
}
