using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

public class SideRoomsTests
{
    public static TheoryData<string, int, int, bool, PixelRect, PixelRect> Rooms() => new()
    {
        // The laptop's first window: the field in the middle third, a panel in each side with a gap round it.
        { "the laptop's first window", 1161, 688, true, new(387, 0, 387, 688), new(12, 0, 363, 688) },
        // Full HD full screen: the panel is no wider than six fifths of the field, centred in its side.
        { "full HD full screen", 1920, 1080, true, new(656, 0, 608, 1080), new(20, 0, 616, 1080) },
        { "the compared runs' 540×960", 540, 960, true, new(0, 0, 540, 960), default },
        { "a window a little wider than its field", 700, 688, true, new(156, 0, 387, 688), default },
        { "a portrait window", 688, 1161, true, new(0, 0, 688, 1223), default },
        { "panels not wanted", 1161, 688, false, new(387, 0, 387, 688), default },
    };

    [Theory]
    [MemberData(nameof(Rooms))]
    public void TheFieldStaysWhereTheLetterboxPutsItAndThePanelsTakeTheSidesWhereTheyFit(string why, int w, int h, bool panels,
        PixelRect field, PixelRect log)
    {
        var rooms = SideRooms.For(w, h, 540, 960, panels);
        Assert.Equal(Letterbox.Fit(w, h, 540, 960), rooms.field);
        if (field.height <= h) Assert.True(field == rooms.field, $"{why}: {rooms.field}");
        Assert.True(log == rooms.log, $"{why}: {rooms.log}");
        Assert.Equal(log.width > 0, rooms.shown);
        if (!rooms.shown) return;
        // The rules card mirrors the log about the field, and neither touches it or the window's edge.
        Assert.Equal(rooms.field.x - rooms.log.x - rooms.log.width, rooms.rules.x - rooms.field.x - rooms.field.width);
        Assert.Equal(rooms.log.width, rooms.rules.width);
        Assert.True(rooms.log.x > 0 && rooms.rules.x + rooms.rules.width < w, why);
        Assert.True(rooms.log.width >= SideRooms.MinWidth - 2 * 6, why);
    }
}
