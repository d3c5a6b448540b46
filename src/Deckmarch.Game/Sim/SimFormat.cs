using System.Globalization;

namespace Deckmarch.Game.Sim;

/// <summary>How the text and the report write a measured number and its interval, so that both say the same.</summary>
public static class SimFormat
{
    public const string None = "-";

    /// <summary>The mark of a difference whose interval leaves out 0: one the sample can tell from no difference.</summary>
    public const string Clear = "!";

    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>A share as percent, one decimal: "87.2".</summary>
    public static string Percent(SimInterval i) => i.known ? (100 * i.value).ToString("0.0", Inv) : None;

    /// <summary>
    /// A share's interval as percent: "[85.5, 88.7]"; one narrower than a tenth of a point keeps two decimals
    /// ("[99.97, 100.00]"), so that 11,300 wins of 11,300 tries do not read as a certainty.
    /// </summary>
    public static string PercentRange(SimInterval i) =>
        !i.known ? None
        : 100 * (i.high - i.low) < 0.1 ? string.Format(Inv, "[{0:0.00}, {1:0.00}]", 100 * i.low, 100 * i.high)
        : string.Format(Inv, "[{0:0.0}, {1:0.0}]", 100 * i.low, 100 * i.high);

    /// <summary>"87.2 [85.5, 88.7]".</summary>
    public static string PercentWithRange(SimInterval i) => i.known ? Percent(i) + " " + PercentRange(i) : None;

    /// <summary>A difference of shares in points, signed: "+8.0".</summary>
    public static string Points(SimInterval? d) => d is { known: true } i ? Signed(100 * i.value) : "";

    /// <summary>A difference's interval in points, signed, and the mark when it leaves out 0: "[+6.0, +9.9] !".</summary>
    public static string PointsRange(SimInterval? d) =>
        d is { known: true } i ? $"[{Signed(100 * i.low)}, {Signed(100 * i.high)}]{(i.excludesZero ? " " + Clear : "")}" : "";

    /// <summary>A mean and its 95% margin: "6.5±0.1"; "±?" where one value gives no margin.</summary>
    public static string Mean(SimInterval i, string format = "0.0", double scale = 1, string unit = "")
    {
        if (!i.known) return None;
        var value = (scale * i.value).ToString(format, Inv) + unit;
        return double.IsFinite(i.low) ? value + "±" + (scale * i.halfWidth).ToString(format, Inv) : value + "±?";
    }

    private static string Signed(double points)
    {
        var text = points.ToString("0.0", Inv);
        // -0.0 and 0.0 alike are no change.
        return text is "0.0" or "-0.0" ? "0.0" : points > 0 ? "+" + text : text;
    }

    public static string Int(long n) => n.ToString(Inv);
}
