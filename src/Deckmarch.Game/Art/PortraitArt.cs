using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Art;

/// <summary>
/// A head-and-shoulders portrait cut from a character's look at load time: a band about the pivot
/// column, from the first opaque row down. Weapons held out to the side fall outside the band.
/// </summary>
public static class PortraitArt
{
    public const int Width = 14;
    public const int Height = 13;

    public static Sprite Cut(string name, Sprite look)
    {
        int left = (int)MathF.Round(look.pivot.X * look.width) - Width / 2;
        int top = FirstOpaqueRow(look, left);
        var px = new uint[Width * Height];
        for (int y = 0; y < Height; y++)
        {
            int sy = top + y;
            if (sy >= look.height) break;
            for (int x = 0; x < Width; x++)
            {
                int sx = left + x;
                if (sx < 0 || sx >= look.width) continue;
                px[y * Width + x] = look.pixels[sy * look.width + sx];
            }
        }
        return new Sprite(name, Width, Height, look.pixelsPerUnit, new Vector2(0.5f, 0.5f), px);
    }

    private static int FirstOpaqueRow(Sprite look, int left)
    {
        for (int y = 0; y < look.height; y++)
            for (int x = Math.Max(0, left); x < Math.Min(look.width, left + Width); x++)
                if ((look.pixels[y * look.width + x] & 0xFF) != 0) return y;
        return 0;
    }
}
