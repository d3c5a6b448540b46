/*
 * Checks the text format PixelFont.Parse reads and the measuring done on the result. Header lines
 * come first, then a "---" line, then glyphs with one line of palette characters per pixel row.
 * The well-formed tests share one small font, while the broken ones pass short faulty texts and
 * look for the message.
 */
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public sealed class PixelFontTests
{
    private static readonly IReadOnlyDictionary<char, uint> Palette = SpriteLibrary.ParsePalette(". transparent\nw #ffffff\ns #00000066", "palette.txt");

    private const string Font = """
        # two glyphs and the stand-in
        height 3
        baseline 2
        spacing 1
        ---
        glyph I
        w
        w
        .
        glyph space
        ..
        ..
        ..
        glyph ?
        ww.
        .s.
        ...
        """;

    [Fact]
    public void Glyphs_keep_their_own_widths_and_any_colour_is_ink()
    {
        var font = PixelFont.Parse(Font, Palette, "font.txt");
        Assert.Equal((3, 2, 1, 3), (font.height, font.baseline, font.spacing, font.glyphCount));
        Assert.Equal(1, font.Get('I').width);
        Assert.Equal(2, font.Get(' ').width);
        // (1, 1) is the s pixel, whose colour differs from w and still counts as ink; (2, 0) falls
        // on a transparent one.
        Assert.True(font.Get('?').InkAt(1, 1));
        Assert.False(font.Get('?').InkAt(2, 0));
        // I + space + I: widths plus one spacing between each pair.
        Assert.Equal(1 + 1 + 2 + 1 + 1, font.MeasureWidth("I I"));
        Assert.Equal(0, font.MeasureWidth(""));
    }

    /// <summary>
    /// Z has no glyph, so Get returns the ? glyph itself, and "ZZ" measures 3 + 1 + 3 = 7 as "??"
    /// does.
    /// </summary>
    [Fact]
    public void A_missing_character_draws_as_the_question_mark()
    {
        var font = PixelFont.Parse(Font, Palette, "font.txt");
        Assert.False(font.Has('Z'));
        Assert.Same(font.Get('?'), font.Get('Z'));
        Assert.Equal(font.MeasureWidth("??"), font.MeasureWidth("ZZ"));
    }

    private const string Wide65 = "wwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwwww";

    [Theory]
    [InlineData("height 3\nbaseline 2\nglyph ?\nw\nw\nw", "the \"---\" line")]
    [InlineData("baseline 2\n---\nglyph ?\nw\nw\nw", "\"height N\"")]
    [InlineData("height 3\nbaseline 4\n---\nglyph ?\nw\nw\nw", "\"baseline N\"")]
    [InlineData("height 3\nbaseline 2\nsize 4\n---\nglyph ?\nw\nw\nw", "font.txt:3: unknown or malformed header")]
    [InlineData("height 3\nbaseline 2\n---\nglyph ?\nw\nw", "font.txt:4: glyph '?' has 2 rows, expected 3")]
    [InlineData("height 3\nbaseline 2\n---\nglyph ?\nw\nww\nw", "font.txt:6: row is 2 pixels wide, expected 1")]
    [InlineData("height 3\nbaseline 2\n---\nglyph ?\nw\nx\nw", "font.txt:6: 'x' is not in the palette")]
    [InlineData("height 3\nbaseline 2\n---\nglyph ?\nw\nw\nw\nglyph ?\nw\nw\nw", "font.txt:8: glyph '?' is defined twice")]
    [InlineData("height 3\nbaseline 2\n---\nglyph AB\nw\nw\nw", "font.txt:4: a glyph is one character")]
    [InlineData("height 3\nbaseline 2\n---\nglyph A\nw\nw\nw", "needs a '?' glyph")]
    [InlineData("height 3\nbaseline 2\n---\nw\nw\nw", "font.txt:4: expected \"glyph C\"")]
    [InlineData("height 100000\nbaseline 2\n---\nglyph ?\nw\nw\nw", "font.txt:1: unknown or malformed header \"height 100000\"")]
    [InlineData("height 3\nbaseline 2\nspacing 2147483647\n---\nglyph ?\nw\nw\nw", "font.txt:3: unknown or malformed header \"spacing 2147483647\"")]
    [InlineData("height 1\nbaseline 1\n---\nglyph ?\n" + Wide65, "font.txt:5: glyph '?' is 65 pixels wide; at most 64")]
    public void A_broken_font_names_the_file_and_what_is_wrong(string text, string expected)
    {
        var ex = Assert.Throws<ContentException>(() => PixelFont.Parse(text, Palette, "font.txt"));
        Assert.StartsWith("font.txt", ex.Message);
        Assert.Contains(expected, ex.Message);
    }
}
