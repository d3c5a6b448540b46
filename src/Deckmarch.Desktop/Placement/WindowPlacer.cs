using Deckmarch.Engine;
using Microsoft.Xna.Framework;

namespace Deckmarch.Desktop.Placement;

/// <summary>
/// Opens the window where it was last left, or fitted to its display; follows it while the player moves,
/// resizes or fills the screen with it; and hands the last placement to the store at the quit.
/// </summary>
public sealed class WindowPlacer
{
    private readonly WindowPlacement? _kept;
    private PixelRect _windowed;
    private PixelRect _target;
    private int _settleFrames;
    private bool _fullScreen;
    private bool _placed;

    /// <summary>Frames after the window is shown, or leaves full screen, in which it is put back where it belongs.</summary>
    public const int SettleFrames = 30;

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
        Placed(p);
    }

    /// <summary>Takes the placement as the window's own (what <see cref="Place"/> did), to follow it from there.</summary>
    public void Placed(WindowPlacement p)
    {
        _windowed = p.bounds;
        _target = p.bounds;
        _settleFrames = p.fullScreen ? 0 : SettleFrames;
        _fullScreen = p.fullScreen;
        _placed = true;
    }

    /// <summary>Notes where the window is and moves it back where it belongs if need be; call each frame.</summary>
    public void Track(GameWindow window, bool fullScreen)
    {
        var b = window.ClientBounds;
        if (Follow(new PixelRect(b.X, b.Y, b.Width, b.Height), fullScreen) is { } to) window.Position = new Point(to.x, to.y);
    }

    /// <summary>
    /// Notes the window's client area this frame; full screen keeps the last windowed bounds. Returns where
    /// to move the window again, or null. A window manager frames the window when it is first shown and
    /// moves it by its border, and MonoGame centres it when it leaves full screen: for a short while after
    /// either, the window is put back where it belongs (once SDL knows the frame it allows for it).
    /// </summary>
    public PixelRect? Follow(PixelRect client, bool fullScreen)
    {
        if (_fullScreen && !fullScreen && _placed)
        {
            _target = _windowed;
            _settleFrames = SettleFrames;
        }
        _fullScreen = fullScreen;
        if (fullScreen) return null;
        if (_settleFrames > 0)
        {
            _settleFrames--;
            if (client.x != _target.x || client.y != _target.y) return _target;
        }
        if (client.width > 0 && client.height > 0) _windowed = client;
        return null;
    }

    /// <summary>Writes the placement into the store, for the quit's save to keep.</summary>
    public void Write(PreferenceStore prefs) => placement?.Write(prefs);
}
