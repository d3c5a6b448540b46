using Deckmarch.Engine;
using Microsoft.Xna.Framework;

namespace Deckmarch.Desktop;

/// <summary>
/// Opens the window where it was last left, or fitted to its display; follows it while the player moves,
/// resizes or fills the screen with it; and hands the last placement to the store at the quit.
/// </summary>
public sealed class WindowPlacer
{
    private readonly WindowPlacement? _kept;
    private PixelRect _windowed;
    private bool _fullScreen;
    private bool _placed;

    public WindowPlacer(WindowPlacement? kept) => _kept = kept;

    /// <summary>What the preference file held when the session began.</summary>
    public WindowPlacement? kept => _kept;

    /// <summary>
    /// The placer for a play session, with the placement kept in the preference file (read here, before the
    /// store is opened on the build thread); null for runs whose pictures must stay comparable, which keep
    /// the fixed size and leave the kept placement alone.
    /// </summary>
    public static WindowPlacer? ForSession(DesktopOptions options) =>
        options.fixedWindow ? null
            : new WindowPlacer(WindowPlacement.Read(PreferenceStore.Peek(options.prefsPath ?? PreferenceStore.DefaultPath())));

    /// <summary>The placement to keep: the last windowed bounds, and whether the window fills its display now.</summary>
    public WindowPlacement? placement => _placed && _windowed.width > 0 && _windowed.height > 0
        ? new WindowPlacement(_windowed, _fullScreen)
        : null;

    /// <summary>Sizes and places the window once it exists and before it is shown.</summary>
    public void Place(GraphicsDeviceManager graphics, GameWindow window)
    {
        if (WindowPlacement.Choose(_kept, SdlDisplay.Areas(), SdlDisplay.WindowDisplay(window.Handle)) is not { } p) return;
        graphics.PreferredBackBufferWidth = p.bounds.width;
        graphics.PreferredBackBufferHeight = p.bounds.height;
        graphics.ApplyChanges();
        // Placed while windowed, so that full screen then fills the display the window is on.
        window.Position = new Point(p.bounds.x, p.bounds.y);
        if (p.fullScreen)
        {
            graphics.IsFullScreen = true;
            graphics.ApplyChanges();
        }
        _windowed = p.bounds;
        _fullScreen = p.fullScreen;
        _placed = true;
    }

    /// <summary>Notes where the window is; call each frame. Full screen keeps the last windowed bounds.</summary>
    public void Track(GameWindow window, bool fullScreen)
    {
        _fullScreen = fullScreen;
        if (fullScreen) return;
        var b = window.ClientBounds;
        if (b.Width > 0 && b.Height > 0) _windowed = new PixelRect(b.X, b.Y, b.Width, b.Height);
    }

    /// <summary>Writes the placement into the store, for the quit's save to keep.</summary>
    public void Write(PreferenceStore prefs) => placement?.Write(prefs);
}
