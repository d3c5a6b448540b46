using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Deckmarch.Workbench.Tests;

/// <summary>"deckmarch-workbench sim" run as a real process, the way designers and scripts run it.</summary>
public sealed class SimCommandTests
{
    internal static (int code, string stdout, string stderr) Sim(params string[] args)
    {
        return GameProcess.Run(GameProcess.WorkbenchStartInfo(["sim", .. args]), 120_000, "sim");
    }


    private static Dictionary<string, string> Summary(string stdout)
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The nine summary lines close the output, one a line.
        string[] keys = ["waves won", "waves lost", "stuck", "errors", "game time", "sim speed", "throughput", "allocated per frame", "gc collections"];
        var last = lines[^keys.Length..];
        var d = new Dictionary<string, string>();
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.StartsWith(keys[i] + ": ", last[i]);
            d[keys[i]] = last[i][(keys[i].Length + 2)..];
        }
        return d;
    }

    [Fact]
    public void Two_jobs_merge_into_one_table_and_one_summary_that_adds_up()
    {
        var (code, stdout, stderr) = Sim("--waves", "6", "--jobs", "2", "--seed", "4");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var s = Summary(stdout);
        Assert.Equal(6, int.Parse(s["waves won"]) + int.Parse(s["waves lost"]));
        Assert.Equal("0", s["stuck"]);
        Assert.Equal("0", s["errors"]);
        Assert.Matches(new Regex(@"^median \d+ bytes, mean \d+\.\d bytes$"), s["allocated per frame"]);
        Assert.Matches(new Regex(@"^[1-9]\d*\.\d x real time$"), s["throughput"]);
        // Each job played its own game from wave 0: the table holds both.
        var wave0 = Regex.Match(stdout, @"^\s+0\s+1\s+(\d+)\s", RegexOptions.Multiline);
        Assert.True(wave0.Success, stdout);
        Assert.True(int.Parse(wave0.Groups[1].Value) >= 2, stdout);
    }

    // The table's rows and the decided totals, without the lines that time the run.
    private static string Outcome(string stdout) =>
        string.Join('\n', stdout.Split('\n').Where(l => !Regex.IsMatch(l, @"^(sim speed|throughput|allocated per frame|gc collections|game time):")));

    internal static Dictionary<int, int[]> Rows(string stdout)
    {
        var rows = new Dictionary<int, int[]>();
        foreach (Match m in Regex.Matches(stdout, @"^\s+(\d+)\*?\s+(\d+)\s+(\d+)\s+(\d+)\s+(\d+)\s", RegexOptions.Multiline))
            rows[int.Parse(m.Groups[1].Value)] = [int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value)];
        return rows;
    }

    [Fact]
    public void Jobs_on_threads_of_one_process_add_up_to_the_same_jobs_played_alone()
    {
        var (code, together, stderr) = Sim("--waves", "8", "--jobs", "2", "--seed", "7", "--policy", "careless");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        var first = Sim("--waves", "4", "--seed", "7", "--policy", "careless");
        var second = Sim("--waves", "4", "--seed", "8", "--policy", "careless");

        var s = Summary(together);
        var a = Summary(first.stdout);
        var b = Summary(second.stdout);
        foreach (var key in new[] { "waves won", "waves lost", "stuck", "errors" })
            Assert.Equal(int.Parse(a[key]) + int.Parse(b[key]), int.Parse(s[key]));
        var rows = Rows(together);
        var ra = Rows(first.stdout);
        var rb = Rows(second.stdout);
        Assert.NotEmpty(rows);
        foreach (var (wave, row) in rows)
        {
            var x = ra.GetValueOrDefault(wave, [0, 0, 0, 0]);
            var y = rb.GetValueOrDefault(wave, [0, 0, 0, 0]);
            Assert.Equal([x[1] + y[1], x[2] + y[2], x[3] + y[3]], row[1..]);
        }
        Assert.Equal(Outcome(together), Outcome(Sim("--waves", "8", "--jobs", "2", "--seed", "7", "--policy", "careless").stdout));
    }

    [Fact]
    public void A_start_wave_puts_every_run_at_that_wave()
    {
        var (code, stdout, stderr) = Sim("--waves", "3", "--start-wave", "5", "--seed", "2");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.DoesNotMatch(new Regex(@"^\s+[0-4]\*?\s+\d\s", RegexOptions.Multiline), stdout);
        Assert.Matches(new Regex(@"^\s+5\s+2\s+\d+", RegexOptions.Multiline), stdout);
    }

    [Theory]
    [InlineData(new[] { "--waves", "0" }, "error: --waves must be at least 1, not 0")]
    [InlineData(new[] { "--waves", "5", "--policy", "clever" }, "error: --policy must be smart, careless or random, not \"clever\"")]
    [InlineData(new[] { "--waves", "5", "--jobs", "2", "--record", "r.script" }, "error: --record writes one game's input; it cannot be used with --jobs above 1")]
    [InlineData(new[] { "--waves", "5", "--start-wave", "99" }, "error: --start-wave must be a wave index from 0 to 28, not 99")]
    [InlineData(new[] { "--waves", "5", "--plot", "out.txt" }, "error: --plot needs a .png file name")]
    [InlineData(new[] { "--waves", "5", "--vary", "enemies.json:kinds.Zombie.baseDMGEnemy=6" }, "error: --vary enemies.json:kinds.Zombie.baseDMGEnemy=6: enemies.json kinds has no element whose \"kind\" is \"Zombie\"")]
    [InlineData(new[] { "--waves", "5", "--vary", "enemies.json:kinds.Skeleton.baseDMGEnemy=8,-3" }, "error: --vary enemies.json:kinds.Skeleton.baseDMGEnemy=-3: enemies.json: kind \"Skeleton\": field \"baseDMGEnemy\" must be at least 0, not -3")]
    [InlineData(new[] { "--waves", "5", "--vary", "enemies.json:kinds.Skeleton.baseDMGEnemy" }, "error: --vary \"enemies.json:kinds.Skeleton.baseDMGEnemy\" is not PATH=V1,V2,… (for example enemies.json:kinds.Skeleton.baseDMGEnemy=6,8,10)")]
    [InlineData(new[] { "--waves", "5", "--vary", "heroes.json:heroes.Mage.baseHPHero=40", "--record", "r.script" }, "error: --record writes one game's input; it cannot be used with --vary")]
    [InlineData(new[] { "--waves", "5", "--targets", "t.json" }, "error: --targets draws on the plot; it needs --plot")]
    [InlineData(new[] { "--waves", "5", "--plot", "p.png", "--targets", "no-such-targets.json" }, "error: --targets no-such-targets.json: Could not find file")]
    public void Bad_input_is_one_error_line_and_exit_code_2(string[] args, string expected)
    {
        var (code, _, stderr) = Sim(args);
        Assert.Equal(2, code);
        var last = stderr.Trim().Split('\n')[^1];
        if (expected.EndsWith("Could not find file")) Assert.StartsWith(expected, last);
        else Assert.Equal(expected, last);
    }

    private static string ContentCopy(string into)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(into, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(into, Path.GetRelativePath(from, f)));
        return into;
    }

    // The vary table's rows: wave index to its cells, "win% (tries)" or "-".
    private static Dictionary<int, string[]> VaryRows(string stdout, int columns)
    {
        var rows = new Dictionary<int, string[]>();
        var cell = @"\s+(\d+\.\d% \(\d+\)|-)";
        foreach (Match m in Regex.Matches(stdout, @"^\s+(\d+)\*?\s+\d+" + string.Concat(Enumerable.Repeat(cell, columns)) + @"\s*$", RegexOptions.Multiline))
            rows[int.Parse(m.Groups[1].Value)] = Enumerable.Range(2, columns).Select(g => m.Groups[g].Value).ToArray();
        return rows;
    }

    private static Dictionary<string, string> Prefixed(string stdout, string label)
    {
        var d = new Dictionary<string, string>();
        foreach (Match m in Regex.Matches(stdout, "^" + Regex.Escape($"[{label}] ") + @"([a-z ]+): (.*)$", RegexOptions.Multiline))
            d[m.Groups[1].Value] = m.Groups[2].Value.TrimEnd();
        return d;
    }

    [Fact]
    public void Vary_plays_the_same_seeds_on_each_variant_with_the_unchanged_content_first()
    {
        var temp = Directory.CreateTempSubdirectory("vary").FullName;
        try
        {
            var content = ContentCopy(Path.Combine(temp, "content"));
            var enemies = File.ReadAllText(Path.Combine(content, "enemies.json"));
            string[] common = ["--waves", "6", "--jobs", "2", "--seed", "3", "--content", content];
            var (code, stdout, stderr) = Sim([.. common, "--vary", "enemies.json:kinds.Skeleton.baseDMGEnemy=1,300", "--vary", "heroes.json:heroes.Mage.baseHPHero=60", "--plot", Path.Combine(temp, "p.png")]);
            var plain = Sim(common);

            Assert.True(code == 0, $"exit {code}: {stderr}");
            string[] labels = ["base", "Skeleton.baseDMGEnemy=1", "Skeleton.baseDMGEnemy=300", "Mage.baseHPHero=60"];
            Assert.Matches(new Regex(@"^\s+wave\s+world\s+" + string.Join(@"\s+", labels.Select(Regex.Escape)) + @"\s*$", RegexOptions.Multiline), stdout);
            // The first column is a plain run of the same seeds, wave for wave.
            var rows = VaryRows(stdout, labels.Length);
            var plainRows = Regex.Matches(plain.stdout, @"^\s+(\d+)\*?\s+\d+\s+(\d+)\s+\d+\s+\d+\s+(\d+\.\d)\s", RegexOptions.Multiline)
                .ToDictionary(m => int.Parse(m.Groups[1].Value), m => $"{m.Groups[3].Value}% ({m.Groups[2].Value})");
            Assert.NotEmpty(plainRows);
            Assert.Equal(plainRows, rows.Where(r => r.Value[0] != "-").ToDictionary(r => r.Key, r => r.Value[0]));
            // The variants play their own numbers: a skeleton that hits that hard loses some wave.
            Assert.Contains(rows.Values, r => r[2] != r[0]);
            // Every variant decided the same waves on its own, and the whole run's lines add them up.
            int won = 0;
            foreach (var label in labels)
            {
                var p = Prefixed(stdout, label);
                Assert.Equal(9, p.Count);
                Assert.Equal(6, int.Parse(p["waves won"]) + int.Parse(p["waves lost"]));
                won += int.Parse(p["waves won"]);
            }
            Assert.Equal(Summary(plain.stdout)["waves won"], Prefixed(stdout, "base")["waves won"]);
            Assert.Equal(won, int.Parse(Summary(stdout)["waves won"]));
            // The folder itself is never written.
            Assert.Equal(enemies, File.ReadAllText(Path.Combine(content, "enemies.json")));
            Assert.True(new FileInfo(Path.Combine(temp, "p.png")).Length > 10_000);
        }
        finally
        {
            Directory.Delete(temp, recursive: true);
        }
    }
}
