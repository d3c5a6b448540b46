using System.Globalization;
using Deckmarch.Game.Sim;
using ScottPlot;

namespace Deckmarch.Workbench.Sim;

/// <summary>
/// The designers' picture: win rate per try with its 95% interval, and the party's health left after a win,
/// per wave index, a colour per variant; worlds and bosses marked, each point as large as the tries it stands
/// on, and the target ranges behind them. The base is drawn last, in black, so that no variant hides it.
/// </summary>
public static class SimPlot
{
    public const int Width = 1400;
    public const int Height = 700;
    public const string FontName = "Deckmarch Plot";
    public const float TitleSize = 15;

    // Room above 100% for the worlds' names, clear of the wave ticks below.
    private const double Top = 112;

    // A title line longer than this would run past the picture's edges at the title's size.
    private const int TitleChars = 130;

    /// <summary>
    /// Okabe and Ito's palette, told apart with any colour vision: black for the base, then orange, sky
    /// blue, bluish green, vermillion, blue, reddish purple and a darkened yellow.
    /// </summary>
    public static readonly Color[] Palette =
    [
        Color.FromHex("#000000"), Color.FromHex("#E69F00"), Color.FromHex("#56B4E9"), Color.FromHex("#009E73"),
        Color.FromHex("#D55E00"), Color.FromHex("#0072B2"), Color.FromHex("#CC79A7"), Color.FromHex("#B8A600"),
    ];

    /// <summary>
    /// A variant's colour; past the palette, the colours come round again with another marker. A run of the
    /// content alone is blue: black is the base's only to set it apart from variants.
    /// </summary>
    public static Color ColourOf(int variant, int variants) =>
        variants == 1 ? Palette[5] : variant == 0 ? Palette[0] : Palette[1 + (variant - 1) % (Palette.Length - 1)];

    /// <summary>Past the palette the colours come round again: another marker tells those variants apart.</summary>
    public static MarkerShape ShapeOf(int variant) =>
        (variant == 0 ? 0 : (variant - 1) / (Palette.Length - 1)) switch { 0 => MarkerShape.FilledCircle, 1 => MarkerShape.FilledSquare, _ => MarkerShape.FilledTriangleUp };

    /// <summary>A point's size grows with the log of its tries: five tries are a dot, 11,000 a disc.</summary>
    public static float MarkerSize(int tries) => 3f + 4f * (float)Math.Log10(Math.Max(1, tries));

    /// <summary>The title: what was played, and how to read the picture, each line short enough to stand whole.</summary>
    public static IReadOnlyList<string> Title(SimAnalysis a)
    {
        var s = a.setup;
        var seeds = $"seed {s.seed}";
        var waves = s.precision is { } p ? string.Format(CultureInfo.InvariantCulture, "up to {0} waves (or ±{1} points)", s.waves, p) : $"{s.waves} waves";
        var head = $"policy {s.policyName}, {seeds}, {waves}{(a.variants.Count > 1 ? " per variant" : "")}, content {a.baseVariant.fingerprint}";
        var lines = Wrap(head, TitleChars);
        lines.AddRange(Wrap("solid: win % per try, its bar the 95% interval; dashed: the party's health left after a win", TitleChars));
        return lines;
    }

