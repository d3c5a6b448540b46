using System.Reflection;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Deckmarch.Desktop.Input;

/// <summary>
/// Hears the window's pointer events as SDL makes them (an event watch), so that no press, release or motion
/// between two frames is lost, as a once-a-frame poll loses a quick click and the motion of a drag. SDL calls
/// the watch on whichever thread pushes the event: the callback only reads the event and adds it to the
/// queue. It never touches the scene, makes no SDL call and lets nothing escape, as an exception there
/// would end the process.
/// </summary>
public sealed unsafe class SdlPointerWatch : IDisposable
{
    private const string Library = "SDL2";

    private readonly GCHandle _queueHandle;
    private bool _installed;

    static SdlPointerWatch() => NativeLibrary.SetDllImportResolver(typeof(SdlPointerWatch).Assembly, Resolve);

    private SdlPointerWatch(WindowPointerQueue queue)
    {
        this.queue = queue;
        _queueHandle = GCHandle.Alloc(queue);
    }

    public WindowPointerQueue queue { get; }

    /// <summary>
    /// Starts watching, once SDL is up (the window's platform starts it); null, with the reason, where the
    /// library cannot be reached.
    /// </summary>
    public static SdlPointerWatch? TryStart(WindowPointerQueue queue, out string? failure)
    {
        failure = null;
        var watch = new SdlPointerWatch(queue);
        try
        {
            SDL_AddEventWatch(Callback, GCHandle.ToIntPtr(watch._queueHandle));
            watch._installed = true;
            return watch;
        }
        catch (Exception ex) when (ex is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            failure = ex.Message;
            watch.Dispose();
            return null;
        }
    }

    private static delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> Callback => &OnEvent;

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnEvent(IntPtr userdata, IntPtr sdlEvent)
    {
        try
        {
            if (userdata == IntPtr.Zero || sdlEvent == IntPtr.Zero) return 0;
            if (!SdlEventReader.TryRead(new ReadOnlySpan<byte>((void*)sdlEvent, SdlEventReader.EventSize), out var e)) return 0;
            if (GCHandle.FromIntPtr(userdata).Target is WindowPointerQueue queue) queue.Add(e);
        }
        catch
        {
            // Nothing may leave this frame: a lost event is better than an ended game.
        }
        return 0;
    }

    /// <summary>Removes the watch; to be called before SDL shuts down.</summary>
    public void Dispose()
    {
        if (_installed)
        {
            _installed = false;
            SDL_DelEventWatch(Callback, GCHandle.ToIntPtr(_queueHandle));
        }
        if (_queueHandle.IsAllocated) _queueHandle.Free();
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_DelEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);

    /// <summary>The file name of SDL 2 on this system, as MonoGame ships it.</summary>
    public static string LibraryFileName() =>
        OperatingSystem.IsWindows() ? "SDL2.dll"
        : OperatingSystem.IsMacOS() ? "libSDL2-2.0.0.dylib"
        : "libSDL2-2.0.so.0";

    // The bare name first: the system hands back the copy MonoGame has already loaded, so the watch is on the
    // window's own SDL. The shipped files after it, in case the name alone finds nothing.
    private static IntPtr Resolve(string name, Assembly assembly, DllImportSearchPath? searchPath)
    {
        if (name != Library) return IntPtr.Zero;
        var file = LibraryFileName();
        if (NativeLibrary.TryLoad(file, assembly, searchPath, out var handle)) return handle;
        var baseDir = AppContext.BaseDirectory;
        foreach (var path in (ReadOnlySpan<string>)[
            Path.Combine(baseDir, "runtimes", RuntimeInformation.RuntimeIdentifier, "native", file),
            Path.Combine(baseDir, "runtimes", PortableRid(), "native", file),
            Path.Combine(baseDir, file)])
        {
            if (File.Exists(path) && NativeLibrary.TryLoad(path, out handle)) return handle;
        }
        return IntPtr.Zero;
    }

    private static string PortableRid()
    {
        string os = OperatingSystem.IsWindows() ? "win" : OperatingSystem.IsMacOS() ? "osx" : "linux";
        if (os == "osx") return os;
        return os + (RuntimeInformation.ProcessArchitecture == Architecture.Arm64 ? "-arm64" : "-x64");
    }
}
