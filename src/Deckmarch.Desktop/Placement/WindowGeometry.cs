using System.Numerics;

namespace Deckmarch.Desktop.Placement;

/// <summary>
/// Where the game's picture lies in the window: turns window pixels and finger fractions into virtual-screen
/// pixels, and tells whether a point is on the picture rather than on the letterbox bars.
/// </summary>
public readonly record struct WindowGeometry(int windowWidth, int windowHeight, PixelRect box, int virtualWidth, int virtualHeight)
{
    /// <summary>A window pixel on the virtual screen, kept to its edges (a drag may leave the picture).</summary>
    public Vector2 ToScreen(Vector2 window) =>
        Letterbox.ClampToScreen(Letterbox.WindowToVirtual(window, box, virtualWidth, virtualHeight), virtualWidth, virtualHeight);

    public bool OnPicture(Vector2 window) => box.Contains(window);

    /// <summary>A finger's fractions of the window in window pixels.</summary>
    public Vector2 FingerToWindow(float fx, float fy) => new(fx * windowWidth, fy * windowHeight);
}
