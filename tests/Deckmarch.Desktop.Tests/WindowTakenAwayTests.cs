using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The window taken away from under the game: destroyed (xdotool windowclose), or its connection to the X
/// server killed (xdotool windowkill). Xlib's own handlers would end the process on the spot, saving nothing;
/// the game saves its progress and the window's last place and ends cleanly, as if the window were closed.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class WindowTakenAwayTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-taken-away-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [XServerTheory]
    [InlineData("windowclose", XDisplayWatch.WindowGone)]
    [InlineData("windowkill", XDisplayWatch.DisplayGone)]
    public void TheGameSavesItsProgressAndItsWindowsPlaceAndEndsCleanly(string how, string warning)
    {
        using var display = XvfbDisplay.Start(1366, 768);
        var prefs = Path.Combine(_dir, "prefs.json");
        using var game = LiveGame.Start(display, _dir, null, "--prefs", prefs, "--seed", "1");
        game.WaitForText("+++");
        var window = LiveGame.Window(display);
        // Taken once the player can see it (the game's first tick comes before the window is shown).
        display.XDoTool("search", "--sync", "--onlyvisible", "--name", "^Deckmarch$");

        display.XDoTool(how, window);

        Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(60)));
        Assert.Equal(["warning: " + warning], game.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(warning, game.LogText());
        var store = PreferenceStore.Open(prefs, new Log());
        // The fitted first window on this screen (no window manager: the whole screen is free), as the last frame saw it.
        var screen = new PixelRect(0, 0, 1366, 768);
        Assert.Equal(new WindowPlacement(WindowPlacement.Fit(new DisplayArea(screen, screen)), false), WindowPlacement.Read(store));
        Assert.Equal(0, store.GetInt("CAUNT_WAVE", -1));
        Assert.Equal("1", store.GetString("CurrentLocation", ""));
    }
}
