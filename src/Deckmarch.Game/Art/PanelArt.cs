/*
 * Both methods build a new pixel array from the source panel, copying the parts before and after
 * the middle unchanged and filling the gap with the middle line. Pivot and pixels per unit carry
 * over.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Art;

/// <summary>Panels of other heights (or widths) from the authored one, by repeating its middle row (or column): the border stays crisp.</summary>
public static class PanelArt
{
    public static Sprite Stretch(Sprite panel, int height, string name)
    {
        // Panels are never shrunk: a height at or below the current one returns the same sprite
        // instance, under its old name.
        if (height <= panel.height) return panel;
        int w = panel.width, extra = height - panel.height, middle = panel.height / 2;
        var pixels = new uint[w * height];
        for (int y = 0; y < height; y++)
        {
            // Height 5 to 8 gives extra 3 and middle 2: rows 0-1 copy themselves, 2-4 repeat row
            // 2, and 5-7 take rows 2-4.
            int from = y < middle ? y : y < middle + extra ? middle : y - extra;
            Array.Copy(panel.pixels, from * w, pixels, y * w, w);
        }
        return new Sprite(name, w, height, panel.pixelsPerUnit, panel.pivot, pixels);
    }

    public static Sprite Widen(Sprite panel, int width, string name)
    {
        if (width <= panel.width) return panel;
        int h = panel.height, extra = width - panel.width, middle = panel.width / 2;
        var pixels = new uint[width * h];
        for (int y = 0; y < h; y++)
            for (int x = 0; x < width; x++)
            {
                // Columns follow the same mapping, but pixel by pixel, because a column isn't
                // contiguous in the row-major array.
                int from = x < middle ? x : x < middle + extra ? middle : x - extra;
                pixels[y * width + x] = panel.pixels[y * panel.width + from];
            }
        return new Sprite(name, width, h, panel.pixelsPerUnit, panel.pivot, pixels);
    }
}
