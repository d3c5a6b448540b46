using System.Globalization;
using System.Text;

namespace Deckmarch.Game.Sim;

/// <summary>
/// --csv: one row per variant and wave, for a spreadsheet. A wave is its index (as --start-wave counts it),
/// its world and its place in the world (as the plaque counts it); rates are percent, a wave never tried
/// has empty rates.
/// </summary>
public static class SimCsv
{
    public static readonly string[] Columns = ["variant", "wave", "world", "world_wave", "boss", "tries", "wins", "win_pct", "win_low", "win_high", "turns", "health_left"];

    public static string Write(SimAnalysis a)
    {
        var sb = new StringBuilder();
        sb.Append(string.Join(',', Columns)).Append("\r\n");
        foreach (var v in a.variants)
        {
            foreach (var w in v.waves)
            {
                sb.Append(Field(v.label)).Append(',')
                    .Append(Int(w.wave)).Append(',').Append(Int(w.world)).Append(',').Append(Int(w.worldWave)).Append(',')
                    .Append(w.boss ? '1' : '0').Append(',')
                    .Append(Int(w.tries)).Append(',').Append(Int(w.wins)).Append(',')
                    .Append(Number(100 * w.win.value, w.win.known)).Append(',')
                    .Append(Number(100 * w.win.low, w.win.known)).Append(',')
                    .Append(Number(100 * w.win.high, w.win.known)).Append(',')
                    .Append(Number(w.turns.value, w.turns.known)).Append(',')
                    .Append(Number(100 * w.healthLeft.value, w.healthLeft.known))
                    .Append("\r\n");
            }
        }
        return sb.ToString();
    }

    private static string Int(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static string Number(double v, bool known) => known ? Math.Round(v, 3).ToString("0.###", CultureInfo.InvariantCulture) : "";

    /// <summary>A field as RFC 4180 quotes it: in double quotes, its quotes doubled, where a comma, quote or line break is in it.</summary>
    public static string Field(string text) =>
        text.IndexOfAny([',', '"', '\r', '\n']) < 0 ? text : "\"" + text.Replace("\"", "\"\"") + "\"";
}
