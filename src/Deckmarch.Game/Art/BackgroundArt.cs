using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Art;

/// <summary>
/// Generates a ground tile from a seed: grass, a winding path up the middle and scattered decorations.
/// The tile wraps vertically (its top row continues its bottom row), so stacked copies show no seam.
/// </summary>
public static class BackgroundArt
{
    public const int Width = 112;
    public const int Height = 208;
    public const float PixelsPerUnit = 16;

    // The grass either side of the path: decorations stand left of PathLeft or right of PathRight.
    private const int PathLeft = 34;
    private const int PathRight = 78;

    /// <summary>The widest decoration the grass beside the path has room for, on either side.</summary>
    public const int MaxDecorationWidth = 2 * PathLeft;

    public sealed record Theme(string name, uint[] grass, uint[] path, uint pathEdge, string[] decorations, int decorationCount);

    public static readonly Theme Meadow = new("meadow",
        [0x4d8a3cff, 0x5a9a44ff, 0x447d36ff, 0x63a64bff],
        [0xb89563ff, 0xc8a46eff, 0xa8855aff],
        0x7a6142ff,
        ["deco_tree", "deco_bush", "deco_rock", "deco_flowers", "deco_grass", "deco_grass", "deco_flowers", "deco_stump"],
        22);

    public static readonly Theme Graveyard = new("graveyard",
        [0x3f4f45ff, 0x4a5a4cff, 0x37463dff, 0x52604fff],
        [0x7d7468ff, 0x8b8275ff, 0x6e665cff],
        0x4a443dff,
        ["deco_dead_tree", "deco_grave", "deco_bones", "deco_mushroom", "deco_rock", "deco_grave", "deco_grass"],
        20);

    public static readonly Theme[] Themes = [Meadow, Graveyard];

    public static Sprite Generate(Theme theme, int seed, SpriteLibrary sprites)
    {
        var rng = new Random(seed);
        var px = new uint[Width * Height];
        var noise = new float[Width * Height];
        // Two octaves of wrapped value noise give soft patches of lighter and darker grass.
        AddNoise(noise, rng, 8, 1f);
        AddNoise(noise, rng, 26, 0.5f);
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float n = noise[y * Width + x] / 1.5f + (float)rng.NextDouble() * 0.18f;
            int shade = Math.Clamp((int)(n * theme.grass.Length), 0, theme.grass.Length - 1);
            px[y * Width + x] = theme.grass[shade];
        }

        for (int y = 0; y < Height; y++)
        {
            float phase = y / (float)Height * MathF.PI * 2;
            float centre = Width / 2f + 7 * MathF.Sin(phase) + 3 * MathF.Sin(phase * 3 + 1.3f);
            float half = 15 + 2 * MathF.Sin(phase * 2 + 0.5f);
            for (int x = 0; x < Width; x++)
            {
                float d = MathF.Abs(x + 0.5f - centre);
                if (d > half + 1) continue;
                if (d > half) { px[y * Width + x] = theme.pathEdge; continue; }
                int shade = rng.Next(10) == 0 ? 2 : rng.Next(6) == 0 ? 1 : 0;
                px[y * Width + x] = theme.path[shade];
            }
        }

        for (int i = 0; i < theme.decorationCount; i++)
        {
            var name = theme.decorations[rng.Next(theme.decorations.Length)];
            if (!sprites.TryGet(name, out var deco)) continue;
            // Keep decorations off the path, on either side.
            bool left = rng.Next(2) == 0;
            int x = left ? rng.Next(0, PathLeft - deco.width / 2) : rng.Next(PathRight + deco.width / 2, Width);
            int y = rng.Next(Height);
            Stamp(px, deco, x - deco.width / 2, y);
        }
        return new Sprite($"background_{theme.name}_{seed}", Width, Height, PixelsPerUnit, new Vector2(0.5f, 0.5f), px);
    }

    private static void AddNoise(float[] noise, Random rng, int cell, float weight)
    {
        int cols = Width / cell + 2, rows = Height / cell;
        var grid = new float[cols * rows];
        for (int i = 0; i < grid.Length; i++) grid[i] = (float)rng.NextDouble();
        for (int y = 0; y < Height; y++)
        for (int x = 0; x < Width; x++)
        {
            float gx = x / (float)cell, gy = y / (float)cell;
            int x0 = (int)gx, y0 = (int)gy;
            float fx = Smooth(gx - x0), fy = Smooth(gy - y0);
            int y1 = (y0 + 1) % rows;
            y0 %= rows;
            float a = grid[y0 * cols + x0], b = grid[y0 * cols + x0 + 1];
            float c = grid[y1 * cols + x0], d = grid[y1 * cols + x0 + 1];
            noise[y * Width + x] += weight * (a + (b - a) * fx + (c + (d - c) * fx - (a + (b - a) * fx)) * fy);
        }
    }

    private static float Smooth(float t) => t * t * (3 - 2 * t);

    // Stamps with vertical wrap-around so a decoration cut by the tile's edge continues on the other side.
    private static void Stamp(uint[] px, Sprite deco, int left, int baseY)
    {
        for (int sy = 0; sy < deco.height; sy++)
        for (int sx = 0; sx < deco.width; sx++)
        {
            uint c = deco.pixels[sy * deco.width + sx];
            if ((c & 0xFF) == 0) continue;
            int x = left + sx;
            if (x < 0 || x >= Width) continue;
            int y = ((baseY - deco.height + sy) % Height + Height) % Height;
            px[y * Width + x] = Blend(px[y * Width + x], c);
        }
    }

    private static uint Blend(uint under, uint over)
    {
        uint a = over & 0xFF;
        if (a == 255) return over;
        uint r = ((over >> 24) * a + (under >> 24) * (255 - a)) / 255;
        uint g = (((over >> 16) & 0xFF) * a + ((under >> 16) & 0xFF) * (255 - a)) / 255;
        uint b = (((over >> 8) & 0xFF) * a + ((under >> 8) & 0xFF) * (255 - a)) / 255;
        return (r << 24) | (g << 16) | (b << 8) | 0xFF;
    }
}
