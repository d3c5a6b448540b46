/*
 * Renders one finished SimAnalysis as a single HTML page held in a string. Page fixes the order of
 * the sections and passes one StringBuilder through the methods that add them; most build rows of
 * Cell and leave the markup and escaping to Table. Where variants are compared, the rows of one
 * world, wave, hero or kind form a group: its first row carries the shared cells with a row span,
 * and the rows after it must leave them out or the columns shift. Each method's column list has to
 * follow the order in which its cells are added.
 */
using System.Globalization;
using System.Net;
using System.Text;
using Deckmarch.Game.Sim;

namespace Deckmarch.Workbench.Sim;

/// <summary>
/// A sim run as one page a designer attaches to a change: its parameters, each variant's fingerprint, summary
/// and difference from the base, the plot, and the tables the text prints, from the same analysis. It loads
/// nothing from anywhere (styles inline, the plot a data URI), so it opens the same in any mail or tracker.
/// </summary>
public static class SimHtmlReport
{
    public const string Heading = "Deckmarch sim report";

    /// <summary>
    /// Used for numbers and dates formatted here, so that the page reads the same on every machine:
    /// 2.5 does not turn into 2,5 under another culture.
    /// </summary>
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>
    /// A cell of a table: its text, whether it is a name (left, and free to break after its dots) or a number
    /// (right), the rows it spans, and a class of its own ("label" for a variant's, "sure" for a clear difference).
    /// </summary>
    public readonly record struct Cell(string text, bool name = false, int rows = 1, string? css = null);

    /// <summary>
    /// The "label" class does two things: Table leaves out the breaks after dots for it, and Style
    /// gives the column a minimum width.
    /// </summary>
    private static Cell Label(string label, int rows = 1) => new(label, true, rows, "label");

    /// <summary>"98.7 [93.0, 99.8]": one cell, so that a table of many rates still fits the page.</summary>
    private static Cell Share(SimInterval i) => new(SimFormat.PercentWithRange(i));

    /// <summary>"+1.3 [-4.5, +7.0]", marked when its interval leaves out 0.</summary>
    private static Cell Difference(SimInterval? d) =>
        new((SimFormat.Points(d) + " " + SimFormat.PointsRange(d)).Trim(), css: d is { excludesZero: true } ? "sure" : null);

