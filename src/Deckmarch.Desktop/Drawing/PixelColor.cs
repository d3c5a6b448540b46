namespace Deckmarch.Desktop.Drawing;

/// <summary>Colour conversions between the engine's formats and MonoGame's packed, premultiplied colours.</summary>
public static class PixelColor
{
    /// <summary>
    /// An engine pixel (0xRRGGBBAA) as MonoGame's packed value (bytes R, G, B, A in memory, so 0xAABBGGRR),
    /// premultiplied, because the batches blend with premultiplied alpha.
    /// </summary>
    public static uint RgbaToPremultipliedPacked(uint rgba)
    {
        uint r = rgba >> 24, g = (rgba >> 16) & 0xFF, b = (rgba >> 8) & 0xFF, a = rgba & 0xFF;
        if (a != 255)
        {
            r = (r * a + 127) / 255;
            g = (g * a + 127) / 255;
            b = (b * a + 127) / 255;
        }
        return (a << 24) | (b << 16) | (g << 8) | r;
    }

    /// <summary>An engine colour times an extra opacity, premultiplied and packed; components clamped to 0..1.</summary>
    public static uint ToPremultipliedPacked(Deckmarch.Engine.Color c, float opacity)
    {
        float a = Clamp01(c.a * opacity);
        uint ab = ToByte(a);
        return (ab << 24) | (ToByte(Clamp01(c.b) * a) << 16) | (ToByte(Clamp01(c.g) * a) << 8) | ToByte(Clamp01(c.r) * a);
    }

    private static float Clamp01(float v) => v > 0 ? (v < 1 ? v : 1) : 0;

    private static uint ToByte(float v) => (uint)(v * 255f + 0.5f);
}
