using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.Host;
using Deckmarch.Game.Sim;

namespace Deckmarch.Workbench.Sim;

/// <summary>
/// "deckmarch-workbench sim": plays waves headless with a bot and prints how hard each one was. With --jobs it plays
/// the jobs side by side on threads of this process (each game hears only its own channels) and merges them.
/// </summary>
public static class SimCommand
{
    public const int ExitClean = 0;
    public const int ExitFaults = 1;

    public static Command Create()
    {
        var waves = new Option<int?>("--waves") { Description = "Waves to decide (won or lost) in all", HelpName = "N", Required = true, CustomParser = r => Program.ParseInt(r, "--waves", 1) };
        var policy = new Option<SimPolicy?>("--policy") { Description = "Who plays: smart, careless or random (default smart)", HelpName = "NAME", CustomParser = ParsePolicy };
        var seed = new Option<int?>("--seed") { Description = "Seed of the first game; job i plays seed S+i (default 1)", HelpName = "S", CustomParser = r => Program.ParseInt(r, "--seed", int.MinValue) };
        var content = new Option<string>("--content") { Description = "The content folder (default: the one beside the executable)", HelpName = "DIR" };
        var prefs = new Option<string>("--prefs") { Description = "Play on this saved-progress file (default: progress in memory)", HelpName = "PATH" };
        var jobs = new Option<int?>("--jobs") { Description = "Games played at once, each on a thread of its own (default 1)", HelpName = "J", CustomParser = r => Program.ParseInt(r, "--jobs", 1) };
        var startWave = new Option<int?>("--start-wave") { Description = "Start every run at this wave index with fresh heroes", HelpName = "K", CustomParser = r => Program.ParseInt(r, "--start-wave", 0) };
        var record = new Option<string>("--record") { Description = "Write every input as a replayable input script", HelpName = "FILE" };
        var plot = new Option<string>("--plot") { Description = "Draw win rate and health left per wave as PNG", HelpName = "FILE.png" };
        var report = new Option<string>("--report") { Description = "Write the run as one self-contained HTML page: parameters, content fingerprint, plot and table", HelpName = "FILE.html" };
        var stuckDir = new Option<string>("--stuck-dir") { Description = "Where stuck moments' state dumps and replays go (default: the temporary folder)", HelpName = "DIR" };
        var vary = new Option<string[]>("--vary") { Description = "Play the same seeds again with one number of the content changed, one value at a time (repeatable)", HelpName = "FILE:KEY.KEY=V1,V2" };
        var targets = new Option<string>("--targets") { Description = "Draw these win-rate ranges on the plot (JSON, see the README)", HelpName = "FILE.json" };
        var resultJson = new Option<string>("--result-json") { Hidden = true };

        var command = new Command("sim", "Play waves headless with a bot, as fast as the machine allows, and print a table of them")
        {
            waves, policy, seed, content, prefs, jobs, startWave, record, plot, report, stuckDir, vary, targets, resultJson,
        };
        command.SetAction(parse => Run(new Request
        {
            waves = parse.GetValue(waves)!.Value,
            policy = parse.GetValue(policy) ?? SimPolicy.Smart,
            seed = parse.GetValue(seed) ?? 1,
            content = parse.GetValue(content),
            prefs = parse.GetValue(prefs),
            jobs = parse.GetValue(jobs) ?? 1,
            startWave = parse.GetValue(startWave),
            record = parse.GetValue(record),
            plot = parse.GetValue(plot),
            report = parse.GetValue(report),
            stuckDir = parse.GetValue(stuckDir),
            resultJson = parse.GetValue(resultJson),
            vary = parse.GetValue(vary) ?? [],
            targets = parse.GetValue(targets),
        }));
        return command;
    }

    private sealed record Request
    {
        public int waves;
        public SimPolicy policy;
        public int seed;
        public string? content;
        public string? prefs;
        public int jobs;
        public int? startWave;
        public string? record;
        public string? plot;
        public string? report;
        public string? stuckDir;
        public string? resultJson;
        public string[] vary = [];
        public string? targets;
        public IReadOnlyDictionary<string, string>? contentTexts;
    }

    private static SimPolicy? ParsePolicy(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        switch (text)
        {
            case "smart": return SimPolicy.Smart;
            case "careless": return SimPolicy.Careless;
            case "random": return SimPolicy.Random;
            default:
                r.AddError($"--policy must be smart, careless or random, not \"{text}\"");
                return null;
        }
    }

