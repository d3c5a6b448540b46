using System.Globalization;

namespace Deckmarch.Engine;

/// <summary>
/// A bitmap font drawn like the sprites: a header ("height N", "baseline N", "spacing N"), a "---" line,
/// then one block a character: "glyph C" ("glyph space" for the space) and exactly height rows of
/// palette chars. Clear pixels are paper, every other colour is ink. Widths vary per glyph.
/// </summary>
public sealed class PixelFont
{
    /// <summary>The tallest and widest glyph and the widest gap a font may have: far beyond any pixel font, short of a typo.</summary>
    public const int MaxHeight = 64;
    public const int MaxSpacing = 16;
    public const int MaxGlyphWidth = 64;

    private readonly Dictionary<char, PixelGlyph> _glyphs = new();
    private PixelGlyph _fallback = null!;

    private PixelFont(int height, int baseline, int spacing)
    {
        this.height = height;
        this.baseline = baseline;
        this.spacing = spacing;
    }

    /// <summary>Rows of every glyph.</summary>
    public int height { get; }

    /// <summary>Rows above the baseline: capitals and digits fill exactly these.</summary>
    public int baseline { get; }

    /// <summary>Clear columns between two glyphs.</summary>
    public int spacing { get; }

    public int glyphCount => _glyphs.Count;

    /// <summary>The glyph of a character; characters the font lacks show as its question mark.</summary>
    public PixelGlyph Get(char c) => _glyphs.TryGetValue(c, out var g) ? g : _fallback;

    public bool Has(char c) => _glyphs.ContainsKey(c);

    /// <summary>Width of a line of text in font pixels, without any outline.</summary>
    public int MeasureWidth(string text)
    {
        if (string.IsNullOrEmpty(text)) return 0;
        int w = 0;
        for (int i = 0; i < text.Length; i++) w += Get(text[i]).width;
        return w + spacing * (text.Length - 1);
    }

    public static PixelFont Load(string path, IReadOnlyDictionary<char, uint> palette)
    {
        if (!File.Exists(path)) throw new ContentException($"{path}: file is missing");
        return Parse(File.ReadAllText(path), palette, path);
    }

    public static PixelFont Parse(string text, IReadOnlyDictionary<char, uint> palette, string fileName)
    {
        var lines = text.Replace("\r", "").Split('\n');
        int? height = null, baseline = null;
        int spacing = 1;
        int i = 0;
        bool sawSeparator = false;
        for (; i < lines.Length; i++)
        {
            var line = lines[i].Trim();
            if (line == "---") { sawSeparator = true; i++; break; }
            if (line.Length == 0 || line.StartsWith('#')) continue;
            if (line.StartsWith("glyph ", StringComparison.Ordinal))
                throw new ContentException($"{fileName}:{i + 1}: glyphs start before the \"---\" line; add \"---\" after the header");
            var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length != 2 || !int.TryParse(parts[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n))
                throw new ContentException($"{fileName}:{i + 1}: unknown or malformed header \"{MessageText.Cut(line)}\"");
            switch (parts[0])
            {
                case "height" when n > 0 && n <= MaxHeight: height = n; break;
                case "baseline" when n > 0: baseline = n; break;
                case "spacing" when n >= 0 && n <= MaxSpacing: spacing = n; break;
                default: throw new ContentException($"{fileName}:{i + 1}: unknown or malformed header \"{MessageText.Cut(line)}\"");
            }
        }
        if (!sawSeparator) throw new ContentException($"{fileName}: the \"---\" line before the glyphs is missing");
        if (height == null) throw new ContentException($"{fileName}: the header \"height N\" is missing");
        if (baseline == null || baseline > height) throw new ContentException($"{fileName}: the header \"baseline N\" (at most the height) is missing");

        var font = new PixelFont(height.Value, baseline.Value, spacing);
        for (; i < lines.Length; i++)
        {
            var line = lines[i].TrimEnd();
            if (line.Length == 0) continue;
            if (!line.StartsWith("glyph ", StringComparison.Ordinal))
                throw new ContentException($"{fileName}:{i + 1}: expected \"glyph C\", not \"{MessageText.Cut(line)}\"");
            var name = line[6..];
            char c = name == "space" ? ' ' : name.Length == 1 ? name[0]
                : throw new ContentException($"{fileName}:{i + 1}: a glyph is one character or \"space\", not \"{MessageText.Cut(name)}\"");
            if (font._glyphs.ContainsKey(c)) throw new ContentException($"{fileName}:{i + 1}: glyph '{c}' is defined twice");
            int headerLine = i + 1;
            int width = -1;
            var ink = new List<bool>();
            for (int row = 0; row < font.height; row++)
            {
                i++;
                if (i >= lines.Length || lines[i].TrimEnd().Length == 0 || lines[i].StartsWith("glyph ", StringComparison.Ordinal))
                    throw new ContentException($"{fileName}:{headerLine}: glyph '{c}' has {row} rows, expected {font.height}");
                var pixels = lines[i].TrimEnd();
                if (width < 0)
                {
                    width = pixels.Length;
                    if (width > MaxGlyphWidth)
                        throw new ContentException($"{fileName}:{i + 1}: glyph '{c}' is {width} pixels wide; at most {MaxGlyphWidth}");
                }
                else if (pixels.Length != width)
                    throw new ContentException($"{fileName}:{i + 1}: row is {pixels.Length} pixels wide, expected {width}");
                foreach (var p in pixels)
                {
                    if (!palette.TryGetValue(p, out var colour))
                        throw new ContentException($"{fileName}:{i + 1}: '{p}' is not in the palette");
                    ink.Add((colour & 0xFF) != 0);
                }
            }
            font._glyphs.Add(c, new PixelGlyph(c, width, font.height, ink.ToArray()));
        }
        if (!font._glyphs.TryGetValue('?', out var fallback))
            throw new ContentException($"{fileName}: the font needs a '?' glyph for the characters it lacks");
        font._fallback = fallback;
        return font;
    }
}
