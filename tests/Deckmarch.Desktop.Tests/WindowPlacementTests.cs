/*
 * Checks where the game window opens and how its place is remembered. WindowPlacement is tested as
 * plain calculation: fitting a first window to a display, choosing between a kept placement and a
 * fitted one, and the round trip through a PreferenceStore. WindowPlacer is tested as the part
 * that lives through a session: ForSession reads the kept placement, Placed tells it what was
 * asked for, and Follow is then fed the window's actual bounds, answering with bounds to move to
 * or null to leave the window alone. No real window is opened; the tests play the window manager
 * by choosing what Follow sees.
 */
using Deckmarch.Desktop;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

public sealed class WindowPlacementTests : IDisposable
{
    /// <summary>
    /// Only a name at this point: nothing here creates the folder, so saving a store under it has
    /// to work from a missing directory. xUnit makes a new instance for each test case, so cases
    /// never share a file.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "deckmarch-window-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Many of the tests never touch the disk, hence the check before deleting.
    /// </summary>
    public void Dispose()
    {
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// A display without panels: its usable part is the whole of it.
    /// </summary>
    private static DisplayArea Display(int x, int y, int w, int h) => new(new PixelRect(x, y, w, h), new PixelRect(x, y, w, h));

    private static DisplayArea Display(PixelRect whole, PixelRect usable) => new(whole, usable);

    /// <summary>
    /// The laptop row traced: nine tenths of 741 is 666.9, which holds 41 steps of 16, so the
    /// height is 656 and the field 369 wide. Three fields make 1107, within nine tenths of 1366.
    /// Centred, x is 259 / 2 = 129 and y is 27 + 85 / 2 = 69, both rounded down.
    /// </summary>
    public static TheoryData<string, DisplayArea, PixelRect> Fits() => new()
    {
        // Nine tenths of 1040 is 936: 58 steps of 9×16 for the field, as wide again on each side for the
        // panels (within nine tenths of the width), centred in the part below the top panel.
        { "full HD under a 40 px top panel", Display(new(0, 0, 1920, 1080), new(0, 40, 1920, 1040)), new(177, 96, 1566, 928) },
        { "full HD, no panel", Display(0, 0, 1920, 1080), new(150, 60, 1620, 960) },
        { "1366×768 laptop under a 27 px top bar", Display(new(0, 0, 1366, 768), new(0, 27, 1366, 741)), new(129, 69, 1107, 656) },
        { "1366×768 without a window manager", Display(0, 0, 1366, 768), new(102, 40, 1161, 688) },
        // The floor (270×480) is taller than the free part: it stays on the display, over the panel; too
        // narrow for the panels beside it, the window is the field alone, as on a portrait display.
        { "640×480 under a 30 px panel", Display(new(0, 0, 640, 480), new(0, 30, 640, 450)), new(185, 0, 270, 480) },
        { "tiny 320×240: the display's height", Display(0, 0, 320, 240), new(92, 0, 135, 240) },
        { "8K under a bottom dock", Display(new(0, 0, 7680, 4320), new(0, 0, 7680, 4240)), new(627, 216, 6426, 3808) },
        { "a second display left of the first", Display(-1920, 0, 1920, 1080), new(-1770, 60, 1620, 960) },
        { "a portrait display", Display(0, 0, 1080, 1920), new(54, 96, 972, 1728) },
        { "an unknown free part is the whole display", Display(new(0, 0, 1920, 1080), default), new(150, 60, 1620, 960) },
    };

    [Theory]
    [MemberData(nameof(Fits))]
    public void TheFirstWindowsFieldIsNineBySixteenInNineTenthsOfTheFreeHeightWithThePanelsBesideItWhereTheyFit(string display, DisplayArea area, PixelRect expected)
    {
        var fit = WindowPlacement.Fit(area);

        Assert.True(expected == fit, $"{display}: {fit}");
        // Splits the fitted window the way the game lays it out, so the fit and the layout must
        // agree: 1107×656 has to yield a field of exactly 369×656.
        var rooms = SideRooms.For(fit.width, fit.height, 540, 960, panels: true);
        // Cross-multiplied in integers, so the 9:16 ratio is tested exactly, without rounding.
        Assert.Equal(rooms.field.width * 16, rooms.field.height * 9);
        Assert.Equal(fit.height, rooms.field.height);
        // Either the field alone, or the field with a panel's room on each side.
        Assert.True(rooms.shown || fit.width * 16 == fit.height * 9, display);
        // Holds has to accept a window lying over a panel: the 640×480 row starts at y 0 while the
        // free part starts at 30.
        Assert.True(area.Holds(fit), display);
    }

    /// <summary>
    /// The two displays stand side by side: the laptop ends at x 1366, where the monitor begins. A
    /// window from 1200 to 1600 therefore lies across both.
    /// </summary>
    private static readonly DisplayArea Laptop = Display(new(0, 0, 1366, 768), new(0, 27, 1366, 741));
    private static readonly DisplayArea Monitor = Display(1366, 0, 1920, 1080);
    /// <summary>
    /// The same numbers as the laptop row of Fits; the monitor's are the plain full HD row moved
    /// right by 1366.
    /// </summary>
    private static readonly PixelRect LaptopFit = new(129, 69, 1107, 656);
    private static readonly PixelRect MonitorFit = new(1516, 60, 1620, 960);

    /// <summary>
    /// Each row holds a reason, the kept placement, the displays, the index of the opening display
    /// and the expected choice. Kept bounds survive when one display holds them whole and they are
    /// no smaller than the floor, 270×480 on these larger displays. Otherwise the window is fitted
    /// to the opening display, and the kept full-screen flag carries over either way.
    /// </summary>
    public static TheoryData<string, WindowPlacement?, DisplayArea[], int, WindowPlacement?> Choices() => new()
    {
        { "nothing kept: fitted", null, [Laptop], 0, new(LaptopFit, false) },
        { "kept and still on the display", new(new(10, 5, 400, 700), false), [Laptop], 0, new(new(10, 5, 400, 700), false) },
        { "kept full screen", new(new(10, 5, 400, 700), true), [Laptop], 0, new(new(10, 5, 400, 700), true) },
        { "kept over a panel: the window is the player's", new(new(0, 0, 432, 768), false), [Laptop], 0, new(new(0, 0, 432, 768), false) },
        { "kept on the monitor, opening on the laptop", new(new(1500, 50, 540, 960), false), [Laptop, Monitor], 0, new(new(1500, 50, 540, 960), false) },
        { "the monitor is gone", new(new(1500, 50, 540, 960), false), [Laptop], 0, new(LaptopFit, false) },
        { "the monitor is gone, full screen stays", new(new(1500, 50, 540, 960), true), [Laptop], 0, new(LaptopFit, true) },
        { "kept below the screen's edge", new(new(200, 60, 400, 720), false), [Laptop], 0, new(LaptopFit, false) },
        { "kept across two displays", new(new(1200, 50, 400, 700), false), [Laptop, Monitor], 1, new(MonitorFit, false) },
        { "kept narrower than a first window", new(new(10, 10, 200, 700), false), [Laptop], 0, new(LaptopFit, false) },
        { "kept lower than a first window", new(new(10, 10, 400, 300), false), [Laptop], 0, new(LaptopFit, false) },
        { "on a tiny display a first window's size is kept", new(new(0, 0, 135, 240), false), [Display(0, 0, 320, 240)], 0, new(new(0, 0, 135, 240), false) },
        { "kept empty", new(new(10, 10, 0, 0), false), [Laptop], 0, new(LaptopFit, false) },
        { "opens on the monitor", null, [Laptop, Monitor], 1, new(MonitorFit, false) },
        { "an opening display SDL does not know: the first", null, [Laptop, Monitor], 5, new(LaptopFit, false) },
        { "an opening display SDL could not measure: the next", null, [default, Monitor], 0, new(MonitorFit, false) },
        { "no display known: the window keeps its own size", new(new(10, 5, 400, 700), false), [], 0, null },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void AKeptPlacementComesBackWhileItStillFitsADisplayElseTheFirstWindow(string why, WindowPlacement? kept,
        DisplayArea[] displays, int opening, WindowPlacement? expected)
    {
        // Null comes back only when there is no display to judge by, which is different from a
        // fitted window.
        var chosen = WindowPlacement.Choose(kept, displays, opening);

        Assert.True(expected == chosen, $"{why}: {chosen}");
    }

    [Fact]
    public void ThePlacementGoesThroughTheFileUnderItsOwnKeysAndLeavesTheProgressAlone()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var store = PreferenceStore.Open(path, new Log());
        store.SetInt("CAUNT_WAVE", 2);
        // A negative x is legitimate, for a display left of the first, and must not be lost or
        // read as missing.
        var placement = new WindowPlacement(new PixelRect(-1230, 60, 540, 960), true);

        placement.Write(store);
        store.Save();

        var again = PreferenceStore.Open(path, new Log());
        Assert.Equal(placement, WindowPlacement.Read(again));
        // Peek has to read the same placement from the file as a fully opened store does.
        Assert.Equal(placement, WindowPlacement.Read(PreferenceStore.Peek(path)));
        Assert.Equal(2, again.GetInt("CAUNT_WAVE"));
        // The exact key list proves that writing a placement adds five keys and nothing else. Both
        // sides are in ordinal order, so the constants' order here matters.
        Assert.Equal(
            ["CAUNT_WAVE", WindowPlacement.FullScreenKey, WindowPlacement.HeightKey, WindowPlacement.WidthKey, WindowPlacement.XKey, WindowPlacement.YKey],
            again.keys.Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The four bounds stand or fall together: losing any one discards the placement rather than
    /// filling in a default.
    /// </summary>
    [Theory]
    [InlineData(WindowPlacement.XKey)]
    [InlineData(WindowPlacement.YKey)]
    [InlineData(WindowPlacement.WidthKey)]
    [InlineData(WindowPlacement.HeightKey)]
    public void AMissingOrMistypedKeyMeansNoPlacementWasKept(string key)
    {
        var store = PreferenceStore.InMemory();
        new WindowPlacement(new PixelRect(1, 2, 300, 500), false).Write(store);

        // A string is the wrong type even when its text is a number, so "12" is not converted.
        store.SetString(key, "12");
        Assert.Null(WindowPlacement.Read(store));
        store.DeleteKey(key);
        Assert.Null(WindowPlacement.Read(store));
    }

    [Fact]
    public void FullScreenIsOptionalAndReadsAsWindowed()
    {
        var store = PreferenceStore.InMemory();
        new WindowPlacement(new PixelRect(1, 2, 300, 500), true).Write(store);
        // Written as true first, so the false read below comes from the missing key and not from a
        // stored value.
        store.DeleteKey(WindowPlacement.FullScreenKey);

        Assert.Equal(new WindowPlacement(new PixelRect(1, 2, 300, 500), false), WindowPlacement.Read(store));
    }

    /// <summary>
    /// With a fixed window there is no placer at all, so nothing in such a run can read or write a
    /// placement.
    /// </summary>
    [Theory]
    [InlineData("--frames", "10")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--input-script", "play.txt")]
    [InlineData("--autoplay", null)]
    public void RunsWhosePicturesAreComparedKeepTheFixedSizeAndNeverReadTheKeys(string option, string? value)
    {
        var options = ParsedOptions.Of(option, value);

        Assert.True(options.fixedWindow);
        Assert.Null(WindowPlacer.ForSession(options));
    }

    [Fact]
    public void APlaySessionReadsTheKeptPlacementFromItsPreferenceFile()
    {
        var path = Path.Combine(_dir, "prefs.json");
        var store = PreferenceStore.Open(path, new Log());
        var placement = new WindowPlacement(new PixelRect(40, 30, 450, 800), false);
        placement.Write(store);
        store.Save();

        // These options leave the session a player's own, so each must still find the placement
        // saved above.
        foreach (var (option, value) in new[] { ("--record", "rec.txt"), ("--speed", "4"), ("--dump-state", "s.json"), ("--stats", null) })
        {
            var options = ParsedOptions.Of(option, value) with { prefsPath = path };
            Assert.False(options.fixedWindow, option);
            Assert.Equal(placement, WindowPlacer.ForSession(options)!.kept);
        }
    }

    [Fact]
    public void AWindowFramedByAWindowManagerIsPutBackWhereItWasKeptSoItNeverDriftsBetweenSessions()
    {
        var placer = new WindowPlacer(null);
        // Placed records the bounds asked for; Follow measures the window against them from here
        // on.
        placer.Placed(new WindowPlacement(new PixelRect(489, 40, 387, 688), false));

        // Shown, the window manager's frame pushes the window down by its title bar.
        Assert.Equal(new PixelRect(489, 40, 387, 688), placer.Follow(new PixelRect(490, 60, 387, 688), false));
        // Once the window reports the wanted bounds there is nothing more to ask, and the
        // placement is still the original, not the shifted one.
        Assert.Null(placer.Follow(new PixelRect(489, 40, 387, 688), false));
        Assert.Equal(new WindowPlacement(new PixelRect(489, 40, 387, 688), false), placer.placement);
    }

    [Fact]
    public void AWindowManagerThatKeepsItsOwnPlaceWinsAfterAWhileAndThatPlaceIsKept()
    {
        var placer = new WindowPlacer(null);
        placer.Placed(new WindowPlacement(new PixelRect(489, 40, 387, 688), false));
        var tiled = new PixelRect(0, 0, 683, 768);

        // Each call reports the same refusal. The placer asks again for exactly SettleFrames
        // calls, then gives in, which keeps it from fighting a tiling window manager for ever.
        for (int i = 0; i < WindowPlacer.SettleFrames; i++) Assert.NotNull(placer.Follow(tiled, false));
        Assert.Null(placer.Follow(tiled, false));
        Assert.Equal(new WindowPlacement(tiled, false), placer.placement);
    }

    [Fact]
    public void FullScreenKeepsTheWindowedBoundsAndLeavingItPutsTheWindowBackThere()
    {
        var placer = new WindowPlacer(null);
        placer.Placed(new WindowPlacement(new PixelRect(100, 50, 387, 688), false));
        // One call more than SettleFrames, so settling is over. Before that, the move below would
        // be taken for the window manager's doing and undone.
        for (int i = 0; i <= WindowPlacer.SettleFrames; i++) placer.Follow(new PixelRect(100, 50, 387, 688), false);
        placer.Follow(new PixelRect(300, 60, 450, 800), false); // the player moves and resizes it

        // The full-screen bounds must not replace the windowed ones: only the flag changes, so a
        // later session still knows where to put the window back.
        Assert.Null(placer.Follow(new PixelRect(0, 0, 1366, 768), true));
        Assert.Equal(new WindowPlacement(new PixelRect(300, 60, 450, 800), true), placer.placement);

        // MonoGame centres the window it leaves full screen with.
        Assert.Equal(new PixelRect(300, 60, 450, 800), placer.Follow(new PixelRect(490, 60, 450, 800), false));
        // The window has arrived, so the placer goes quiet and the placement is windowed again
        // with the player's bounds.
        Assert.Null(placer.Follow(new PixelRect(300, 60, 450, 800), false));
        Assert.Equal(new WindowPlacement(new PixelRect(300, 60, 450, 800), false), placer.placement);
    }

    [Fact]
    public void AWindowNeverPlacedKeepsNothing()
    {
        // Given a kept placement but never told Placed, the placer must not pass off the kept or
        // the followed bounds as its own.
        var placer = new WindowPlacer(new WindowPlacement(new PixelRect(1, 2, 300, 500), false));
        placer.Follow(new PixelRect(10, 10, 540, 960), false);
        var store = PreferenceStore.InMemory();

        placer.Write(store);

        Assert.Null(placer.placement);
        Assert.Empty(store.keys);
    }
}
