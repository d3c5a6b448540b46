/*
 * Turns simulation results into plain text: tables, blocks with footnotes, and the "name: value"
 * summary lines. Text lays out a finished SimAnalysis block by block, while Table wraps one bare
 * SimResult in a one-variant analysis so that the same Runs and Waves writers serve both. The
 * private block writers append to the StringBuilder they are handed, fill a SimTextTable row by
 * row and write it out before their footnote. Most rows come in groups, one row per variant, with
 * the naming cells filled only on the group's first row. With more than one variant a label column
 * is added, so a header and its cells have to change together.
 */
using System.Globalization;
using System.Text;

namespace Deckmarch.Game.Sim;

/// <summary>The sim's text: its tables and blocks, and the summary lines that scripts read.</summary>
public static class SimReport
{
    /// <summary>
    /// Keeps the decimal point the same whatever the culture of the machine, so the text reads
    /// alike everywhere.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The wave table of one result alone, in the worlds of the content it played: as a plain sim prints it.</summary>
    public static string Table(SimResult r)
    {
        // The result's wave list reaches only as far as its runs did, so the layout takes the
        // larger of that and the worlds' own total. With 30 waves in the worlds, a sim that
        // reached 12 still gets a layout of 30, and one that reached 40 gets 40.
        var a = SimAnalysis.Build(new SimSetup { waves = r.decided }, new WorldLayout(r.worlds, Math.Max(r.waves.Count, r.worlds.wavesPerLocation.Sum())),
            [(new SimVariant { label = SimVariant.BaseLabel }, "", r)]);
        // With a single variant, Runs writes one line and Waves uses the columns without
        // comparisons to base.
        var sb = new StringBuilder();
        Runs(sb, a);
        Waves(sb, a);
        return sb.ToString();
    }

    /// <summary>
    /// Everything the sim prints before the summary lines: the content and its variants, the runs, the wave
    /// table, and the worlds, targets, heroes, enemies and precision blocks.
    /// </summary>
    public static string Text(SimAnalysis a, bool listRuns = false)
    {
        // An optional block brings its own blank line with it, so leaving it out leaves no gap in
        // the output.
        var sb = new StringBuilder();
        var b = a.baseVariant;
        sb.Append("content: ").Append(a.setup.contentFolder).Append(", fingerprint ").Append(b.fingerprint).Append('\n');
        sb.Append(Parameters(a)).Append('\n');
        if (a.variants.Count > 1) Variants(sb, a);
        sb.Append('\n');
        Runs(sb, a);
        Waves(sb, a);
        sb.Append('\n');
        Worlds(sb, a);
        if (a.targets != null)
        {
            sb.Append('\n');
            Targets(sb, a);
        }
        sb.Append('\n');
        Heroes(sb, a);
        sb.Append('\n');
        Enemies(sb, a);
        if (a.setup.precision != null)
        {
            sb.Append('\n');
            // One line per variant, since each variant has its own count of decided waves and its
            // own least sure world.
            foreach (var v in a.variants) sb.Append(Precision(a, v)).Append('\n');
        }
        if (listRuns)
        {
            sb.Append('\n');
            // The third argument selects the overload that lists single runs; the two-argument one
            // writes the share of runs cleared.
            Runs(sb, a, listed: true);
        }
        return sb.ToString();
    }

    /// <summary>
    /// Builds one line from the setup. For seed 7, 500 waves, precision 2, start index 9 and last
    /// index 18 it reads, after the policy, "seed 7, until every world's survival is within ±2
    /// points, at most 500 waves, every run from wave index 9 with a fresh party to index 18".
    /// </summary>
    public static string Parameters(SimAnalysis a)
    {
        var s = a.setup;
        // Run r plays a seed made from S and r whatever the jobs: the seed alone names the runs.
        var seeds = $"seed {s.seed}";
        // With a precision asked for, the wave count is only the upper limit; without one it is
        // the number to play.
        var waves = s.precision is { } p
            ? string.Format(Inv, "until {0} survival is within ±{1} points, at most {2} waves", Watched(s), p, s.waves)
            : $"{s.waves} waves";
        // A start wave of 0 is not the same as none: it prints "from wave index 0 with a fresh
        // party", while null prints "from the first wave".
        var start = s.startWave is { } k ? $"every run from wave index {k} with a fresh party" : "every run from the first wave";
        if (s.lastWave is { } l) start += $" to index {l}";
        return $"policy {s.policyName}, {seeds}, {waves}{(a.variants.Count > 1 ? " per variant" : "")}, {start}";
    }

