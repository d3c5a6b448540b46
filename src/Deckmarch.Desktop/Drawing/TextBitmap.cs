using Deckmarch.Engine;

namespace Deckmarch.Desktop.Drawing;

/// <summary>
/// A line of pixel-font text laid out as one picture with a one-pixel margin: each pixel is paper, ink or
/// outline. Ink and outline never share a pixel, so drawn once each they fade together, with no
/// darker rim building up where several outline copies would overlap.
/// </summary>
public sealed class TextBitmap
{
    public const byte Paper = 0;
    public const byte Outline = 1;
    public const byte Ink = 2;

    private TextBitmap(int width, int height, byte[] pixels, int inkWidth)
    {
        this.width = width;
        this.height = height;
        this.pixels = pixels;
        this.inkWidth = inkWidth;
    }

    /// <summary>Size with the margin: the text's width + 2 by the font's height + 2.</summary>
    public int width { get; }
    public int height { get; }

    /// <summary>The text's own width in font pixels.</summary>
    public int inkWidth { get; }

    /// <summary>Row-major from the top row.</summary>
    public byte[] pixels { get; }

    public byte At(int x, int y) => pixels[y * width + x];

    public static TextBitmap Build(PixelFont font, string text)
    {
        int inkWidth = font.MeasureWidth(text);
        int w = inkWidth + 2, h = font.height + 2;
        var px = new byte[w * h];
        int pen = 1;
        for (int i = 0; i < text.Length; i++)
        {
            var g = font.Get(text[i]);
            for (int y = 0; y < g.height; y++)
                for (int x = 0; x < g.width; x++)
                    if (g.InkAt(x, y)) px[(y + 1) * w + pen + x] = Ink;
            pen += g.width + font.spacing;
        }
        // Outline: every paper pixel touching ink, diagonals included.
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                if (px[y * w + x] != Paper) continue;
                for (int dy = -1; dy <= 1 && px[y * w + x] == Paper; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if (nx < 0 || ny < 0 || nx >= w || ny >= h || px[ny * w + nx] != Ink) continue;
                        px[y * w + x] = Outline;
                        break;
                    }
            }
        return new TextBitmap(w, h, px, inkWidth);
    }
}
