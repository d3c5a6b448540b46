using Deckmarch.Desktop.Drawing;
using Deckmarch.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// What the window shows once the game has crashed: that it stopped, where the report is, and how to leave.
/// Drawn with a sprite batch and text textures of its own, so that nothing the crash left half done (the
/// scene's renderer in the middle of its batch) is needed.
/// </summary>
public sealed class CrashScreen : IDisposable
{
    public static readonly XColor Background = new(0x2A, 0x12, 0x14);
    private static readonly XColor Title = new(0xF2, 0xC0, 0x4A);
    private static readonly XColor Body = new(0xEE, 0xEE, 0xEE);
    private static readonly XColor Path = new(0x9F, 0xD8, 0xFF);
    // In font pixels: the margin, and the widest a line of words is let grow (about 28 characters).
    private const int Margin = 12;
    private const int Measure = 160;

    private readonly SpriteBatch _batch;
    private readonly TextTextures _text;
    private readonly string? _reportPath;
    private (int width, int height) _laidOut;
    private IReadOnlyList<(string text, int scale, XColor color)> _lines = [];

    public CrashScreen(GraphicsDevice device, PixelFont font, string? reportPath)
    {
        _batch = new SpriteBatch(device);
        _text = new TextTextures(device, font);
        _reportPath = reportPath;
    }

    /// <summary>
    /// How many screen pixels a font pixel of the body text takes in a picture this tall: two in the 960 rows of
    /// the game's own picture and in a laptop's 688, at least one.
    /// </summary>
    public static int Scale(int height) => Math.Max(1, (int)Math.Round(height / 400.0));

    /// <summary>The screen's lines for a picture of this size, each paragraph broken where it fits at its scale.</summary>
    public static IReadOnlyList<(string text, int scale, XColor color)> Lines(PixelFont font, string? reportPath, int width, int height)
    {
        int s = Scale(height), title = s + (s + 1) / 2;
        var lines = new List<(string, int, XColor)>();
        void Paragraph(IEnumerable<string> parts, int scale, XColor color)
        {
            foreach (var part in parts) lines.Add((part, scale, color));
            lines.Add(("", scale, color));
        }
        int Room(int scale) => Math.Max(1, (width - 2 * Margin * s) / scale);
        int Words(int scale) => Math.Min(Room(scale), Measure);
        Paragraph(WrapWords(font, "Deckmarch has stopped", Room(title)), title, Title);
        Paragraph(WrapWords(font, "Something went wrong that the game could not get past.", Words(s)), s, Body);
        if (reportPath != null)
        {
            foreach (var part in WrapWords(font, "A report of it, with a replay of this session, is in:", Words(s))) lines.Add((part, s, Body));
            Paragraph(Wrap(font, reportPath, Room(s)), s, Path);
        }
        else Paragraph(WrapWords(font, "No report could be written.", Words(s)), s, Body);
        Paragraph(WrapWords(font, "Press any key to quit.", Words(s)), s, Body);
        lines.RemoveAt(lines.Count - 1);
        return lines;
    }

    /// <summary>Words in lines no wider than the width in font pixels where they fit; a word wider than a line has one of its own.</summary>
    public static IReadOnlyList<string> WrapWords(PixelFont font, string text, int width)
    {
        var lines = new List<string>();
        var line = "";
        foreach (var word in text.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var longer = line.Length == 0 ? word : line + " " + word;
            if (line.Length > 0 && font.MeasureWidth(longer) > width)
            {
                lines.Add(line);
                line = word;
            }
            else line = longer;
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>A path in lines no wider than the width in font pixels, broken after its separators where it can be.</summary>
    public static IReadOnlyList<string> Wrap(PixelFont font, string path, int width)
    {
        var lines = new List<string>();
        var line = "";
        int start = 0;
        while (start < path.Length)
        {
            // The next piece: up to and with the next separator.
            int end = path.IndexOfAny(['/', '\\'], start);
            end = end < 0 ? path.Length : end + 1;
            var piece = path[start..end];
            start = end;
            if (font.MeasureWidth(line + piece) <= width)
            {
                line += piece;
                continue;
            }
            if (line.Length > 0) lines.Add(line);
            line = "";
            // A piece wider than the line on its own is cut where it fills the line.
            foreach (char c in piece)
            {
                if (line.Length > 0 && font.MeasureWidth(line + c) > width)
                {
                    lines.Add(line);
                    line = "";
                }
                line += c;
            }
        }
        if (line.Length > 0) lines.Add(line);
        return lines;
    }

    /// <summary>Draws the screen into the current render target, of the given size.</summary>
    public void Draw(GraphicsDevice device, int width, int height)
    {
        if (_laidOut != (width, height))
        {
            _lines = Lines(_text.font, _reportPath, width, height);
            _laidOut = (width, height);
        }
        device.Clear(Background);
        _batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        int lineHeight(int scale) => (_text.font.height + 4) * scale;
        int total = 0;
        foreach (var (_, scale, _) in _lines) total += lineHeight(scale);
        int y = Math.Max(Margin * Scale(height), (height - total) / 2);
        foreach (var (text, scale, color) in _lines)
        {
            if (text.Length > 0)
            {
                var entry = _text.Get(text);
                int w = entry.ink.Width * scale, h = entry.ink.Height * scale;
                var box = new Rectangle((width - w) / 2, y, w, h);
                _batch.Draw(entry.outline, box, XColor.Black);
                _batch.Draw(entry.ink, box, color);
            }
            y += lineHeight(scale);
        }
        _batch.End();
    }

    public void Dispose()
    {
        _text.Dispose();
        _batch.Dispose();
    }
}