    /// <summary>
    /// Called only when there are at least two variants, as a lone base has nothing to be told
    /// apart from.
    /// </summary>
    private static void Variants(StringBuilder sb, SimAnalysis a)
    {
        sb.Append("variants, each on the same seeds (its fingerprint: the folder with its numbers laid over it):\n");
        var t = new SimTextTable("<variant", "<fingerprint", "<what it changed");
        foreach (var v in a.variants) t.Add(v.label, v.fingerprint, Changed(v.variant));
        t.WriteTo(sb, "  ");
    }

    /// <summary>"Mage.baseHPHero 30 → 34; …", the shipped number beside the variant's, or "the content as it is".</summary>
    public static string Changed(SimVariant v) =>
        v.changes.Count == 0 ? "the content as it is"
        : string.Join("; ", v.changes.Select(c => $"{c.name} {SimChange.Format(c.shipped)} → {c.valueText}"));

    /// <summary>
    /// Writes one sentence for a lone variant and a table with comparisons to base for several. The
    /// percentage is taken over clearedOf, the decided runs, which is shown apart from the number
    /// of runs.
    /// </summary>
    private static void Runs(StringBuilder sb, SimAnalysis a)
    {
        if (a.variants.Count == 1)
        {
            var v = a.baseVariant;
            // With 40 runs of which 38 are decided and 19 cleared, this reads "runs: 40, cleared
            // the game: 19 of 38 decided", followed by the percentage and its interval.
            sb.Append(string.Format(Inv, "runs: {0}, {1}: {2} of {3} decided, {4}% {5}\n",
                v.result.runs, Cleared(a.setup), v.result.runsCleared, v.clearedOf, SimFormat.Percent(v.cleared), SimFormat.PercentRange(v.cleared)));
            return;
        }
        // A last wave changes what counts as success, so the heading names that wave instead of
        // the end of the game.
        sb.Append($"runs, and the share of the decided runs that {(a.setup.lastWave is { } l ? $"won wave index {l}, the last they play" : "cleared the game")}:\n");
        var t = new SimTextTable("<variant", "runs", "decided", "cleared %", "95% interval", "vs base", "95% interval");
        foreach (var v in a.variants)
            t.Add(v.label, SimFormat.Int(v.result.runs), SimFormat.Int(v.clearedOf), SimFormat.Percent(v.cleared), SimFormat.PercentRange(v.cleared),
                SimFormat.Points(v.clearedVsBase), SimFormat.PointsRange(v.clearedVsBase));
        t.WriteTo(sb, "  ");
        // Only the table form needs this blank line before the wave table; the one-line form has
        // returned by now.
        sb.Append('\n');
    }

    /// <summary>"cleared the game", or with --last-wave "won index 18, the last played".</summary>
    public static string Cleared(SimSetup s) => s.lastWave is { } l ? $"won index {l}, the last played" : "cleared the game";

