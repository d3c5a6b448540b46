/*
 * Plays simulated waves with a bot and reports them as a table, a summary and, if asked, a plot.
 * Create declares the options, whose action gathers the parsed values into a Request and hands it
 * to Run, which refuses option pairs that clash before anything is played. One job plays in this
 * process through RunHere. More jobs go to RunChildren, which starts this same executable once per
 * job with its own seed and share of the waves, then merges the result files they leave in a
 * temporary folder. Parent and child talk through the hidden --result-json option, "decided N"
 * lines on standard output and the exit code, so these must change together.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Diagnostics;
using System.Globalization;
using System.Reflection;
using Deckmarch.Engine;
using Deckmarch.Game.Sim;

namespace Deckmarch.Desktop;

/// <summary>
/// "deckmarch sim": plays waves headless with a bot and prints how hard each one was. With --jobs it runs
/// one child process per game (the event hub is static, so games cannot share a process) and merges them.
/// </summary>
public static class SimCommand
{
    /// <summary>
    /// These two codes both mean that a result exists, which is why RunChildren accepts either from
    /// a child and treats any other as a failed job.
    /// </summary>
    public const int ExitClean = 0;
    public const int ExitFaults = 1;

    public static Command Create()
    {
        var waves = new Option<int?>("--waves") { Description = "Waves to decide (won or lost) in all", HelpName = "N", Required = true, CustomParser = r => Program.ParseInt(r, "--waves", 1) };
        var policy = new Option<SimPolicy?>("--policy") { Description = "Who plays: smart, careless or random (default smart)", HelpName = "NAME", CustomParser = ParsePolicy };
        var seed = new Option<int?>("--seed") { Description = "Seed of the first game; job i plays seed S+i (default 1)", HelpName = "S", CustomParser = r => Program.ParseInt(r, "--seed", int.MinValue) };
        var content = new Option<string>("--content") { Description = "The content folder (default: the one beside the executable)", HelpName = "DIR" };
        var prefs = new Option<string>("--prefs") { Description = "Play on this saved-progress file (default: progress in memory)", HelpName = "PATH" };
        var jobs = new Option<int?>("--jobs") { Description = "Games played at once, in child processes (default 1)", HelpName = "J", CustomParser = r => Program.ParseInt(r, "--jobs", 1) };
        var startWave = new Option<int?>("--start-wave") { Description = "Start every run at this wave index with fresh heroes", HelpName = "K", CustomParser = r => Program.ParseInt(r, "--start-wave", 0) };
        var record = new Option<string>("--record") { Description = "Write every input as a replayable input script", HelpName = "FILE" };
        var plot = new Option<string>("--plot") { Description = "Draw win rate and health left per wave as PNG", HelpName = "FILE.png" };
        var stuckDir = new Option<string>("--stuck-dir") { Description = "Where stuck moments' state dumps and replays go (default: the temporary folder)", HelpName = "DIR" };
        // Hidden because RunChildren passes it to its children. Its presence makes a run write
        // JSON in place of the table and report progress as plain lines.
        var resultJson = new Option<string>("--result-json") { Hidden = true };

        var command = new Command("sim", "Play waves headless with a bot, as fast as the machine allows, and print a table of them")
        {
            waves, policy, seed, content, prefs, jobs, startWave, record, plot, stuckDir, resultJson,
        };
        // Reading waves with .Value relies on the option being required and its parser refusing
        // bad numbers. The other defaults are filled in here: smart, seed 1 and one job.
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
            stuckDir = parse.GetValue(stuckDir),
            resultJson = parse.GetValue(resultJson),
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
        public string? stuckDir;
        public string? resultJson;
    }

    /// <summary>
    /// A missing or repeated value leaves the text empty and so ends in the default case. The null
    /// returned there is not taken for the smart default, since the added error stops the command
    /// first.
    /// </summary>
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
        // Several children would share the one progress file or recording, so neither option is
        // passed on to them.
        if (q.jobs > 1 && q.prefs != null) return Program.Fail("--prefs plays one game on one file; it cannot be used with --jobs above 1");
        if (q.jobs > 1 && q.record != null) return Program.Fail("--record writes one game's input; it cannot be used with --jobs above 1");
        // Each job needs at least one wave: 3 waves over 5 jobs would give two children a share of
        // 0, which their own --waves refuses.
        if (q.jobs > q.waves) return Program.Fail($"--jobs {q.jobs} is more than the {q.waves} waves to play");
        // Checked before playing, so that a wrong file name does not cost a whole run.
        if (q.plot != null && !q.plot.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) return Program.Fail("--plot needs a .png file name");

        SimResult result;
        try
        {
            result = q.jobs == 1 ? RunHere(q) : RunChildren(q);
        }
        catch (Exception ex) when (ex is ContentException or ArgumentException or IOException or UnauthorizedAccessException or FormatException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // The progress line may be half drawn when a run fails; it is cleared so that the
            // error starts on a clean line.
            ProgressLine.Clear();
            return Program.Fail(ex.Message);
        }

        // A child stops here: its parent reads the file, and prints the notes, table and plot once
        // for the merged result.
        if (q.resultJson != null)
        {
            File.WriteAllText(q.resultJson, result.ToJson());
            return Exit(result);
        }
        ProgressLine.Clear();
        foreach (var m in result.messages) Console.Error.WriteLine("note: " + m);
        Console.Out.Write(SimReport.Table(result));
        Console.Out.Write(SimReport.Summary(result));
        if (q.plot != null)
        {
            // The table is already printed by now, so a plot that cannot be written loses only the
            // picture, though the exit code still reports the failure.
            try
            {
                SimPlot.Write(result, q.plot, Path.Combine(AppContext.BaseDirectory, "PlotFont", "DejaVuSans-Bold.ttf"));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Program.Fail($"plot {q.plot}: {ex.Message}");
            }
        }
        return Exit(result);
    }

    /// <summary>
    /// Lost waves do not count as faults; only stuck moments and errors do.
    /// </summary>
    private static int Exit(SimResult r) => r.stuck == 0 && r.errors == 0 ? ExitClean : ExitFaults;

    private static SimResult RunHere(Request q)
    {
        // A child reports progress to its parent on standard output; alone, it draws the progress line.
        bool child = q.resultJson != null;
        var line = new ProgressLine(q.waves);
        // A child writes a line at every tenth decided wave, so a share of 25 reports 10 and 20,
        // and a share below 10 reports nothing before its result.
        return SimRunner.Run(new SimOptions
        {
            waves = q.waves,
            policy = q.policy,
            seed = q.seed,
            contentDirectory = q.content,
            prefsPath = q.prefs,
            startWave = q.startWave,
            recordPath = q.record,
            stuckDirectory = q.stuckDir,
            progress = child ? n => { if (n % 10 == 0) Console.Out.WriteLine("decided " + n.ToString(CultureInfo.InvariantCulture)); } : line.Show,
        });
    }

    private static SimResult RunChildren(Request q)
    {
        var (exe, prefix) = SelfCommand();
        var children = new List<(Process process, string resultFile)>();
        var decided = new int[q.jobs];
        var line = new ProgressLine(q.waves);
        var tempDir = Directory.CreateTempSubdirectory("deckmarch-sim-");
        var clock = Stopwatch.StartNew();
        try
        {
            for (int i = 0; i < q.jobs; i++)
            {
                // The remainder goes to the first jobs, one wave each, so the shares add up to the
                // total: 10 waves over 4 jobs give 3, 3, 2 and 2.
                int share = q.waves / q.jobs + (i < q.waves % q.jobs ? 1 : 0);
                var resultFile = Path.Combine(tempDir.FullName, $"job{i}.json");
                var psi = new ProcessStartInfo(exe) { RedirectStandardOutput = true, UseShellExecute = false };
                foreach (var a in prefix) psi.ArgumentList.Add(a);
                psi.ArgumentList.Add("sim");
                Add(psi, "--waves", share);
                // The lower-cased enum name has to match a word ParsePolicy accepts.
                Add(psi, "--policy", q.policy.ToString().ToLowerInvariant());
                // Wraps past int.MaxValue to int.MinValue, which the child's --seed accepts as its
                // lowest value.
                Add(psi, "--seed", unchecked(q.seed + i));
                if (q.content != null) Add(psi, "--content", Path.GetFullPath(q.content));
                if (q.startWave is { } k) Add(psi, "--start-wave", k);
                if (q.stuckDir != null) Add(psi, "--stuck-dir", Path.GetFullPath(q.stuckDir));
                Add(psi, "--result-json", resultFile);
                var p = Process.Start(psi) ?? throw new InvalidOperationException("could not start a child process");
                // A copy for the handler below: the loop variable is shared by all iterations, so
                // a late line would otherwise be counted under another job's index.
                int job = i;
                p.OutputDataReceived += (_, e) =>
                {
                    // The prefix "decided " is 8 characters long, hence the span from 8. Other
                    // output from a child is dropped.
                    if (e.Data is { } d && d.StartsWith("decided ") && int.TryParse(d.AsSpan(8), CultureInfo.InvariantCulture, out int n))
                    {
                        // Handlers of different children can run at once on pool threads. The lock
                        // keeps the sum and the drawn line in step, and each count replaces the
                        // job's last one because children report running totals.
                        lock (decided)
                        {
                            decided[job] = n;
                            line.Show(decided.Sum());
                        }
                    }
                };
                p.BeginOutputReadLine();
                children.Add((p, resultFile));
            }
            var merged = new SimResult();
            // Results are merged in job order, whichever child ends first. Waiting without a
            // timeout also waits for the redirected output to be read to its end.
            foreach (var (p, resultFile) in children)
            {
                p.WaitForExit();
                // A child refused or crashed may leave no file, so the file is checked as well as
                // the code. One failed job fails the whole run.
                if (p.ExitCode is not (ExitClean or ExitFaults) || !File.Exists(resultFile))
                    throw new InvalidOperationException($"a simulation job failed (exit code {p.ExitCode})");
                merged.Merge(SimResult.FromJson(File.ReadAllText(resultFile)));
            }
            // The time that passed here, as the children ran side by side and their own times
            // would overlap.
            merged.elapsedSeconds = clock.Elapsed.TotalSeconds;
            return merged;
        }
        finally
        {
            // After a failure some children may still be playing; they are killed before their
            // folder is deleted. One that exits between the check and the kill raises the
            // exception ignored here.
            foreach (var (p, _) in children)
            {
                if (!p.HasExited) try { p.Kill(); } catch (InvalidOperationException) { }
                p.Dispose();
            }
            try { tempDir.Delete(recursive: true); } catch (IOException) { }
        }
    }

    private static void Add(ProcessStartInfo psi, string name, object value)
    {
        // Name and value go in as separate list entries, so paths with spaces need no quoting.
        psi.ArgumentList.Add(name);
        psi.ArgumentList.Add(Convert.ToString(value, CultureInfo.InvariantCulture)!);
    }

    /// <summary>How to start this executable again: its own launcher, or the dotnet host and this assembly.</summary>
    private static (string exe, string[] prefix) SelfCommand()
    {
        var self = Environment.ProcessPath ?? throw new InvalidOperationException("cannot tell where this executable is");
        // Started as "dotnet app.dll", the process path is the dotnet host, which needs the
        // assembly's path before "sim". A launcher of its own needs no prefix.
        if (Path.GetFileNameWithoutExtension(self).Equals("dotnet", StringComparison.OrdinalIgnoreCase))
            return (self, [Assembly.GetEntryAssembly()!.Location]);
        return (self, []);
    }
}
