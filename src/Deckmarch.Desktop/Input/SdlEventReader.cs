using System.Runtime.InteropServices;

namespace Deckmarch.Desktop.Input;

/// <summary>
/// Reads the pointer events out of SDL 2's event record (the SDL_Event union, laid out as the library
/// defines it); everything else is passed over. Only the left mouse button counts, as the game has one pointer.
/// </summary>
public static class SdlEventReader
{
    public const int EventSize = 56;
    public const uint WindowEvent = 0x200;
    public const uint MouseMotion = 0x400;
    public const uint MouseButtonDown = 0x401;
    public const uint MouseButtonUp = 0x402;
    public const uint FingerDown = 0x700;
    public const uint FingerUp = 0x701;
    public const uint FingerMotion = 0x702;
    public const byte FocusGainedId = 12;
    public const byte FocusLostId = 13;
    public const byte LeftButton = 1;

    /// <summary>The mouse events SDL makes up from touches: the touches themselves are read instead.</summary>
    public const uint TouchMouseId = 0xFFFFFFFF;

    /// <summary>The touches SDL makes up from the mouse: the mouse itself is read instead.</summary>
    public const long MouseTouchId = -1;

    public static bool TryRead(ReadOnlySpan<byte> e, out WindowPointerEvent read)
    {
        read = default;
        if (e.Length < EventSize) return false;
        uint type = U32(e, 0);
        uint time = U32(e, 4);
        switch (type)
        {
            case WindowEvent:
                byte id = e[12];
                if (id == FocusGainedId) read = new WindowPointerEvent(WindowPointerKind.FocusGained, 0, 0, 0, time);
                else if (id == FocusLostId) read = new WindowPointerEvent(WindowPointerKind.FocusLost, 0, 0, 0, time);
                else return false;
                return true;
            case MouseMotion:
                if (U32(e, 12) == TouchMouseId) return false;
                read = new WindowPointerEvent(WindowPointerKind.MouseMove, I32(e, 20), I32(e, 24), 0, time);
                return true;
            case MouseButtonDown or MouseButtonUp:
                if (U32(e, 12) == TouchMouseId || e[16] != LeftButton) return false;
                read = new WindowPointerEvent(type == MouseButtonDown ? WindowPointerKind.MouseDown : WindowPointerKind.MouseUp,
                    I32(e, 20), I32(e, 24), 0, time);
                return true;
            case FingerDown or FingerUp or FingerMotion:
                if (MemoryMarshal.Read<long>(e[8..]) == MouseTouchId) return false;
                var kind = type == FingerDown ? WindowPointerKind.FingerDown
                    : type == FingerUp ? WindowPointerKind.FingerUp : WindowPointerKind.FingerMove;
                read = new WindowPointerEvent(kind, MemoryMarshal.Read<float>(e[24..]), MemoryMarshal.Read<float>(e[28..]),
                    MemoryMarshal.Read<long>(e[16..]), time);
                return true;
            default:
                return false;
        }
    }

    private static uint U32(ReadOnlySpan<byte> e, int at) => MemoryMarshal.Read<uint>(e[at..]);
    private static int I32(ReadOnlySpan<byte> e, int at) => MemoryMarshal.Read<int>(e[at..]);
}
