using System.Globalization;
using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>
/// Pixel-art sprites authored as text: a shared palette file (one "char colour" per line) and one
/// file per sprite (header lines "ppu N", "pivot X Y", then "---", then rows of palette chars).
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);

    // The folder's name, for the error that names a missing sprite's file.
    private string _folder = "sprites";

    public IReadOnlyDictionary<string, Sprite> sprites => _sprites;

    public void Add(Sprite sprite) => _sprites[sprite.name] = sprite;

    public Sprite Get(string name) =>
        _sprites.TryGetValue(name, out var s) ? s : throw new ContentException($"{_folder}/{name}.txt: file is missing; the game draws the sprite \"{name}\"");

    public bool TryGet(string name, out Sprite sprite) => _sprites.TryGetValue(name, out sprite!);

    private readonly Dictionary<string, Sprite> _made = new(StringComparer.Ordinal);

    /// <summary>
    /// A sprite drawn from this library's own (a generated background tile), made on first use and kept: every game
    /// built on the library shows the same picture under the name, so each fresh game need not draw it again.
    /// </summary>
    public Sprite Made(string name, Func<SpriteLibrary, Sprite> make)
    {
        lock (_made)
        {
            if (_made.TryGetValue(name, out var kept)) return kept;
        }
        var made = make(this);
        lock (_made)
        {
            return _made.TryAdd(name, made) ? made : _made[name];
        }
    }

    /// <summary>Loads palette.txt and every other .txt file of the folder.</summary>
    public static SpriteLibrary LoadFolder(string folder)
    {
        var palettePath = Path.Combine(folder, "palette.txt");
        if (!File.Exists(palettePath)) throw new ContentException($"{palettePath}: file is missing");
        var palette = ParsePalette(File.ReadAllText(palettePath), palettePath);
        var lib = new SpriteLibrary { _folder = Path.GetFileName(Path.TrimEndingDirectorySeparator(folder)) };
        foreach (var file in Directory.GetFiles(folder, "*.txt").OrderBy(f => f, StringComparer.Ordinal))
        {
            if (Path.GetFileName(file) == "palette.txt") continue;
            lib.Add(ParseSprite(Path.GetFileNameWithoutExtension(file), File.ReadAllText(file), palette, file));
        }
        return lib;
    }

    public static Dictionary<char, uint> ParsePalette(string text, string fileName)
    {
        var palette = new Dictionary<char, uint>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var line = StripComment(lines[i]).Trim();
            if (line.Length == 0) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || parts[0].Length != 1)
                throw new ContentException($"{fileName}:{i + 1}: expected \"<char> <#RRGGBB|#RRGGBBAA|transparent>\"");
            char key = parts[0][0];
            if (palette.ContainsKey(key)) throw new ContentException($"{fileName}:{i + 1}: colour '{key}' is defined twice");
            if (parts[1] == "transparent") palette[key] = 0;
            else if (Color.TryParseHex(parts[1], out var c)) palette[key] = Pack(c);
            else throw new ContentException($"{fileName}:{i + 1}: \"{MessageText.Cut(parts[1])}\" is not a colour");
        }
        return palette;
    }

    // Comments start with '#' followed by a space or at the line start, so "#RRGGBB" colours survive.
    private static string StripComment(string line)
    {
        var t = line.TrimStart();
        if (t.StartsWith('#') && !IsHexColourToken(t)) return "";
        int idx = line.IndexOf(" #", StringComparison.Ordinal);
        while (idx >= 0)
        {
            var rest = line[(idx + 1)..];
            if (!IsHexColourToken(rest)) return line[..idx];
            idx = line.IndexOf(" #", idx + 2, StringComparison.Ordinal);
        }
        return line;
    }

    private static bool IsHexColourToken(string s)
    {
        int end = s.IndexOfAny([' ', '\t']);
        var token = end < 0 ? s : s[..end];
        return (token.Length == 7 || token.Length == 9) && token[0] == '#' && Color.TryParseHex(token, out _);
    }

    /// <summary>The most pixels a world unit may hold: a sprite drawn finer than that is a typo.</summary>
    public const float MaxPixelsPerUnit = 1024;

    /// <summary>How far the pivot may lie from the sprite, in sprite sizes (0 to 1 is inside it; NaN is refused).</summary>
    public const float MaxPivot = 10;

    /// <summary>The most pixels a side of a sprite may have: far past any pixel art, within what every graphics card
    /// takes as one texture.</summary>
    public const int MaxSide = 1024;

    public static Sprite ParseSprite(string name, string text, IReadOnlyDictionary<char, uint> palette, string fileName)
    {
        var lines = text.Replace("\r", "").Split('\n');
        float ppu = 16;
        var pivot = new Vector2(0.5f, 0.5f);
        int i = 0;
        bool sawSeparator = false;
        for (; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line == "---") { sawSeparator = true; i++; break; }
            if (line.Length == 0 || line.StartsWith('#')) continue;
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            switch (parts[0])
            {
                case "ppu":
                    if (parts.Length != 2 || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var p)
                        || !(p >= 1 && p <= MaxPixelsPerUnit))
                        throw new ContentException($"{fileName}:{i + 1}: header \"{MessageText.Cut(line)}\" must be \"ppu N\", N from 1 to {MaxPixelsPerUnit}");
                    ppu = p;
                    break;
                case "pivot":
                    if (parts.Length != 3
                        || !float.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out var px)
                        || !float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var py)
                        || !(Math.Abs(px) <= MaxPivot && Math.Abs(py) <= MaxPivot))
                        throw new ContentException($"{fileName}:{i + 1}: header \"{MessageText.Cut(line)}\" must be \"pivot X Y\", X and Y in sprite sizes from -{MaxPivot} to {MaxPivot}");
                    pivot = new Vector2(px, py);
                    break;
                // A row of palette chars here means the separator was forgotten, not a bad header.
                case var _ when line.All(palette.ContainsKey):
                    throw new ContentException($"{fileName}:{i + 1}: pixel rows start before the \"---\" line; add \"---\" after the header");
                default:
                    throw new ContentException($"{fileName}:{i + 1}: unknown or malformed header \"{MessageText.Cut(line)}\"");
            }
        }
        if (!sawSeparator) throw new ContentException($"{fileName}: the \"---\" line before the pixel rows is missing");
        var rows = new List<(string row, int line)>();
        for (; i < lines.Length; i++)
        {
            var row = lines[i].TrimEnd();
            if (row.Length == 0) continue;
            rows.Add((row, i + 1));
        }
        if (rows.Count == 0) throw new ContentException($"{fileName}: no pixel rows");
        int width = rows[0].row.Length;
        if (width > MaxSide || rows.Count > MaxSide)
            throw new ContentException($"{fileName}: the sprite is {width}×{rows.Count} pixels; a side is at most {MaxSide}");
        var pixels = new uint[width * rows.Count];
        for (int y = 0; y < rows.Count; y++)
        {
            var (row, lineNo) = rows[y];
            if (row.Length != width)
                throw new ContentException($"{fileName}:{lineNo}: row is {row.Length} pixels wide, expected {width}");
            for (int x = 0; x < width; x++)
            {
                if (!palette.TryGetValue(row[x], out var colour))
                    throw new ContentException($"{fileName}:{lineNo}: '{row[x]}' is not in the palette");
                pixels[y * width + x] = colour;
            }
        }
        return new Sprite(name, width, rows.Count, ppu, pivot, pixels);
    }

    public static uint Pack(Color c) =>
        ((uint)MathF.Round(Math.Clamp(c.r, 0, 1) * 255) << 24) | ((uint)MathF.Round(Math.Clamp(c.g, 0, 1) * 255) << 16)
        | ((uint)MathF.Round(Math.Clamp(c.b, 0, 1) * 255) << 8) | (uint)MathF.Round(Math.Clamp(c.a, 0, 1) * 255);
}
