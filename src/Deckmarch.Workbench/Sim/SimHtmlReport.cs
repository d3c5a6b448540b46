using System.Globalization;
using System.Net;
using System.Text;
using Deckmarch.Game.Sim;

namespace Deckmarch.Workbench.Sim;

/// <summary>
/// A sim run as one page a designer attaches to a change: parameters, content fingerprint, plot and table.
/// It loads nothing from anywhere (styles inline, the plot a data URI), so it opens the same in any mail or tracker.
/// The table is columns and rows of text, so a table of any width fits it.
/// </summary>
public static class SimHtmlReport
{
    public static readonly string[] WaveColumns = ["wave", "world", "tries", "wins", "losses", "win %", "turns", "health left %"];

    /// <summary>The wave table's rows, one per wave index tried; a boss wave's row is marked.</summary>
    public static List<(string[] cells, bool boss)> WaveRows(SimResult r)
    {
        var inv = CultureInfo.InvariantCulture;
        var rows = new List<(string[] cells, bool boss)>();
        for (int i = 0; i < r.waves.Count; i++)
        {
            var w = r.waves[i];
            if (w.tries == 0) continue;
            bool boss = r.worlds.IsVictoryWave(i);
            rows.Add(([
                i.ToString(inv) + (boss ? "*" : ""),
                r.worlds.WorldOf(i).ToString(inv),
                w.tries.ToString(inv),
                w.wins.ToString(inv),
                w.losses.ToString(inv),
                (100 * w.winRate).ToString("0.0", inv),
                w.meanTurns.ToString("0.0", inv),
                w.wins == 0 ? "–" : (100 * w.meanHealthLeft).ToString("0.0", inv),
            ], boss));
        }
        return rows;
    }

    public static string Page(
        string heading,
        IReadOnlyList<(string name, string value)> parameters,
        string fingerprint,
        byte[]? plotPng,
        IReadOnlyList<string> columns,
        IReadOnlyList<(string[] cells, bool boss)> rows,
        IReadOnlyList<string> summaryLines)
    {
        var sb = new StringBuilder();
        sb.Append("<!DOCTYPE html>\n<html lang=\"en\">\n<head>\n<meta charset=\"utf-8\">\n");
        sb.Append("<title>").Append(E(heading)).Append("</title>\n");
        sb.Append("<style>\n").Append(Style).Append("</style>\n</head>\n<body>\n");
        sb.Append("<h1>").Append(E(heading)).Append("</h1>\n");

        sb.Append("<section class=\"facts\">\n<table class=\"params\">\n");
        sb.Append("<tr><th>content fingerprint</th><td><code class=\"hash\">").Append(E(fingerprint)).Append("</code></td></tr>\n");
        foreach (var (name, value) in parameters)
            sb.Append("<tr><th>").Append(E(name)).Append("</th><td>").Append(E(value)).Append("</td></tr>\n");
        sb.Append("</table>\n");

        sb.Append("<table class=\"summary\">\n");
        foreach (var line in summaryLines)
        {
            if (line.Length == 0) continue;
            int colon = line.IndexOf(": ", StringComparison.Ordinal);
            if (colon < 0) sb.Append("<tr><td colspan=\"2\">").Append(E(line)).Append("</td></tr>\n");
            else sb.Append("<tr><th>").Append(E(line[..colon])).Append("</th><td>").Append(E(line[(colon + 2)..])).Append("</td></tr>\n");
        }
        sb.Append("</table>\n</section>\n");

        if (plotPng != null)
            sb.Append("<figure><img alt=\"win rate and health left per wave\" src=\"data:image/png;base64,")
                .Append(Convert.ToBase64String(plotPng)).Append("\"></figure>\n");

        sb.Append("<div class=\"scroll\"><table class=\"waves\">\n<thead><tr>");
        // A variant's label (a content path) may break after its dots, so many columns still fit the page.
        foreach (var c in columns) sb.Append("<th>").Append(E(c).Replace(".", ".<wbr>")).Append("</th>");
        sb.Append("</tr></thead>\n<tbody>\n");
        foreach (var (cells, boss) in rows)
        {
            sb.Append(boss ? "<tr class=\"boss\">" : "<tr>");
            foreach (var c in cells) sb.Append("<td>").Append(E(c)).Append("</td>");
            sb.Append("</tr>\n");
        }
        sb.Append("</tbody>\n</table></div>\n");
        sb.Append("<p class=\"note\">* boss wave; turns per try; health left of the party after a win.</p>\n");
        sb.Append("</body>\n</html>\n");
        return sb.ToString();
    }

    private static string E(string text) => WebUtility.HtmlEncode(text);

    private const string Style = """
        body { font: 15px/1.4 system-ui, -apple-system, "Segoe UI", "DejaVu Sans", sans-serif; color: #1d2330; background: #f6f7f9; margin: 24px auto; max-width: 1200px; padding: 0 16px; }
        h1 { font-size: 22px; margin: 0 0 16px; }
        .facts { display: flex; flex-wrap: wrap; gap: 16px; align-items: flex-start; margin-bottom: 16px; }
        table { border-collapse: collapse; background: #fff; box-shadow: 0 1px 2px rgba(0,0,0,.12); }
        th, td { padding: 4px 12px; border-bottom: 1px solid #e3e6eb; }
        .params th, .summary th { text-align: left; font-weight: 600; color: #4a5263; white-space: nowrap; }
        .params td { word-break: break-all; }
        .params { flex: 1 1 560px; }
        .summary { flex: 0 0 auto; }
        .summary td { white-space: nowrap; }
        .hash { font: 600 15px ui-monospace, "DejaVu Sans Mono", monospace; background: #eef1f6; padding: 1px 6px; border-radius: 3px; }
        figure { margin: 0 0 16px; background: #fff; box-shadow: 0 1px 2px rgba(0,0,0,.12); }
        figure img { display: block; width: 100%; height: auto; }
        .waves { width: 100%; font-variant-numeric: tabular-nums; }
        .scroll { overflow-x: auto; }
        .waves th { vertical-align: bottom; position: sticky; top: 0; background: #2f3a4f; color: #fff; font-weight: 600; text-align: right; }
        .waves td { text-align: right; }
        .waves th:first-child, .waves td:first-child { text-align: left; }
        .waves tbody tr:nth-child(even) { background: #f3f5f8; }
        .waves tr.boss { background: #fdecec; font-weight: 600; }
        .note { color: #5b6475; font-size: 13px; }

        """;
}
