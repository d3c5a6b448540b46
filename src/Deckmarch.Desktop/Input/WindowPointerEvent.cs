namespace Deckmarch.Desktop.Input;

/// <summary>
/// One pointer event of the window, as its system reported it: the mouse in window pixels, a finger as
/// fractions (0..1) of the window's width and height. <paramref name="finger"/> tells fingers apart;
/// <paramref name="time"/> is the system's own time stamp in milliseconds.
/// </summary>
public readonly record struct WindowPointerEvent(WindowPointerKind kind, float x, float y, long finger = 0, uint time = 0);
