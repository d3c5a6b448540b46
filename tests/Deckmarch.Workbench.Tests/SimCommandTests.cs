/*
 * Starts the workbench's sim command as a separate process and checks its exit code, its text and
 * the files it writes. Sim starts a run, and Summary, Rows, Csv and Prefixed turn the output into
 * dictionaries keyed by the names or wave indexes printed there. Several tests compare two or more
 * runs, so they rest on one seed giving the same play in each process. Tests that write files or
 * change content work in a temporary folder of their own.
 */
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Deckmarch.Workbench.Tests;

/// <summary>"deckmarch-workbench sim" run as a real process, the way designers and scripts run it.</summary>
public sealed class SimCommandTests
{
    /// <summary>
    /// Returns the exit code unchecked, so that tests of refused input can use it too. A caller
    /// that expects success asserts code 0 first, with stderr as the message, before it reads the
    /// output.
    /// </summary>
    internal static (int code, string stdout, string stderr) Sim(params string[] args)
    {
        return GameProcess.Run(GameProcess.WorkbenchStartInfo(["sim", .. args]), 120_000, "sim");
    }


    /// <summary>
    /// Reads the whole run's summary from the end of stdout, as texts keyed by line name. The names
    /// must come in exactly this order with nothing printed after them; a line added, dropped or
    /// moved fails here, in each test that calls this.
    /// </summary>
    private static Dictionary<string, string> Summary(string stdout)
    {
        var lines = stdout.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        // The nine summary lines close the output, one a line.
        string[] keys = ["waves won", "waves lost", "stuck", "errors", "game time", "sim speed", "throughput", "allocated per frame", "gc collections"];
        // Counting from the end skips the tables and notes above, however long they are. Output of
        // fewer than nine lines throws here.
        var last = lines[^keys.Length..];
        var d = new Dictionary<string, string>();
        for (int i = 0; i < keys.Length; i++)
        {
            Assert.StartsWith(keys[i] + ": ", last[i]);
            // The 2 steps over the colon and the space: in "stuck: 0" the name is 5 long, so the
            // value starts at position 7 and is "0".
            d[keys[i]] = last[i][(keys[i].Length + 2)..];
        }
        return d;
    }

    /// <summary>
    /// The seed fixes the play but the test fixes no win count: it asks only that wins and losses
    /// together make the 6 waves requested, so two jobs share that number and don't play 6 each.
    /// </summary>
    [Fact]
    public void Two_jobs_print_one_table_and_one_summary_that_adds_up()
    {
        var (code, stdout, stderr) = Sim("--waves", "6", "--jobs", "2", "--seed", "4");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var s = Summary(stdout);
        Assert.Equal(6, int.Parse(s["waves won"]) + int.Parse(s["waves lost"]));
        Assert.Equal("0", s["stuck"]);
        Assert.Equal("0", s["errors"]);
        Assert.Matches(new Regex(@"^median \d+ bytes, mean \d+\.\d bytes$"), s["allocated per frame"]);
        // The first digit must be 1 to 9, so a throughput below real time, such as "0.8 x real
        // time", fails.
        Assert.Matches(new Regex(@"^[1-9]\d*\.\d x real time$"), s["throughput"]);
        Assert.True(Rows(stdout).ContainsKey(0), stdout);
    }

    // The table and every counted line, without the lines that time the run.
    private static string Outcome(string stdout) =>
        string.Join('\n', stdout.Split('\n').Where(l => !Regex.IsMatch(l, @"^(sim speed|throughput|allocated per frame|gc collections):")));

