using System.Numerics;
using Deckmarch.Desktop.Placement;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Input;

/// <summary>
/// The window's pointer events, in the order they came, as the one scene pointer. Whichever source began a
/// press, the mouse or a finger, drives it until that press ends; the other is ignored meanwhile, as are
/// other fingers. A press on the letterbox bars presses nothing. Losing the focus cancels the press (the
/// system may never send its release), and the click that brings the focus back does not reach the game.
/// </summary>
public sealed class PointerSources
{
    /// <summary>A press this soon after the focus came back is taken for the click that brought it back.</summary>
    public const uint FocusClickMilliseconds = 250;

    private enum Source { None, Mouse, Touch }

    private Source _owner;
    private long _finger;
    private Vector2 _last = new(float.NaN);
    private Vector2? _hover;
    private bool _focusLost;
    private bool _focusWasLost;
    private uint _focusBackAt;

    /// <summary>Feeds the frame's events into the scene's input queue.</summary>
    public void Feed(PointerInput input, List<WindowPointerEvent> events, in WindowGeometry geometry)
    {
        for (int i = 0; i < events.Count; i++) Feed(input, events[i], geometry);
        FlushHover(input);
    }

    private void Feed(PointerInput input, in WindowPointerEvent e, in WindowGeometry g)
    {
        // While nothing is pressed only the last motion matters: the hover is passed on once.
        if (e.kind == WindowPointerKind.MouseMove && _owner == Source.None)
        {
            var w = new Vector2(e.x, e.y);
            if (g.OnPicture(w)) _hover = g.ToScreen(w);
            return;
        }
        FlushHover(input);
        switch (e.kind)
        {
            case WindowPointerKind.FocusLost:
                _focusLost = true;
                _focusWasLost = true;
                if (_owner != Source.None) Cancel(input);
                break;
            case WindowPointerKind.FocusGained:
                _focusLost = false;
                _focusBackAt = e.time;
                break;
            case WindowPointerKind.MouseDown:
                if (_owner == Source.Touch) break;
                // A second press from the mouse means its release was lost; the engine ends the old press.
                BeginPress(input, Source.Mouse, 0, new Vector2(e.x, e.y), e.time, g);
                break;
            case WindowPointerKind.MouseMove:
                if (_owner == Source.Mouse) MoveTo(input, g.ToScreen(new Vector2(e.x, e.y)));
                break;
            case WindowPointerKind.MouseUp:
                if (_owner == Source.Mouse) End(input, g.ToScreen(new Vector2(e.x, e.y)));
                break;
            case WindowPointerKind.FingerDown:
                if (_owner != Source.None) break;
                BeginPress(input, Source.Touch, e.finger, g.FingerToWindow(e.x, e.y), e.time, g);
                break;
            case WindowPointerKind.FingerMove:
                if (_owner == Source.Touch && e.finger == _finger) MoveTo(input, g.ToScreen(g.FingerToWindow(e.x, e.y)));
                break;
            case WindowPointerKind.FingerUp:
                if (_owner == Source.Touch && e.finger == _finger) End(input, g.ToScreen(g.FingerToWindow(e.x, e.y)));
                break;
        }
    }

    private void BeginPress(PointerInput input, Source source, long finger, Vector2 window, uint time, in WindowGeometry g)
    {
        if (!g.OnPicture(window) || IsFocusClick(time))
        {
            // Not the game's press; its release, when it comes, finds no owner and is passed over too.
            if (_owner == source) Cancel(input);
            return;
        }
        _owner = source;
        _finger = finger;
        var at = g.ToScreen(window);
        input.Press(at);
        _last = at;
    }

    // Unfocused, or just focused again after a loss: the click was for the window, not for the game.
    private bool IsFocusClick(uint time) => _focusLost || (_focusWasLost && unchecked(time - _focusBackAt) < FocusClickMilliseconds);

    private void MoveTo(PointerInput input, Vector2 at)
    {
        if (at == _last) return;
        input.Move(at);
        _last = at;
    }

    private void FlushHover(PointerInput input)
    {
        if (_hover is not { } at) return;
        _hover = null;
        MoveTo(input, at);
    }

    private void End(PointerInput input, Vector2 at)
    {
        input.Release(at);
        _last = at;
        _owner = Source.None;
    }

    private void Cancel(PointerInput input)
    {
        input.Cancel();
        _owner = Source.None;
    }
}
