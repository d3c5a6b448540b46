using Deckmarch.Engine;
using Deckmarch.Game.Cards;
using Deckmarch.Game.Look;

namespace Deckmarch.Game.Art;

/// <summary>
/// Composes a card face at load time: the frame, the definition's picture in the frame's window, and one
/// to three gems (grey, blue, purple) on the divider under the picture so the rank reads at a glance.
/// </summary>
public static class CardArt
{
    // Pixel layout of the card_front frame: the picture window (its inner shadow included) and the
    // divider ornament between the picture and the text area, which the gems replace.
    public const int FrameWidth = 32;
    public const int FrameHeight = 44;
    public const int WindowLeft = 6;
    public const int WindowTop = 6;
    public const int WindowWidth = 20;
    public const int WindowHeight = 16;
    private const int OrnamentLeft = 15;
    private const int OrnamentTop = 24;
    private const int OrnamentWidth = 2;
    private const int OrnamentHeight = 3;
    private const int GemTop = 23;
    private const int GemSize = 4;
    private const int GemGap = 2;

    private const uint Outline = Palette.InkRgb << 8 | 0xff;

    // Highlight, body, shade per rank, from the shared palette.
    private static readonly uint[][] GemColours =
    [
        [0xd3dde8ff, 0x8e9aabff, 0x545e73ff],
        [0x74f0eeff, 0x5ca2f0ff, 0x2f4ea2ff],
        [0xffffffff, 0xb373e2ff, 0x5e3195ff],
    ];

    // '.' transparent, 'k' outline, 'h' highlight, 'b' body, 's' shade.
    private static readonly string[] Gem =
    [
        ".kk.",
        "khbk",
        "kbsk",
        ".kk.",
    ];

    // The card's glow, drawn as a frame round the face: a soft outer edge and a solid white band, thick
    // enough that a tint of its renderer reads as a coloured frame while the face keeps its own colours.
    public const int RimWidth = 3;
    private const uint RimSolid = 0xffffffff;
    private const uint RimSoft = 0xffffff70;

    /// <summary>A glow frame lying just outside a face of the given sprite's size, at the same pixels per unit.</summary>
    public static Sprite Rim(string name, Sprite face)
    {
        int w = face.width + 2 * RimWidth, h = face.height + 2 * RimWidth;
        var px = new uint[w * h];
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            int edge = Math.Min(Math.Min(x, w - 1 - x), Math.Min(y, h - 1 - y));
            if (edge >= RimWidth) continue;
            // Rounded corners: the outermost corner pixel stays clear.
            bool corner = (x == 0 || x == w - 1) && (y == 0 || y == h - 1);
            if (corner) continue;
            px[y * w + x] = edge == 0 ? RimSoft : RimSolid;
        }
        return new Sprite(name, w, h, face.pixelsPerUnit, face.pivot, px);
    }

    public static bool IsFrame(Sprite frame) => frame.width == FrameWidth && frame.height == FrameHeight;

    public static bool FitsWindow(Sprite picture) => picture.width <= WindowWidth && picture.height <= WindowHeight;

    public static Sprite ComposeFace(string name, Sprite frame, Sprite picture, CardRanking rank)
    {
        if (!IsFrame(frame)) throw new ArgumentException($"{frame.name} is not {FrameWidth}×{FrameHeight}", nameof(frame));
        if (!FitsWindow(picture)) throw new ArgumentException($"{picture.name} is larger than the picture window", nameof(picture));

        var px = (uint[])frame.pixels.Clone();
        Stamp(px, picture, WindowLeft + (WindowWidth - picture.width) / 2, WindowTop + (WindowHeight - picture.height) / 2);
        ClearOrnament(px);
        DrawGems(px, (int)rank + 1, GemColours[(int)rank]);
        return new Sprite(name, frame.width, frame.height, frame.pixelsPerUnit, frame.pivot, px);
    }

    // Each ornament pixel takes the pixel left of the ornament in its row, which continues the divider line.
    private static void ClearOrnament(uint[] px)
    {
        for (int y = OrnamentTop; y < OrnamentTop + OrnamentHeight; y++)
        for (int x = OrnamentLeft; x < OrnamentLeft + OrnamentWidth; x++)
            px[y * FrameWidth + x] = px[y * FrameWidth + OrnamentLeft - 1];
    }

    private static void DrawGems(uint[] px, int count, uint[] colours)
    {
        int total = count * GemSize + (count - 1) * GemGap;
        int left = (FrameWidth - total) / 2;
        for (int g = 0; g < count; g++)
        {
            int gx = left + g * (GemSize + GemGap);
            for (int y = 0; y < GemSize; y++)
            for (int x = 0; x < GemSize; x++)
            {
                uint c = Gem[y][x] switch
                {
                    'k' => Outline,
                    'h' => colours[0],
                    'b' => colours[1],
                    's' => colours[2],
                    _ => 0,
                };
                if (c != 0) px[(GemTop + y) * FrameWidth + gx + x] = c;
            }
        }
    }

    private static void Stamp(uint[] px, Sprite over, int left, int top)
    {
        for (int y = 0; y < over.height; y++)
        for (int x = 0; x < over.width; x++)
        {
            int i = (top + y) * FrameWidth + left + x;
            px[i] = Blend(px[i], over.pixels[y * over.width + x]);
        }
    }

    private static uint Blend(uint under, uint over)
    {
        uint a = over & 0xFF;
        if (a == 255) return over;
        if (a == 0) return under;
        uint ua = under & 0xFF;
        // Result alpha and colour of "over" on "under", both straight (not premultiplied).
        uint outA = a + ua * (255 - a) / 255;
        if (outA == 0) return 0;
        uint Channel(int shift)
        {
            uint o = (over >> shift) & 0xFF, u = (under >> shift) & 0xFF;
            return (o * a + u * ua * (255 - a) / 255) / outA;
        }
        return (Channel(24) << 24) | (Channel(16) << 16) | (Channel(8) << 8) | outA;
    }
}
