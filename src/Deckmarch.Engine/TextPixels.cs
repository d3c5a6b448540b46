namespace Deckmarch.Engine;

/// <summary>
/// How many screen pixels a font pixel of a label takes, one rule for whoever draws or measures text: the
/// nearest whole number for the label's size at the screen's pixels per unit, and never less than makes its
/// capitals and digits <see cref="MinHeight"/> pixels tall, so a small window keeps every text readable
/// and sharp (whole pixels) instead of shrinking it with the picture.
/// </summary>
public static class TextPixels
{
    /// <summary>The shortest a text's capitals may stand on screen, in screen pixels.</summary>
    public const int MinHeight = 9;

    /// <summary>Screen pixels per font pixel, without the floor: the label's size alone.</summary>
    public static int Nearest(float fontSize, float pixelsPerUnit, int fontHeight) =>
        Math.Max(1, (int)MathF.Round(fontSize * pixelsPerUnit / fontHeight));

    /// <summary>The fewest screen pixels per font pixel that hold the floor for this font.</summary>
    public static int Floor(PixelFont font) => (MinHeight + font.baseline - 1) / font.baseline;

    /// <summary>Screen pixels per font pixel for a label <paramref name="fontSize"/> world units tall.</summary>
    public static int Scale(float fontSize, float pixelsPerUnit, PixelFont font) =>
        Math.Max(Floor(font), Nearest(fontSize, pixelsPerUnit, font.height));

    /// <summary>The label's screen pixels per font pixel: its size's, held under its <see cref="TextLabel.maxHeight"/>.</summary>
    public static int Scale(TextLabel label, float pixelsPerUnit, PixelFont font)
    {
        int scale = Scale(label.fontSize, pixelsPerUnit, font);
        if (label.maxHeight > 0)
        {
            int most = (int)MathF.Floor(label.maxHeight * pixelsPerUnit / font.baseline + 1e-3f);
            scale = Math.Max(Floor(font), Math.Min(scale, most));
        }
        return scale;
    }

    /// <summary>A line's width as drawn, outline included, in world units.</summary>
    public static float Width(string text, TextLabel label, float pixelsPerUnit, PixelFont font) =>
        (font.MeasureWidth(text) + 2) * Scale(label, pixelsPerUnit, font) / pixelsPerUnit;

    /// <summary>How far apart two lines of this label stand so that none touches the next, in world units.</summary>
    public static float LinePitch(TextLabel label, float pixelsPerUnit, PixelFont font) =>
        (font.height + 1) * Scale(label, pixelsPerUnit, font) / pixelsPerUnit;

    /// <summary>
    /// The height of a label's capitals in screen pixels as drawn: its font pixels times the scale its
    /// parents give it (a label under a half-size parent stands half as tall).
    /// </summary>
    public static float CapitalHeight(TextLabel label, float pixelsPerUnit, PixelFont font)
    {
        var m = label.transform.localToWorldMatrix;
        float verticalScale = MathF.Sqrt(m.M21 * m.M21 + m.M22 * m.M22);
        return font.baseline * Scale(label, pixelsPerUnit, font) * verticalScale;
    }
}
