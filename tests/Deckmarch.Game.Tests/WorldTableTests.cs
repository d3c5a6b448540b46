/*
 * Checks that what counts worlds uses the table in the wave content and not a built-in one.
 * ContentWithTable writes fixture content whose three waves are split into a world of one and a
 * world of two. Tests then start a GameHost on it through Host, build the scene themselves or run
 * the simulator, and compare the text or tables that come out. Stored preferences have to be in
 * place before the first tick, which is why Host takes a callback for them. One test goes the
 * other way and removes the table from the shipped waves.json, to see the default stand in.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// The worlds are the content's (waves.json): the plaque, the victory popup, the repair of a stored place, the
/// best run's line and the simulator's tables all count with the table the file gives, never one of their own.
/// </summary>
public class WorldTableTests
{
    // The fixture's three waves as two worlds, of one wave and of two; the first wave's win shows the popup.
    private const string Table = "\"wavesPerLocation\": [1, 2], \"victoryWaves\": [0], \"repeatFromLocation\": 2,";

    /// <summary>
    /// Builds the fixture content in the test's temp folder and swaps its table in the file's text,
    /// so the rest of waves.json stays as the fixture has it.
    /// </summary>
    private static string ContentWithTable(TempFolder temp)
    {
        var dir = FixtureContent.Build(temp);
        var path = Path.Combine(dir, WaveContent.FileName);
        var text = File.ReadAllText(path);
        // The fixture's own table, character for character with its line breaks and indents: one
        // world of three waves, with the popup after the last.
        const string own = "\"wavesPerLocation\": [3],\n  \"victoryWaves\": [2],\n  \"repeatFromLocation\": 1,";
        // Replace returns the text unchanged when nothing matches, so without this check a
        // reformatted fixture would leave the tests running on its own table.
        Assert.Contains(own, text);
        File.WriteAllText(path, text.Replace(own, Table));
        return dir;
    }

    private static GameHost Host(string content, Action<PreferenceStore>? stored = null)
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, contentDirectory = content });
        // The callback runs after the host is created but before any tick, so a test can plant a
        // saved state that the first tick then shows.
        stored?.Invoke(host.scene.prefs);
        return host;
    }

    private static string Plaque(GameHost host) =>
        host.main.controllerWave.worldText.text + " | " + host.main.controllerWave.waveText.text;

    [Fact]
    public void TheDesignsWorldsStandWhereTheFileGivesNone()
    {
        var shipped = GameContent.Load(GameContent.DefaultDirectory()).waves.worlds;
        Assert.Equal([3, 6, 10, 10], shipped.wavesPerLocation);
        // Victory waves are counted from 0 across all worlds. Worlds of 3, 6 and 10 waves end at
        // 2, 8 and 18, while 27 lies inside the fourth world (19 to 28), so this list does not
        // simply follow from the lengths.
        Assert.Equal([2, 8, 18, 27], shipped.victoryWaves);
        Assert.Equal(3, shipped.repeatFromLocation);

        using var temp = new TempFolder("deckmarch-worlds");
        var dir = temp.path;
        var text = File.ReadAllText(Path.Combine(GameContent.DefaultDirectory(), WaveContent.FileName));
        // The pattern removes from the field's name to the end of its line, so each of the three
        // fields has to stand on one line in the shipped file.
        foreach (var field in new[] { "wavesPerLocation", "victoryWaves", "repeatFromLocation" })
            text = System.Text.RegularExpressions.Regex.Replace(text, $"\"{field}\": [^\\n]*\\n", "");
        Assert.DoesNotContain("victoryWaves\":", text);
        File.WriteAllText(Path.Combine(dir, WaveContent.FileName), text);
        // The temp folder holds only waves.json, so the enemies come from the shipped content.
        var given = WaveContent.Load(dir, EnemyContent.Load(GameContent.DefaultDirectory(), TestCards.sprites)).worlds;

        Assert.Equal(WorldTable.Default.wavesPerLocation, given.wavesPerLocation);
        Assert.Equal(WorldTable.Default.victoryWaves, given.victoryWaves);
        Assert.Equal(WorldTable.Default.repeatFromLocation, given.repeatFromLocation);
    }

    [Fact]
    public void ThePlaqueCountsTheContentsWorldsAndGoesOnFromItsRepeatingWorld()
    {
        using var temp = new TempFolder("deckmarch-worlds");
        var host = Host(ContentWithTable(temp));
        host.Tick();
        var shown = new List<string> { Plaque(host) };
        // Each press of Space, followed by a tick, moves the game on by one wave; the plaque is
        // read after each.
        for (int i = 0; i < 4; i++)
        {
            host.scene.input.KeyDown(Key.Space);
            host.Tick();
            shown.Add(Plaque(host));
        }

        // World 1 has its single wave, then world 2 its two. After the third wave the count
        // returns to world 2, not world 1, because repeatFromLocation is 2.
        Assert.Equal(["World 1 | Wave 1/1", "World 2 | Wave 1/2", "World 2 | Wave 2/2", "World 2 | Wave 1/2", "World 2 | Wave 2/2"], shown);
    }

    /// <summary>
    /// Wave 0 is in this table's victory list and wave 2 is not, though wave 2 is the popup's wave
    /// in the fixture's own table; a count by that one would fail both cases.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(2, false)]
    public void TheVictoryPopupFollowsTheContentsVictoryWaves(int wave, bool popup)
    {
        using var temp = new TempFolder("deckmarch-worlds");
        var host = Host(ContentWithTable(temp), prefs => prefs.SetInt(GamePrefs.CauntWaveKey, wave));
        PartyHarness.RunUntilHalted(host);
        var main = host.main;
        PartyHarness.WinTheFight(main);

        Assert.Equal(popup, main.victoryPopup.root.activeSelf);
        // Winning leads to one of two outcomes: the popup opens and the next-level event has not
        // fired, or the event has fired once and the popup stays closed.
        Assert.Equal(popup ? 0 : 1, GlobalEventManager.OnNextLevel.fireCount);
    }

    // World 3 and a third wave of world 1 are places of the design's own table, not of this one.
    [Theory]
    [InlineData(3, 1, "saved \"CurrentLocation\" is 3, not a world from 1 to 2")]
    [InlineData(1, 2, "saved \"CurrentWave\" is 2, not a wave from 1 to 1 of world 1")]
    public void AStoredPlaceOutsideTheContentsWorldsIsRepaired(int location, int wave, string warning)
    {
        using var temp = new TempFolder("deckmarch-worlds");
        var prefs = PreferenceStore.InMemory();
        // Both values are stored counting from 1, unlike the wave indexes of victoryWaves, which
        // start at 0.
        prefs.SetInt(GamePrefs.CurrentLocationKey, location);
        prefs.SetInt(GamePrefs.CurrentWaveKey, wave);
        var scene = new Scene(prefs);
        var main = MainScene.Build(scene, GameContent.Load(ContentWithTable(temp)));
        scene.Tick(1 / 60f);

        Assert.Equal("World 1 | Wave 1/1", main.controllerWave.worldText.text + " | " + main.controllerWave.waveText.text);
        // Assert.Single also fails on a second warning, so one bad place must be reported once.
        Assert.Contains(warning, Assert.Single(scene.log.entries, e => e.level == LogLevel.Warning).message);
    }

    // Where the best run ended is a place of the plaque: World 1-2 is one of the design's, not of this table.
    [Theory]
    [InlineData(2, 2, "Best: 2 waves, ended at World 2-2")]
    [InlineData(1, 2, "Best: 2 waves")]
    public void TheBestRunsEndIsAPlaceOfTheContentsWorlds(int world, int wave, string line)
    {
        using var temp = new TempFolder("deckmarch-worlds");
        var host = Host(ContentWithTable(temp), prefs =>
        {
            // The wave count is the same in both cases. World 2 has a second wave, so the line
            // names the place; world 1 has only one, so the line keeps the count and drops the
            // place.
            prefs.SetInt(Records.BestWaveKey, 2);
            prefs.SetInt(Records.BestEndWorldKey, world);
            prefs.SetInt(Records.BestEndWaveKey, wave);
        });
        host.Tick();

        Assert.Equal(line, host.main.records.pauseLine.text);
    }

    [Fact]
    public void TheSimulatorsTablesAndTargetsAreInTheContentsWorlds()
    {
        using var temp = new TempFolder("deckmarch-worlds");
        var content = ContentWithTable(temp);
        var r = SimRunner.Run(new SimOptions { waves = 3, policy = SimPolicy.Smart, seed = 3, contentDirectory = content, stuckDirectory = temp.File("stuck") });
        // The table is read for three waves below, so the run has to win all three first.
        Assert.Equal(3, r.won);

        // Index, the flag's wave, then the plaque's world and place in it.
        var rows = SimReport.Table(r).Split('\n').Skip(2).Take(3).Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).Select(c => new[] { c[0], c[2] }).ToArray();
        // Wave 0 falls in world 1, waves 1 and 2 in world 2. The star is joined to the index, so
        // splitting on spaces keeps the columns in step.
        Assert.Equal([["0*", "1"], ["1", "2"], ["2", "2"]], rows);

        var targets = temp.File("targets.json");
        File.WriteAllText(targets, "{ \"worlds\": { \"2\": [10, 90] }, \"bosses\": [40, 60] }");
        var t = SimTargets.Load(targets, r.worlds);
        // Wave 0 takes the bosses' range, although the file gives none for world 1; wave 2 takes
        // the range of world 2.
        Assert.Equal((40.0, 60.0), t.For(0));
        Assert.Equal((10.0, 90.0), t.For(2));
        // The run's table has two worlds, so a target for a third is refused with an error that
        // names the file and the valid range.
        File.WriteAllText(targets, "{ \"worlds\": { \"3\": [10, 90] } }");
        Assert.Equal("targets.json: field \"worlds\" names world \"3\"; the worlds are 1 to 2",
            Assert.Throws<ContentException>(() => SimTargets.Load(targets, r.worlds)).Message);
    }
}
