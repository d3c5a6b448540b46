using System.Collections.Concurrent;
using System.Runtime.InteropServices;

namespace Deckmarch.Desktop.Input;

/// <summary>
/// For tests of the controller in the real window: with <see cref="Switch"/> naming a file, the game attaches
/// a virtual game controller through SDL, which MonoGame's GamePad finds as it finds a real one, and presses
/// and lets go of its buttons as the lines written to that file say ("down A", "up DPadRight"). Nothing of
/// the game's own input path is left out: only the device is SDL's rather than a USB one. Each change waits
/// for two frames after the last, so every press is seen however slowly the window draws.
/// </summary>
public sealed class VirtualPad : IDisposable
{
    public const string Switch = "DECKMARCH_VIRTUAL_PAD";

    private const string Library = "SDL2";
    private const int GameControllerType = 1;
    // SDL's standard controller layout, in its own order: a virtual controller's buttons are numbered so.
    public static readonly string[] Buttons =
    [
        "A", "B", "X", "Y", "Back", "Guide", "Start", "LeftStick", "RightStick",
        "LeftShoulder", "RightShoulder", "DPadUp", "DPadDown", "DPadLeft", "DPadRight",
    ];
    private const int Axes = 6;
    private const int FramesBetween = 2;

    private readonly ConcurrentQueue<(int button, bool down)> _changes = new();
    private readonly CancellationTokenSource _stop = new();
    private readonly IntPtr _joystick;
    private readonly int _device;
    private int _wait;

    private VirtualPad(int device, IntPtr joystick, string path)
    {
        _device = device;
        _joystick = joystick;
        var reader = new Thread(() => Tail(path)) { IsBackground = true, Name = "virtual pad" };
        reader.Start();
    }

    /// <summary>The pad the switch asks for, attached once SDL is up; null without the switch. A failure is said once.</summary>
    public static VirtualPad? FromEnvironment(Action<string> warn)
    {
        var path = Environment.GetEnvironmentVariable(Switch);
        if (string.IsNullOrEmpty(path)) return null;
        // The window's own SDL, found the way the pointer's event watch finds it.
        _ = SdlPointerWatch.LibraryFileName();
        try
        {
            int device = SDL_JoystickAttachVirtual(GameControllerType, Axes, Buttons.Length, 0);
            if (device < 0) throw new InvalidOperationException(Marshal.PtrToStringUTF8(SDL_GetError()));
            var joystick = SDL_JoystickOpen(device);
            if (joystick == IntPtr.Zero) throw new InvalidOperationException(Marshal.PtrToStringUTF8(SDL_GetError()));
            return new VirtualPad(device, joystick, path);
        }
        catch (Exception ex) when (ex is InvalidOperationException or DllNotFoundException or EntryPointNotFoundException)
        {
            warn("the virtual controller could not be attached: " + ex.Message);
            return null;
        }
    }

    /// <summary>One waiting change at most, two frames after the last; call once a frame before the controller is read.</summary>
    public void Apply()
    {
        if (_wait > 0)
        {
            _wait--;
            return;
        }
        if (!_changes.TryDequeue(out var change)) return;
        SDL_JoystickSetVirtualButton(_joystick, change.button, change.down ? (byte)1 : (byte)0);
        _wait = FramesBetween;
    }

    /// <summary>"down A" or "up DPadLeft"; null for anything else.</summary>
    public static (int button, bool down)? Parse(string line)
    {
        var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length != 2 || parts[0] is not ("down" or "up")) return null;
        int button = Array.IndexOf(Buttons, parts[1]);
        return button < 0 ? null : (button, parts[0] == "down");
    }

    // Reads the file as it grows, line by line, until the pad is let go.
    private void Tail(string path)
    {
        try
        {
            while (!File.Exists(path) && !_stop.IsCancellationRequested) Thread.Sleep(20);
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            using var reader = new StreamReader(stream);
            var pending = "";
            while (!_stop.IsCancellationRequested)
            {
                var chunk = reader.ReadToEnd();
                if (chunk.Length == 0)
                {
                    Thread.Sleep(20);
                    continue;
                }
                pending += chunk;
                int end;
                while ((end = pending.IndexOf('\n')) >= 0)
                {
                    if (Parse(pending[..end].Trim()) is { } change) _changes.Enqueue(change);
                    pending = pending[(end + 1)..];
                }
            }
        }
        catch (IOException) { }
    }

    public void Dispose()
    {
        _stop.Cancel();
        SDL_JoystickClose(_joystick);
        SDL_JoystickDetachVirtual(_device);
    }

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickAttachVirtual(int type, int naxes, int nbuttons, int nhats);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickDetachVirtual(int deviceIndex);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_JoystickOpen(int deviceIndex);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern void SDL_JoystickClose(IntPtr joystick);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern int SDL_JoystickSetVirtualButton(IntPtr joystick, int button, byte value);

    [DllImport(Library, CallingConvention = CallingConvention.Cdecl)]
    private static extern IntPtr SDL_GetError();
}
