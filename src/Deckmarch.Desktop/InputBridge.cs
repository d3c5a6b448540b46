using Deckmarch.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using NVector2 = System.Numerics.Vector2;

namespace Deckmarch.Desktop;

/// <summary>
/// Turns the window's mouse and keyboard into the scene's pointer and key events. Touch screens arrive
/// as mouse events too, since SDL synthesises them by default.
/// </summary>
public sealed class InputBridge
{
    private static readonly (Keys key, Key engineKey)[] KeyMap =
    [
        (Keys.Space, Key.Space), (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter),
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.R, Key.R), (Keys.D, Key.D),
    ];

    // Window events rather than polled state: a tap shorter than a frame still counts.
    private readonly bool[] _held = new bool[256];
    private readonly Key[] _pending = new Key[64];
    private int _pendingCount;
    private bool _escapePending;
    private bool _pressing;
    private bool _wasButtonDown;
    private NVector2 _lastPosition = new(float.NaN);

    public InputBridge(GameWindow window)
    {
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    /// <summary>True when Escape went down since the last poll.</summary>
    public bool escapePressed { get; private set; }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        int k = (int)e.Key;
        if (k < 0 || k >= _held.Length || _held[k]) return;
        _held[k] = true;
        if (e.Key == Keys.Escape) _escapePending = true;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].key != e.Key) continue;
            if (_pendingCount < _pending.Length) _pending[_pendingCount++] = KeyMap[i].engineKey;
            break;
        }
    }

    private void OnKeyUp(object? sender, InputKeyEventArgs e)
    {
        int k = (int)e.Key;
        if (k >= 0 && k < _held.Length) _held[k] = false;
    }

    /// <param name="forward">False while scripted input drives the scene: only Escape is read then.</param>
    public void Poll(PointerInput input, PixelRect box, int virtualWidth, int virtualHeight, bool windowActive, bool forward)
    {
        escapePressed = _escapePending;
        _escapePending = false;
        if (forward)
            for (int i = 0; i < _pendingCount; i++) input.KeyDown(_pending[i]);
        _pendingCount = 0;
        if (forward) PollMouse(input, box, virtualWidth, virtualHeight, windowActive);
    }

    private void PollMouse(PointerInput input, PixelRect box, int virtualWidth, int virtualHeight, bool windowActive)
    {
        var mouse = Mouse.GetState();
        bool down = mouse.LeftButton == ButtonState.Pressed;
        var window = new NVector2(mouse.X, mouse.Y);
        var screen = Letterbox.WindowToVirtual(window, box, virtualWidth, virtualHeight);
        var clamped = Letterbox.ClampToScreen(screen, virtualWidth, virtualHeight);
        bool inside = box.Contains(window);
        bool moved = clamped != _lastPosition;

        if (down && !_wasButtonDown && windowActive && inside)
        {
            input.Press(clamped);
            _pressing = true;
        }
        else if (!down && _pressing)
        {
            input.Release(clamped);
            _pressing = false;
        }
        else if (moved && (_pressing || inside))
        {
            input.Move(clamped);
        }
        if (moved) _lastPosition = clamped;
        _wasButtonDown = down;
    }
}