    /// <summary>
    /// One group of rows per wave index, one row per variant within it. Several variants give up
    /// the wins and losses columns for the comparison with base.
    /// </summary>
    private static void Waves(StringBuilder sb, SimAnalysis a)
    {
        bool vary = a.variants.Count > 1;
        var t = vary
            ? new SimTextTable("index", "wave", "<world", "<variant", "tries", "win %", "95% interval", "vs base", "95% interval", "turns", "health left")
            : new SimTextTable("index", "wave", "<world", "tries", "wins", "losses", "win %", "95% interval", "turns", "health left");
        // Variants can have lists of different lengths, so the longest sets the range. With 12 and
        // 15 entries the loop runs to index 14, and the shorter variant has no rows from index 12
        // on.
        int count = a.variants.Max(v => v.waves.Count);
        for (int i = 0; i < count; i++)
        {
            // Leaves out an index that no variant tried, such as 0 to 8 when the runs start at 9.
            // If one variant tried it, the others keep their row even with zero tries, as long as
            // their list reaches that far.
            if (a.variants.All(v => i >= v.waves.Count || v.waves[i].tries == 0)) continue;
            bool first = true;
            foreach (var v in a.variants)
            {
                // Skipping here leaves first untouched, so the index, wave and world cells go to
                // the first variant that does get a row.
                if (i >= v.waves.Count) continue;
                var w = v.waves[i];
                // The space stands where a boss wave has its star, which keeps the digits in line.
                // A boss at index 18 shows as "18*" with wave 19 beside it.
                string[] place = first
                    ? [SimFormat.Int(w.wave) + (w.boss ? "*" : " "), SimFormat.Int(w.wave + 1), a.layout.Plaque(w.wave)]
                    : ["", "", ""];
                first = false;
                // The health left is scaled by 100 and marked with a percent sign; the turns are
                // printed as they are.
                string turns = SimFormat.Mean(w.turns), health = SimFormat.Mean(w.healthLeft, scale: 100, unit: "%");
                if (vary)
                    t.Add([.. place, v.label, SimFormat.Int(w.tries), SimFormat.Percent(w.win), SimFormat.PercentRange(w.win),
                        SimFormat.Points(w.vsBase), SimFormat.PointsRange(w.vsBase), turns, health]);
                else
                    t.Add([.. place, SimFormat.Int(w.tries), SimFormat.Int(w.wins), SimFormat.Int(w.losses), SimFormat.Percent(w.win), SimFormat.PercentRange(w.win), turns, health]);
            }
        }
        t.WriteTo(sb);
        sb.Append("  (index: as --start-wave and waves.json count the waves; wave and world: as the window's flag and plaque show them; * boss wave)\n");
        sb.Append("  (win % per try with its 95% interval; turns per try and the party's health left after a win, ± their 95% margins");
        sb.Append(vary ? $"; vs base: points more or less than base, {SimFormat.Clear} where the interval leaves out 0)\n" : ")\n");
    }

    /// <summary>
    /// Covers only the worlds from the analysis's first to its last, one group of rows for each.
    /// </summary>
    private static void Worlds(StringBuilder sb, SimAnalysis a)
    {
        bool vary = a.variants.Count > 1;
        sb.Append("worlds:\n");
        var t = vary
            ? new SimTextTable("world", "waves", "<variant", "mean win %", "95% interval", "survival %", "95% interval", "of runs", "vs base", "95% interval", "cleared %", "95% interval")
            : new SimTextTable("world", "waves", "mean win %", "95% interval", "survival %", "95% interval", "of runs", "cleared %", "95% interval");
        for (int world = a.firstWorld; world <= a.lastWorld; world++)
        {
            bool first = true;
            foreach (var v in a.variants)
            {
                // Worlds count from 1 and the list from 0, so world 3 is entry 2. The list must
                // therefore hold an entry for each world before the first one shown as well.
                var w = v.worlds[world - 1];
                string[] place = first ? [SimFormat.Int(world), $"{w.first}-{w.last}"] : ["", ""];
                first = false;
                if (vary)
                    t.Add([.. place, v.label, SimFormat.Percent(w.meanWin), SimFormat.PercentRange(w.meanWin), SimFormat.Percent(w.survival), SimFormat.PercentRange(w.survival),
                        SimFormat.Int(w.entered), SimFormat.Points(w.survivalVsBase), SimFormat.PointsRange(w.survivalVsBase), SimFormat.Percent(w.cleared), SimFormat.PercentRange(w.cleared)]);
                else
                    t.Add([.. place, SimFormat.Percent(w.meanWin), SimFormat.PercentRange(w.meanWin), SimFormat.Percent(w.survival), SimFormat.PercentRange(w.survival),
                        SimFormat.Int(w.entered), SimFormat.Percent(w.cleared), SimFormat.PercentRange(w.cleared)]);
            }
        }
        t.WriteTo(sb, "  ");
        sb.Append("  (mean win %: the mean of its waves' win rates; survival: of the runs that entered it, the share that won its last wave;\n");
        sb.Append(vary ? "   cleared: of all runs decided, the share that got past it; vs base: survival, points more or less than base)\n"
            : "   cleared: of all runs decided, the share that got past it)\n");
    }

