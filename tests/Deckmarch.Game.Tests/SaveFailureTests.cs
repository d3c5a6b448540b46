/*
 * Makes the preference store's saves throw and checks that the game goes on regardless. One theory
 * runs each saving routine against each injected failure on a host that has already ticked, then
 * flushes to learn how the write went. Another builds the scene by hand, because the failing hook
 * has to be in place before start-up makes its first save. The last test injects nothing and
 * starts from a file whose contents are awkward to write back.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>Every routine of the game that saves goes on as designed when its save fails, whatever the failure.</summary>
public sealed class SaveFailureTests : IDisposable
{
    private readonly TempFolder _dir = new("deckmarch-savefail");

    public void Dispose() => _dir.Dispose();

    private string PrefsPath => _dir.File("prefs.json");

    // Not only the disk's own errors: anything a save can throw.
    private static readonly Exception[] Failures =
        [new IOException("disk full (injected)"), new ArgumentException("bad value (injected)"), new InvalidOperationException("broken writer (injected)")];

    /// <summary>
    /// Rows carry an index into Failures rather than the exception itself, so each row is plain
    /// data: five routines by three failures give 15 rows.
    /// </summary>
    public static TheoryData<string, int> Routines()
    {
        var data = new TheoryData<string, int>();
        foreach (var routine in (string[])["next level", "restart level", "quit", "start again", "sound toggle"])
            for (int f = 0; f < Failures.Length; f++) data.Add(routine, f);
        return data;
    }

    private static void FailEverySave(PreferenceStore prefs, Exception failure) => prefs.saveStepHook = _ => throw failure;

    [Theory]
    [MemberData(nameof(Routines))]
    public void A_routine_whose_save_fails_still_does_all_it_is_for(string routine, int failure)
    {
        var host = GameHost.Create(new GameHostOptions { prefsPath = PrefsPath, seed = 1 });
        host.Tick();
        var prefs = host.scene.prefs;
        // A start of 3 makes both outcomes visible: the next level must give 4 and a restart 0,
        // and neither can be mistaken for the untouched value.
        prefs.SetInt(GamePrefs.CauntWaveKey, 3);
        FailEverySave(prefs, Failures[failure]);
        var main = host.main;

        switch (routine)
        {
            case "next level":
                main.combatSystem.NextLevel();
                Assert.Equal(4, prefs.GetInt(GamePrefs.CauntWaveKey));
                Assert.Equal(1, GlobalEventManager.OnNextLevel.fireCount);
                break;
            case "restart level":
                main.combatSystem.RestartLevel();
                host.Tick();
                // The -1 default tells a stored 0 from a missing key, which would read as -1.
                Assert.Equal(0, prefs.GetInt(GamePrefs.CauntWaveKey, -1));
                Assert.Equal(1, GlobalEventManager.OnRestartLevel.fireCount);
                Assert.True(main.restartPopup.root.activeSelf);
                break;
            case "quit":
                // Quit reports whether the progress reached the disk, so here it has to return
                // false rather than throw.
                Assert.False(host.Quit());
                break;
            case "start again":
                host.StartAgain();
                host.Tick();
                Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey, -1));
                Assert.NotSame(main, host.main);
                break;
            case "sound toggle":
                main.soundSettings.Toggle();
                Assert.False(main.soundSettings.isOn);
                break;
        }
        // The file is written off the game thread: its failure is known once the write is done.
        prefs.Flush();
        Assert.True(prefs.saveFailing);
        Assert.Contains(host.scene.log.entries, e => e.level == LogLevel.Warning && e.message.Contains(Failures[failure].Message));
        // The failure must surface as a warning only; an exception that escaped into the scene
        // would be counted here.
        Assert.Equal(0, host.scene.failureCount);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    public void The_game_starts_on_a_store_whose_saves_fail(int failure)
    {
        // The start-up writes the missing progress keys and saves each: none may stop the build.
        var log = new Log();
        var prefs = PreferenceStore.Open(PrefsPath, log);
        // Set before MainScene.Build, since the saves under test happen while the scene is being
        // built.
        FailEverySave(prefs, Failures[failure]);
        var scene = new Scene(prefs, log, new GameRandom(1));

        var main = MainScene.Build(scene, GameContent.Load(GameContent.DefaultDirectory()));
        scene.Tick(1 / 60f);

        Assert.Equal(0, prefs.GetInt(GamePrefs.CauntWaveKey, -1));
        Assert.Equal("1", prefs.GetString(GamePrefs.CurrentLocationKey));
        Assert.Equal("Wave 1", main.waveManager.waveText.text);
        Assert.Equal(0, scene.failureCount);
        // Start-up saves more than once, yet the log may hold only one warning for it all.
        Assert.Single(log.entries, e => e.level == LogLevel.Warning);
    }

    [Fact]
    public void A_file_holding_an_infinite_float_starts_the_game_and_saves_after_the_next_wave()
    {
        // 1e400 is well-formed JSON but beyond a double's range of about 1.8e308, so it reads as
        // infinity, which a JSON number cannot express when the store is written again.
        File.WriteAllText(PrefsPath, "{\"version\":1,\"values\":{\"CAUNT_WAVE\":{\"type\":\"int\",\"value\":3},"
            + "\"Speed\":{\"type\":\"float\",\"value\":1e400}}}");

        var host = GameHost.Create(new GameHostOptions { prefsPath = PrefsPath, seed = 1 });
        host.Tick();
        host.main.combatSystem.NextLevel();

        Assert.True(host.scene.prefs.Flush());
        Assert.False(host.scene.prefs.saveFailing);
        Assert.Equal(1, GlobalEventManager.OnNextLevel.fireCount);
        // A second store opened on the same path proves that the 4, one more than the 3 in the
        // file, came from disk and not from the running game's memory.
        Assert.Equal(4, PreferenceStore.Open(PrefsPath, new Log()).GetInt(GamePrefs.CauntWaveKey));
        Assert.True(host.Quit());
    }
}
