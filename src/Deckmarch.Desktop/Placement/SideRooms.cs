namespace Deckmarch.Desktop.Placement;

/// <summary>
/// Where the window's picture goes: the field, 9:16 and centred as ever, and in the room beside it, once
/// each side has <see cref="MinWidth"/> pixels, the turn log on the left and the rules card on the right,
/// as tall as the field. A narrow or portrait window shows the field alone.
/// </summary>
public readonly record struct SideRooms(PixelRect field, PixelRect log, PixelRect rules)
{
    /// <summary>The narrowest side that holds a panel worth reading (some fifteen letters a line).</summary>
    public const int MinWidth = 180;

    public bool shown => log.width > 0;

    public static SideRooms For(int windowWidth, int windowHeight, int virtualWidth, int virtualHeight, bool panels)
    {
        var field = Letterbox.Fit(windowWidth, windowHeight, virtualWidth, virtualHeight);
        int room = Math.Min(field.x, windowWidth - field.x - field.width);
        if (!panels || room < MinWidth) return new SideRooms(field, default, default);
        // A gap from the field and the window's edge; no wider than a line is comfortable to read.
        int gap = Math.Max(6, room / 32);
        int width = Math.Min(room - 2 * gap, field.width * 6 / 5);
        int inset = (room - width) / 2;
        return new SideRooms(field,
            new PixelRect(field.x - inset - width, field.y, width, field.height),
            new PixelRect(field.x + field.width + inset, field.y, width, field.height));
    }
}