    /// <summary>
    /// Needs a.targets to be set, which Text checks before calling; the footnote reads it to say
    /// whether bosses are left out of a world's rate.
    /// </summary>
    private static void Targets(StringBuilder sb, SimAnalysis a)
    {
        sb.Append("targets").Append(a.targetsPath != null ? $" ({a.targetsPath})" : "").Append(":\n");
        bool vary = a.variants.Count > 1;
        var t = new SimTextTable(vary ? ["<target", "range %", "<variant", "measured %", "95% interval", "<verdict"] : ["<target", "range %", "measured %", "95% interval", "<verdict"]);
        // The base's verdicts set the rows, and the other variants are read at the same position.
        // Each variant must therefore hold its verdicts for the same targets in the same order.
        var first = a.baseVariant.verdicts;
        for (int i = 0; i < first.Count; i++)
        {
            bool head = true;
            foreach (var v in a.variants)
            {
                var x = v.verdicts[i];
                string[] cells = [head ? Target(a, x) : "", head ? string.Format(Inv, "{0}-{1}", x.low, x.high) : "",
                    SimFormat.Percent(x.measured), SimFormat.PercentRange(x.measured), x.outcome];
                // The label goes in after the target and its range, where the header has its
                // variant column; the measured cells move one place to the right.
                t.Add(vary ? [cells[0], cells[1], v.label, .. cells[2..]] : cells);
                head = false;
            }
        }
        t.WriteTo(sb, "  ");
        // These totals run over the variants too: five targets measured on two variants give ten
        // verdicts.
        int passed = a.variants.Sum(v => v.verdicts.Count(x => x.outcome == SimVerdict.Pass));
        int failed = a.variants.Sum(v => v.verdicts.Count(x => x.outcome == SimVerdict.Fail));
        int unclear = a.variants.Sum(v => v.verdicts.Count(x => x.outcome == SimVerdict.Unclear));
        sb.Append($"  ({passed} pass, {failed} fail, {unclear} unclear: pass when the 95% interval lies inside the range, fail when it lies outside it,\n");
        sb.Append($"   unclear when it crosses an end; a world's rate is the mean of its waves'{(a.targets!.bosses != null ? ", bosses aside" : "")})\n");
    }

    /// <summary>"world 3 (waves 9-18)" or "boss 18 (Wave 19)".</summary>
    public static string Target(SimAnalysis a, SimVerdict x) =>
        x.wave >= 0 ? $"{x.target} (Wave {x.wave + 1})" : $"{x.target} (waves {a.layout.First(x.world)}-{a.layout.Last(x.world)})";

    /// <summary>
    /// Heroes are matched by position, so entry h must be the same hero in each variant; the name
    /// comes from the first variant's row.
    /// </summary>
    private static void Heroes(StringBuilder sb, SimAnalysis a)
    {
        sb.Append("heroes, per wave try:\n");
        bool vary = a.variants.Count > 1;
        var t = new SimTextTable(Columns(vary, "<hero", "dealt", "taken", "armour took", "damage cards", "armour cards", "health cards", "shared", "fell %", "95% interval", "fell first %", "95% interval"));
        for (int h = 0; h < a.baseVariant.heroes.Count; h++)
        {
            bool head = true;
            foreach (var v in a.variants)
            {
                var x = v.heroes[h];
                t.Add(Cells(vary, head ? x.hero : "", v.label, SimFormat.Mean(x.dealt), SimFormat.Mean(x.taken), SimFormat.Mean(x.armour),
                    SimFormat.Mean(x.damageCards, "0.00"), SimFormat.Mean(x.armorCards, "0.00"), SimFormat.Mean(x.healthCards, "0.00"), SimFormat.Mean(x.shared),
                    SimFormat.Percent(x.fell), SimFormat.PercentRange(x.fell), SimFormat.Percent(x.fellFirst), SimFormat.PercentRange(x.fellFirst)));
                head = false;
            }
        }
        t.WriteTo(sb, "  ");
        sb.Append("  (health and armour dealt, taken, and armour's part of it; cards taken; bonus points shared with the others;\n");
        sb.Append("   each ± its 95% margin; fell: of the runs, the share in which the hero fell; fell first: of the waves lost, in which it fell first)\n");
    }

