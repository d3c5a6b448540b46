namespace Deckmarch.Engine;

/// <summary>One character of a <see cref="PixelFont"/>: its width and which of its pixels carry ink.</summary>
public sealed class PixelGlyph
{
    public PixelGlyph(char character, int width, int height, bool[] ink)
    {
        if (ink.Length != width * height) throw new ArgumentException("ink must hold width × height pixels", nameof(ink));
        this.character = character;
        this.width = width;
        this.height = height;
        this.ink = ink;
    }

    public char character { get; }
    public int width { get; }
    public int height { get; }

    /// <summary>Row-major from the top row.</summary>
    public bool[] ink { get; }

    public bool InkAt(int x, int y) => ink[y * width + x];
}
