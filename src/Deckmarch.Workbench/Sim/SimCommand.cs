/*
 * Turns the sim command line into games played by a bot and into the outputs asked for. Create
 * declares the options and packs the parsed values into a Request; Run refuses bad combinations,
 * loads the content, plays the variants one after another through SimRunner and hands the results
 * to SimAnalysis, which the text, CSV, JSON, plot and HTML report share. Variant 0 is the content
 * as it stands, and variants, fingerprints and results are matched by index. Refusals and caught
 * failures leave through Program.Fail, finished runs through Exit.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Deckmarch.Cli;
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
    /// <summary>
    /// Exit codes of a run that finished: ExitFaults means that a run got stuck or errors were
    /// counted, not that waves were lost. Refused options and failed outputs return Program.Fail's
    /// code instead.
    /// </summary>
    public const int ExitClean = 0;
    public const int ExitFaults = 1;

    /// <summary>
    /// ParsePolicy and ParsePrecision add an error and return null on bad text; Program.Main then
    /// reports the first error and does not invoke the action, so Run is not reached with such a
    /// null.
    /// </summary>
    public static Command Create()
    {
        var waves = new Option<int?>("--waves") { Description = "Waves to decide (won or lost) in all, per variant; the most with --precision", HelpName = "N", Required = true, CustomParser = r => Program.ParseInt(r, "--waves", 1) };
        var policy = new Option<SimPolicy?>("--policy") { Description = "Who plays: smart, careless or random (default smart)", HelpName = "NAME", CustomParser = ParsePolicy };
        var seed = new Option<int?>("--seed") { Description = "Seed of the first run; run r plays a seed made from S and r, whatever the jobs (default 1)", HelpName = "S", CustomParser = r => Program.ParseInt(r, "--seed", int.MinValue) };
        var content = new Option<string>("--content") { Description = "The content folder (default: the source tree's content/, as --watch; else the one beside the executable)", HelpName = "DIR" };
        var prefs = new Option<string>("--prefs") { Description = "Play on this saved-progress file (default: progress in memory)", HelpName = "PATH" };
        var jobs = new Option<int?>("--jobs") { Description = "Games played at once, each on a thread of its own (default 1)", HelpName = "J", CustomParser = r => Program.ParseInt(r, "--jobs", 1) };
        var startWave = new Option<int?>("--start-wave") { Description = "Start every run at this wave index with fresh heroes", HelpName = "K", CustomParser = r => Program.ParseInt(r, "--start-wave", 0) };
        var lastWave = new Option<int?>("--last-wave") { Description = "End every run once it has won this wave index, as if the game ended there", HelpName = "L", CustomParser = r => Program.ParseInt(r, "--last-wave", 0) };
        var record = new Option<string>("--record") { Description = "Write every input as a replayable input script", HelpName = "FILE" };
        var plot = new Option<string>("--plot") { Description = "Draw win rate (with its 95% interval) and health left per wave as PNG", HelpName = "FILE.png" };
        var report = new Option<string>("--report") { Description = "Write the run as one self-contained HTML page: parameters, fingerprints, tables, plot and runs", HelpName = "FILE.html" };
        var csv = new Option<string>("--csv") { Description = "Write one row per variant and wave for a spreadsheet", HelpName = "FILE.csv" };
        var json = new Option<string>("--json") { Description = "Write everything the report holds as JSON (see the README)", HelpName = "FILE.json" };
        var stuckDir = new Option<string>("--stuck-dir") { Description = "Where stuck moments' state dumps and replays go (default: the temporary folder)", HelpName = "DIR" };
        var vary = new Option<string[]>("--vary") { Description = "Play the same seeds again on a variant of the content: PATH=V1,V2 or LOW:HIGH:STEP, one variant a value; 'PATH=V & PATH=V' changes several at once (repeatable)", HelpName = "FILE:KEY.KEY=V1,V2" };
        var grid = new Option<bool>("--grid") { Description = "Play the cross product of the --vary lists, not each on its own" };
        var precision = new Option<double?>("--precision") { Description = "Stop a variant once every world's survival is known within ±P points (95%), or at --waves", HelpName = "P", CustomParser = ParsePrecision };
        var precisionWorlds = new Option<string>("--precision-worlds") { Description = "The worlds whose survival --precision waits for (default: every world a run can enter)", HelpName = "W1,W2" };
        var listRuns = new Option<int?>("--list-runs") { Description = $"List N runs (default {SimAnalysis.DefaultListed}) for each wave where runs ended, with the commands that show them in the window", HelpName = "N", Arity = ArgumentArity.ZeroOrOne, CustomParser = ParseListed };
        var targets = new Option<string>("--targets") { Description = "Judge these win-rate ranges and draw them on the plot (JSON, see the README)", HelpName = "FILE.json" };
        var resultJson = new Option<string>("--result-json") { Hidden = true };

        var command = new Command("sim", "Play waves headless with a bot, as fast as the machine allows, and print a table of them")
        {
            waves, policy, seed, content, prefs, jobs, startWave, lastWave, record, plot, report, csv, json, stuckDir, vary, grid, precision, precisionWorlds, listRuns, targets, resultJson,
        };
        // Reading waves with .Value rests on its Required flag: without --waves the parse fails
        // and this action does not run. Policy, seed and jobs get their defaults here, while
        // startWave and lastWave stay null when not given, which the report words differently from
        // a given 0.
        command.SetAction(parse => Run(new Request
        {
            waves = parse.GetValue(waves)!.Value,
            policy = parse.GetValue(policy) ?? SimPolicy.Smart,
            seed = parse.GetValue(seed) ?? 1,
            content = parse.GetValue(content),
            prefs = parse.GetValue(prefs),
            jobs = parse.GetValue(jobs) ?? 1,
            startWave = parse.GetValue(startWave),
            lastWave = parse.GetValue(lastWave),
            record = parse.GetValue(record),
            plot = parse.GetValue(plot),
            report = parse.GetValue(report),
            csv = parse.GetValue(csv),
            json = parse.GetValue(json),
            stuckDir = parse.GetValue(stuckDir),
            resultJson = parse.GetValue(resultJson),
            vary = parse.GetValue(vary) ?? [],
            grid = parse.GetValue(grid),
            precision = parse.GetValue(precision),
            precisionWorlds = parse.GetValue(precisionWorlds),
            listRuns = parse.GetResult(listRuns) != null ? parse.GetValue(listRuns) ?? SimAnalysis.DefaultListed : null,
            targets = parse.GetValue(targets),
        }));
        return command;
    }

    /// <summary>
    /// What one run was asked for. Run does not change a Request in place but makes copies with
    /// "with": one that holds the resolved content folder, then one per variant. contentTexts and
    /// stopAt are not options; Run fills them for the variant about to play.
    /// </summary>
    private sealed record Request
    {
        public int waves;
        public SimPolicy policy;
        public int seed;
        public string? content;
        public string? prefs;
        public int jobs;
        public int? startWave;
        public int? lastWave;
        public string? record;
        public string? plot;
        public string? report;
        public string? csv;
        public string? json;
        public string? stuckDir;
        public string? resultJson;
        public string[] vary = [];
        public bool grid;
        public double? precision;
        public string? precisionWorlds;
        public int? listRuns;
        public string? targets;
        public IReadOnlyDictionary<string, string>? contentTexts;
        public SimPrecision? stopAt;
    }

    /// <summary>The loosest --precision: past ±50 points every survival is known.</summary>
    public const double MaxPrecision = 50;

    private static SimPolicy? ParsePolicy(ArgumentResult r)
    {
        // A token count other than 1 becomes the empty text, which matches no case and so ends in
        // the same error as a wrong name.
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

    private static double? ParsePrecision(ArgumentResult r)
    {
        var text = r.Tokens.Count == 1 ? r.Tokens[0].Value : "";
        // IsFinite is needed because the parse accepts NaN and infinity. The range leaves out 0
        // and takes in the maximum: 0.5 and 50 pass, 0, -2 and 50.1 are refused. The invariant
        // culture makes the point the decimal sign on every machine.
        if (double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var p) && double.IsFinite(p) && p > 0 && p <= MaxPrecision) return p;
        r.AddError($"--precision takes points of survival above 0 and at most {MaxPrecision:0}, such as 2, not \"{text}\"");
        return null;
    }

    /// <summary>"3" or "3,4": worlds of the layout, each a run can enter.</summary>
    private static List<int> Worlds(string text, WorldLayout layout)
    {
        var worlds = new List<int>();
        foreach (var part in text.Split(','))
        {
            // NumberStyles.None takes digits alone, so a sign fails, and so does the empty part
            // that "3," leaves behind; spaces around a number are trimmed first. The exception is
            // caught in Run and becomes its error message.
            if (!int.TryParse(part.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var w) || w < 1 || w > layout.worlds)
                throw new ArgumentException($"--precision-worlds takes worlds from 1 to {layout.worlds}, such as 3 or 3,4, not \"{MessageText.Cut(text)}\"");
            // Repeats are dropped here and the list is sorted below, so "4, 3,3" gives 3 and 4.
            if (!worlds.Contains(w)) worlds.Add(w);
        }
        worlds.Sort();
        return worlds;
    }

    /// <summary>
    /// The option may stand without a number, which means the default count. Not giving it at all
    /// is another case: Create then passes null, and Run prints no list of runs in the text.
    /// </summary>
    private static int? ParseListed(ArgumentResult r) =>
        r.Tokens.Count == 0 ? SimAnalysis.DefaultListed : Program.ParseInt(r, "--list-runs", 1);

    /// <summary>
    /// Checks go from cheap to dear: flags against each other, then the output paths, then the
    /// content, and only then are games played. Everything that can be refused from the command
    /// line belongs before the loop over the variants, because a long run would be lost if it
    /// failed afterwards.
    /// </summary>
    private static int Run(Request q)
    {
        if (q.jobs > 1 && q.prefs != null) return Program.Fail("--prefs plays one game on one file; it cannot be used with --jobs above 1");
        if (q.jobs > 1 && q.record != null) return Program.Fail("--record writes one game's input; it cannot be used with --jobs above 1");
        // As many jobs as waves is allowed, so that each job can have at least one wave: 4 jobs
        // for 4 waves pass, 5 for 4 do not.
        if (q.jobs > q.waves) return Program.Fail($"--jobs {q.jobs} is more than the {q.waves} waves to play");
        foreach (var (flag, path, ending) in new[] { ("--plot", q.plot, ".png"), ("--report", q.report, ".html"), ("--csv", q.csv, ".csv"), ("--json", q.json, ".json") })
        {
            // An option that was not given has a null path and is skipped. Case does not matter,
            // so OUT.PNG passes for --plot.
            if (path != null && !path.EndsWith(ending, StringComparison.OrdinalIgnoreCase)) return Program.Fail($"{flag} needs a {ending} file name");
        }
        // Every output is checked before the first game is built: one that cannot be written would otherwise
        // fail only once the whole run has played.
        if (CommandLineChecks.OutputsProblem(Outputs(q)) is { } output) return Program.Fail(output);
        if (q.vary.Length > 0 && q.record != null) return Program.Fail("--record writes one game's input; it cannot be used with --vary");
        if (q.vary.Length > 0 && q.prefs != null) return Program.Fail("--prefs plays on one file; every variant must start from the same progress, so it cannot be used with --vary");
        // A cross product of one list is that list, so --grid needs at least two --vary options.
        if (q.grid && q.vary.Length < 2) return Program.Fail("--grid plays the cross product of several --vary lists; give it two or more");

        if (q.precisionWorlds != null && q.precision == null) return Program.Fail("--precision-worlds says which worlds --precision waits for; it needs --precision");
        var contentFolder = Path.GetFullPath(q.content ?? ContentFolder.ForWatch(AppContext.BaseDirectory));
        // The copy carries the full path on to Job, so the games play the same folder that is
        // checked, fingerprinted and named in the report.
        q = q with { content = contentFolder };
        List<SimVariant> variants;
        var notes = new List<string>();
        SimTargets? targets = null;
        WorldLayout layout;
        IReadOnlyList<int> watched;
        var fingerprints = new List<string>();
        try
        {
            // The folder is tested first, so that a mistyped path gets this message and not one
            // about some file inside it. The steps after it build on each other: the layout needs
            // the loaded content, and the world list needs the layout.
            if (!Directory.Exists(contentFolder)) throw new ContentException($"content folder {contentFolder} does not exist");
            variants = q.vary.Length == 0 ? [new SimVariant { label = SimVariant.BaseLabel }] : SimVariant.Build(contentFolder, q.vary, q.grid, notes);
            var content = GameContent.Load(contentFolder);
            layout = new WorldLayout(content.waves.worlds, content.waves.waves.Count);
            if (q.targets != null) targets = SimTargets.Load(q.targets, content.waves.worlds);
            // An empty list stands for no choice made: SimPrecision then gets no worlds of its own
            // to wait for, and the default of every world a run can enter applies.
            watched = q.precisionWorlds == null ? [] : Worlds(q.precisionWorlds, layout);
            if (q.startWave is { } k && (k < 0 || k >= content.waves.waves.Count))
                throw new ArgumentException($"--start-wave must be a wave index from 0 to {content.waves.waves.Count - 1}, not {k}");
            // The last wave may equal the start, which makes runs of a single wave, but may not
            // come before it. With 30 waves and --start-wave 5, the values 5 to 29 pass and 4 is
            // refused.
            if (q.lastWave is { } l && (l >= content.waves.waves.Count || l < (q.startWave ?? 0)))
                throw new ArgumentException($"--last-wave must be a wave index from {q.startWave ?? 0} (the start) to {content.waves.waves.Count - 1}, not {l}");
            // The fingerprints of the content as the run found it, not as it may be once the run is over.
            foreach (var v in variants) fingerprints.Add(ContentHash.Of(contentFolder, v.texts));
        }
        catch (Exception ex) when (ex is ContentException or ArgumentException or IOException or UnauthorizedAccessException)
        {
            // No game has been played at this point, so a mistake in the content or the options
            // costs no waiting.
            return Program.Fail(ex.Message);
        }
        // Notes go to standard error, which keeps standard output to the content line, the tables
        // and the summaries.
        foreach (var n in notes) Console.Error.WriteLine("note: " + n);
        // Named first, before the long wait: which folder plays, and which version of it.
        if (q.resultJson == null) Console.Out.WriteLine($"content: {contentFolder}, fingerprint {fingerprints[0]}");

        var results = new List<SimResult>();
        // One count runs across all variants: 3 variants of 200 waves make a total of 600, and the
        // 50th wave of the second shows as 250. When --precision ends a variant early, the count
        // jumps to the next variant's start.
        var line = new ProgressLine(q.waves * variants.Count);
        try
        {
            for (int v = 0; v < variants.Count; v++)
            {
                var variant = variants[v];
                int before = v * q.waves;
                // Variant 0 plays the folder as it is, without replaced texts, so the list has to
                // begin with the base. Each other variant gets a stuck folder of its own, or their
                // dumps would mix; the number in its name keeps apart two labels that FolderName
                // turns into the same text. Each variant also needs a new SimPrecision, since one
                // that had reached its goal would stop the next variant at once.
                var vq = (v == 0 ? q : q with { contentTexts = variant.texts, stuckDir = Path.Combine(q.stuckDir ?? DefaultStuckDir, $"vary-{v}-{FolderName(variant.label)}") })
                    with { stopAt = q.precision is { } p ? new SimPrecision(layout, p, q.startWave ?? 0, watched, q.lastWave) : null };
                // Both this delegate and the count it adds to are made anew in each pass, so a
                // variant's progress starts from its own offset.
                Action<int> show = n => line.Show(before + n);
                results.Add(SimRunner.Run(Job(vq, show), q.jobs));
            }
        }
        catch (Exception ex) when (ex is ContentException or ArgumentException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // The progress line is wiped before the message, which would otherwise be written onto
            // the end of it.
            line.Clear();
            return Program.Fail(ex.Message);
        }

        var setup = new SimSetup
        {
            policy = q.policy, seed = q.seed, jobs = q.jobs, waves = q.waves, startWave = q.startWave, lastWave = q.lastWave, precision = q.precision, precisionWorlds = watched,
            contentFolder = contentFolder, prefs = q.prefs != null ? Path.GetFullPath(q.prefs) : null, varies = q.vary, grid = q.grid,
            command = "deckmarch-workbench " + string.Join(' ', Environment.GetCommandLineArgs().Skip(1).Select(SimAnalysis.Quote)),
        };
        // The three lists are joined by position, so none of them may be filtered or sorted before
        // this. When --list-runs is absent the analysis still lists the default number of runs,
        // because the HTML report has a section for them.
        var analysis = SimAnalysis.Build(setup, layout, variants.Select((v, i) => (v, fingerprints[i], results[i])).ToList(), targets, q.targets, q.listRuns ?? SimAnalysis.DefaultListed);
        var result = analysis.total;

        // With --result-json the total is written as JSON and the method ends here: no tables are
        // printed, and the CSV, JSON, plot and report outputs below are not made.
        if (q.resultJson != null)
        {
            File.WriteAllText(q.resultJson, result.ToJson());
            return Exit(result);
        }
        line.Clear();
        foreach (var v in analysis.variants)
            foreach (var m in v.result.messages) Console.Error.WriteLine(variants.Count > 1 ? $"note: [{v.label}] {m}" : "note: " + m);
        // The first line, the content's, is out already.
        var text = SimReport.Text(analysis, q.listRuns != null);
        // IndexOf gives -1 when there is no line break, and the added 1 turns that into 0, so a
        // text of one line would be printed whole.
        Console.Out.Write(text[(text.IndexOf('\n') + 1)..]);
        // Each variant's lines first: the whole run's close the output, where scripts read them.
        if (variants.Count > 1)
            foreach (var v in analysis.variants) Console.Out.Write(SimReport.Summary(v.result, $"[{v.label}] "));
        Console.Out.Write(SimReport.Summary(result));

        // The texts are held as delegates, so each is built only when its turn comes, inside the
        // try below. The first file that fails ends the run with an error, and the later ones are
        // not written.
        var outputs = new List<(string flag, string path, Func<string> write)>();
        if (q.csv != null) outputs.Add(("csv", q.csv, () => SimCsv.Write(analysis)));
        if (q.json != null) outputs.Add(("json", q.json, () => SimJson.Write(analysis)));
        try
        {
            foreach (var (_, path, write) in outputs) WriteWhole(path, write());
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return Program.Fail($"{ex.Message}");
        }
        // The plot has to come before the report, because WriteReport reads the finished --plot
        // file back instead of drawing it again.
        if (q.plot != null)
        {
            try
            {
                SimPlot.Write(analysis, q.plot, PlotFont);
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
                WriteReport(q, analysis);
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Program.Fail($"report {q.report}: {ex.Message}");
            }
        }
        return Exit(result);
    }

    /// <summary>Every file or folder the run writes; a new output adds its line here.</summary>
    private static OutputPath[] Outputs(Request q) =>
    [
        new("--record", q.record),
        new("--plot", q.plot),
        new("--report", q.report),
        new("--csv", q.csv),
        new("--json", q.json),
        new("--stuck-dir", q.stuckDir, folder: true),
        new("--result-json", q.resultJson),
        // Played on and saved like the game's own file, whose failed saves only warn.
        new("--prefs", q.prefs, probe: false),
    ];

    /// <summary>
    /// The font is looked up beside the executable, so the plot does not depend on the current
    /// folder or on the fonts installed.
    /// </summary>
    private static string PlotFont => Path.Combine(AppContext.BaseDirectory, "PlotFont", "DejaVuSans-Bold.ttf");

    private static void WriteReport(Request q, SimAnalysis analysis)
    {
        // The plot is drawn the one way the plot is drawn, into a file, and read back into the page.
        var png = q.plot ?? Path.Combine(Path.GetTempPath(), $"deckmarch-report-{Environment.ProcessId}-{Guid.NewGuid():N}.png");
        // Without --plot the image goes to the temporary folder under a name made from the process
        // id and a new GUID, so that two reports written at once do not share a file.
        byte[] plotBytes;
        try
        {
            if (q.plot == null) SimPlot.Write(analysis, png, PlotFont);
            plotBytes = File.ReadAllBytes(png);
        }
        finally
        {
            // Only the temporary image is removed, also when drawing or reading fails; a file the
            // user asked for with --plot stays.
            if (q.plot == null) File.Delete(png);
        }
        WriteWhole(q.report!, SimHtmlReport.Page(analysis, plotBytes, DateTime.UtcNow));
    }

    /// <summary>Written whole beside and moved into place, so a reader never opens half a file.</summary>
    private static void WriteWhole(string path, string text)
    {
        // A bare file name has no folder part, so the path is made full before its folder is taken
        // and created.
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        // The partial file lies in the target's own folder, so the move stays on one volume and is
        // a rename, not a second copy.
        var part = full + ".part";
        try
        {
            File.WriteAllText(part, text, new UTF8Encoding(false));
            File.Move(part, full, overwrite: true);
        }
        finally
        {
            // After a successful move nothing is left under this name and the delete does nothing.
            // After a failed write or move it removes the unfinished file, and an older file at
            // the target stays as it was.
            File.Delete(part);
        }
    }

    /// <summary>
    /// Makes a label usable as a folder name by turning characters outside ASCII letters, digits
    /// and . - _ = into an underscore: "waves.json:a.b=3" becomes "waves.json_a.b=3". Different
    /// labels can end up equal, which is why the caller puts the variant's number in front.
    /// </summary>
    private static string FolderName(string label) =>
        new(label.Select(c => char.IsAsciiLetterOrDigit(c) || c is '.' or '-' or '_' or '=' ? c : '_').ToArray());

    private static string DefaultStuckDir => Path.Combine(Path.GetTempPath(), "deckmarch-sim-stuck");

    /// <summary>
    /// A single stuck run or error is enough for ExitFaults. In a run with variants the total is
    /// passed in, so the code speaks for all of them together.
    /// </summary>
    private static int Exit(SimResult r) => r.stuck == 0 && r.errors == 0 ? ExitClean : ExitFaults;

    /// <summary>
    /// Translates a Request into the runner's options. waveDecided and stop come from the same
    /// SimPrecision and go together: one feeds it the decided waves, the other asks whether its
    /// goal is reached. Without --precision both are null, and the number of waves is the only
    /// limit. The stop delegate reads the flag anew at each call, so it sees a goal reached while
    /// games are being played.
    /// </summary>
    private static SimOptions Job(Request q, Action<int> progress) => new()
    {
        waves = q.waves,
        policy = q.policy,
        seed = q.seed,
        contentDirectory = q.content,
        contentTexts = q.contentTexts,
        prefsPath = q.prefs,
        startWave = q.startWave,
        lastWave = q.lastWave,
        recordPath = q.record,
        stuckDirectory = q.stuckDir,
        progress = progress,
        waveDecided = q.stopAt == null ? null : q.stopAt.Decided,
        stop = q.stopAt == null ? null : () => q.stopAt.reached,
    };
}
