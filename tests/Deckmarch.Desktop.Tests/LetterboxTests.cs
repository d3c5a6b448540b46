using System.Numerics;
using Deckmarch.Desktop;

namespace Deckmarch.Desktop.Tests;

public class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]      // exact fit
    [InlineData(1000, 800, 275, 0, 450, 800)]   // too wide: bars left and right
    [InlineData(600, 1400, 0, 166, 600, 1067)]  // too tall: bars top and bottom
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]  // twice the size
    public void FitsTheLargestCentredNineBySixteenBox(int w, int h, int x, int y, int bw, int bh)
    {
        Assert.Equal(new PixelRect(x, y, bw, bh), Letterbox.Fit(w, h, 540, 960));
    }

    [Theory]
    [InlineData(1280, 1024, 2)]   // a desktop window, 1.07×: doubled, then shrunk to the box
    [InlineData(1920, 1200, 2)]   // 1.25×
    [InlineData(2560, 1440, 2)]   // 1.5×
    [InlineData(1440, 2560, 3)]   // 2.67× on a portrait display
    [InlineData(3840, 2160, 3)]   // 4K landscape: 2.25×
    [InlineData(400, 700, 1)]     // smaller than the picture: the smooth step alone
    public void BetweenWholeMultiplesThePictureIsBlownUpByTheNextOneAbove(int w, int h, int factor)
    {
        var box = Letterbox.Fit(w, h, 540, 960);
        Assert.False(Letterbox.IsIntegerScale(box, 540, 960));
        Assert.Equal(factor, Letterbox.PrescaleFactor(box, 540, 960));
        // The smooth step only shrinks, and by less than half, so every picture pixel still shows.
        if (factor > 1)
        {
            Assert.True(factor * 540 >= box.width && factor * 960 >= box.height);
            Assert.True((factor - 1) * 960 < box.height);
        }
    }

    [Fact]
    public void ADegenerateWindowGivesAnEmptyBox()
    {
        Assert.Equal(default, Letterbox.Fit(0, 960, 540, 960));
    }

    [Theory]
    [InlineData(275, 0, 0, 0)]        // the box's top-left corner
    [InlineData(500, 400, 270, 480)]  // its centre
    [InlineData(725, 800, 540, 960)]  // its bottom-right corner
    public void WindowPixelsMapThroughTheBoxToVirtualPixels(float wx, float wy, float vx, float vy)
    {
        var box = Letterbox.Fit(1000, 800, 540, 960);
        var v = Letterbox.WindowToVirtual(new Vector2(wx, wy), box, 540, 960);
        Assert.Equal(vx, v.X, 3);
        Assert.Equal(vy, v.Y, 3);
    }

    [Fact]
    public void ClicksOnTheBarsLieOutsideTheScreen()
    {
        var box = Letterbox.Fit(1000, 800, 540, 960);
        Assert.False(box.Contains(new Vector2(100, 400)));
        Assert.True(box.Contains(new Vector2(500, 400)));
    }

    [Theory]
    [InlineData(0xFF000080u, 0x80000080u)] // half-transparent red: premultiplied, bytes R,G,B,A
    [InlineData(0x11223344u, 0x440E0905u)]
    [InlineData(0x336699FFu, 0xFF996633u)] // opaque: only reordered
    [InlineData(0xFFFFFF00u, 0x00000000u)] // fully transparent
    public void EnginePixelsBecomePremultipliedPackedColours(uint rgba, uint packed)
    {
        Assert.Equal(packed, PixelColor.RgbaToPremultipliedPacked(rgba));
    }
}
