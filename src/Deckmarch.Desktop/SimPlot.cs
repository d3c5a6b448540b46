/*
 * Turns a finished simulation result into a PNG chart, in one pass over its waves. Write collects
 * the points first, then adds world borders, the two curves and the boss markers to a single plot,
 * and saves it last. The borders and boss positions come from SimReport, so they must match the
 * wave order of the result.
 */
using Deckmarch.Game.Sim;
using ScottPlot;

namespace Deckmarch.Desktop;

/// <summary>The designers' picture: win rate and party health left per wave index, worlds and bosses marked.</summary>
public static class SimPlot
{
    public const int Width = 1200;
    public const int Height = 600;
    public const string FontName = "Deckmarch Plot";

    public static void Write(SimResult result, string path, string fontPath)
    {
        // A machine without system fonts would draw every label empty: draw with the game's own font.
        Fonts.AddFontFile(FontName, fontPath);
        var plot = new Plot();
        plot.Font.Set(FontName);

        var xs = new List<double>();
        var win = new List<double>();
        var health = new List<double>();
        var bossX = new List<double>();
        var bossWin = new List<double>();
        for (int i = 0; i < result.waves.Count; i++)
        {
            var w = result.waves[i];
            // An untried wave adds no point; since x is the wave's own index, later points keep
            // their place and the curve runs straight across the gap.
            if (w.tries == 0) continue;
            xs.Add(i);
            win.Add(100 * w.winRate);
            health.Add(100 * w.meanHealthLeft);
            if (Array.IndexOf(SimReport.BossWaves, i) >= 0)
            {
                bossX.Add(i);
                bossWin.Add(100 * w.winRate);
            }
        }

        int start = 0;
        for (int w = 0; w < SimReport.WavesPerWorld.Length; w++)
        {
            start += SimReport.WavesPerWorld[w];
            // Half a step back puts the border between two waves: after a first world of 10 waves
            // it stands at 9.5, labelled "world 2". The last border closes the final world, so it
            // gets no label.
            var line = plot.Add.VerticalLine(start - 0.5, 1, Colors.Gray, LinePattern.Dashed);
            if (w < SimReport.WavesPerWorld.Length - 1) line.LabelText = $"world {w + 2}";
        }

        var winLine = plot.Add.Scatter(xs.ToArray(), win.ToArray());
        winLine.LegendText = "win rate per try, %";
        winLine.LineWidth = 2;
        var healthLine = plot.Add.Scatter(xs.ToArray(), health.ToArray());
        healthLine.LegendText = "party health left after a win, %";
        healthLine.LineWidth = 2;
        if (bossX.Count > 0)
        {
            var bosses = plot.Add.ScatterPoints(bossX.ToArray(), bossWin.ToArray());
            bosses.LegendText = "boss wave";
            bosses.MarkerShape = MarkerShape.FilledDiamond;
            bosses.MarkerSize = 12;
            bosses.Color = Colors.Crimson;
        }

        plot.Title($"{result.decided} waves decided in {result.runs} runs, {result.runsCleared} cleared the game");
        plot.XLabel("wave index");
        plot.YLabel("%");
        plot.Axes.SetLimits(-0.5, Math.Max(result.waves.Count, 29) - 0.5, 0, 105);
        plot.ShowLegend(Alignment.LowerLeft);
        var full = Path.GetFullPath(path);
        // The full path is taken first because a bare file name has an empty directory part, which
        // CreateDirectory rejects.
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        plot.SavePng(full, Width, Height);
    }
}
