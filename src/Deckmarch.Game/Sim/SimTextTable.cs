using System.Text;

namespace Deckmarch.Game.Sim;

/// <summary>Columns of text sized to their widest cell: numbers to the right, names to the left, two spaces between.</summary>
public sealed class SimTextTable
{
    private readonly (string header, bool left)[] _columns;
    private readonly List<string[]> _rows = new();

    /// <param name="columns">Each header; one starting with '&lt;' is a left-aligned column (the '&lt;' is dropped).</param>
    public SimTextTable(params string[] columns) =>
        _columns = columns.Select(c => c.StartsWith('<') ? (c[1..], true) : (c, false)).ToArray();

    public void Add(params string[] cells) => _rows.Add(cells);

    public int rowCount => _rows.Count;

    public void WriteTo(StringBuilder sb, string indent = "")
    {
        var widths = _columns.Select((c, i) => Math.Max(c.header.Length, _rows.Count == 0 ? 0 : _rows.Max(r => i < r.Length ? r[i].Length : 0))).ToArray();
        Line(sb, indent, _columns.Select(c => c.header).ToArray(), widths);
        foreach (var row in _rows) Line(sb, indent, row, widths);
    }

    private void Line(StringBuilder sb, string indent, string[] cells, int[] widths)
    {
        var line = new StringBuilder(indent);
        for (int i = 0; i < _columns.Length; i++)
        {
            var cell = i < cells.Length ? cells[i] : "";
            if (i > 0) line.Append("  ");
            line.Append(_columns[i].left ? cell.PadRight(widths[i]) : cell.PadLeft(widths[i]));
        }
        sb.Append(line.ToString().TrimEnd()).Append('\n');
    }
}
