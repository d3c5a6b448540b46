using System.Numerics;
using Deckmarch.Desktop.Placement;
using Deckmarch.Engine;
using Deckmarch.Game.Chronicle;
using Deckmarch.Game.Look;
using Microsoft.Xna.Framework.Graphics;
using EColor = Deckmarch.Engine.Color;

namespace Deckmarch.Desktop.Drawing;

/// <summary>
/// The turn log and the rules card in the room beside the field, drawn straight into the window at its own
/// pixels in the game's pixel font, whole pixels a font pixel. Lines are wrapped when the log or the room's
/// width changes, never in a steady frame; the log shows its newest lines, the oldest going off the top.
/// </summary>
public sealed class SidePanels : IDisposable
{
    public const string LogTitle = "Turn log";
    public const string LogEmpty = "The fight is told here, blow by blow.";

    private readonly QuadBatch _batch;
    private readonly TextTextures _text;
    private readonly PixelFont _font;
    private readonly List<(string text, uint color)> _log = new(256);
    private readonly List<(string text, uint color)> _rules = new(128);
    private int _logVersion = -1;
    private int _logColumns = -1;
    private int _rulesColumns = -1;
    private int _rulesHeight = -1;
    private int _rulesHeightFor = -1;

    public SidePanels(GraphicsDevice device, PixelFont font)
    {
        _batch = new QuadBatch(device);
        _text = new TextTextures(device, font);
        _font = font;
    }

    /// <summary>Screen pixels a font pixel: the floor's on a laptop, more on a taller screen, where the panel is wider too.</summary>
    public static int ScaleFor(int fieldHeight, PixelFont font) =>
        Math.Max(TextPixels.Floor(font), (int)MathF.Round(fieldHeight / 360f));

    /// <summary>The wrapped lines, as last laid out (for tests).</summary>
    public IReadOnlyList<(string text, uint color)> logLines => _log;
    public IReadOnlyList<(string text, uint color)> rulesLines => _rules;

    public void Draw(SideRooms rooms, TurnLog? log, int windowWidth, int windowHeight)
    {
        if (!rooms.shown) return;
        int scale = ScaleFor(rooms.field.height, _font);
        int pad = 4 * scale;
        int columns = Math.Max(1, (rooms.log.width - 2 * pad) / scale);
        Layout(log, columns);

        _batch.Begin(windowWidth, windowHeight);
        _batch.SetSampler(SamplerState.PointClamp);
        int lineHeight = (_font.height + 1) * scale;

        Plate(rooms.log, scale);
        int y = rooms.log.y + pad;
        Line(LogTitle, Pack(Palette.Spark), rooms.log.x + pad, y, scale);
        int top = y + lineHeight + pad;
        int bottom = rooms.log.y + rooms.log.height - pad;
        int fits = Math.Max(0, (bottom - top) / lineHeight);
        int first = Math.Max(0, _log.Count - fits);
        for (int i = first; i < _log.Count; i++)
            Line(_log[i].text, _log[i].color, rooms.log.x + pad, top + (i - first) * lineHeight, scale);

        // Half a card says less than none: a room too low for all of it stays dark.
        if (_rulesHeight < 0 || _rulesHeightFor != rooms.rules.height)
        {
            _rulesHeight = 2 * pad;
            for (int i = 0; i < _rules.Count; i++) _rulesHeight += RulesStep(i, lineHeight);
            _rulesHeightFor = rooms.rules.height;
        }
        if (_rulesHeight > rooms.rules.height)
        {
            _batch.End();
            return;
        }
        Plate(rooms.rules, scale);
        y = rooms.rules.y + pad;
        for (int i = 0; i < _rules.Count && y + lineHeight <= rooms.rules.y + rooms.rules.height - pad; i++)
        {
            if (_rules[i].text.Length > 0) Line(_rules[i].text, _rules[i].color, rooms.rules.x + pad, y, scale);
            y += RulesStep(i, lineHeight);
        }
        _batch.End();
    }

    private int RulesStep(int i, int lineHeight) => Step(_rules[i].text, lineHeight);

    private static int Step(string line, int lineHeight) => line.Length > 0 ? lineHeight : lineHeight / 4;

    /// <summary>How tall the rules card stands in these rooms, its margins included.</summary>
    public static int RulesHeight(PixelFont font, SideRooms rooms)
    {
        int scale = ScaleFor(rooms.field.height, font);
        int pad = 4 * scale;
        var lines = new List<(string text, uint color)>();
        LayRules(font, Math.Max(1, (rooms.rules.width - 2 * pad) / scale), lines);
        int lineHeight = (font.height + 1) * scale, height = 2 * pad;
        foreach (var line in lines) height += Step(line.text, lineHeight);
        return height;
    }

