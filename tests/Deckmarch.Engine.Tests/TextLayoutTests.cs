using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public sealed class TextLayoutTests
{
    // Nine rows, seven above the baseline, like the game's font; every glyph a solid block five wide.
    private static readonly PixelFont Font = PixelFont.Parse(
        "height 9\nbaseline 7\nspacing 1\n---\n" + string.Concat(new[] { "a", "?", "space" }.Select(g => $"glyph {g}\n" + string.Concat(Enumerable.Repeat("wwwww\n", 9)))),
        SpriteLibrary.ParsePalette(". transparent\nw #ffffff", "palette.txt"), "font.txt");

    // 80 pixels a unit is the 540×960 picture's; 57.33 the laptop's first window (688 pixels tall); 20 a tiny one.
    [Theory]
    [InlineData(0.25f, 0f, 80f, 2)]
    [InlineData(0.5f, 0f, 80f, 4)]
    // 1.45 a font pixel rounds to 1, whose capitals would stand 7 pixels: the floor makes it 2.
    [InlineData(0.228f, 0f, 57.33f, 2)]
    [InlineData(0.01f, 0f, 80f, 2)]
    // A height limit keeps the full-size look on the full-size picture and holds the value down on a small one.
    [InlineData(0.4f, 0.36f, 80f, 4)]
    [InlineData(0.4f, 0.36f, 57.33f, 2)]
    // Where the limit would go under the floor, the floor wins.
    [InlineData(0.4f, 0.36f, 20f, 2)]
    public void AFontPixelIsAWholeNumberOfScreenPixelsNeverUnderTheFloor(float size, float maxHeight, float ppu, int expected)
    {
        var label = new Scene().CreateObject("Label").AddComponent<TextLabel>();
        label.fontSize = size;
        label.maxHeight = maxHeight;
        Assert.Equal(2, TextPixels.Floor(Font));
        Assert.Equal(expected, TextPixels.Scale(label, ppu, Font));
        Assert.True(TextPixels.CapitalHeight(label, ppu, Font) >= TextPixels.MinHeight);
    }

    [Fact]
    public void ALabelUnderAHalfSizeParentStandsHalfAsTall()
    {
        var scene = new Scene();
        var parent = scene.CreateObject("Parent");
        parent.transform.localScale = new Vector3(0.5f, 0.5f, 1);
        var label = scene.CreateObject("Label", parent.transform).AddComponent<TextLabel>();
        label.fontSize = 0.25f;
        Assert.Equal(7f, TextPixels.CapitalHeight(label, 80f, Font));
    }

    [Fact]
    public void AStackSpacesItsLinesAndSizesItsPlateToTheTextAsDrawnOnEveryScreen()
    {
        var scene = new Scene();
        var go = scene.CreateObject("Stack");
        var plate = go.AddComponent<Slider>();
        var first = scene.CreateObject("First", go.transform).AddComponent<TextLabel>();
        var second = scene.CreateObject("Second", go.transform).AddComponent<TextLabel>();
        first.fontSize = second.fontSize = 0.25f;
        first.text = "aaaa";
        second.text = "aa";
        var stack = go.AddComponent<TextStack>();
        stack.font = Font;
        stack.lines = [first, second];
        stack.pitch = 0.24f;
        stack.plate = plate;
        stack.plateMargin = new Vector2(0.1f, 0.03f);
        stack.minPlateSize = new Vector2(0.5f, 0.4f);

        // On the full-size picture two screen pixels a font pixel: the lines a line (10 rows) apart, 0.25.
        scene.Run(1);
        Fixtures.Near(0.125f, first.transform.localPosition.Y);
        Fixtures.Near(-0.125f, second.transform.localPosition.Y);
        // Four glyphs and three gaps with the outline: 25 font pixels, 50 screen pixels.
        Fixtures.Near(50f / 80 + 0.2f, plate.size.X);

        // On the laptop's window the same two pixels are larger for the field: the lines and plate follow.
        scene.camera.windowPixelHeight = 688;
        scene.Run(1);
        float ppu = 688 / 12f;
        Fixtures.Near(10f / ppu, first.transform.localPosition.Y, 1e-3f);
        Fixtures.Near(50f / ppu + 0.2f, plate.size.X, 1e-3f);

        // A shorter text, laid out again: the plate shrinks to the widest line left, the second's.
        first.text = "a";
        scene.Run(1);
        Fixtures.Near(26f / ppu + 0.2f, plate.size.X, 1e-3f);
    }

    [Fact]
    public void AStackWithNoRoomBelowKeepsItsLastLineWhereItWasAndRisesInstead()
    {
        var scene = new Scene();
        scene.camera.windowPixelHeight = 688;
        var go = scene.CreateObject("Stack");
        go.transform.localPosition = new Vector3(1, 2, 0);
        var first = scene.CreateObject("First", go.transform).AddComponent<TextLabel>();
        var last = scene.CreateObject("Last", go.transform).AddComponent<TextLabel>();
        first.fontSize = last.fontSize = 0.25f;
        first.text = last.text = "a";
        var stack = go.AddComponent<TextStack>();
        stack.font = Font;
        stack.lines = [first, last];
        stack.pitch = 0.24f;
        stack.lastLineY = -0.12f;

        scene.Run(1);
        float step = 20f / (688 / 12f);
        Fixtures.Near(2 - 0.12f, last.transform.position.Y, 1e-3f);
        Fixtures.Near(2 - 0.12f + step, first.transform.position.Y, 1e-3f);
        // Laid out again on another screen, it rises from where it was first placed, not from where it rose to.
        scene.camera.windowPixelHeight = 960;
        scene.Run(1);
        Fixtures.Near(2 - 0.12f, last.transform.position.Y, 1e-3f);
        Fixtures.Near(1f, go.transform.position.X);
    }
}
