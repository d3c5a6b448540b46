using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;

namespace Deckmarch.Desktop.Lifecycle;

/// <summary>
/// What the X server's errors mean for the game. Xlib's own handlers end the process on the spot (SDL's
/// safety net hands every error on to them): the window destroyed under the game (xdotool windowclose) ends it
/// with a BadWindow error, and a connection the server dropped (the window's client killed, the server gone)
/// with a fatal IO error, both without saving anything. Here a BadWindow or BadDrawable error (or a GLX one)
/// naming the game's own window means the window was taken away, and a fatal IO error that the connection is
/// gone: either way there is no window to go back to, and every later call on it would fail or wait for ever
/// (SDL waits for a destroyed window to be mapped), so what needs no window is written there and then and the
/// process ends, as if the window had been closed. An error naming another window that is already gone (a
/// window manager's frame torn down) is noted and the game plays on; any other error ends the game through
/// its normal quit, with the error reported.
/// </summary>
public static unsafe partial class XDisplayWatch
{
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;
    private const int SysWmX11 = 2;

    private static ulong _window;
    // GLX's first error code, for its errors that name a drawable (bad drawable, current window, current
    // drawable, window); -1 without GLX.
    private static int _glxErrors = -1;
    private static int _gone;
    private static int _otherError;
    private static Action<string>? _onGone;
    private static Action<string>? _onOtherWindowGone;
    private static Action<string>? _onError;

    public const string WindowGone = "the window was taken away (destroyed under the game); the game quits as if it were closed";
    public const string DisplayGone = "the connection to the display was lost; the game quits";

    /// <summary>Whether the handlers are in place (the window is on an X server).</summary>
    public static bool watching { get; private set; }

    /// <summary>
    /// Takes over Xlib's error handlers for the window's display, after SDL opened it. Nothing happens
    /// where the window is not on X11 (Wayland, Windows, macOS, SDL's offscreen driver).
    /// </summary>
    /// <param name="onGone">The window or the connection is gone, said in a line (<see cref="WindowGone"/>, <see cref="DisplayGone"/>):
    /// write what needs no window and end the process; called inside an Xlib call, and never to return.</param>
    /// <param name="onOtherWindowGone">A request named another window that is gone; note it.</param>
    /// <param name="onError">Any other X error, as one line; ask for a quit that reports it.</param>
    public static bool Start(IntPtr sdlWindow, Action<string> onGone, Action<string> onOtherWindowGone, Action<string> onError)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            if (Marshal.PtrToStringUTF8(SDL_GetCurrentVideoDriver()) != "x11") return false;
            if (WindowId(sdlWindow, out var xDisplay) is not { } id) return false;
            _window = id;
            if (XQueryExtension(xDisplay, "GLX", out _, out _, out int firstError) != 0) _glxErrors = firstError;
            _onGone = onGone;
            _onOtherWindowGone = onOtherWindowGone;
            _onError = onError;
            XSetErrorHandler(&OnError);
            XSetIOErrorHandler(&OnIOError);
            watching = true;
            return true;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            return false;
        }
    }

    private static ulong? WindowId(IntPtr sdlWindow, out IntPtr display)
    {
        display = IntPtr.Zero;
        if (sdlWindow == IntPtr.Zero) return null;
        // SDL_SysWMinfo: the version asked for (3 bytes), the subsystem (an int at 4), then a union whose X11
        // member is the Display* and the Window.
        var info = stackalloc byte[128];
        new Span<byte>(info, 128).Clear();
        SDL_GetVersion(info);
        if (SDL_GetWindowWMInfo(sdlWindow, info) == 0 || *(int*)(info + 4) != SysWmX11) return null;
        display = *(IntPtr*)(info + 8);
        return *(ulong*)(info + 16);
    }

    // XErrorEvent: type (int), display (pointer at 8), resourceid (at 16), serial (at 24), error_code (at 32),
    // request_code (at 33), minor_code (at 34).
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(IntPtr display, IntPtr errorEvent)
    {
        try
        {
            var e = (byte*)errorEvent;
            ulong resource = *(ulong*)(e + 16);
            byte code = e[32], request = e[33];
            int glx = _glxErrors >= 0 ? code - _glxErrors : -1;
            bool gone = code is BadWindow or BadDrawable || glx is 2 or 5 or 11 or 12;
            if (gone && resource == _window && _window != 0)
            {
                Gone(WindowGone);
                return 0;
            }
            string line = $"X error {ErrorText(display, code)} (request {request}, resource 0x{resource:x})";
            if (gone) _onOtherWindowGone?.Invoke(line);
            else if (Interlocked.Exchange(ref _otherError, 1) == 0) _onError?.Invoke(line);
        }
        catch
        {
            // Nothing may leave a native callback.
        }
        return 0;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIOError(IntPtr display)
    {
        // Xlib ends the process if this returns.
        Gone(DisplayGone);
        return 0;
    }

    private static void Gone(string why)
    {
        // Called again from the calls made meanwhile, it waits for the first to end the process.
        if (Interlocked.Exchange(ref _gone, 1) == 0)
        {
            try
            {
                _onGone?.Invoke(why);
            }
            catch
            {
                // Ending is all that is left.
            }
            ProcessEnd.Now(Program.ExitError);
        }
        Thread.Sleep(Timeout.Infinite);
    }

    private static string ErrorText(IntPtr display, byte code)
    {
        var buffer = stackalloc byte[160];
        buffer[0] = 0;
        XGetErrorText(display, code, buffer, 160);
        var text = Marshal.PtrToStringUTF8((IntPtr)buffer);
        return string.IsNullOrEmpty(text) ? code.ToString(System.Globalization.CultureInfo.InvariantCulture) : text;
    }

    private const string X11 = "libX11.so.6";

    [LibraryImport(X11)]
    private static partial IntPtr XSetErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> handler);

    [LibraryImport(X11)]
    private static partial IntPtr XSetIOErrorHandler(delegate* unmanaged[Cdecl]<IntPtr, int> handler);

    [LibraryImport(X11)]
    private static partial int XGetErrorText(IntPtr display, int code, byte* buffer, int length);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial int XQueryExtension(IntPtr display, string name, out int majorOpcode, out int firstEvent, out int firstError);

    // "SDL2" is resolved to the window's own SDL library (SdlPointerWatch's resolver).
    [LibraryImport("SDL2")]
    private static partial IntPtr SDL_GetCurrentVideoDriver();

    [LibraryImport("SDL2")]
    private static partial void SDL_GetVersion(byte* version);

    [LibraryImport("SDL2")]
    private static partial int SDL_GetWindowWMInfo(IntPtr window, byte* info);
}