    private void Layout(TurnLog? log, int columns)
    {
        int version = log?.version ?? 0;
        if (version != _logVersion || columns != _logColumns)
        {
            _log.Clear();
            if (log == null || log.lines.Count == 0) Wrap(LogEmpty, Pack(Palette.QuietColor), columns, _log);
            else
                foreach (var line in log.lines) Wrap(line.text, Pack(TurnLog.ColorOf(line.kind)), columns, _log);
            _logVersion = version;
            _logColumns = columns;
        }
        if (columns != _rulesColumns)
        {
            LayRules(_font, columns, _rules);
            _rulesColumns = columns;
            _rulesHeight = -1;
        }
    }

    /// <summary>The rules card's lines at this width: each heading after the first behind a short gap (an empty line).</summary>
    public static void LayRules(PixelFont font, int columns, List<(string text, uint color)> into)
    {
        into.Clear();
        var lines = new List<string>();
        foreach (var entry in RulesCard.Entries)
        {
            if (entry.heading && into.Count > 0) into.Add(("", 0));
            lines.Clear();
            Wrap(font, entry.text, columns, lines);
            uint color = Pack(entry.heading ? Palette.Spark : Palette.GuidancePrompt);
            foreach (var line in lines) into.Add((line, color));
        }
    }

    /// <summary>
    /// Breaks a text at spaces into lines no wider than <paramref name="columns"/> font pixels; a word wider
    /// than a line is cut. Continuation lines are indented, so each entry reads as one.
    /// </summary>
    public static void Wrap(PixelFont font, string text, int columns, List<string> into)
    {
        const string Indent = "  ";
        int start = 0;
        bool first = true;
        while (start < text.Length)
        {
            string prefix = first ? "" : Indent;
            int end = start, lastBreak = -1;
            while (end < text.Length)
            {
                if (text[end] == ' ') lastBreak = end;
                if (font.MeasureWidth(prefix + text[start..(end + 1)]) > columns) break;
                end++;
            }
            if (end < text.Length && lastBreak > start) end = lastBreak;
            if (end == start) end = start + 1;
            into.Add(prefix + text[start..end].TrimEnd());
            start = end;
            while (start < text.Length && text[start] == ' ') start++;
            first = false;
        }
    }

    private readonly List<string> _scratch = new();

    private void Wrap(string text, uint color, int columns, List<(string, uint)> into)
    {
        _scratch.Clear();
        Wrap(_font, text, columns, _scratch);
        foreach (var line in _scratch) into.Add((line, color));
    }

    private void Plate(PixelRect r, int scale)
    {
        var identity = Matrix3x2.Identity;
        uint edge = Pack(Palette.MergeGold.WithAlpha(0.55f));
        uint back = Pack(Palette.FocusBand);
        var white = _batch.WhitePixel;
        _batch.DrawRect(white, identity, r.x, r.y + r.height, r.x + r.width, r.y, 0, 0, 1, 1, back);
        int b = Math.Max(1, scale / 2);
        _batch.DrawRect(white, identity, r.x, r.y + b, r.x + r.width, r.y, 0, 0, 1, 1, edge);
        _batch.DrawRect(white, identity, r.x, r.y + r.height, r.x + r.width, r.y + r.height - b, 0, 0, 1, 1, edge);
        _batch.DrawRect(white, identity, r.x, r.y + r.height, r.x + b, r.y, 0, 0, 1, 1, edge);
        _batch.DrawRect(white, identity, r.x + r.width - b, r.y + r.height, r.x + r.width, r.y, 0, 0, 1, 1, edge);
    }

    // The line's ink with its outline, its top-left corner at (x, y) in window pixels.
    private void Line(string text, uint color, int x, int y, int scale)
    {
        var entry = _text.Get(text);
        var identity = Matrix3x2.Identity;
        float w = entry.ink.Width * scale, h = entry.ink.Height * scale;
        _batch.DrawRect(entry.outline, identity, x - scale, y + h - scale, x - scale + w, y - scale, 0, 0, 1, 1, Pack(Palette.Ink));
        _batch.DrawRect(entry.ink, identity, x - scale, y + h - scale, x - scale + w, y - scale, 0, 0, 1, 1, color);
    }

    private static uint Pack(EColor c) => PixelColor.ToPremultipliedPacked(c, 1f);

    public void Dispose()
    {
        _text.Dispose();
        _batch.Dispose();
    }
}