    /// <summary>
    /// Matches kinds by name and not by position, since one variant may have met a kind that
    /// another did not.
    /// </summary>
    private static void Enemies(StringBuilder sb, SimAnalysis a)
    {
        sb.Append("enemies, per enemy of the kind met:\n");
        bool vary = a.variants.Count > 1;
        var t = new SimTextTable(Columns(vary, "<kind", "met", "dealt", "killing blows", "killed %"));
        // The union of the kinds of all variants, in ordinal order so that the rows do not depend
        // on the culture. If base met A and C and a variant met B and C, the rows are A, B, C,
        // with both variants only under C.
        var kinds = a.variants.SelectMany(v => v.enemies.Select(e => e.kind)).Distinct().Order(StringComparer.Ordinal).ToList();
        foreach (var kind in kinds)
        {
            bool head = true;
            foreach (var v in a.variants)
            {
                var x = v.enemies.FirstOrDefault(e => e.kind == kind);
                // A variant that never listed this kind gets no row, and head stays set so that
                // the next one carries the name.
                if (x == null) continue;
                t.Add(Cells(vary, head ? kind : "", v.label, SimFormat.Int(x.met), SimFormat.Mean(x.dealt), SimFormat.Mean(x.killingBlows, "0.000"),
                    SimFormat.Mean(x.killed, scale: 100)));
                head = false;
            }
        }
        t.WriteTo(sb, "  ");
        sb.Append("  (health and armour it dealt, heroes it felled, and the share of them killed, each ± its 95% margin)\n");
    }

    // A block's first column names the row; with variants, the variant's label follows it.
    private static string[] Columns(bool vary, string name, params string[] rest) => vary ? [name, "<variant", .. rest] : [name, .. rest];

    /// <summary>
    /// Puts the label second, just as Columns does for the header. Both must be given the same
    /// vary, or the cells slip against their columns.
    /// </summary>
    private static string[] Cells(bool vary, string name, string label, params string[] rest) => vary ? [name, label, .. rest] : [name, .. rest];

    /// <summary>"every world's" or "world 3's", "worlds 3 and 4'": what --precision waits for.</summary>
    public static string Watched(SimSetup s) =>
        s.precisionWorlds.Count == 0 ? "every world's"
        : s.precisionWorlds.Count == 1 ? $"world {s.precisionWorlds[0]}'s"
        : $"worlds {string.Join(", ", s.precisionWorlds.Take(s.precisionWorlds.Count - 1))} and {s.precisionWorlds[^1]}'";

    /// <summary>Which stopped the variant, its waves or --precision, and how sure its least sure world is.</summary>
    public static string Precision(SimAnalysis a, SimVariantAnalysis v)
    {
        // The precision must be set; reading Value on a null would throw. Text calls this only
        // when it is.
        var p = a.setup.precision!.Value;
        var prefix = a.variants.Count > 1 ? $"[{v.label}] " : "";
        var (world, half) = v.widest;
        // The half-width is infinite when a world's survival has no known interval, and then words
        // stand in place of a number.
        var widest = double.IsFinite(half) ? string.Format(Inv, "world {0} at ±{1:0.0}", world, half) : $"world {world}, which no run finished";
        // A stop after 800 waves at precision 2 reads "precision: stopped after 800 waves, every
        // world's survival within ±2 points (the widest: world 3 at ±1.9)".
        return v.stoppedEarly
            ? string.Format(Inv, "{0}precision: stopped after {1} waves, {2} survival within ±{3} points (the widest: {4})", prefix, v.result.decided, Watched(a.setup), p, widest)
            : string.Format(Inv, "{0}precision: played all {1} waves before {2} survival was within ±{3} points (the widest: {4})", prefix, v.result.decided, Watched(a.setup), p, widest);
    }