    private static List<string> Wrap(string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' '))
        {
            if (line.Length > 0 && line.Length + 1 + word.Length > width)
            {
                lines.Add(line);
                line = "";
            }
            line = line.Length == 0 ? word : line + " " + word;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    public static void Write(SimAnalysis a, string path, string fontPath)
    {
        // A machine without system fonts would draw every label empty: draw with the game's own font.
        Fonts.AddFontFile(FontName, fontPath);
        var plot = new Plot();
        plot.Font.Set(FontName);
        var layout = a.layout;
        int count = Math.Max(a.variants.Max(v => v.waves.Count), layout.waveCount);
        // Runs that end at a last wave show nothing past it: the picture stops there.
        if (a.setup.lastWave is { } lastWave) count = Math.Min(count, lastWave + 1);

        if (a.targets != null) DrawTargets(plot, a.targets, layout, count);

        for (int w = 1; w <= layout.worlds && layout.First(w) < count; w++)
        {
            // The worlds' names stand above the 100% line, where no point or tick is.
            var name = plot.Add.Text($"world {w}", layout.First(w) - 0.4, Top - 1);
            name.LabelFontSize = 13;
            name.LabelAlignment = Alignment.UpperLeft;
            if (w < layout.worlds && layout.Last(w) + 1 < count) plot.Add.VerticalLine(layout.Last(w) + 0.5, 1, Colors.Gray, LinePattern.Dashed);
        }
        plot.Add.HorizontalLine(100, 1, Colors.LightGray);

        // The variants side by side at each wave, so that their bars do not cover each other; the base on top.
        int n = a.variants.Count;
        double step = n > 1 ? Math.Min(0.6 / n, 0.15) : 0;
        for (int v = n - 1; v >= 0; v--) DrawVariant(plot, a.variants[v], ColourOf(v, n), (v - (n - 1) / 2.0) * step, v == 0, v);
        // The legend in the variants' own order, the base first, whatever order they were drawn in.
        for (int v = 0; v < n; v++)
        {
            var variant = a.variants[v];
            plot.Legend.ManualItems.Add(new LegendItem
            {
                LabelText = v == 0 ? $"{variant.label} (the content as it is)" : variant.label,
                LineStyle = new LineStyle { Color = ColourOf(v, n), Width = v == 0 ? 2 : 3.5f },
                MarkerStyle = new MarkerStyle(ShapeOf(v), 8, ColourOf(v, n)),
            });
        }
        plot.Legend.ManualItems.Add(new LegendItem
        {
            LabelText = "dashed: health left after a win",
            LineStyle = new LineStyle { Color = Colors.Gray, Width = 1.5f, Pattern = LinePattern.Dashed },
        });

        // A tick at every wave index, the bosses' marked, so none hides behind a label.
        var positions = Enumerable.Range(0, count).Select(i => (double)i).ToArray();
        var labels = Enumerable.Range(0, count).Select(i => layout.IsBoss(i) ? $"{i}*" : i.ToString(CultureInfo.InvariantCulture)).ToArray();
        plot.Axes.Bottom.TickGenerator = new ScottPlot.TickGenerators.NumericManual(positions, labels);

        plot.Title(string.Join('\n', Title(a)), size: TitleSize);
        plot.XLabel("wave index (* boss; the window shows index + 1); a point's size is its tries, on a log scale");
        plot.YLabel("%");
        plot.Axes.SetLimits(-0.5, count - 0.5, 0, Top);
        // Below the picture: a legend of many variants takes height, not a third of the width.
        plot.ShowLegend(Edge.Bottom);
        plot.Legend.Orientation = Orientation.Horizontal;
        plot.Legend.FontSize = 13;
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        plot.SavePng(full, Width, Height);
    }

    private static void DrawVariant(Plot plot, SimVariantAnalysis variant, Color color, double dx, bool isBase, int index)
    {
        var xs = new List<double>();
        var win = new List<double>();
        var below = new List<double>();
        var above = new List<double>();
        var shape = ShapeOf(index);
        foreach (var w in variant.waves)
        {
            if (w.tries == 0) continue;
            double x = w.wave + dx, y = 100 * w.win.value;
            xs.Add(x);
            win.Add(y);
            below.Add(y - 100 * w.win.low);
            above.Add(100 * w.win.high - y);
            var mark = w.boss ? MarkerShape.FilledDiamond : shape;
            plot.Add.Marker(x, y, mark, MarkerSize(w.tries) * (w.boss ? 1.3f : 1f), color);
        }
        if (xs.Count == 0) return;
        var bars = new ScottPlot.Plottables.ErrorBar(xs, win, null, null, above, below) { Color = color.WithAlpha(isBase ? 0.9 : 0.75), LineWidth = 1.5f, CapSize = 4 };
        plot.PlottableList.Add(bars);
        var winLine = plot.Add.Scatter(xs.ToArray(), win.ToArray(), color);
        // A variant's line is wider than the base's, so where both lie on one another the base shows inside it.
        winLine.LineWidth = isBase ? 2 : 3.5f;
        winLine.MarkerSize = 0;

        // Health left means something only after a win: a wave never won leaves a gap, not a 0.
        var segX = new List<double>();
        var segY = new List<double>();
        void Flush()
        {
            if (segX.Count == 0) return;
            var line = plot.Add.Scatter(segX.ToArray(), segY.ToArray(), color.WithAlpha(0.8));
            line.LinePattern = LinePattern.Dashed;
            line.LineWidth = 1.5f;
            line.MarkerSize = 0;
            segX.Clear();
            segY.Clear();
        }
        foreach (var w in variant.waves)
        {
            if (w.tries == 0) continue;
            if (w.wins == 0) { Flush(); continue; }
            segX.Add(w.wave + dx);
            segY.Add(100 * w.healthLeft.value);
        }
        Flush();
    }

    private static void DrawTargets(Plot plot, SimTargets targets, WorldLayout layout, int count)
    {
        // Blue and orange: a pair told apart with any colour vision, faint behind the lines.
        var band = Color.FromHex("#0072B2").WithAlpha(0.10);
        var bossBand = Color.FromHex("#D55E00").WithAlpha(0.14);
        for (int w = 1; w <= layout.worlds; w++)
        {
            int start = layout.First(w), end = Math.Min(count, w == layout.worlds ? count : layout.Last(w) + 1);
            if (!targets.worlds.TryGetValue(w, out var r)) continue;
            // The world's band spans its waves; a boss with a range of its own cuts its column out.
            for (int i = start; i < end; i++)
            {
                if (layout.IsBoss(i) && targets.bosses != null) continue;
                Band(plot, i - 0.5, i + 0.5, r, band);
            }
        }
        if (targets.bosses is { } b)
            foreach (var i in layout.bossWaves)
                if (i < count) Band(plot, i - 0.5, i + 0.5, b, bossBand);
    }

    private static void Band(Plot plot, double left, double right, (double low, double high) r, Color color)
    {
        var rect = plot.Add.Rectangle(left, right, r.low, r.high);
        rect.FillStyle.Color = color;
        rect.LineStyle.Width = 0;
    }
}
