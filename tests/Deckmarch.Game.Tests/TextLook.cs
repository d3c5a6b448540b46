using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>What a label covers on the screen and how far its colours stand apart, worked out as the window draws them.</summary>
public static class TextLook
{
    public const float PixelsPerUnit = 80f;

    /// <summary>The label's drawn rectangle, outline included, in world units (upright, unscaled labels).</summary>
    public static (Vector2 min, Vector2 max) Bounds(TextLabel label, PixelFont font, string? text = null)
    {
        text ??= label.text;
        int scale = Math.Max(1, (int)MathF.Round(label.fontSize * PixelsPerUnit / font.height));
        float p = scale / PixelsPerUnit;
        float ink = font.MeasureWidth(text) * p;
        float left = label.alignment switch { TextAlign.Left => 0, TextAlign.Right => -ink, _ => -ink / 2 };
        float top = font.baseline * p * 0.5f;
        var at = label.transform.position;
        return (new Vector2(at.X + left - p, at.Y + top - (font.height + 1) * p), new Vector2(at.X + left + ink + p, at.Y + top + p));
    }

    public static bool Overlap((Vector2 min, Vector2 max) a, (Vector2 min, Vector2 max) b) =>
        a.min.X < b.max.X && b.min.X < a.max.X && a.min.Y < b.max.Y && b.min.Y < a.max.Y;

    /// <summary>Relative luminance of an opaque colour, from its sRGB channels.</summary>
    public static double Luminance(Color c)
    {
        static double Channel(float v) => v <= 0.03928 ? v / 12.92 : Math.Pow((v + 0.055) / 1.055, 2.4);
        return 0.2126 * Channel(c.r) + 0.7152 * Channel(c.g) + 0.0722 * Channel(c.b);
    }

    public static double Contrast(Color a, Color b)
    {
        double la = Luminance(a), lb = Luminance(b);
        return (Math.Max(la, lb) + 0.05) / (Math.Min(la, lb) + 0.05);
    }

    /// <summary><paramref name="top"/> drawn with its alpha over an opaque <paramref name="under"/>.</summary>
    public static Color Over(Color top, Color under) => new(
        top.r * top.a + under.r * (1 - top.a), top.g * top.a + under.g * (1 - top.a), top.b * top.a + under.b * (1 - top.a), 1f);
}