    /// <summary>
    /// Prints the runs already picked out in each variant's listed, in their order; nothing is
    /// chosen here.
    /// </summary>
    private static void Runs(StringBuilder sb, SimAnalysis a, bool listed)
    {
        sb.Append("runs to look at, a few for each wave where runs ended: watch shows the run in the window as its bot played it; play puts a fresh party at its last wave\n");
        foreach (var v in a.variants)
        {
            foreach (var run in v.listed)
            {
                var r = run.run;
                // Any end other than cleared or stuck is worded as lost. A cleared run names no
                // index, while the other two say where they ended.
                var where = r.end switch
                {
                    SimRunEnd.Cleared => "cleared the game",
                    SimRunEnd.Stuck => $"stuck at index {r.lastWave} ({a.layout.Shown(r.lastWave)})",
                    _ => $"lost at index {r.lastWave} ({a.layout.Shown(r.lastWave)})",
                };
                var who = a.variants.Count > 1 ? $"[{v.label}] " : "";
                sb.Append($"  {who}seed {r.seed}, from index {r.startWave}, {where}\n");
                // A run without a watch command still gets its play line.
                if (run.watch != null) sb.Append("    watch: ").Append(run.watch).Append('\n');
                sb.Append("    play:  ").Append(run.play).Append('\n');
            }
        }
    }

    /// <param name="prefix">Put before every line: a variant's "[label] ".</param>
    public static string Summary(SimResult r, string prefix)
    {
        // The plain summary ends in a line feed, so splitting it leaves an empty last piece.
        // Dropping empty pieces avoids a final line holding nothing but the prefix.
        var sb = new StringBuilder();
        foreach (var line in Summary(r).Split('\n', StringSplitOptions.RemoveEmptyEntries)) sb.Append(prefix).Append(line).Append('\n');
        return sb.ToString();
    }

    /// <summary>
    /// Scripts read these lines, so a changed label, unit or number format can break them.
    /// </summary>
    public static string Summary(SimResult r)
    {
        var inv = CultureInfo.InvariantCulture;
        // One game's speed; the run's throughput counts every game played side by side in its own time.
        double speed = r.wallSeconds > 0 ? r.gameSeconds / r.wallSeconds : 0;
        // Four games of 3600 game seconds, each taking 60 real seconds side by side, have 14400
        // game, 240 wall and 60 elapsed seconds: a speed of 60 and a throughput of 240. A time of
        // zero gives 0 instead of a division by zero.
        double throughput = r.elapsedSeconds > 0 ? r.gameSeconds / r.elapsedSeconds : 0;
        var sb = new StringBuilder();
        sb.Append("waves won: ").Append(r.won).Append('\n');
        sb.Append("waves lost: ").Append(r.lost).Append('\n');
        sb.Append("stuck: ").Append(r.stuck).Append('\n');
        sb.Append("errors: ").Append(r.errors).Append('\n');
        sb.Append(string.Format(inv, "game time: {0:0.0} s\n", r.gameSeconds));
        sb.Append(string.Format(inv, "sim speed: {0:0.0} x real time\n", speed));
        sb.Append(string.Format(inv, "throughput: {0:0.0} x real time\n", throughput));
        sb.Append(string.Format(inv, "allocated per frame: median {0} bytes, mean {1:0.0} bytes\n", r.allocations.median, r.allocations.mean));
        sb.Append(string.Format(inv, "gc collections: {0} gen0, {1} gen1, {2} gen2\n", r.gen0, r.gen1, r.gen2));
        return sb.ToString();
    }
}
