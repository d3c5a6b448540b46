using System.Globalization;
using Deckmarch.Game.Content;
using Deckmarch.Game.Sim;
using ScottPlot;

namespace Deckmarch.Workbench.Sim;

/// <summary>
/// The designers' picture: win rate and party health left per wave index, a line of each per variant, worlds
/// and bosses marked, each point as large as the tries it stands on, and the target ranges behind them.
/// </summary>
public static class SimPlot
{
    public const int Width = 1400;
    public const int Height = 700;
    public const string FontName = "Deckmarch Plot";

    // Room above 100% for the worlds' names, clear of the wave ticks below.
    private const double Top = 112;

    /// <summary>What the run was, for the plot's title.</summary>
    public sealed record Title(string policy, int seed, int jobs, int waves, IReadOnlyList<string> varies)
    {
        public override string ToString()
        {
            var seeds = jobs > 1 ? $"seeds {seed}..{unchecked(seed + jobs - 1)}" : $"seed {seed}";
            var what = varies.Count == 0 ? "unchanged content" : "variants: base (unchanged), " + string.Join("; ", varies);
            return $"policy {policy}, {seeds}, {waves} waves{(varies.Count == 0 ? "" : " per variant")}\n{what}";
        }
    }

    private static readonly Color[] Palette =
        [Colors.RoyalBlue, Colors.DarkOrange, Colors.SeaGreen, Colors.MediumOrchid, Colors.Brown, Colors.Teal, Colors.OliveDrab, Colors.DeepPink];

    /// <summary>A point's size grows with the log of its tries: five tries are a dot, 11,000 a disc.</summary>
    public static float MarkerSize(int tries) => 3f + 4f * (float)Math.Log10(Math.Max(1, tries));

    public static void Write(IReadOnlyList<(string label, SimResult result)> variants, Title title, SimTargets? targets, string path, string fontPath)
    {
        // A machine without system fonts would draw every label empty: draw with the game's own font.
        Fonts.AddFontFile(FontName, fontPath);
        var plot = new Plot();
        plot.Font.Set(FontName);
        // The axis and its worlds are the unchanged content's.
        var worlds = variants[0].result.worlds;
        int count = Math.Max(variants.Max(v => v.result.waves.Count), worlds.wavesPerLocation.Sum());

        if (targets != null) DrawTargets(plot, targets, count, worlds);

        int start = 0;
        for (int w = 0; w < worlds.worldCount; w++)
        {
            // The worlds' names stand above the 100% line, where no point or tick is.
            var name = plot.Add.Text($"world {w + 1}", start - 0.4, Top - 1);
            name.LabelFontSize = 13;
            name.LabelAlignment = Alignment.UpperLeft;
            start += worlds.wavesPerLocation[w];
            if (w < worlds.worldCount - 1) plot.Add.VerticalLine(start - 0.5, 1, Colors.Gray, LinePattern.Dashed);
        }
        plot.Add.HorizontalLine(100, 1, Colors.LightGray);

        for (int v = 0; v < variants.Count; v++)
        {
            var (label, result) = variants[v];
            var color = Palette[v % Palette.Length];
            DrawVariant(plot, label, result, color);
        }

        // A tick at every wave index, the bosses' marked, so none hides behind a label.
        var positions = Enumerable.Range(0, count).Select(i => (double)i).ToArray();
        var labels = Enumerable.Range(0, count).Select(i => worlds.IsVictoryWave(i) ? $"{i}*" : i.ToString(CultureInfo.InvariantCulture)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, labels);

        plot.Title(title.ToString(), size: 15);
        plot.XLabel("wave index (* boss); a point's size is its tries, on a log scale");
        plot.YLabel("%");
        plot.Axes.SetLimits(-0.5, count - 0.5, 0, Top);
        plot.ShowLegend(Edge.Right);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        plot.SavePng(full, Width, Height);
    }

    private static void DrawVariant(Plot plot, string label, SimResult result, Color color)
    {
        var xs = new List<double>();
        var win = new List<double>();
        for (int i = 0; i < result.waves.Count; i++)
        {
            var w = result.waves[i];
            if (w.tries == 0) continue;
            xs.Add(i);
            win.Add(100 * w.winRate);
            var shape = result.worlds.IsVictoryWave(i) ? MarkerShape.FilledDiamond : MarkerShape.FilledCircle;
            plot.Add.Marker(i, 100 * w.winRate, shape, MarkerSize(w.tries) * (shape == MarkerShape.FilledDiamond ? 1.3f : 1f), color);
        }
        var winLine = plot.Add.Scatter(xs.ToArray(), win.ToArray(), color);
        winLine.LegendText = $"{label}: win % per try";
        winLine.LineWidth = 2;
        winLine.MarkerSize = 0;

        // Health left means something only after a win: a wave never won leaves a gap, not a 0.
        bool legend = true;
        var segX = new List<double>();
        var segY = new List<double>();
        void Flush()
        {
            if (segX.Count == 0) return;
            var line = plot.Add.Scatter(segX.ToArray(), segY.ToArray(), color);
            line.LinePattern = LinePattern.Dashed;
            line.LineWidth = 1.5f;
            line.MarkerSize = 4;
            line.MarkerShape = MarkerShape.OpenCircle;
            if (legend) line.LegendText = $"{label}: health left after a win %";
            legend = false;
            segX.Clear();
            segY.Clear();
        }
        for (int i = 0; i < result.waves.Count; i++)
        {
            var w = result.waves[i];
            if (w.tries == 0) continue;
            if (w.wins == 0) { Flush(); continue; }
            segX.Add(i);
            segY.Add(100 * w.meanHealthLeft);
        }
        Flush();
    }

    private static void DrawTargets(Plot plot, SimTargets targets, int count, WorldTable worlds)
    {
        var band = Colors.Green.WithAlpha(0.12);
        var bossBand = Colors.Crimson.WithAlpha(0.18);
        int start = 0;
        for (int w = 0; w < worlds.worldCount; w++)
        {
            int end = w == worlds.worldCount - 1 ? count : start + worlds.wavesPerLocation[w];
            if (targets.worlds.TryGetValue(w + 1, out var r))
            {
                // The world's band spans its waves; a boss with a range of its own cuts its column out.
                for (int i = start; i < end; i++)
                {
                    if (worlds.IsVictoryWave(i) && targets.bosses != null) continue;
                    Band(plot, i - 0.5, i + 0.5, r, band);
                }
            }
            start = end;
        }
        if (targets.bosses is { } b)
            foreach (var i in worlds.victoryWaves)
                if (i < count) Band(plot, i - 0.5, i + 0.5, b, bossBand);
    }

    private static void Band(Plot plot, double left, double right, (double low, double high) r, Color color)
    {
        var rect = plot.Add.Rectangle(left, right, r.low, r.high);
        rect.FillStyle.Color = color;
        rect.LineStyle.Width = 0;
    }
}
