/*
 * Writes preference files holding damaged entries, starts a game on them and checks the warnings,
 * the repaired values and what reaches the disk on quitting. The tests begin with the sound
 * entries of Progress, spoil some, and pass them to Start, which builds the file, creates the host
 * and ticks it once. Where a second host is started on the same file, it must log no warning,
 * which proves that the repair was saved and not only made in memory.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>
/// What a damaged or hand-edited preference file costs the player: every key the game reads takes a value
/// it cannot use back to its own with one warning naming it, and nothing else is lost.
/// </summary>
public sealed class StoredValueTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so no two cases share a
    /// preference file.
    /// </summary>
    private readonly TempFolder _dir = new("deckmarch-stored");

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    // A file of a player some way in, key by key.
    private static Dictionary<string, string> Progress() => new()
    {
        [GamePrefs.StartGameKey] = Entry("string", "\"0\""),
        [GamePrefs.CauntWaveKey] = Entry("int", "4"),
        [GamePrefs.CurrentLocationKey] = Entry("int", "2"),
        [GamePrefs.CurrentWaveKey] = Entry("int", "2"),
        [Records.BestWaveKey] = Entry("int", "7"),
        [Records.RunsPlayedKey] = Entry("int", "3"),
        [Records.RunInProgressKey] = Entry("int", "1"),
        [Records.RunWavesClearedKey] = Entry("int", "4"),
        [Records.WavesWonKey] = Entry("int", "12"),
        [SoundSettings.VolumeKey] = Entry("int", "40"),
    };

    /// <summary>
    /// The json text goes in as it is, so a string value must bring its own quotes, as in "\"5\"".
    /// </summary>
    private static string Entry(string type, string json) => $"{{\"type\":\"{type}\",\"value\":{json}}}";

    private GameHost Start(Dictionary<string, string> entries)
    {
        var json = string.Join(",", entries.Select(kv => $"\"{kv.Key}\":{kv.Value}"));
        return Start(json);
    }

    /// <summary>
    /// Takes the entries as raw JSON and wraps them in the version 1 envelope. The file must be
    /// written before the host is created, as the host is given only its path.
    /// </summary>
    private GameHost Start(string entries)
    {
        File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{" + entries + "}}");
        var host = GameHost.Create(new GameHostOptions { prefsPath = PrefsPath, seed = 1, storedSettings = true, logOutput = TextWriter.Null });
        host.Tick();
        return host;
    }

    /// <summary>
    /// Errors count as well, so a test that expects no warnings also fails on anything worse.
    /// </summary>
    private static List<LogEntry> Warnings(GameHost host) => host.scene.log.entries.Where(e => e.level >= LogLevel.Warning).ToList();

    // Beyond 32 bits, each of these read as its default without a word and stayed in the file.
    public static TheoryData<string, string, string, object?> OutOfRange => new()
    {
        { GamePrefs.CauntWaveKey, "int", "1000000000000000", 0 },
        { GamePrefs.CauntWaveKey, "int", "-9223372036854775808", 0 },
        { GamePrefs.CauntWaveKey, "string", "\"5\"", 0 },
        { GamePrefs.CauntWaveKey, "float", "2.5", 0 },
        { GamePrefs.CurrentLocationKey, "int", "1000000000000000", 1 },
        { GamePrefs.CurrentWaveKey, "int", "-4294967297", 1 },
        { Records.BestWaveKey, "int", "1000000000000000", 0 },
        { Records.RunInProgressKey, "int", "4294967297", 0 },
        { Records.BestEndWorldKey, "int", "1000000000000000", null },
        { Records.BestEndWaveKey, "int", "9", null },
        { SoundSettings.VolumeKey, "int", "1000000000000000", SoundSettings.DefaultVolume },
        { PlayerSettings.SpeedKey, "int", "4294967298", 1 },
    };

    /// <summary>
    /// Several numbers are picked to look usable if cut to 32 bits: 4294967297 is 2^32 + 1 and
    /// would turn into 1, and 4294967298 would turn into the speed 2. They must fall back to the
    /// default instead. A repaired value of null means that nothing is kept under the key.
    /// </summary>
    [Theory]
    [MemberData(nameof(OutOfRange))]
    public void A_stored_value_outside_its_range_is_repaired_with_a_warning_naming_it(string key, string type, string json, object? repaired)
    {
        // The one key replaced by its damaged value; the rest stays.
        var entries = Progress();
        // Adds the entry when Progress has none under that key, as with the best end world and
        // wave.
        entries[key] = Entry(type, json);
        var host = Start(entries);

        // Single also proves that the healthy entries raised no warning.
        var warning = Assert.Single(Warnings(host));
        Assert.Contains($"\"{key}\"", warning.message);
        Assert.Contains(json.Trim('"'), warning.message);
        Assert.Equal(repaired, host.scene.prefs.GetRaw(key));
        Assert.True(host.Quit());
        // Peek reads the file itself, so it has to come after Quit has reported success.
        Assert.Equal(repaired, PreferenceStore.Peek(PrefsPath).GetRaw(key));
        // Repaired once: the next start says nothing.
        var again = GameHost.Create(new GameHostOptions { prefsPath = PrefsPath, seed = 1, storedSettings = true, logOutput = TextWriter.Null });
        again.Tick();
        Assert.Empty(Warnings(again));
        Assert.True(again.Quit());
    }

    /// <summary>
    /// Three kinds of damage sit side by side: a fraction under "int", a type the store does not
    /// accept, and an object in place of a number. The values checked afterwards are those of
    /// Progress, unchanged.
    /// </summary>
    [Fact]
    public void A_bad_entry_costs_only_itself_the_records_and_progress_stay_and_the_next_start_is_quiet()
    {
        var entries = Progress();
        entries[Records.BestWaveKey] = Entry("int", "30.5");
        entries["Extra"] = Entry("bool", "true");
        entries["Nested"] = Entry("int", "{\"a\":[1,2]}");
        var host = Start(entries);

        var prefs = host.scene.prefs;
        Assert.Equal(4, prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal((2, 2), (GamePrefs.ReadLocation(prefs), GamePrefs.ReadWaveInWorld(prefs)));
        Assert.Equal((3, 12, 4), (prefs.GetInt(Records.RunsPlayedKey), prefs.GetInt(Records.WavesWonKey), prefs.GetInt(Records.RunWavesClearedKey)));
        Assert.Equal(40, host.main.soundSettings.volumePercent);
        // The best wave alone is lost, back to 0; each bad entry named once.
        Assert.Equal(0, prefs.GetInt(Records.BestWaveKey));
        var warnings = Warnings(host);
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.message.Contains("entry \"BestWave\" holds 30.5"));
        Assert.Contains(warnings, w => w.message.Contains("entry \"Extra\" has the type \"bool\""));
        Assert.Contains(warnings, w => w.message.Contains("entry \"Nested\" holds {\"a\":[1,2]}"));
        // The damage is confined to single entries, so the file as a whole must not be set aside
        // as corrupt.
        Assert.False(File.Exists(PrefsPath + ".corrupt"));
        Assert.True(host.Quit());

        var again = GameHost.Create(new GameHostOptions { prefsPath = PrefsPath, seed = 1, logOutput = TextWriter.Null });
        again.Tick();
        Assert.Empty(Warnings(again));
        Assert.Equal(12, again.scene.prefs.GetInt(Records.WavesWonKey));
        Assert.True(again.Quit());
    }

    /// <summary>
    /// Guards against a warning that quotes the stored value in full: each value here is ten
    /// million characters long.
    /// </summary>
    [Fact]
    public void A_huge_text_under_any_key_the_game_reads_gives_short_warnings()
    {
        var huge = "\"" + new string('z', 10_000_000) + "\"";
        var keys = new[] { Records.BestWaveKey, Records.TimePlayedKey, SoundSettings.VolumeKey, PlayerSettings.ReduceMotionKey, GamePrefs.CauntWaveKey };
        var entries = Progress();
        foreach (var key in keys) entries[key] = Entry("string", huge);
        // Not a key of the game, and its text contradicts its "int" type, so it adds one more
        // warning: 5 + 1 = 6.
        entries["Mistyped"] = Entry("int", huge);

        var host = Start(entries);

        var warnings = Warnings(host);
        Assert.Equal(keys.Length + 1, warnings.Count);
        foreach (var key in keys.Append("Mistyped")) Assert.Contains(warnings, w => w.message.Contains($"\"{key}\""));
        // The path's length is allowed for because it differs between machines. On failure the
        // message is cut, so the report does not print the huge text.
        Assert.All(warnings, w => Assert.True(w.message.Length < PrefsPath.Length + 300, MessageText.Cut(w.message)));
        Assert.True(host.Quit());
    }
}
