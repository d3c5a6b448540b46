using System.Reflection;
using System.Runtime.InteropServices;

namespace Deckmarch.Desktop.Placement;

/// <summary>
/// The displays as SDL sees them, read from the SDL 2 library that MonoGame ships: each display's whole
/// area, the part that panels and docks leave free (which MonoGame does not tell), and the display a
/// window is on.
/// </summary>
public static class SdlDisplay
{
    [StructLayout(LayoutKind.Sequential)]
    private struct SdlRect
    {
        public int x, y, w, h;
    }

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int CountFn();

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int BoundsFn(int displayIndex, out SdlRect rect);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int WindowDisplayFn(IntPtr window);

    private sealed record Functions(CountFn count, BoundsFn whole, BoundsFn usable, WindowDisplayFn windowDisplay);

    // Looked up by hand rather than by [DllImport]: the library's file name differs per system, and an
    // assembly-wide import resolver can be set only once, which would leave none for other SDL callers.
    private static readonly Lazy<Functions?> Loaded = new(Load);

    /// <summary>The SDL library's file name on this system.</summary>
    public static string LibraryName =>
        OperatingSystem.IsWindows() ? "SDL2.dll"
        : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
        : "libSDL2-2.0.so.0";

    private static Functions? Load()
    {
        // The same search as MonoGame's own: the application's folder and its runtimes/*/native folders.
        if (!NativeLibrary.TryLoad(LibraryName, Assembly.GetExecutingAssembly(), null, out var lib)) return null;
        try
        {
            return new Functions(
                Get<CountFn>(lib, "SDL_GetNumVideoDisplays"),
                Get<BoundsFn>(lib, "SDL_GetDisplayBounds"),
                Get<BoundsFn>(lib, "SDL_GetDisplayUsableBounds"),
                Get<WindowDisplayFn>(lib, "SDL_GetWindowDisplayIndex"));
        }
        catch (EntryPointNotFoundException)
        {
            return null;
        }
    }

    private static T Get<T>(IntPtr lib, string name) where T : Delegate =>
        Marshal.GetDelegateForFunctionPointer<T>(NativeLibrary.GetExport(lib, name));

    /// <summary>
    /// Every display's areas in desktop pixels, in SDL's order (a display SDL cannot measure is empty, so
    /// the indices stay SDL's); no displays when SDL cannot say.
    /// </summary>
    public static IReadOnlyList<DisplayArea> Areas()
    {
        if (Loaded.Value is not { } f) return [];
        int n = f.count();
        var areas = new List<DisplayArea>(Math.Max(n, 0));
        for (int i = 0; i < n; i++)
        {
            if (f.whole(i, out var whole) != 0)
            {
                areas.Add(default);
                continue;
            }
            // Without a window manager's word the free part is the whole display.
            if (f.usable(i, out var usable) != 0) usable = whole;
            areas.Add(new DisplayArea(ToPixels(whole), ToPixels(usable)));
        }
        return areas;
    }

    /// <summary>The index, among <see cref="Areas"/>, of the display the window is on; 0 when SDL cannot say.</summary>
    public static int WindowDisplay(IntPtr window)
    {
        if (Loaded.Value is not { } f || window == IntPtr.Zero) return 0;
        return Math.Max(f.windowDisplay(window), 0);
    }

    private static PixelRect ToPixels(SdlRect r) => new(r.x, r.y, r.w, r.h);
}
