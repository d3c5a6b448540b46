using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

public class SidePanelsTests
{
    // Every glyph one pixel wide with one between: a text of n letters is 2n − 1 pixels.
    private static readonly PixelFont Font = PixelFont.Parse("""
        height 1
        baseline 1
        spacing 1
        ---
        glyph a
        w
        glyph b
        w
        glyph space
        .
        glyph ?
        w
        """, SpriteLibrary.ParsePalette(". transparent\nw #ffffff", "p"), "f");

    [Theory]
    [InlineData("aa bb cc", 9, new[] { "aa bb", "  cc" })]
    [InlineData("aa bb cc", 15, new[] { "aa bb cc" })]
    // Breaks at the last space that fits, never inside a word that fits a line.
    [InlineData("aaa bb", 9, new[] { "aaa", "  bb" })]
    // A word wider than a line is cut, and its rest indented like any continuation.
    [InlineData("aaaaaaaaaa", 9, new[] { "aaaaa", "  aaa", "  aa" })]
    [InlineData("", 9, new string[0])]
    public void ALineBreaksAtSpacesWithinItsWidthAndItsContinuationsAreIndented(string text, int columns, string[] expected)
    {
        var lines = new List<string>();
        SidePanels.Wrap(Font, text, columns, lines);
        Assert.Equal(expected, lines);
        Assert.All(lines, l => Assert.True(Font.MeasureWidth(l) <= columns, l));
    }

    [Theory]
    [InlineData(1161, 688)]
    [InlineData(1366, 768)]
    [InlineData(1920, 1080)]
    [InlineData(2560, 1440)]
    public void TheWholeRulesCardFitsItsRoomOnTheLaptopsFirstWindowAndOnCommonScreens(int width, int height)
    {
        var font = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1 }).content.font;
        var rooms = SideRooms.For(width, height, 540, 960, panels: true);
        Assert.True(rooms.shown);
        int tall = SidePanels.RulesHeight(font, rooms);
        Assert.True(tall <= rooms.rules.height, $"{tall} px of {rooms.rules.height}");
    }
}