    /// <summary>
    /// Builds the page from top to bottom and returns it without writing a file. A null plot leaves
    /// out the figure; the targets, the variants and the precision notes appear only when the
    /// analysis has them.
    /// </summary>
    public static string Page(SimAnalysis a, byte[]? plotPng, DateTime written)
    {
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        sb.Append("<title>").Append(E(Heading)).Append("</title>\n");
        sb.Append("<style>\n").Append(Style).Append("</style>\n</head>\n<body>\n");
        sb.Append("<h1>").Append(E(Heading)).Append("</h1>\n");

        sb.Append("<section class=\"facts\">\n");
        // The fingerprint at the top is the base variant's; those of the other variants stand in
        // the table of variants.
        sb.Append(Facts(Parameters(a, written), a.baseVariant.fingerprint, "params"));
        // A single variant has its summary beside the parameters. With several, Variants below
        // shows the summaries side by side instead, so a page holds one form or the other.
        if (a.variants.Count == 1) sb.Append(Summary(SummaryLines(a, a.baseVariant)));
        sb.Append("</section>\n");

        if (a.variants.Count > 1) Variants(sb, a);

        if (plotPng != null)
            sb.Append("<figure><img alt=\"win rate with its 95% interval and health left per wave, a colour per variant\" src=\"data:image/png;base64,")
                .Append(Convert.ToBase64String(plotPng)).Append("\"></figure>\n");

        Worlds(sb, a);
        if (a.targets != null) Targets(sb, a);
        Waves(sb, a);
        Heroes(sb, a);
        Enemies(sb, a);
        // One paragraph for each variant, because each stops on its own precision and may have
        // played a different number of waves.
        if (a.setup.precision != null)
            foreach (var v in a.variants) sb.Append("<p class=\"note\">").Append(E(SimReport.Precision(a, v))).Append("</p>\n");
        Runs(sb, a);
        sb.Append("</body>\n</html>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Returns plain text, not markup: Facts escapes both names and values. Options that were not
    /// given are put into words, such as "in memory", so that a reader need not know the defaults.
    /// </summary>
    private static List<(string name, string value)> Parameters(SimAnalysis a, DateTime written)
    {
        var s = a.setup;
        var list = new List<(string, string)>
        {
            ("policy", s.policyName),
            ("seed", $"{s.seed.ToString(Inv)} (run 1; each later run plays a seed made from it and the run's number, whatever the jobs)"),
            ("waves", s.waves.ToString(Inv) + (a.variants.Count > 1 ? " per variant" : "")),
            ("precision", s.precision is { } p ? string.Format(Inv, "stop once {0} survival is within ±{1} points", SimReport.Watched(s), p) : "none: every wave played"),
            ("jobs", s.jobs.ToString(Inv)),
            ("start wave", s.startWave?.ToString(Inv) ?? "0 (a fresh start)"),
            ("last wave", s.lastWave?.ToString(Inv) ?? "the last of the list"),
            ("content folder", s.contentFolder),
            ("progress", s.prefs ?? "in memory"),
        };
        // The lists are joined with line breaks, which Facts turns into br tags after escaping, so
        // each --vary stands on a line of its own.
        if (s.varies.Count > 0) list.Add(("vary", string.Join("\n", s.varies) + (s.grid ? "\n(as a grid: every combination)" : "")));
        if (a.targetsPath != null) list.Add(("targets", a.targetsPath));
        list.Add(("command", s.command));
        // The format only appends the letters UTC and converts nothing, so the caller has to pass
        // a time that is already UTC, as SimCommand does.
        list.Add(("written", written.ToString("yyyy-MM-dd HH:mm 'UTC'", Inv)));
        return list;
    }

    /// <summary>The parameters' table, the content fingerprint first.</summary>
    public static string Facts(IReadOnlyList<(string name, string value)> facts, string fingerprint, string cssClass)
    {
        var sb = new StringBuilder();
        sb.Append("<table class=\"").Append(cssClass).Append("\">\n");
        sb.Append("<tr><th>content fingerprint</th><td><code class=\"hash\">").Append(E(fingerprint)).Append("</code></td></tr>\n");
        // The value is escaped before its line breaks become tags. The other way round, the br
        // tags would be escaped too and show up as text.
        foreach (var (name, value) in facts)
            sb.Append("<tr><th>").Append(E(name)).Append("</th><td>").Append(E(value).Replace("\n", "<br>")).Append("</td></tr>\n");
        sb.Append("</table>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Puts the number of runs and the share cleared in front of the lines SimReport prints, all in
    /// the "key: value" form that Summary takes apart. The split drops the empty entry that a
    /// closing line break leaves.
    /// </summary>
    private static List<string> SummaryLines(SimAnalysis a, SimVariantAnalysis v)
    {
        var lines = new List<string>
        {
            string.Format(Inv, "runs: {0}", v.result.runs),
            string.Format(Inv, "{0}: {1} of {2} decided, {3}% {4}", SimReport.Cleared(a.setup), v.result.runsCleared, v.clearedOf, SimFormat.Percent(v.cleared), SimFormat.PercentRange(v.cleared)),
        };
        lines.AddRange(SimReport.Summary(v.result).Split('\n', StringSplitOptions.RemoveEmptyEntries));
        return lines;
    }

    /// <summary>The summary lines as a table of their keys and values; a line without a key spans both.</summary>
    public static string Summary(IEnumerable<string> lines)
    {
        var sb = new StringBuilder("<table class=\"summary\">\n");
        foreach (var line in lines)
        {
            if (line.Length == 0) continue;
            // Only the first ": " separates, so a value may hold another one. "runs: 40" gives the
            // key "runs" and, from two characters past the colon's position, the value "40".
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon < 0) sb.Append("<tr><td colspan=\"2\">").Append(E(line)).Append("</td></tr>\n");
            else sb.Append("<tr><th>").Append(E(line[..colon])).Append("</th><td>").Append(E(line[(colon + 2)..])).Append("</td></tr>\n");
        }
        sb.Append("</table>\n");
        return sb.ToString();
    }

    /// <summary>
    /// Called only when there is more than one variant. It writes two tables: one row per variant
    /// with its difference from the base, and then the summary turned on its side, with a row per
    /// key and a column per variant.
    /// </summary>
    private static void Variants(StringBuilder sb, SimAnalysis a)
    {
        sb.Append("<h2>Variants</h2>\n<p class=\"note\">Each plays the same seeds; its fingerprint is the content folder's with its numbers laid over it. ")
            .Append(E($"Cleared: of the runs decided, the share that {(a.setup.lastWave is { } l ? $"won wave index {l}, the last they play" : "cleared the game")}; vs base: the difference in points, "))
            .Append(E(SimFormat.Clear)).Append(" where its 95% interval leaves out 0.</p>\n");
        var rows = new List<Cell[]>();
        foreach (var v in a.variants)
            rows.Add([Label(v.label), new(v.fingerprint, true), new(SimReport.Changed(v.variant), true), new(SimFormat.Int(v.result.runs)),
                new(SimFormat.Int(v.clearedOf)), Share(v.cleared), Difference(v.clearedVsBase)]);
        sb.Append(Table(["variant", "fingerprint", "what it changed", "runs", "decided", "cleared % [95%]", "vs base [95%]"], rows, "variants"));

        // Each variant's own summary lines, side by side.
        var keys = SimReport.Summary(a.baseVariant.result).Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l[..l.IndexOf(": ", StringComparison.Ordinal)]).ToList();
        // These lines are matched to the base's keys by position alone. The summaries of all
        // variants must therefore have the same keys in the same order, and each base line must
        // contain ": ", or cutting out its key would throw.
        var lines = a.variants.Select(v => SimReport.Summary(v.result).Split('\n', StringSplitOptions.RemoveEmptyEntries)).ToList();
        var summary = new List<Cell[]>();
        // The key's length plus 2 skips the key and the ": " after it: for "waves: 200" the cut
        // starts at 7 and leaves "200".
        for (int k = 0; k < keys.Count; k++)
            summary.Add([new(keys[k], true), .. lines.Select(l => new Cell(l[k][(keys[k].Length + 2)..]))]);
        // The labels serve as column headers here, and Table lets headers break after their dots,
        // so long content paths do not stretch the table.
        sb.Append(Table(["summary", .. a.variants.Select(v => v.label)], summary, "variant-summaries"));
    }

    private static void Worlds(StringBuilder sb, SimAnalysis a)
    {
        // With one variant the label and the comparison with the base would say nothing, so those
        // cells are left out. The same test picks the column list further down; change the two
        // together.
        bool vary = a.variants.Count > 1;
        sb.Append("<h2>Worlds</h2>\n<p class=\"note\">Mean win: the mean of its waves' win rates; survival: of the runs that entered it, the share that won its last wave; ")
            .Append("cleared: of all runs decided, the share that got past it. Every rate with its 95% interval.</p>\n");
        var rows = new List<Cell[]>();
        for (int world = a.firstWorld; world <= a.lastWorld; world++)
        {
            bool first = true;
            foreach (var v in a.variants)
            {
                // Worlds are counted from 1 and the list from 0, so world 3 is found at index 2.
                var w = v.worlds[world - 1];
                var cells = new List<Cell>();
                // The number of the world and its range of waves are written once and span a row
                // for each variant. The span is 1 without variants, and Table then writes no
                // attribute.
                if (first) cells.AddRange([new($"{world}", rows: vary ? a.variants.Count : 1), new($"{w.first}-{w.last}", rows: vary ? a.variants.Count : 1)]);
                if (vary) cells.Add(Label(v.label));
                cells.AddRange([Share(w.meanWin), Share(w.survival), new(SimFormat.Int(w.entered))]);
                if (vary) cells.Add(Difference(w.survivalVsBase));
                cells.Add(Share(w.cleared));
                rows.Add(cells.ToArray());
                first = false;
            }
        }
        string[] columns = vary
            ? ["world", "waves", "variant", "mean win % [95%]", "survival % [95%]", "of runs", "survival vs base [95%]", "cleared % [95%]"]
            : ["world", "waves", "mean win % [95%]", "survival % [95%]", "of runs", "cleared % [95%]"];
        sb.Append(Table(columns, rows, "worlds"));
    }

    /// <summary>
    /// Unlike the other comparisons this one keeps its variant column with a single variant too, so
    /// the cells need no second layout.
    /// </summary>
    private static void Targets(StringBuilder sb, SimAnalysis a)
    {
        sb.Append("<h2>Targets</h2>\n<p class=\"note\">Pass when the 95% interval lies inside the range, fail when it lies outside it, unclear when it crosses an end.</p>\n");
        var rows = new List<Cell[]>();
        // Runs over the base's verdicts and takes the same index from each variant, which requires
        // that all variants were judged on the same targets in the same order.
        for (int i = 0; i < a.baseVariant.verdicts.Count; i++)
        {
            bool first = true;
            foreach (var v in a.variants)
            {
                var x = v.verdicts[i];
                var cells = new List<Cell>();
                if (first) cells.AddRange([new(SimReport.Target(a, x), true, a.variants.Count), new(string.Format(Inv, "{0}-{1}", x.low, x.high), rows: a.variants.Count)]);
                // The outcome is both the cell's text and its class, so Style colours "pass" and
                // "fail" by those very words. An outcome without a rule there keeps the ordinary
                // text colour.
                cells.AddRange([Label(v.label), Share(x.measured), new(x.outcome, true, css: x.outcome)]);
                rows.Add(cells.ToArray());
                first = false;
            }
        }
        sb.Append(Table(["target", "range %", "variant", "measured % [95%]", "verdict"], rows, "targets"));
    }

    /// <summary>
    /// Variants may differ in how many waves they have, so the groups here can be smaller than the
    /// number of variants, and the row span is counted for each wave.
    /// </summary>
    private static void Waves(StringBuilder sb, SimAnalysis a)
    {
        bool vary = a.variants.Count > 1;
        sb.Append("<h2>Waves</h2>\n<p class=\"note\">Index: as --start-wave and waves.json count the waves; wave and world: as the window's flag and plaque show them; * boss wave. ")
            .Append("Win % per try with its 95% interval; turns per try and the party's health left after a win, ± their 95% margins.</p>\n");
        var rows = new List<Cell[]>();
        var bosses = new List<bool>();
        // The longest list sets the range, so a wave that only one variant has still gets its row.
        int count = a.variants.Max(v => v.waves.Count);
        for (int i = 0; i < count; i++)
        {
            var present = a.variants.Where(v => i < v.waves.Count).ToList();
            // A wave that no variant tried is left out, such as those before --start-wave. If at
            // least one variant tried it, all that have the wave are shown, also those with 0
            // tries.
            if (present.All(v => v.waves[i].tries == 0)) continue;
            bool first = true;
            foreach (var v in present)
            {
                var w = v.waves[i];
                var cells = new List<Cell>();
                // Counts the variants that have this wave, not all of them: if two of three have
                // it, the shared cells span 2 rows. A span of 3 would reach into the next wave's
                // rows.
                int span = present.Count;
                // The group shows the wave twice, as the index from 0 and as the number from 1, so
                // index 9 is wave 10. The star follows the first variant present, while the
                // shading of a row follows that row's own variant.
                if (first) cells.AddRange([new(SimFormat.Int(i) + (w.boss ? "*" : ""), rows: span), new(SimFormat.Int(i + 1), rows: span), new(a.layout.Plaque(i), true, span)]);
                if (vary) cells.Add(Label(v.label));
                cells.Add(new(SimFormat.Int(w.tries)));
                // Wins and losses make room for the variant and its comparison when there are
                // several, which keeps both layouts at nine columns.
                if (!vary) cells.AddRange([new(SimFormat.Int(w.wins)), new(SimFormat.Int(w.losses))]);
                cells.Add(Share(w.win));
                if (vary) cells.Add(Difference(w.vsBase));
                // The health left is scaled by 100 to show a fraction as a percentage: 0.62
                // becomes 62.
                cells.AddRange([new(SimFormat.Mean(w.turns)), new(SimFormat.Mean(w.healthLeft, scale: 100, unit: "%"))]);
                rows.Add(cells.ToArray());
                // One flag is added for each row, not for each wave, because Table looks the flags
                // up by row number.
                bosses.Add(w.boss);
                first = false;
            }
        }
        string[] columns = vary
            ? ["index", "wave", "world", "variant", "tries", "win % [95%]", "vs base [95%]", "turns", "health left"]
            : ["index", "wave", "world", "tries", "wins", "losses", "win % [95%]", "turns", "health left"];
        sb.Append(Table(columns, rows, "waves", bosses));
    }

    private static void Heroes(StringBuilder sb, SimAnalysis a)
    {
        bool vary = a.variants.Count > 1;
        sb.Append("<h2>Heroes</h2>\n<p class=\"note\">Per wave try, ± 95% margins: health and armour dealt and taken, and armour's part of what was taken; cards taken; bonus points shared with the others. ")
            .Append("Fell: of the runs, the share in which the hero fell; first: of the waves lost, the share in which it fell first.</p>\n");
        var rows = new List<Cell[]>();
        // Heroes are matched by their place in the list, and the name comes from the first
        // variant, so all variants must list the same heroes in the same order.
        for (int h = 0; h < a.baseVariant.heroes.Count; h++)
        {
            bool first = true;
            foreach (var v in a.variants)
            {
                var x = v.heroes[h];
                var cells = new List<Cell>();
                if (first) cells.Add(new(x.hero, true, vary ? a.variants.Count : 1));
                if (vary) cells.Add(Label(v.label));
                // These nine cells follow the order of the headers in "rest" below; a new figure
                // needs its place in both. The card counts get two decimals.
                cells.AddRange([new(SimFormat.Mean(x.dealt)), new(SimFormat.Mean(x.taken)), new(SimFormat.Mean(x.armour)),
                    new(SimFormat.Mean(x.damageCards, "0.00")), new(SimFormat.Mean(x.armorCards, "0.00")), new(SimFormat.Mean(x.healthCards, "0.00")), new(SimFormat.Mean(x.shared)),
                    Share(x.fell), Share(x.fellFirst)]);
                rows.Add(cells.ToArray());
                first = false;
            }
        }
        string[] rest = ["dealt", "taken", "armour took", "damage cards", "armour cards", "health cards", "shared", "fell % [95%]", "fell first % [95%]"];
        sb.Append(Table(vary ? ["hero", "variant", .. rest] : ["hero", .. rest], rows, "heroes"));
    }

    private static void Enemies(StringBuilder sb, SimAnalysis a)
    {
        bool vary = a.variants.Count > 1;
        sb.Append("<h2>Enemies</h2>\n<p class=\"note\">Per enemy of the kind met, ± 95% margins: health and armour it dealt, heroes it felled, and the share of them killed.</p>\n");
        var rows = new List<Cell[]>();
        // Takes the kinds of all variants together, since a variant may have met some that the
        // base did not. Ordinal order gives the rows the same sequence on every machine.
        foreach (var kind in a.variants.SelectMany(v => v.enemies.Select(e => e.kind)).Distinct().Order(StringComparer.Ordinal))
        {
            // Variants without an entry for this kind are dropped, so the span below counts those
            // that remain. This filter is also what makes the x! further down hold.
            var present = a.variants.Select(v => (v, x: v.enemies.FirstOrDefault(e => e.kind == kind))).Where(p => p.x != null).ToList();
            bool first = true;
            foreach (var (v, x) in present)
            {
                var cells = new List<Cell>();
                if (first) cells.Add(new(kind, true, vary ? present.Count : 1));
                if (vary) cells.Add(Label(v.label));
                // The share killed is a fraction scaled to percent, so 0.4 shows as 40. Killing
                // blows get three decimals, because few per enemy would round away with fewer.
                cells.AddRange([new(SimFormat.Int(x!.met)), new(SimFormat.Mean(x.dealt)), new(SimFormat.Mean(x.killingBlows, "0.000")), new(SimFormat.Mean(x.killed, scale: 100))]);
                rows.Add(cells.ToArray());
                first = false;
            }
        }
        string[] rest = ["met", "dealt", "killing blows", "killed %"];
        sb.Append(Table(vary ? ["kind", "variant", .. rest] : ["kind", .. rest], rows, "enemies"));
    }

    /// <summary>
    /// Lists single runs, not groups, so each row repeats its variant's label and no cell spans
    /// rows.
    /// </summary>
    private static void Runs(StringBuilder sb, SimAnalysis a)
    {
        sb.Append("<h2>Runs to look at</h2>\n<p class=\"note\">A few runs for each wave where runs ended. Watch: the window plays the run again as its bot played it, from its start; ")
            .Append("play: a fresh party at the wave where it ended, on its seed, to play by hand (deckmarch is the game's executable).</p>\n");
        var rows = new List<Cell[]>();
        foreach (var v in a.variants)
            foreach (var l in v.listed)
            {
                var r = l.run;
                // An end that is neither cleared nor stuck is worded as lost. The wave appears
                // first as the index that --start-wave takes, then in brackets as the layout shows
                // it.
                var end = r.end == SimRunEnd.Cleared ? "cleared the game" : $"{(r.end == SimRunEnd.Stuck ? "stuck" : "lost")} at {r.lastWave} ({a.layout.Shown(r.lastWave)})";
                // A run without a watch command gets an explanation in its cell, which keeps the
                // row at six cells. Both commands are name cells, so they can wrap instead of
                // widening the page.
                rows.Add([Label(v.label), new(SimFormat.Int(r.seed)), new(SimFormat.Int(r.startWave)), new(end, true),
                    new(l.watch ?? "(the monkey's play is not repeated in the window)", true), new(l.play, true)]);
            }
        sb.Append(Table(["variant", "seed", "from", "ended", "watch", "play"], rows, "runs"));
    }

    /// <summary>
    /// A table of text: every header and cell escaped; a header, and a name cell, may break after its dots, so a
    /// long content path still fits the page. Rows flagged in <paramref name="bosses"/> are marked.
    /// </summary>
    public static string Table(IReadOnlyList<string> columns, IReadOnlyList<Cell[]> rows, string cssClass, IReadOnlyList<bool>? bosses = null)
    {
        // The outer div scrolls sideways on its own, so a table wider than the window does not
        // move the rest of the page.
        var sb = new StringBuilder();
        sb.Append("<div class=\"scroll\"><table class=\"").Append(cssClass).Append("\">\n<thead><tr>");
        foreach (var c in columns) sb.Append("<th>").Append(Breakable(c)).Append("</th>");
        sb.Append("</tr></thead>\n<tbody>\n");
        for (int r = 0; r < rows.Count; r++)
        {
            // The flags are read by row number, so a list that is passed in needs at least one
            // entry for each row; a shorter one would throw. Null means that no row is marked.
            sb.Append(bosses != null && bosses[r] ? "<tr class=\"boss\">" : "<tr>");
            foreach (var c in rows[r])
            {
                sb.Append("<td");
                // The attribute is written only above 1, since a cell covers one row anyway.
                if (c.rows > 1) sb.Append(" rowspan=\"").Append(c.rows.ToString(Inv)).Append('"');
                // Joins up to two classes: a failed verdict gets "name fail", a clear difference
                // only "sure". A plain number ends up with an empty text, and the class attribute
                // is then left out.
                var css = string.Join(' ', new[] { c.name ? "name" : null, c.css }.Where(x => x != null));
                if (css.Length > 0) sb.Append(" class=\"").Append(css).Append('"');
                // A variant's label breaks only between the numbers it changes, at its spaces.
                sb.Append('>').Append(c.name && c.css != "label" ? Breakable(c.text) : E(c.text)).Append("</td>");
            }
            sb.Append("</tr>\n");
        }
        sb.Append("</tbody>\n</table></div>\n");
        return sb.ToString();
    }

    // Escaped first, then the break after each dot: the markup is ours, the text never is.
    private static string Breakable(string text) => E(text).Replace(".", ".<wbr>");

    /// <summary>
    /// The one place where text becomes HTML: characters such as &lt; and &amp; and the quotes turn
    /// into entities. Text added to the page by a new section has to go through here, directly or
    /// by way of Table, Facts or Summary.
    /// </summary>
    private static string E(string text) => WebUtility.HtmlEncode(text);

    /// <summary>
    /// Goes into the page's head unescaped. Its selectors repeat class names written elsewhere in
    /// this class, such as "boss", "sure", "label" and "hash", so a name has to be changed in both
    /// places. Tables from Table take their look from .scroll, the div around them; most have no
    /// rule for their own class.
    /// </summary>
    private const string Style = """
        body { font: 15px/1.4 system-ui, -apple-system, "Segoe UI", "DejaVu Sans", sans-serif; color: #1d2330; background: #f6f7f9; margin: 24px auto; max-width: 1200px; padding: 0 16px; }
        h1 { font-size: 22px; margin: 0 0 16px; }
        h2 { font-size: 18px; margin: 24px 0 4px; }
        .facts { display: flex; flex-wrap: wrap; gap: 16px; align-items: flex-start; margin-bottom: 16px; }
        table { border-collapse: collapse; background: #fff; box-shadow: 0 1px 2px rgba(0,0,0,.12); font-variant-numeric: tabular-nums; }
        th, td { padding: 3px 10px; border-bottom: 1px solid #e3e6eb; }
        .params th, .summary th { text-align: left; font-weight: 600; color: #4a5263; white-space: nowrap; }
        .params td { word-break: break-all; }
        .params { flex: 1 1 560px; }
        .summary { flex: 0 0 auto; }
        .summary td { white-space: nowrap; }
        .hash { font: 600 15px ui-monospace, "DejaVu Sans Mono", monospace; background: #eef1f6; padding: 1px 6px; border-radius: 3px; }
        figure { margin: 16px 0; background: #fff; box-shadow: 0 1px 2px rgba(0,0,0,.12); }
        figure img { display: block; width: 100%; height: auto; }
        .scroll { overflow-x: auto; margin-bottom: 8px; }
        .scroll table { width: 100%; }
        .scroll th { vertical-align: bottom; background: #2f3a4f; color: #fff; font-weight: 600; text-align: right; }
        .scroll td { text-align: right; white-space: nowrap; }
        .scroll td.name { text-align: left; white-space: normal; }
        .scroll td.label { min-width: 14em; }
        .scroll td.sure { font-weight: 700; color: #0b4f8a; }
        .scroll td.pass { color: #1d6b2f; font-weight: 600; }
        .scroll td.fail { color: #a3271b; font-weight: 600; }
        .scroll th:first-child { text-align: left; }
        .waves thead th { position: sticky; top: 0; }
        .waves tr.boss td { background: #fdecec; font-weight: 600; }
        .runs td.name { font-family: ui-monospace, "DejaVu Sans Mono", monospace; font-size: 12px; word-break: break-all; }
        .note { color: #5b6475; font-size: 13px; margin: 4px 0 8px; }

        """;
}
