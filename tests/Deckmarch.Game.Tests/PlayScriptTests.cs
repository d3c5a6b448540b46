
/*
 * Replays the input scripts of scripts/play on headless hosts and checks that each runs out
 * without a failure and decides a wave. One test takes the folder as it is and refuses a file that
 * neither list names. The others hold the recorded loss and the hand-written scripts to exact
 * results, read from the event counters and the stored wave. Hand-written scripts run with seed 1
 * on fixture content built in a temporary folder; recorded ones run without either being set.
 */
namespace Deckmarch.Game.Tests;

/// <summary>The scripts in scripts/play, which show card play in the window, still play out as they say.</summary>
public class PlayScriptTests
{
    private static string Folder() => RepoPaths.Folder("scripts", "play");

    private static string Script(string name) => Path.Combine(Folder(), name + ".txt");

    // The scripts written by hand, each with what it must do (below); the recorded ones replay on the
    // content they carry the fingerprint of, which scripts/rerecord-play.sh brings up to date.
    private static readonly string[] HandWritten = ["first-wave", "merge", "hero-twice", "swap", "keyboard"];
    /// <summary>
    /// A name listed here must belong to a script with a header, and one in HandWritten to a script
    /// without.
    /// </summary>
    private static readonly string[] Recorded = ["loss"];

    /// <summary>
    /// Passes on every file name, with its extension, so a stray file of another kind fails too.
    /// Ordinal sorting keeps the cases in the same order on each machine.
    /// </summary>
    public static TheoryData<string> EveryScript()
    {
        var data = new TheoryData<string>();
        foreach (var path in Directory.GetFiles(Folder()).Order(StringComparer.Ordinal)) data.Add(Path.GetFileName(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(EveryScript))]
    public void EveryScriptInTheFolderPlaysToItsEndWithoutAFault(string file)
    {
        var name = Path.GetFileNameWithoutExtension(file);
        Assert.True(file.EndsWith(".txt") && (HandWritten.Contains(name) || Recorded.Contains(name)),
            $"scripts/play/{file} is played by no test: add it to {nameof(HandWritten)} with its numbers, or to {nameof(Recorded)} and scripts/rerecord-play.sh");
        var script = InputScript.Load(Script(name));
        // The header decides below which seed and content the host gets, so a script in the wrong
        // list is caught before it is played.
        Assert.Equal(Recorded.Contains(name), script.header.Count > 0);
        using var temp = new TempFolder("deckmarch-play");
        // A recording refused here ("recorded on other content") needs scripts/rerecord-play.sh.
        var host = GameHost.Create(new GameHostOptions
        {
            inMemoryPrefs = true,
            seed = script.header.Count > 0 ? null : 1,
            stepHook = SimIntervention.StepHook, inputScriptPath = Script(name),
            contentDirectory = script.header.Count > 0 ? null : FixtureContent.Build(temp),
        });

        Assert.True(host.RunUntil(() => host.script!.finished, 600f), "the script never ran out");
        // The last input may come before the fight is over; these seconds let the wave be decided.
        host.RunSeconds(8f);

        Assert.Equal(0, host.scene.failureCount);
        // A win and a loss both count; which of them it must be is left to the tests below.
        Assert.True(GlobalEventManager.OnNextLevel.fireCount + GlobalEventManager.OnRestartLevel.fireCount > 0, "no wave was decided");
    }

    [Fact]
    public void TheRecordedLossLosesTheFirstBossWaveAndTryAgainBringsTheFirstWaveBack()
    {
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, stepHook = SimIntervention.StepHook, inputScriptPath = Script("loss") });
        var main = host.main;

        Assert.True(host.RunUntil(() => main.restartPopup.root.activeSelf, 600f), "the party never fell");
        // Read while the defeat still shows, before the script goes on: no wave was won on the
        // way, and the stored wave is a real 0, since a missing key would give -1.
        Assert.Equal(0, GlobalEventManager.OnNextLevel.fireCount);
        Assert.Equal(0, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey, -1));
        Assert.True(host.RunUntil(() => host.script!.finished, 60f), "the script never ran out");
        host.RunSeconds(8f);

        // Still one after the script's remaining input: trying again did not lead to a second
        // defeat.
        Assert.Equal(1, GlobalEventManager.OnRestartLevel.fireCount);
        Assert.False(main.restartPopup.root.activeSelf);
        Assert.Equal(0, main.waveManager.currentWave);
        Assert.Equal("Wave 1", main.waveManager.waveText.text);
        Assert.Equal(0, host.scene.failureCount);
    }

    // Script, selects, cards picked up (pressed or by key), merges, cards taken by heroes, waves won.
    [Theory]
    [InlineData("first-wave", 0, 3, 0, 3, 1)]
    [InlineData("merge", 0, 4, 1, 3, 1)]
    [InlineData("hero-twice", 0, 4, 0, 3, 1)]
    [InlineData("swap", 2, 5, 0, 3, 1)]
    [InlineData("keyboard", 0, 3, 0, 3, 1)]
    public void EachScriptPlaysOutInTheGame(string name, int selects, int presses, int merges, int heroCards, int waves)
    {
        // The scripts win their wave only with the numbers they were written for.
        using var temp = new TempFolder("deckmarch-play");
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, stepHook = SimIntervention.StepHook, inputScriptPath = Script(name), contentDirectory = FixtureContent.Build(temp) });

        Assert.True(host.RunUntil(() => host.script!.finished, 60f), "the script never ran out");
        host.RunSeconds(8f);

        Assert.Equal(selects, GlobalEventManager.OnSelectCard.fireCount);
        // Each card picked up must also be put down, so both events share one number. In "merge" 4
        // pickups make 1 merge and 3 cards for heroes; in "hero-twice" there are also 4, but no
        // merge, so one pickup ends with no hero taking the card.
        Assert.Equal(presses, GlobalEventManager.OnDragCard.fireCount);
        Assert.Equal(presses, GlobalEventManager.OnUpCard.fireCount);
        Assert.Equal(merges, GlobalEventManager.OnMergerCard.fireCount);
        Assert.Equal(heroCards, GlobalEventManager.OnHeroCard.fireCount);
        // The stored wave starts at 0 in fresh preferences, so it equals the number of waves won.
        Assert.Equal(waves, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal(0, host.scene.failureCount);
    }
}
