/*
 * Compares text produced by the game with files stored under Snapshots. One theory plays each
 * script in scripts/play to its end and dumps the host's state as JSON; the other runs the
 * simulator with a fixed policy, seed and wave count and prints its report. Both turn line endings
 * into "\n" and hand the text to Match, which reads, writes and compares the stored files.
 */
using System.Text;
using System.Text.Json;

namespace Deckmarch.Game.Tests;

/// <summary>
/// What the game does, held whole: the state at the end of every script in scripts/play, and the tables and
/// totals of seeded simulator runs of every policy. A change that means to alter behaviour writes them again
/// with DECKMARCH_UPDATE_SNAPSHOTS=1 and shows the difference in its commit; a change that means to keep it
/// (a redesign, a speed-up) must leave them as they are.
/// </summary>
public class BehaviourSnapshotTests
{
    private static bool Updating => Environment.GetEnvironmentVariable("DECKMARCH_UPDATE_SNAPSHOTS") == "1";

    private static void Match(string name, string actual)
    {
        var path = Path.Combine(RepoPaths.Folder("tests", "Deckmarch.Game.Tests", "Snapshots"), name);
        // A missing snapshot is written and still fails the test, so a new one has to be looked
        // at; with the variable set, the file is overwritten and the test passes.
        if (Updating || !File.Exists(path))
        {
            File.WriteAllText(path, actual);
            if (!Updating) Assert.Fail($"{name} had no snapshot; wrote one, look at it and commit it");
            return;
        }
        // Only the stored side is normalised here, so callers must pass text that already uses
        // "\n".
        var expected = File.ReadAllText(path).ReplaceLineEndings("\n");
        if (expected == actual) return;
        var (e, a) = (expected.Split('\n'), actual.Split('\n'));
        // Stops at the first difference or at the end of the shorter text, where the side that ran
        // out prints as "(end)".
        int line = 0;
        while (line < e.Length && line < a.Length && e[line] == a[line]) line++;
        Assert.Fail($"{name} differs from its snapshot at line {line + 1}:\n  was: {(line < e.Length ? e[line] : "(end)")}\n  now: {(line < a.Length ? a[line] : "(end)")}");
    }

    public static TheoryData<string> Scripts()
    {
        var data = new TheoryData<string>();
        // GetFiles promises no order, so the names are sorted to list the cases alike on every
        // machine.
        foreach (var path in Directory.GetFiles(RepoPaths.Folder("scripts", "play"), "*.txt").Order(StringComparer.Ordinal))
            data.Add(Path.GetFileNameWithoutExtension(path));
        return data;
    }

    [Theory]
    [MemberData(nameof(Scripts))]
    public void EveryPlayScriptEndsInTheStateItAlwaysHas(string name)
    {
        var path = Path.Combine(RepoPaths.Folder("scripts", "play"), name + ".txt");
        var script = InputScript.Load(path);
        using var temp = new TempFolder("deckmarch-snapshot");
        // A script with a header gets neither seed nor content folder from here; one without runs
        // on seed 1 and the fixture content.
        var host = GameHost.Create(new GameHostOptions
        {
            inMemoryPrefs = true,
            seed = script.header.Count > 0 ? null : 1,
            stepHook = SimIntervention.StepHook, inputScriptPath = path,
            contentDirectory = script.header.Count > 0 ? null : FixtureContent.Build(temp),
        });
        Assert.True(host.RunUntil(() => host.script!.finished, 600f), "the script never ran out");
        // Lets what the last input set off play on before the state is dumped.
        host.RunSeconds(8f);

        var dump = StateDump.Build(host).ToJsonString(new JsonSerializerOptions { WriteIndented = true });
        Match($"play-{name}.json", dump.ReplaceLineEndings("\n") + "\n");
    }

    [Theory]
    [InlineData(SimPolicy.Smart, 1, 40)]
    [InlineData(SimPolicy.Smart, 42, 40)]
    [InlineData(SimPolicy.Careless, 1, 40)]
    [InlineData(SimPolicy.Careless, 7, 40)]
    [InlineData(SimPolicy.Random, 1, 20)]
    [InlineData(SimPolicy.Random, 5, 20)]
    public void SeededSimulatorRunsDecideTheSameWaves(SimPolicy policy, int seed, int waves)
    {
        var r = SimRunner.Run(new SimOptions { waves = waves, policy = policy, seed = seed });
        var text = new StringBuilder()
            .Append(SimReport.Table(r))
            .Append($"won {r.won}, lost {r.lost}, stuck {r.stuck}, errors {r.errors}, runs {r.runs}, runs cleared {r.runsCleared}\n")
            .Append($"game seconds {r.gameSeconds:F4}\n");
        foreach (var m in r.messages) text.Append(m).Append('\n');
        Match($"sim-{policy.ToString().ToLowerInvariant()}-{seed}.txt", text.ToString().ReplaceLineEndings("\n"));
    }
}
