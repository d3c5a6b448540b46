namespace Deckmarch.Desktop.Placement;

/// <summary>A display's whole area and the part of it that panels and docks leave free, in desktop pixels.</summary>
public readonly record struct DisplayArea(PixelRect whole, PixelRect usable)
{
    public bool isEmpty => whole.width <= 0 || whole.height <= 0;

    /// <summary>True when the rectangle lies wholly on this display.</summary>
    public bool Holds(PixelRect r) =>
        !isEmpty && r.x >= whole.x && r.y >= whole.y
        && (long)r.x + r.width <= (long)whole.x + whole.width
        && (long)r.y + r.height <= (long)whole.y + whole.height;
}
