using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>A picture as data: pixels, their size in world units and the pivot.</summary>
public sealed class Sprite
{
    public Sprite(string name, int width, int height, float pixelsPerUnit, Vector2 pivot, uint[]? pixels = null)
    {
        if (width <= 0 || height <= 0) throw new ArgumentException("A sprite needs a positive size.");
        this.name = name;
        this.width = width;
        this.height = height;
        this.pixelsPerUnit = pixelsPerUnit;
        this.pivot = pivot;
        this.pixels = pixels ?? new uint[width * height];
    }

    public string name { get; }
    public int width { get; }
    public int height { get; }
    public float pixelsPerUnit { get; }

    /// <summary>Fractions of width and height from the left and bottom edge.</summary>
    public Vector2 pivot { get; }

    /// <summary>Row-major from the top row, each 0xRRGGBBAA.</summary>
    public uint[] pixels { get; }

    public Vector2 worldSize => new(width / pixelsPerUnit, height / pixelsPerUnit);

    public override string ToString() => name;
}
