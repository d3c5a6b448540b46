/*
 * Feeds SdlEventReader.TryRead hand-made event records and checks which ones become a
 * WindowPointerEvent. The builders all start from Record, which writes the type and time, then Put
 * their own fields at fixed byte offsets. Records pairs each result with the event expected, or
 * with null where the reader must return false.
 */
using System.Runtime.InteropServices;
using Deckmarch.Desktop;
using K = Deckmarch.Desktop.Input.WindowPointerKind;

namespace Deckmarch.Desktop.Tests;

/// <summary>SDL 2 event records built by hand, byte by byte as the library lays them out.</summary>
public class SdlEventReaderTests
{
    /// <summary>
    /// Bytes not written stay zero. The default time, 1234, comes back as the last value of each
    /// expected event.
    /// </summary>
    private static byte[] Record(uint type, uint time = 1234)
    {
        var e = new byte[SdlEventReader.EventSize];
        Put(e, 0, type);
        Put(e, 4, time);
        return e;
    }

    /// <summary>
    /// The type of the value sets how many bytes are written: 1u fills four, a long eight. A
    /// literal of another type would spill into the next field or leave it short.
    /// </summary>
    private static void Put<T>(byte[] e, int at, T value) where T : struct => MemoryMarshal.Write(e.AsSpan(at), in value);

    private static byte[] Button(uint type, uint which, byte button, int x, int y)
    {
        var e = Record(type);
        Put(e, 8, 1u); // window id
        Put(e, 12, which);
        e[16] = button;
        e[17] = type == SdlEventReader.MouseButtonDown ? (byte)1 : (byte)0;
        e[18] = 1; // clicks
        Put(e, 20, x);
        Put(e, 24, y);
        return e;
    }

    /// <summary>
    /// The movement of 3 and -4 differs from the position, so a reader taking the wrong offsets
    /// fails the comparison.
    /// </summary>
    private static byte[] Motion(uint which, int x, int y)
    {
        var e = Record(SdlEventReader.MouseMotion);
        Put(e, 12, which);
        Put(e, 16, 1u); // buttons held
        Put(e, 20, x);
        Put(e, 24, y);
        Put(e, 28, 3);
        Put(e, 32, -4);
        return e;
    }

    /// <summary>
    /// Both ids are eight bytes, at 8 and 16, so x starts at 24. Positions are fractions of the
    /// window and are expected back unscaled.
    /// </summary>
    private static byte[] Finger(uint type, long touch, long finger, float x, float y)
    {
        var e = Record(type);
        Put(e, 8, touch);
        Put(e, 16, finger);
        Put(e, 24, x);
        Put(e, 28, y);
        Put(e, 32, 0.01f);
        Put(e, 36, 0.02f);
        Put(e, 40, 1f);
        Put(e, 44, 1u);
        return e;
    }

    /// <summary>
    /// Window events share one type; the byte at 12 tells them apart. The 640 and 480 must not show
    /// up in a focus event, whose position is expected as 0, 0.
    /// </summary>
    private static byte[] Window(byte id)
    {
        var e = Record(SdlEventReader.WindowEvent);
        Put(e, 8, 1u);
        e[12] = id;
        Put(e, 16, 640);
        Put(e, 20, 480);
        return e;
    }

    public static TheoryData<string, byte[], WindowPointerEvent?> Records => new()
    {
        { "left button down", Button(SdlEventReader.MouseButtonDown, 0, 1, 120, 340), new(K.MouseDown, 120, 340, 0, 1234) },
        { "left button up", Button(SdlEventReader.MouseButtonUp, 0, 1, -3, 9000), new(K.MouseUp, -3, 9000, 0, 1234) },
        { "right button", Button(SdlEventReader.MouseButtonDown, 0, 3, 120, 340), null },
        { "SDL's mouse copy of a touch", Button(SdlEventReader.MouseButtonDown, SdlEventReader.TouchMouseId, 1, 120, 340), null },
        { "motion", Motion(0, 77, 88), new(K.MouseMove, 77, 88, 0, 1234) },
        { "SDL's motion copy of a touch", Motion(SdlEventReader.TouchMouseId, 77, 88), null },
        { "finger down", Finger(SdlEventReader.FingerDown, 5, 42, 0.25f, 0.75f), new(K.FingerDown, 0.25f, 0.75f, 42, 1234) },
        { "finger motion", Finger(SdlEventReader.FingerMotion, 5, 42, 0.5f, 0.5f), new(K.FingerMove, 0.5f, 0.5f, 42, 1234) },
        { "finger up", Finger(SdlEventReader.FingerUp, 5, 42, 1f, 0f), new(K.FingerUp, 1f, 0f, 42, 1234) },
        { "SDL's touch copy of the mouse", Finger(SdlEventReader.FingerDown, SdlEventReader.MouseTouchId, 0, 0.5f, 0.5f), null },
        { "focus gained", Window(SdlEventReader.FocusGainedId), new(K.FocusGained, 0, 0, 0, 1234) },
        { "focus lost", Window(SdlEventReader.FocusLostId), new(K.FocusLost, 0, 0, 0, 1234) },
        { "window resized", Window(5), null },
        { "a key", Record(0x300), null },
        { "mouse wheel", Record(0x403), null },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void OnlyTheGamesOwnPointerEventsAreRead(string name, byte[] record, WindowPointerEvent? expected)
    {
        bool read = SdlEventReader.TryRead(record, out var e);

        Assert.True(expected.HasValue == read, name);
        // Compared only where an event is expected; after a refusal the out value is not looked
        // at.
        if (expected is { } x) Assert.Equal(x, e);
    }

    /// <summary>
    /// The fields Button fills end at byte 28, so all of them fit in these 40 bytes: the length
    /// alone makes the reader refuse.
    /// </summary>
    [Fact]
    public void AShortRecordIsNotRead() =>
        Assert.False(SdlEventReader.TryRead(Button(SdlEventReader.MouseButtonDown, 0, 1, 1, 1).AsSpan(0, 40), out _));
}