    /// <summary>The plain wave table's rows: index to world, tries, wins, losses (the flag's wave is the index + 1).</summary>
    internal static Dictionary<int, int[]> Rows(string stdout)
    {
        // A later row with the same index replaces the earlier one, so this suits output with a
        // single wave table.
        var rows = new Dictionary<int, int[]>();
        // The groups are index, wave, world, tries, wins and losses; a star after the index and
        // the plaque's "3/6" are matched but not kept. A line "5 6 2 3/6 4 3 1 …" becomes rows[5]
        // = [2, 4, 3, 1].
        foreach (Match m in Regex.Matches(stdout, @"^\s*(\d+)\*?\s+(\d+)\s+(\d+) \d+/\d+\s+(\d+)\s+(\d+)\s+(\d+)\s", RegexOptions.Multiline))
        {
            // A line whose second number is not the first plus one fails the test instead of
            // passing as a wave row.
            Assert.Equal(int.Parse(m.Groups[1].Value) + 1, int.Parse(m.Groups[2].Value));
            rows[int.Parse(m.Groups[1].Value)] = [int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value), int.Parse(m.Groups[5].Value), int.Parse(m.Groups[6].Value)];
        }
        return rows;
    }

    /// <summary>A --csv file's rows, by its header's names.</summary>
    internal static List<Dictionary<string, string>> Csv(string path)
    {
        // The file's lines end in CR LF. With bare line feeds the text would stay one piece, be
        // taken for the header and give no rows.
        var lines = File.ReadAllText(path).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // Cells are paired with header names by position, so tests look columns up by name and a
        // reordered file still reads correctly.
        var names = lines[0].Split(',');
        // The labels of these tests hold no comma: a plain split reads them.
        return lines.Skip(1).Select(l => names.Zip(l.Split(',')).ToDictionary(p => p.First, p => p.Second)).ToList();
    }

    /// <summary>
    /// Plays one seed with one job, then with 2 and 4, and compares the texts after Outcome has
    /// dropped the four lines that measure the machine and so differ from run to run. The wave
    /// table and the counts must match exactly, whichever job finished first.
    /// </summary>
    [Fact]
    public void Any_number_of_jobs_prints_the_same_table_and_counts_line_for_line()
    {
        var (code, alone, stderr) = Sim("--waves", "12", "--seed", "7", "--policy", "careless");
        Assert.True(code == 0, $"exit {code}: {stderr}");
        // Makes sure there is a table and a counted line to compare: two outputs lacking both
        // could be equal without proving anything.
        Assert.NotEmpty(Rows(alone));
        Assert.Contains("game time: ", alone);
        foreach (var jobs in new[] { "2", "4" })
            Assert.Equal(Outcome(alone), Outcome(Sim("--waves", "12", "--jobs", jobs, "--seed", "7", "--policy", "careless").stdout));
        // Another seed must change the outcome; otherwise the equalities above would also hold for
        // a sim that ignored its seed.
        Assert.NotEqual(Outcome(alone), Outcome(Sim("--waves", "12", "--jobs", "2", "--seed", "8", "--policy", "careless").stdout));
    }

    /// <summary>
    /// World 1 holds indexes 0 to 2, so index 5 is the third wave of World 2; the row must show all
    /// three ways of counting it.
    /// </summary>
    [Fact]
    public void A_start_wave_puts_every_run_at_that_wave()
    {
        var (code, stdout, stderr) = Sim("--waves", "3", "--start-wave", "5", "--seed", "2");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var rows = Rows(stdout);
        // No row may lie below the start: a run that began at index 0 would add one there.
        Assert.Equal(5, rows.Keys.Min());
        // Index 5 is the flag's Wave 6, the plaque's World 2 Wave 3/6.
        Assert.Matches(new Regex(@"^\s*5\s+6\s+2 3/6\s+\d+", RegexOptions.Multiline), stdout);
        Assert.Equal(2, rows[5][0]);
    }

    /// <summary>
    /// Each case gives the arguments after "sim" and the error they must produce. Wave indexes end
    /// at 28, so 29 is the first one refused. In a list of values the message names the one at
    /// fault: "8,-3" is reported as "=-3". The file names given here are never created, since each
    /// command is refused.
    /// </summary>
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
    [InlineData(new[] { "--waves", "5", "--plot", "p.png", "--targets", "no-such-targets.json" }, "error: --targets no-such-targets.json: Could not find file")]
    [InlineData(new[] { "--waves", "5", "--targets", "no-such-targets.json" }, "error: --targets no-such-targets.json: Could not find file")]
    [InlineData(new[] { "--waves", "5", "--csv", "out.txt" }, "error: --csv needs a .csv file name")]
    [InlineData(new[] { "--waves", "5", "--json", "out.csv" }, "error: --json needs a .json file name")]
    [InlineData(new[] { "--waves", "5", "--precision", "0" }, "error: --precision takes points of survival above 0 and at most 50, such as 2, not \"0\"")]
    [InlineData(new[] { "--waves", "5", "--precision", "NaN" }, "error: --precision takes points of survival above 0 and at most 50, such as 2, not \"NaN\"")]
    [InlineData(new[] { "--waves", "5", "--precision", "80" }, "error: --precision takes points of survival above 0 and at most 50, such as 2, not \"80\"")]
    [InlineData(new[] { "--waves", "5", "--list-runs", "0" }, "error: --list-runs must be at least 1, not 0")]
    [InlineData(new[] { "--waves", "5", "--last-wave", "29" }, "error: --last-wave must be a wave index from 0 (the start) to 28, not 29")]
    [InlineData(new[] { "--waves", "5", "--start-wave", "9", "--last-wave", "8" }, "error: --last-wave must be a wave index from 9 (the start) to 28, not 8")]
    [InlineData(new[] { "--waves", "5", "--precision-worlds", "3" }, "error: --precision-worlds says which worlds --precision waits for; it needs --precision")]
    [InlineData(new[] { "--waves", "5", "--precision", "5", "--precision-worlds", "5" }, "error: --precision-worlds takes worlds from 1 to 4, such as 3 or 3,4, not \"5\"")]
    [InlineData(new[] { "--waves", "5", "--precision", "5", "--precision-worlds", "3,x" }, "error: --precision-worlds takes worlds from 1 to 4, such as 3 or 3,4, not \"3,x\"")]
    [InlineData(new[] { "--waves", "5", "--grid", "--vary", "heroes.json:heroes.Mage.baseHPHero=40" }, "error: --grid plays the cross product of several --vary lists; give it two or more")]
    [InlineData(new[] { "--waves", "5", "--vary", "heroes.json:heroes.Mage.baseHPHero=NaN" }, "error: --vary heroes.json:heroes.Mage.baseHPHero: \"NaN\" is not a number")]
    [InlineData(new[] { "--waves", "5", "--vary", "heroes.json:heroes.Mage.baseHPHero=Infinity" }, "error: --vary heroes.json:heroes.Mage.baseHPHero: \"Infinity\" is not a number")]
    [InlineData(new[] { "--waves", "5", "--vary", "heroes.json:heroes.Mage=3" }, "error: --vary heroes.json:heroes.Mage=3: heroes.json heroes[2] is an object, not a number; its numbers are baseHPHero, baseArmorHero, baseDMGHero, so it cannot be varied")]
    [InlineData(new[] { "--waves", "5", "--vary", "heroes.json:heroes.Mage.baseHPHero=40:30" }, "error: --vary heroes.json:heroes.Mage.baseHPHero: range \"40:30\" runs downwards; write its lower end first")]
    [InlineData(new[] { "--waves", "5", "--content", "no-such-folder" }, "error: content folder")]
    public void Bad_input_is_one_error_line_and_exit_code_2(string[] args, string expected)
    {
        var (code, _, stderr) = Sim(args);
        Assert.Equal(2, code);
        // Trim takes off the closing line break; without it the last piece of the split would be
        // empty.
        var last = stderr.Trim().Split('\n')[^1];
        // These messages go on past the expected text with a path, so only their beginning is
        // compared. All others must match to the last character.
        if (expected.EndsWith("Could not find file") || expected.EndsWith("content folder")) Assert.StartsWith(expected, last);
        else Assert.Equal(expected, last);
    }

    /// <summary>
    /// Copies the content folder that lies beside the test assembly, so a test can edit or name its
    /// copy without touching the one other tests play. Returns the target path for use in the
    /// caller's expression. The target must not hold these files yet, as File.Copy refuses to
    /// overwrite.
    /// </summary>
    private static string ContentCopy(string into)
    {
        var from = Path.Combine(AppContext.BaseDirectory, "content");
        // Folders come first because File.Copy does not create them.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(Path.Combine(into, Path.GetRelativePath(from, dir)));
        foreach (var f in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(f, Path.Combine(into, Path.GetRelativePath(from, f)));
        return into;
    }

    /// <summary>
    /// Collects one variant's own summary lines: "[base] waves won: 4" gives "waves won" the value
    /// "4" for the label "base". Lines without that prefix, such as the whole run's summary, are
    /// left out.
    /// </summary>
    private static Dictionary<string, string> Prefixed(string stdout, string label)
    {
        var d = new Dictionary<string, string>();
        // The label is escaped because its brackets and dots mean something else in a pattern. The
        // closing bracket keeps "baseDMGEnemy=1" from also matching "baseDMGEnemy=10".
        foreach (Match m in Regex.Matches(stdout, "^" + Regex.Escape($"[{label}] ") + @"([a-z ]+): (.*)$", RegexOptions.Multiline))
            d[m.Groups[1].Value] = m.Groups[2].Value.TrimEnd();
        return d;
    }

    /// <summary>
    /// Plays one run with two --vary lists and one plain run with the same waves, jobs, seed and
    /// content. The plain run supplies the numbers that the varied run's base must repeat.
    /// </summary>
    [Fact]
    public void Vary_plays_the_same_seeds_on_each_variant_with_the_unchanged_content_first()
    {
        using var folder = new Deckmarch.Game.Tests.TempFolder("vary");
        var temp = folder.path;
        var content = ContentCopy(Path.Combine(temp, "content"));
        var enemies = File.ReadAllText(Path.Combine(content, "enemies.json"));
        string[] common = ["--waves", "6", "--jobs", "2", "--seed", "3", "--content", content];
        var csv = Path.Combine(temp, "vary.csv");
        var (code, stdout, stderr) = Sim([.. common, "--vary", "enemies.json:kinds.Skeleton.baseDMGEnemy=1,300", "--vary", "heroes.json:heroes.Mage.baseHPHero=60", "--plot", Path.Combine(temp, "p.png"), "--csv", csv]);
        var plainCsv = Path.Combine(temp, "plain.csv");
        var plain = Sim([.. common, "--csv", plainCsv]);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // The lists are not crossed without --grid: two values and one value make three variants,
        // and base makes four.
        string[] labels = ["base", "Skeleton.baseDMGEnemy=1", "Skeleton.baseDMGEnemy=300", "Mage.baseHPHero=60"];
        // Each variant named once in the table of what it changed, the shipped number beside its own.
        Assert.Matches(new Regex(@"^\s+Skeleton\.baseDMGEnemy=300\s+[0-9a-f]{16}\s+Skeleton\.baseDMGEnemy 8 → 300$", RegexOptions.Multiline), stdout);
        var rows = Csv(csv);
        // Distinct keeps the order of first appearance, so this checks the order of the variants
        // too, base first and the rest as given.
        Assert.Equal(labels, rows.Select(r => r["variant"]).Distinct());
        // The base is a plain run of the same seeds, wave for wave.
        string Cells(IEnumerable<Dictionary<string, string>> of) => string.Join("\n", of.Select(r => $"{r["wave"]} {r["tries"]} {r["wins"]} {r["win_pct"]} {r["win_low"]}"));
        Assert.Equal(Cells(Csv(plainCsv)), Cells(rows.Where(r => r["variant"] == "base")));
        // The equality above would also hold if no wave had been tried, so at least one base row
        // must have tries.
        Assert.Contains(rows, r => r["variant"] == "base" && r["tries"] != "0");
        // The variants play their own numbers: a skeleton that hits that hard loses some wave.
        Assert.Contains(rows, r => r["variant"] == "Skeleton.baseDMGEnemy=300" && r["wins"] != r["tries"]);
        // Every variant decided the same waves on its own, and the whole run's lines add them up.
        int won = 0;
        foreach (var label in labels)
        {
            var p = Prefixed(stdout, label);
            // A variant prints the same nine lines as the whole run.
            Assert.Equal(9, p.Count);
            // --waves counts for each variant by itself: each of the four decides 6 waves, 24 in
            // all.
            Assert.Equal(6, int.Parse(p["waves won"]) + int.Parse(p["waves lost"]));
            won += int.Parse(p["waves won"]);
        }
        Assert.Equal(Summary(plain.stdout)["waves won"], Prefixed(stdout, "base")["waves won"]);
        // The summary without a prefix covers the whole run, so its wins are the sum over the four
        // labels.
        Assert.Equal(won, int.Parse(Summary(stdout)["waves won"]));
        // The folder itself is never written.
        Assert.Equal(enemies, File.ReadAllText(Path.Combine(content, "enemies.json")));
        // The picture is not decoded; its size stands as the sign that something was drawn.
        Assert.True(new FileInfo(Path.Combine(temp, "p.png")).Length > 10_000);
    }
    [Fact]
    public void The_first_line_names_the_folder_played_and_its_fingerprint_and_the_default_is_the_source_trees_content()
    {
        // A source tree of its own: the solution file, a content/ whose Mage has 2 health, and the workbench
        // in a folder below it beside a build's copy of the content as shipped.
        using var folder = new Deckmarch.Game.Tests.TempFolder("tree");
        var tree = folder.path;
        File.WriteAllText(Path.Combine(tree, "Deckmarch.slnx"), "<Solution />");
        var content = ContentCopy(Path.Combine(tree, "content"));
        var heroes = Path.Combine(content, "heroes.json");
        // Replace leaves the text as it is when the shipped wording differs. The check further
        // down that the two fingerprints differ would then fail.
        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"typeHero\": \"Mage\", \"baseHPHero\": 30", "\"typeHero\": \"Mage\", \"baseHPHero\": 2"));
        var bin = Directory.CreateDirectory(Path.Combine(tree, "src", "bin")).FullName;
        // Takes only the files at the top level, which the copied workbench needs beside it; two
        // folders are linked below, and the content is copied separately.
        foreach (var f in Directory.GetFiles(AppContext.BaseDirectory)) File.Copy(f, Path.Combine(bin, Path.GetFileName(f)));
        foreach (var d in new[] { "runtimes", "PlotFont" })
            Directory.CreateSymbolicLink(Path.Combine(bin, d), Path.Combine(AppContext.BaseDirectory, d));
        ContentCopy(Path.Combine(bin, "content"));
        // No --content is given: the run has to choose between the tree's content and the copy
        // beside the program.
        var psi = GameProcess.WorkbenchStartInfo("sim", "--waves", "6", "--seed", "5");
        // The first argument is the path of the workbench's dll. Swapping it makes the process
        // start from inside the tree built here.
        psi.ArgumentList[0] = Path.Combine(bin, "deckmarch-workbench.dll");

        var (code, stdout, stderr) = GameProcess.Run(psi, 120_000, "sim");
        // The comparison run names its folder outright, so it plays the shipped numbers with the
        // same waves and seed.
        var shipped = Sim("--waves", "6", "--seed", "5", "--content", Path.Combine(bin, "content"));

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Equal($"content: {content}, fingerprint {ContentHash.Of(content)}", stdout.Split('\n')[0]);
        Assert.StartsWith($"content: {Path.Combine(bin, "content")}, fingerprint {ContentHash.Of(Path.Combine(bin, "content"))}", shipped.stdout);
        // Proves the edit took effect: with equal fingerprints the first line could not tell which
        // folder was played by its content.
        Assert.NotEqual(ContentHash.Of(content), ContentHash.Of(Path.Combine(bin, "content")));
        // The Mage with 2 health played: the party loses what the shipped one wins.
        Assert.True(int.Parse(Summary(stdout)["waves lost"]) > int.Parse(Summary(shipped.stdout)["waves lost"]), stdout + shipped.stdout);
    }

    [Fact]
    public void Targets_are_judged_in_the_text_and_the_csv_and_json_are_written_beside_it()
    {
        using var folder = new Deckmarch.Game.Tests.TempFolder("outputs");
        var temp = folder.path;
        var targets = Path.Combine(temp, "targets.json");
        // The bands are set to make the verdicts plain: 0 to 100 takes in every possible survival,
        // while 0 to 0.1 leaves no room for a boss that is beaten more than very rarely.
        File.WriteAllText(targets, """{ "worlds": { "1": [0, 100], "2": [99.9, 100] }, "bosses": [0, 0.1] }""");
        // The folder "deep" does not exist yet, so the command has to create it for its outputs.
        var csv = Path.Combine(temp, "deep", "waves.csv");
        var json = Path.Combine(temp, "deep", "all.json");
        var (code, stdout, stderr) = Sim("--waves", "20", "--seed", "2", "--targets", targets, "--csv", csv, "--json", json);

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Matches(new Regex(@"^\s+world 1 \(waves 0-2\)\s+0-100\s+\d+\.\d\s+\[[\d.]+, [\d.]+\]\s+pass$", RegexOptions.Multiline), stdout);
        Assert.Matches(new Regex(@"^\s+boss 2 \(Wave 3\)\s+0-0\.1\s+\d+\.\d\s+\[[\d.]+, [\d.]+\]\s+fail$", RegexOptions.Multiline), stdout);
        // One row for each wave index from 0 to 28, although only 20 waves are played: waves
        // nobody reached have a row too.
        Assert.Equal(29, Csv(csv).Count);
        var doc = System.Text.Json.Nodes.JsonNode.Parse(File.ReadAllText(json))!;
        Assert.Equal("pass", doc["variants"]![0]!["targets"]![0]!["verdict"]!.GetValue<string>());
        // The text and the JSON must agree: element 1 of a row holds the tries, here those of wave
        // index 0. Without --vary the first variant is the plain run.
        Assert.Equal(Rows(stdout)[0][1], doc["variants"]![0]!["waves"]![0]!["tries"]!.GetValue<int>());
    }

    /// <summary>
    /// Puts an ordinary file where the output's folder would have to be, so the folder cannot be
    /// created.
    /// </summary>
    [Fact]
    public void An_output_that_cannot_be_written_stops_the_sim_before_it_plays()
    {
        using var folder = new Deckmarch.Game.Tests.TempFolder("outputs");
        var temp = folder.path;
        var file = Path.Combine(temp, "a file");
        File.WriteAllText(file, "");
        foreach (var (flag, name) in new[] { ("--csv", "w.csv"), ("--json", "w.json"), ("--report", "w.html"), ("--plot", "w.png") })
        {
            var (code, _, stderr) = Sim("--waves", "20000", flag, Path.Combine(file, name));
            Assert.Equal(2, code);
            Assert.Equal($"error: {flag} {Path.Combine(file, name)}: {file} is a file, not a folder", stderr.Trim().Split('\n')[^1]);
        }
    }

    /// <summary>
    /// A wide margin makes the runs stop well before 20,000 waves, and the number in the message
    /// must equal the wins plus losses of the same output.
    /// </summary>
    [Fact]
    public void Precision_stops_once_every_worlds_survival_is_that_sure_and_says_which_stopped_it()
    {
        var (code, stdout, stderr) = Sim("--waves", "20000", "--seed", "3", "--precision", "45");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        var decided = int.Parse(Summary(stdout)["waves won"]) + int.Parse(Summary(stdout)["waves lost"]);
        // The upper end is one less than the waves asked for, so a run that played them all fails.
        Assert.InRange(decided, 1, 19_999);
        Assert.Contains($"precision: stopped after {decided} waves, every world's survival within ±45 points", stdout);

        // One world is sure sooner than all four.
        int Decided(string text) => int.Parse(Summary(text)["waves won"]) + int.Parse(Summary(text)["waves lost"]);
        // Both runs share seed and margin and differ only in the worlds they wait for, which makes
        // their wave counts comparable.
        var world1 = Sim("--waves", "20000", "--seed", "3", "--precision", "20", "--precision-worlds", "1");
        var every = Sim("--waves", "20000", "--seed", "3", "--precision", "20");
        Assert.Contains($"precision: stopped after {Decided(world1.stdout)} waves, world 1's survival within ±20 points", world1.stdout);
        Assert.Contains($"precision: stopped after {Decided(every.stdout)} waves, every world's survival within ±20 points", every.stdout);
        Assert.True(Decided(world1.stdout) < Decided(every.stdout), world1.stdout + every.stdout);

        // Ten waves are far too few for a margin of 1 point, so this run must reach its wave limit
        // and name the world with the widest margin.
        var all = Sim("--waves", "10", "--seed", "3", "--precision", "1");
        Assert.Matches(new Regex(@"^precision: played all 10 waves before every world's survival was within ±1 points \(the widest: world \d", RegexOptions.Multiline), all.stdout);
    }

    /// <summary>
    /// The range 26:34:4 stands for 26, 30 and 34. The shipped Mage has 30, which base already
    /// plays, so that step is dropped with a note on stderr and two variants remain.
    /// </summary>
    [Fact]
    public void A_shipped_value_is_left_out_with_a_note_and_a_range_plays_its_steps()
    {
        var (code, stdout, stderr) = Sim("--waves", "3", "--vary", "heroes.json:heroes.Mage.baseHPHero=26:34:4");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains("note: --vary Mage.baseHPHero=30: the content's own value, which base plays; left out", stderr);
        // Each variant prints one such line, so the labels found are the variants played, in
        // order.
        Assert.Equal(["base", "Mage.baseHPHero=26", "Mage.baseHPHero=34"],
            Regex.Matches(stdout, @"^\[([^\]]+)\] waves won:", RegexOptions.Multiline).Select(m => m.Groups[1].Value));
    }

    /// <summary>
    /// Checks the two commands printed under each lost run. "watch" replays it from index 0 under
    /// the smart policy at speed 4; "play" starts at the wave that was lost and has no --autoplay.
    /// </summary>
    [Fact]
    public void List_runs_gives_each_listed_run_the_commands_that_show_it_in_the_window()
    {
        var (code, stdout, stderr) = Sim("--waves", "30", "--seed", "6", "--list-runs", "1", "--vary", "heroes.json:heroes.Mage.baseHPHero=34");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        // The commands repeat the content folder, so it is read from the output's first line.
        var content = Regex.Match(stdout, "^content: (.*), fingerprint").Groups[1].Value;
        // The groups are label, seed, index of the lost wave, watch command and play command. A
        // seed may be negative.
        var lost = Regex.Matches(stdout, @"^  \[(base|Mage\.baseHPHero=34)\] seed (-?\d+), from index 0, lost at index (\d+) \(Wave \d+, World \d Wave \d+/\d+\)\n    watch: (.*)\n    play:  (.*)$", RegexOptions.Multiline);
        // The loop below checks nothing when no run is listed, so this seed and these 30 waves
        // must yield at least one loss.
        Assert.NotEmpty(lost);
        foreach (Match m in lost)
        {
            string seed = m.Groups[2].Value, wave = m.Groups[3].Value;
            // A variant's commands carry its --vary so that the game plays the changed number;
            // base has nothing to add.
            var vary = m.Groups[1].Value == "base" ? "" : " --vary heroes.json:heroes.Mage.baseHPHero=34";
            Assert.Equal($"deckmarch --seed {seed} --start-wave 0 --autoplay smart --speed 4 --content {content}{vary}", m.Groups[4].Value);
            Assert.Equal($"deckmarch --seed {seed} --start-wave {wave} --content {content}{vary}", m.Groups[5].Value);
        }
    }
}
