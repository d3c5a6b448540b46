using System.Numerics;

namespace Deckmarch.Desktop.Placement;

/// <summary>An integer rectangle in window pixels.</summary>
public readonly record struct PixelRect(int x, int y, int width, int height)
{
    public bool Contains(Vector2 p) => p.X >= x && p.Y >= y && p.X < x + width && p.Y < y + height;
}

/// <summary>Fits the fixed virtual screen into a window of any size, keeping its aspect ratio.</summary>
public static class Letterbox
{
    /// <summary>The largest centred rectangle of the virtual aspect that fits the window.</summary>
    public static PixelRect Fit(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight)
    {
        if (windowWidth <= 0 || windowHeight <= 0 || virtualWidth <= 0 || virtualHeight <= 0) return default;
        // Compare in integers so that an exact fit (540×960 in 540×960) stays exact.
        long byWidth = (long)windowWidth * virtualHeight;
        long byHeight = (long)windowHeight * virtualWidth;
        int w, h;
        if (byWidth <= byHeight)
        {
            w = windowWidth;
            h = (int)Math.Min(windowHeight, Math.Round((double)windowWidth * virtualHeight / virtualWidth));
        }
        else
        {
            h = windowHeight;
            w = (int)Math.Min(windowWidth, Math.Round((double)windowHeight * virtualWidth / virtualHeight));
        }
        w = Math.Max(w, 1);
        h = Math.Max(h, 1);
        return new PixelRect((windowWidth - w) / 2, (windowHeight - h) / 2, w, h);
    }

    /// <summary>A window pixel position in virtual-screen pixels (outside the box it maps past the edges).</summary>
    public static Vector2 WindowToVirtual(Vector2 window, PixelRect box, int virtualWidth, int virtualHeight)
    {
        if (box.width <= 0 || box.height <= 0) return Vector2.Zero;
        return new Vector2(
            (window.X - box.x) * virtualWidth / box.width,
            (window.Y - box.y) * virtualHeight / box.height);
    }

    public static Vector2 ClampToScreen(Vector2 p, int virtualWidth, int virtualHeight) =>
        new(Math.Clamp(p.X, 0, virtualWidth), Math.Clamp(p.Y, 0, virtualHeight));

    /// <summary>True when the box is a whole multiple of the virtual size, so point sampling keeps pixels even.</summary>
    public static bool IsIntegerScale(PixelRect box, int virtualWidth, int virtualHeight) =>
        box.width % virtualWidth == 0 && box.height % virtualHeight == 0 && box.width / virtualWidth == box.height / virtualHeight;

    /// <summary>
    /// For a box that is no whole multiple: the whole multiple to blow the picture up to with point sampling
    /// before the smooth step down to the box. The next multiple above the box's scale, so that the smooth
    /// step only ever shrinks and blends at most one screen pixel at each seam between two picture pixels:
    /// a 1.07× window stays as sharp as a 2× one. 1 (the smooth step alone) for a box smaller than the picture.
    /// </summary>
    public static int PrescaleFactor(PixelRect box, int virtualWidth, int virtualHeight)
    {
        if (virtualWidth <= 0 || virtualHeight <= 0 || box.width <= virtualWidth) return 1;
        double scale = Math.Min((double)box.width / virtualWidth, (double)box.height / virtualHeight);
        return Math.Max(1, (int)Math.Ceiling(scale - 1e-9));
    }
}
