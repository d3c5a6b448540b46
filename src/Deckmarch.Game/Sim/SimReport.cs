using System.Globalization;
using System.Text;

namespace Deckmarch.Game.Sim;

/// <summary>The wave table and the summary lines that scripts read.</summary>
public static class SimReport
{
    public static string Table(SimResult r)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        double clearedShare = r.runs == 0 ? 0 : 100.0 * r.runsCleared / r.runs;
        sb.AppendLine(string.Format(inv, "runs: {0}, cleared the game: {1} ({2:0.0}%)", r.runs, r.runsCleared, clearedShare));
        sb.AppendLine("  wave  world   tries    wins  losses   win %   turns  health left");
        for (int i = 0; i < r.waves.Count; i++)
        {
            var w = r.waves[i];
            if (w.tries == 0) continue;
            string mark = r.worlds.IsVictoryWave(i) ? "*" : " ";
            sb.AppendLine(string.Format(inv, "{0,5}{1} {2,6} {3,7} {4,7} {5,7} {6,7:0.0} {7,7:0.0} {8,11:0.0}%",
                i, mark, r.worlds.WorldOf(i), w.tries, w.wins, w.losses, 100 * w.winRate, w.meanTurns, 100 * w.meanHealthLeft));
        }
        sb.AppendLine("  (* boss wave; turns per try; health left of the party after a win)");
        return sb.ToString();
    }

    /// <summary>
    /// The per-wave win rates of every variant side by side, the unchanged content first: a cell is the win rate
    /// per try and, in brackets, the tries it stands on.
    /// </summary>
    public static string VaryTable(IReadOnlyList<(string label, SimResult result)> columns)
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        int rows = columns.Max(c => c.result.waves.Count);
        // The rows are the unchanged content's waves, in its worlds.
        var worlds = columns[0].result.worlds;
        var widths = columns.Select(c => Math.Max(c.label.Length, 14)).ToArray();
        sb.Append("win % per try (tries), a column per variant\n");
        sb.Append("  wave  world");
        for (int c = 0; c < columns.Count; c++) sb.Append("  ").Append(columns[c].label.PadLeft(widths[c]));
        sb.Append('\n');
        for (int i = 0; i < rows; i++)
        {
            if (columns.All(c => i >= c.result.waves.Count || c.result.waves[i].tries == 0)) continue;
            string mark = worlds.IsVictoryWave(i) ? "*" : " ";
            sb.Append(string.Format(inv, "{0,5}{1} {2,6}", i, mark, worlds.WorldOf(i)));
            for (int c = 0; c < columns.Count; c++)
            {
                var waves = columns[c].result.waves;
                var w = i < waves.Count ? waves[i] : null;
                string cell = w == null || w.tries == 0 ? "-" : string.Format(inv, "{0:0.0}% ({1})", 100 * w.winRate, w.tries);
                sb.Append("  ").Append(cell.PadLeft(widths[c]));
            }
            sb.Append('\n');
        }
        sb.Append("  cleared");
        for (int c = 0; c < columns.Count; c++)
        {
            var r = columns[c].result;
            var cell = string.Format(inv, "{0:0.0}% ({1})", r.runs == 0 ? 0 : 100.0 * r.runsCleared / r.runs, r.runs);
            sb.Append(c == 0 ? cell.PadLeft(widths[c] + 6) : "  " + cell.PadLeft(widths[c]));
        }
        sb.Append('\n');
        sb.Append("  (* boss wave; cleared: the runs that cleared the game, of all runs)\n");
        return sb.ToString();
    }

    /// <param name="prefix">Put before every line: a variant's "[label] ".</param>
    public static string Summary(SimResult r, string prefix)
    {
        var sb = new StringBuilder();
        foreach (var line in Summary(r).Split('\n', StringSplitOptions.RemoveEmptyEntries)) sb.Append(prefix).Append(line).Append('\n');
        return sb.ToString();
    }

    public static string Summary(SimResult r)
    {
        var inv = CultureInfo.InvariantCulture;
        // One game's speed; the run's throughput counts every game played side by side in its own time.
        double speed = r.wallSeconds > 0 ? r.gameSeconds / r.wallSeconds : 0;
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
