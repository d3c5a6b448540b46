using Deckmarch.Engine;

namespace Deckmarch.Desktop.Placement;

/// <summary>
/// Where the window sits: its client area in desktop pixels (the windowed one, also while it fills the
/// display) and whether it is full screen; kept in the preference file from one session to the next.
/// </summary>
public readonly record struct WindowPlacement(PixelRect bounds, bool fullScreen)
{
    public const string XKey = "WindowX";
    public const string YKey = "WindowY";
    public const string WidthKey = "WindowWidth";
    public const string HeightKey = "WindowHeight";
    public const string FullScreenKey = "WindowFullScreen";

    /// <summary>The first window is never smaller than this, unless the display itself is.</summary>
    public const int MinWidth = 270;

    /// <summary>How much of the display's free height the first window takes.</summary>
    public const double HeightShare = 0.9;

    // The picture is 9 by 16; whole steps of that keep its shape exact, with no bars.
    private const int StepWidth = 9;
    private const int StepHeight = 16;

    /// <summary>
    /// The first window's width with the panels beside the field: the field's and one as wide on each side,
    /// in at most nine tenths of the free width.
    /// </summary>
    public const int WidthWithPanels = 3;

    /// <summary>
    /// The first window on a display: its field 9:16, as large as fits in nine tenths of the free height
    /// (down to a whole step), centred in the free part; no smaller than 270×480 and no larger than the
    /// display. Where the free part is wide enough (a landscape screen), the window is wider by the turn log's
    /// and the rules card's room on either side (as wide as the field, within nine tenths of the free width);
    /// otherwise it is the field alone.
    /// </summary>
    public static PixelRect Fit(DisplayArea display)
    {
        var whole = display.whole;
        var free = display.usable.width > 0 && display.usable.height > 0 ? display.usable : whole;
        int steps = (int)Math.Min(free.height * HeightShare / StepHeight, (double)free.width / StepWidth);
        steps = Math.Max(steps, MinWidth / StepWidth);
        steps = Math.Min(steps, LargestSteps(whole));
        if (steps < 1) return whole;
        int w = StepWidth * steps, h = StepHeight * steps;
        int wide = Math.Min(w * WidthWithPanels, (int)(free.width * HeightShare));
        // An even margin on each side keeps the field centred on whole pixels.
        wide -= (wide - w) % 2;
        if ((wide - w) / 2 >= SideRooms.MinWidth) w = Math.Min(wide, whole.width);
        // Larger than the free part (a tiny display): it still stays on the display.
        int x = Math.Max(whole.x, Math.Min(free.x + (free.width - w) / 2, whole.x + whole.width - w));
        int y = Math.Max(whole.y, Math.Min(free.y + (free.height - h) / 2, whole.y + whole.height - h));
        return new PixelRect(x, y, w, h);
    }

    /// <summary>
    /// Where the window opens: the kept placement while its window still lies wholly on one display and
    /// is no smaller than a first window there; otherwise the first window on the display it opens on,
    /// full screen if the kept one was. Null when no display is known: the window keeps its own size.
    /// </summary>
    public static WindowPlacement? Choose(WindowPlacement? kept, IReadOnlyList<DisplayArea> displays, int openingDisplay)
    {
        if (kept is { } k)
        {
            foreach (var d in displays)
            {
                int smallest = Math.Min(MinWidth / StepWidth, LargestSteps(d.whole));
                if (d.Holds(k.bounds) && k.bounds.width >= smallest * StepWidth && k.bounds.height >= smallest * StepHeight)
                    return k;
            }
        }
        DisplayArea? opening = openingDisplay >= 0 && openingDisplay < displays.Count && !displays[openingDisplay].isEmpty
            ? displays[openingDisplay]
            : null;
        for (int i = 0; opening == null && i < displays.Count; i++)
            if (!displays[i].isEmpty) opening = displays[i];
        if (opening is not { } o) return null;
        return new WindowPlacement(Fit(o), kept?.fullScreen ?? false);
    }

    private static int LargestSteps(PixelRect whole) => Math.Min(whole.width / StepWidth, whole.height / StepHeight);

    /// <summary>The kept placement, or null when a key of it is missing or holds no whole number.</summary>
    public static WindowPlacement? Read(PreferenceStore prefs)
    {
        if (prefs.GetRaw(XKey) is not int x || prefs.GetRaw(YKey) is not int y
            || prefs.GetRaw(WidthKey) is not int w || prefs.GetRaw(HeightKey) is not int h)
            return null;
        return new WindowPlacement(new PixelRect(x, y, w, h), prefs.GetInt(FullScreenKey) == 1);
    }

    public void Write(PreferenceStore prefs)
    {
        prefs.SetInt(XKey, bounds.x);
        prefs.SetInt(YKey, bounds.y);
        prefs.SetInt(WidthKey, bounds.width);
        prefs.SetInt(HeightKey, bounds.height);
        prefs.SetInt(FullScreenKey, fullScreen ? 1 : 0);
    }
}
