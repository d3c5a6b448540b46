/*
 * Keyboard input arrives through window events and waits in flags and a small buffer; Poll then
 * hands it over, so a press between two polls is kept until the next one. Mouse and touch are read
 * as they stand at the moment of the poll, both brought from window pixels to the scene's virtual
 * screen and passed together to PointerSources. Escape and F11 are published as properties that
 * hold until the following Poll, so read them after it.
 */
using Deckmarch.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using NVector2 = System.Numerics.Vector2;

namespace Deckmarch.Desktop;

/// <summary>
/// Turns the window's mouse, touch screen and keyboard into the scene's pointer and key events.
/// </summary>
public sealed class InputBridge
{
    private static readonly (Keys key, Key engineKey)[] KeyMap =
    [
        (Keys.Space, Key.Space), (Keys.Escape, Key.Escape), (Keys.Enter, Key.Enter),
        (Keys.Left, Key.Left), (Keys.Right, Key.Right), (Keys.Up, Key.Up), (Keys.Down, Key.Down),
        (Keys.R, Key.R), (Keys.D, Key.D), (Keys.Tab, Key.Tab), (Keys.N, Key.N),
    ];

    // Window events rather than polled state: a tap shorter than a frame still counts.
    private readonly bool[] _held = new bool[256];
    private readonly Key[] _pending = new Key[64];
    private int _pendingCount;
    private bool _escapePending;
    private bool _fullScreenPending;
    private readonly PointerSources _pointer = new();
    private readonly GameWindow _window;
    private int _touchId = -1;

    public InputBridge(GameWindow window)
    {
        _window = window;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
    }

    /// <summary>True when Escape went down since the last poll.</summary>
    public bool escapePressed { get; private set; }

    /// <summary>True when F11 went down since the last poll.</summary>
    public bool fullScreenPressed { get; private set; }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        int k = (int)e.Key;
        // A key already held is skipped, so the repeats a held key sends count as one press until
        // its KeyUp; codes outside the table are ignored.
        if (k < 0 || k >= _held.Length || _held[k]) return;
        _held[k] = true;
        if (e.Key == Keys.Escape) _escapePending = true;
        if (e.Key == Keys.F11) _fullScreenPending = true;
        for (int i = 0; i < KeyMap.Length; i++)
        {
            if (KeyMap[i].key != e.Key) continue;
            // Presses keep their order, and a key tapped twice between polls is stored twice. Once
            // 64 are waiting, further ones are dropped.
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
        fullScreenPressed = _fullScreenPending;
        _fullScreenPending = false;
        if (forward)
            for (int i = 0; i < _pendingCount; i++) input.KeyDown(_pending[i]);
        // Emptied even when nothing was forwarded, so keys pressed while a script drives the scene
        // do not reach it later.
        _pendingCount = 0;
        if (forward) PollMouse(input, box, virtualWidth, virtualHeight, windowActive);
    }

    private void PollMouse(PointerInput input, PixelRect box, int virtualWidth, int virtualHeight, bool windowActive)
    {
        var mouse = Mouse.GetState();
        var mouseAt = new NVector2(mouse.X, mouse.Y);
        bool touchDown = PollTouch(out var touchAt);
        // The box is tested with the raw window positions, because ToScreen clamps: a point on the
        // bars beside the picture would otherwise look like one on its edge.
        _pointer.Step(input,
            mouse.LeftButton == ButtonState.Pressed, ToScreen(mouseAt, box, virtualWidth, virtualHeight), box.Contains(mouseAt),
            touchDown, ToScreen(touchAt, box, virtualWidth, virtualHeight), box.Contains(touchAt), windowActive);
    }

    private static NVector2 ToScreen(NVector2 window, PixelRect box, int virtualWidth, int virtualHeight) =>
        Letterbox.ClampToScreen(Letterbox.WindowToVirtual(window, box, virtualWidth, virtualHeight), virtualWidth, virtualHeight);

    // The first finger down is followed until it lifts; others are ignored, as the game has one pointer.
    private bool PollTouch(out NVector2 at)
    {
        at = default;
        var client = _window.ClientBounds;
        // Touch positions are scaled to the panel's display size; matching it to the client area
        // puts them in the same window pixels as the mouse and the box.
        if (TouchPanel.DisplayWidth != client.Width) TouchPanel.DisplayWidth = client.Width;
        if (TouchPanel.DisplayHeight != client.Height) TouchPanel.DisplayHeight = client.Height;
        var touches = TouchPanel.GetState();
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool down = t.State is TouchLocationState.Pressed or TouchLocationState.Moved;
            if (!down || (_touchId >= 0 && t.Id != _touchId)) continue;
            _touchId = t.Id;
            at = new NVector2(t.Position.X, t.Position.Y);
            return true;
        }
        // With fingers 5 and 6 down and 5 followed, lifting 5 ends here: this poll reports no
        // touch, and the next may take up 6.
        _touchId = -1;
        return false;
    }
}
