using System.Runtime.InteropServices;
using Deckmarch.Desktop.Placement;

namespace Deckmarch.Desktop.Profiling;

/// <summary>
/// Loads, on a thread of its own, the native libraries the window is about to load (SDL, and on Linux the X11
/// client libraries SDL opens and the GL dispatch), while the content is checked before the window opens.
/// Loading a library opens no window and connects to nothing; the window then finds them loaded. A library
/// missing here is simply not loaded early.
/// </summary>
public static class WindowLibraries
{
    private static readonly string[] Linux =
    [
        "libX11.so.6", "libXext.so.6", "libXcursor.so.1", "libXi.so.6", "libXrandr.so.2", "libXss.so.1",
        "libdbus-1.so.3", "libudev.so.1", "libGL.so.1", "libGLX_mesa.so.0",
    ];

    public static void PreloadInBackground() => new Thread(Preload) { IsBackground = true, Name = "window libraries" }.Start();

    private static void Preload()
    {
        try
        {
            // The search MonoGame's own makes: the application's folder and its runtimes/*/native folders.
            NativeLibrary.TryLoad(SdlDisplay.LibraryName, typeof(WindowLibraries).Assembly, null, out _);
            if (!OperatingSystem.IsLinux()) return;
            foreach (var name in Linux) NativeLibrary.TryLoad(name, out _);
        }
        catch (Exception)
        {
            // Only ever a head start.
        }
    }
}
