/*
 * Tests the palette and sprite text formats on strings in memory, then loading a whole folder from
 * disk. Sprites are parsed against one shared palette, itself read by ParsePalette, so a fault
 * there fails the sprite tests too. The folder tests write into a temporary directory that belongs
 * to a single test and is removed by Dispose. Bad content must raise a ContentException whose
 * message leads an author to the file and, where one line is at fault, to that line.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public sealed class SpriteLibraryTests : IDisposable
{
    /// <summary>
    /// The sign # opens both a comment and a colour here, so the parser must tell them apart by
    /// place. The entries cover the word transparent, six digits, eight digits with alpha, a
    /// trailing comment and lower-case hex.
    /// </summary>
    private const string PaletteText = """
        # the shared colours
        . transparent
        r #FF0000
        g #00FF0080   # half-clear green
        b #0000ff
        """;

    private static readonly IReadOnlyDictionary<char, uint> Palette = SpriteLibrary.ParsePalette(PaletteText, "palette.txt");

    /// <summary>
    /// Only a path so far; the folder tests create it. xUnit builds a new instance for each test
    /// case, so the fresh Guid keeps tests from seeing one another's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-sprites-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Tests that only parse strings never create the folder, and Directory.Delete throws when
        // the path does not exist.
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    [Fact]
    public void A_palette_maps_each_char_to_rgba_and_skips_comments()
    {
        // Colours are packed with red in the top byte and alpha in the lowest. Six digits get a
        // full alpha, so #FF0000 becomes 0xFF0000FF, while #00FF0080 keeps its own 80.
        Assert.Equal(
            new Dictionary<char, uint> { ['.'] = 0, ['r'] = 0xFF0000FF, ['g'] = 0x00FF0080, ['b'] = 0x0000FFFF },
            SpriteLibrary.ParsePalette(PaletteText, "palette.txt"));
    }

    [Theory]
    [InlineData("r #FF0000\nrr #00FF00", 2)]
    [InlineData("r #FF0000\n\ng #GG0000", 3)]
    [InlineData("r #FF0000\nr #00FF00", 2)]
    [InlineData("\r\n# c\r\nr\r\n", 3)]
    public void Palette_errors_name_the_file_and_line(string text, int line)
    {
        var ex = Assert.Throws<ContentException>(() => SpriteLibrary.ParsePalette(text, "colours.txt"));
        Assert.StartsWith($"colours.txt:{line}:", ex.Message);
    }

    [Fact]
    public void A_sprite_reads_its_header_and_rows_from_the_top()
    {
        // Windows line endings and a blank line between the rows are both deliberate: neither may
        // add a pixel or a row, so the height stays 3.
        const string text = "# a heart\r\nppu 8\r\npivot 0.5 0\r\n---\r\n.r.\r\nrgr\r\n\r\n.b.\r\n";

        var sprite = SpriteLibrary.ParseSprite("heart", text, Palette, "heart.txt");

        Assert.Equal("heart", sprite.name);
        Assert.Equal(3, sprite.width);
        Assert.Equal(3, sprite.height);
        Assert.Equal(8f, sprite.pixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0), sprite.pivot);
        Assert.Equal(new Vector2(3f / 8, 3f / 8), sprite.worldSize);
        // Pixels run left to right from the top row down, so g, the middle of nine, is at index 4
        // and b, in the bottom row, at index 7.
        Assert.Equal(
            new uint[] { 0, 0xFF0000FF, 0, 0xFF0000FF, 0x00FF0080, 0xFF0000FF, 0, 0x0000FFFF, 0 },
            sprite.pixels);
    }

    [Fact]
    public void A_sprite_without_header_lines_takes_the_defaults()
    {
        var sprite = SpriteLibrary.ParseSprite("dot", "---\nr\n", Palette, "dot.txt");

        Assert.Equal(16f, sprite.pixelsPerUnit);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.pivot);
    }

    [Theory]
    [InlineData("bad char", "ppu 8\n---\n.r.\n.x.\n", 4, "'x'")]
    [InlineData("bad char after a blank line", "---\n.r.\n\n\nrxr\n", 5, "'x'")]
    [InlineData("ragged row", "---\n.r.\n.r\n", 3, "expected 3")]
    [InlineData("ragged long row", "# c\n---\nrr\nrr\nrrr\n", 5, "expected 2")]
    [InlineData("missing separator", "ppu 8\n.r.\nrgr\n", 2, "---")]
    [InlineData("missing separator, no header", ".r.\nrgr\n", 1, "---")]
    [InlineData("bad ppu", "ppu zero\n---\nr\n", 1, "ppu zero")]
    [InlineData("negative ppu", "\nppu -4\n---\nr\n", 2, "ppu -4")]
    [InlineData("bad pivot", "pivot 0.5\n---\nr\n", 1, "pivot 0.5")]
    [InlineData("infinite ppu", "ppu Infinity\n---\nr\n", 1, "ppu Infinity")]
    [InlineData("ppu past a float", "ppu 1e39\n---\nr\n", 1, "ppu 1e39")]
    [InlineData("ppu too fine", "ppu 100000\n---\nr\n", 1, "ppu 100000")]
    [InlineData("ppu below one", "ppu 0.001\n---\nr\n", 1, "ppu 0.001")]
    [InlineData("pivot not a number", "pivot NaN 0.5\n---\nr\n", 1, "pivot NaN 0.5")]
    [InlineData("pivot far away", "pivot 0.5 -1e30\n---\nr\n", 1, "pivot 0.5 -1e30")]
    public void Sprite_errors_name_the_file_and_line(string why, string text, int line, string mention)
    {
        var ex = Assert.Throws<ContentException>(() => SpriteLibrary.ParseSprite("s", text, Palette, "sprites/s.txt"));

        // The first row sets the width that later rows must match. Without a separator the first
        // pixel row is taken for a header line, so that is the line reported. 1e39 is a valid
        // number but beyond a float's range.
        Assert.True(ex.Message.StartsWith($"sprites/s.txt:{line}:"), $"{why}: {ex.Message}");
        Assert.Contains(mention, ex.Message);
    }

    [Theory]
    [InlineData("ppu 8\n")]
    [InlineData("ppu 8\n---\n\n")]
    public void A_sprite_without_rows_is_an_error_naming_the_file(string text)
    {
        var ex = Assert.Throws<ContentException>(() => SpriteLibrary.ParseSprite("s", text, Palette, "s.txt"));
        // Only the file name is required, as missing rows belong to no line in particular.
        Assert.StartsWith("s.txt", ex.Message);
    }

    [Theory]
    [InlineData(SpriteLibrary.MaxSide + 1, 1)]
    [InlineData(1, SpriteLibrary.MaxSide + 1)]
    public void A_sprite_too_large_for_one_texture_is_refused_and_the_largest_is_taken(int width, int height)
    {
        // Builds a solid sprite of w by h pixels, one text row for each pixel row.
        string Rows(int w, int h) => "---\n" + string.Join("\n", Enumerable.Repeat(new string('r', w), h));

        var ex = Assert.Throws<ContentException>(() => SpriteLibrary.ParseSprite("s", Rows(width, height), Palette, "sprites/s.txt"));
        Assert.Equal($"sprites/s.txt: the sprite is {width}×{height} pixels; a side is at most {SpriteLibrary.MaxSide}", ex.Message);

        // Clamping cuts the oversized side back to MaxSide and leaves the other at 1, so the limit
        // itself is shown to be allowed in both directions.
        var largest = SpriteLibrary.ParseSprite("s", Rows(Math.Min(width, SpriteLibrary.MaxSide), Math.Min(height, SpriteLibrary.MaxSide)), Palette, "s.txt");
        Assert.Equal(SpriteLibrary.MaxSide, Math.Max(largest.width, largest.height));
    }

    [Fact]
    public void A_folder_loads_every_sprite_against_its_palette()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "palette.txt"), PaletteText);
        File.WriteAllText(Path.Combine(_dir, "a.txt"), "---\nrg\n");
        File.WriteAllText(Path.Combine(_dir, "b.txt"), "ppu 4\n---\nb\nb\n");
        File.WriteAllText(Path.Combine(_dir, "notes.md"), "not a sprite");

        var lib = SpriteLibrary.LoadFolder(_dir);

        // Names come from the file names without the extension. The palette shares the .txt
        // extension yet must not turn up as a sprite, and notes.md must be passed over.
        Assert.Equal(["a", "b"], lib.sprites.Keys.Order());
        Assert.Equal(2, lib.Get("b").height);
        Assert.True(lib.TryGet("a", out var a) && a.width == 2);
        Assert.False(lib.TryGet("c", out _));
        Assert.Contains("\"c\"", Assert.Throws<ContentException>(() => lib.Get("c")).Message);
    }

    [Fact]
    public void A_bad_sprite_in_a_folder_is_reported_with_its_path()
    {
        Directory.CreateDirectory(_dir);
        File.WriteAllText(Path.Combine(_dir, "palette.txt"), PaletteText);
        var bad = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(bad, "---\nrr\nr?\n");

        var ex = Assert.Throws<ContentException>(() => SpriteLibrary.LoadFolder(_dir));

        Assert.StartsWith($"{bad}:3:", ex.Message);
    }

    [Fact]
    public void A_folder_without_a_palette_is_an_error()
    {
        // The folder exists but is empty, so the error can only come from the missing palette.
        Directory.CreateDirectory(_dir);
        var ex = Assert.Throws<ContentException>(() => SpriteLibrary.LoadFolder(_dir));
        Assert.Contains("palette.txt", ex.Message);
    }
}
