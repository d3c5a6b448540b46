using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Desktop;

/// <summary>
/// One scene pointer from two sources, the mouse and the touch screen: whichever began the press drives
/// it until that press ends, so a touch that the system also reports as a mouse click presses only once.
/// Positions are in virtual-screen pixels.
/// </summary>
public sealed class PointerSources
{
    private enum Source { None, Mouse, Touch }

    private Source _owner;
    private bool _wasMouseDown;
    private bool _wasTouchDown;
    private Vector2 _last = new(float.NaN);

    public bool pressing => _owner != Source.None;

    /// <param name="inside">Each source's position lies on the game's picture (not the letterbox bars).</param>
    public void Step(PointerInput input, bool mouseDown, Vector2 mouse, bool mouseInside,
        bool touchDown, Vector2 touch, bool touchInside, bool windowActive)
    {
        bool touchWentDown = touchDown && !_wasTouchDown;
        bool mouseWentDown = mouseDown && !_wasMouseDown;
        _wasTouchDown = touchDown;
        _wasMouseDown = mouseDown;

        switch (_owner)
        {
            case Source.None when touchWentDown && touchInside && windowActive:
                _owner = Source.Touch;
                Press(input, touch);
                break;
            case Source.None when mouseWentDown && mouseInside && windowActive:
                _owner = Source.Mouse;
                Press(input, mouse);
                break;
            case Source.None:
                // Hover: only the mouse has a position while nothing is pressed.
                if (mouseInside) MoveTo(input, mouse);
                break;
            case Source.Touch:
                if (touchDown) MoveTo(input, touch);
                else End(input);
                break;
            case Source.Mouse:
                if (mouseDown) MoveTo(input, mouse);
                else End(input, mouse);
                break;
        }
    }

    private void Press(PointerInput input, Vector2 at)
    {
        input.Press(at);
        _last = at;
    }

    private void MoveTo(PointerInput input, Vector2 at)
    {
        if (at == _last) return;
        input.Move(at);
        _last = at;
    }

    // A lifted finger has no position of its own: the release happens where it was last seen.
    private void End(PointerInput input) => End(input, _last);

    private void End(PointerInput input, Vector2 at)
    {
        input.Release(at);
        _last = at;
        _owner = Source.None;
    }
}
