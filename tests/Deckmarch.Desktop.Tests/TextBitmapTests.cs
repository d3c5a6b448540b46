/*
 * Checks two pieces of pixel text drawing: TextBitmap.Build, which lays out a string as ink ringed
 * by outline, and SceneRenderer.PixelScale, which picks a whole-number scale. The first runs on a
 * tiny hand-written font, so that sizes and ink can be counted by hand.
 */
using Deckmarch.Desktop;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

public class TextBitmapTests
{
    /// <summary>
    /// Seven ink pixels in all: three in I, four in ?, whose diagonal notches give the outline
    /// corners to go round.
    /// </summary>
    private static readonly PixelFont Font = PixelFont.Parse("""
        height 3
        baseline 3
        spacing 1
        ---
        glyph I
        w
        w
        w
        glyph ?
        ww
        .w
        w.
        """, SpriteLibrary.ParsePalette(". transparent\nw #ffffff", "p"), "f");

    [Fact]
    public void Ink_and_outline_never_share_a_pixel_and_the_outline_rings_the_ink()
    {
        var b = TextBitmap.Build(Font, "I?I");
        // Glyph widths 1, 2 and 1 with two spacings make 6; the outline adds one column at each
        // side, so 8.
        Assert.Equal((1 + 1 + 2 + 1 + 1) + 2, b.width);
        Assert.Equal(3 + 2, b.height);
        int ink = 0;
        for (int y = 0; y < b.height; y++)
            for (int x = 0; x < b.width; x++)
            {
                bool touchesInk = false;
                for (int dy = -1; dy <= 1; dy++)
                    for (int dx = -1; dx <= 1; dx++)
                    {
                        int nx = x + dx, ny = y + dy;
                        if ((dx != 0 || dy != 0) && nx >= 0 && ny >= 0 && nx < b.width && ny < b.height && b.At(nx, ny) == TextBitmap.Ink)
                            touchesInk = true;
                    }
                var kind = b.At(x, y);
                if (kind == TextBitmap.Ink) ink++;
                else Assert.Equal(touchesInk ? TextBitmap.Outline : TextBitmap.Paper, kind);
            }
        Assert.Equal(3 + 4 + 3, ink);
        // The glyphs start one pixel in, so the outline fits inside the picture.
        Assert.Equal(TextBitmap.Ink, b.At(1, 1));
        Assert.Equal(TextBitmap.Outline, b.At(0, 0));
    }

    /// <summary>
    /// Row one: 0.33 × 80 / 9 is about 2.9, giving 3. The last comes to 0.09 yet still gives 1.
    /// </summary>
    [Theory]
    [InlineData(0.33f, 80f, 9, 3)]
    [InlineData(0.5f, 80f, 9, 4)]
    [InlineData(0.247f, 80f, 9, 2)]
    [InlineData(0.01f, 80f, 9, 1)]
    public void Font_pixels_are_whole_screen_pixels(float size, float pixelsPerUnit, int height, int expected)
    {
        Assert.Equal(expected, SceneRenderer.PixelScale(size, pixelsPerUnit, height));
    }
}