    private static int Run(Request q)
    {
        if (q.jobs > 1 && q.prefs != null) return Program.Fail("--prefs plays one game on one file; it cannot be used with --jobs above 1");
        if (q.jobs > 1 && q.record != null) return Program.Fail("--record writes one game's input; it cannot be used with --jobs above 1");
        if (q.jobs > q.waves) return Program.Fail($"--jobs {q.jobs} is more than the {q.waves} waves to play");
        if (q.plot != null && !q.plot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Program.Fail("--plot needs a .png file name");
        if (q.report != null && !q.report.EndsWith(".html", StringComparison.OrdinalIgnoreCase)) return Program.Fail("--report needs a .html file name");

        if (q.targets != null && q.plot == null) return Program.Fail("--targets draws on the plot; it needs --plot");
        if (q.vary.Length > 0 && q.record != null) return Program.Fail("--record writes one game's input; it cannot be used with --vary");
        if (q.vary.Length > 0 && q.prefs != null) return Program.Fail("--prefs plays on one file; every variant must start from the same progress, so it cannot be used with --vary");

        List<SimVariant> variants;
        SimTargets? targets = null;
        try
        {
            variants = q.vary.Length == 0 ? [new SimVariant { label = SimVariant.BaseLabel }] : SimVariant.Build(q.content ?? GameContent.DefaultDirectory(), q.vary);
            if (q.targets != null) targets = SimTargets.Load(q.targets, GameContent.Load(q.content ?? GameContent.DefaultDirectory()).waves.worlds);
        }
        catch (Exception ex) when (ex is ContentException or IOException or UnauthorizedAccessException)
        {
            return Program.Fail(ex.Message);
        }

        var results = new List<(string label, SimResult result)>();
        string contentFolder = "", fingerprint = "";
        var line = new ProgressLine(q.waves * variants.Count);
        try
        {
            // The fingerprint of the content as the run found it, not as it may be once the run is over.
            if (q.report != null)
            {
                contentFolder = Path.GetFullPath(q.content ?? GameContent.DefaultDirectory());
                fingerprint = ContentHash.Of(contentFolder);
            }
            for (int v = 0; v < variants.Count; v++)
            {
                var variant = variants[v];
                int before = v * q.waves;
                var vq = v == 0 ? q : q with { contentTexts = variant.texts, stuckDir = Path.Combine(q.stuckDir ?? DefaultStuckDir, $"vary-{v}-{FolderName(variant.label)}") };
                Action<int> show = n => line.Show(before + n);
                results.Add((variant.label, q.jobs == 1 ? RunHere(vq, show) : RunJobs(vq, show)));
            }
        }
        catch (Exception ex) when (ex is ContentException or ArgumentException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            line.Clear();
            return Program.Fail(ex.Message);
        }
        var result = results[0].result;
        if (results.Count > 1)
        {
            result = new SimResult();
            foreach (var (_, r) in results) result.Merge(r);
            // The variants play one after another: the run's own time is theirs added up.
            result.elapsedSeconds = results.Sum(r => r.result.elapsedSeconds);
        }

        if (q.resultJson != null)
        {
            File.WriteAllText(q.resultJson, result.ToJson());
            return Exit(result);
        }
        line.Clear();
        foreach (var (label, r) in results)
            foreach (var m in r.messages) Console.Error.WriteLine(results.Count > 1 ? $"note: [{label}] {m}" : "note: " + m);
        if (results.Count == 1)
        {
            Console.Out.Write(SimReport.Table(result));
        }
        else
        {
            Console.Out.Write(SimReport.VaryTable(results));
            // Each variant's lines first: the whole run's close the output, where scripts read them.
            foreach (var (label, r) in results) Console.Out.Write(SimReport.Summary(r, $"[{label}] "));
        }
        Console.Out.Write(SimReport.Summary(result));
        if (q.plot != null)
        {
            try
            {
                SimPlot.Write(results, PlotTitle(q), targets, q.plot, PlotFont);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Program.Fail($"plot {q.plot}: {ex.Message}");
            }
        }
        if (q.report != null)
        {
            try
            {
                WriteReport(q, results, result, targets, contentFolder, fingerprint);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Program.Fail($"report {q.report}: {ex.Message}");
            }
        }
        return Exit(result);
    }

    private static string PlotFont => Path.Combine(AppContext.BaseDirectory, "PlotFont", "DejaVuSans-Bold.ttf");

    private static SimPlot.Title PlotTitle(Request q) => new(q.policy.ToString().ToLowerInvariant(), q.seed, q.jobs, q.waves, q.vary);

    private static void WriteReport(Request q, List<(string label, SimResult result)> results, SimResult result, SimTargets? targets,
        string contentFolder, string fingerprint)
    {
        var inv = CultureInfo.InvariantCulture;
        var parameters = new List<(string, string)>
        {
            ("policy", q.policy.ToString().ToLowerInvariant()),
            ("seed", q.jobs == 1 ? q.seed.ToString(inv) : $"{q.seed} to {unchecked(q.seed + q.jobs - 1)} (job i plays seed {q.seed}+i)"),
            ("waves", q.waves.ToString(inv)),
            ("jobs", q.jobs.ToString(inv)),
            ("start wave", q.startWave?.ToString(inv) ?? "0 (a fresh start)"),
            ("content folder", contentFolder),
            ("progress", q.prefs != null ? Path.GetFullPath(q.prefs) : "in memory"),
            ("command", "deckmarch-workbench " + string.Join(' ', Environment.GetCommandLineArgs().Skip(1).Select(Quoted))),
            ("written", DateTime.UtcNow.ToString("yyyy-MM-dd HH:mm 'UTC'", inv)),
        };
        var summary = new List<string> { SimReport.Table(result).Split('\n')[0].TrimEnd() };
        summary.AddRange(SimReport.Summary(result).Split('\n'));

        // The plot is drawn the one way the plot is drawn, into a file, and read back into the page.
        var png = q.plot ?? Path.Combine(Path.GetTempPath(), $"deckmarch-report-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        byte[] plotBytes;
        try
        {
            if (q.plot == null) SimPlot.Write(results, PlotTitle(q), targets, png, PlotFont);
            plotBytes = File.ReadAllBytes(png);
        }
        finally
        {
            if (q.plot == null) File.Delete(png);
        }

        var page = SimHtmlReport.Page("Deckmarch sim report", parameters, fingerprint, plotBytes,
            SimHtmlReport.WaveColumns, SimHtmlReport.WaveRows(result), summary);
        var full = Path.GetFullPath(q.report!);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // Written whole beside and moved into place, so a reader never opens half a page.
        var part = full + ".part";
        try
        {
            File.WriteAllText(part, page, new UTF8Encoding(false));
            File.Move(part, full, overwrite: true);
        }
        finally
        {
            File.Delete(part);
        }
    }

    private static string Quoted(string arg) =>
        arg.Length > 0 && arg.All(c => char.IsLetterOrDigit(c) || "-_./=:,+".Contains(c)) ? arg : "'" + arg.Replace("'", "'\\''") + "'";

    private static string FolderName(string label) =>
        new(label.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '=' ? c : '_').ToArray());

    private static string DefaultStuckDir => Path.Combine(Path.GetTempPath(), "deckmarch-sim-stuck");

    private static int Exit(SimResult r) => r.stuck == 0 && r.errors == 0 ? ExitClean : ExitFaults;

    private static SimOptions Job(Request q, int seed, int waves, Action<int> progress) => new()
    {
        waves = waves,
        policy = q.policy,
        seed = seed,
        contentDirectory = q.content,
        contentTexts = q.contentTexts,
        prefsPath = q.prefs,
        startWave = q.startWave,
        recordPath = q.record,
        stuckDirectory = q.stuckDir,
        progress = progress,
    };

    private static SimResult RunHere(Request q, Action<int> show) => SimRunner.Run(Job(q, q.seed, q.waves, show));

    /// <summary>
    /// One thread per job, each playing its share of the waves on seed S+i in games of its own, merged in
    /// job order. The garbage collections are the process's, so they are counted once for all the jobs.
    /// </summary>
    private static SimResult RunJobs(Request q, Action<int> show)
    {
        var decided = new int[q.jobs];
        var results = new SimResult?[q.jobs];
        var failures = new Exception?[q.jobs];
        var clock = Stopwatch.StartNew();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var threads = new Thread[q.jobs];
        for (int i = 0; i < q.jobs; i++)
        {
            int job = i;
            int share = q.waves / q.jobs + (i < q.waves % q.jobs ? 1 : 0);
            var options = Job(q, unchecked(q.seed + i), share, n =>
            {
                lock (decided)
                {
                    decided[job] = n;
                    show(decided.Sum());
                }
            });
            threads[i] = new Thread(() =>
            {
                try { results[job] = SimRunner.Run(options); }
                catch (Exception ex) { failures[job] = ex; }
            }) { Name = $"sim job {i}", IsBackground = true };
            threads[i].Start();
        }
        foreach (var t in threads) t.Join();
        if (failures.FirstOrDefault(f => f != null) is { } failure) throw failure;

        var merged = new SimResult();
        foreach (var r in results) merged.Merge(r!);
        merged.elapsedSeconds = clock.Elapsed.TotalSeconds;
        merged.gen0 = GC.CollectionCount(0) - gen0;
        merged.gen1 = GC.CollectionCount(1) - gen1;
        merged.gen2 = GC.CollectionCount(2) - gen2;
        return merged;
    }
}
