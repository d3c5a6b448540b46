using Deckmarch.Desktop.Placement;
using Deckmarch.Engine;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Deckmarch.Desktop.Input;

/// <summary>
/// Turns the window's mouse, touch screen and keyboard into the scene's pointer and key events. The pointer
/// comes from SDL's event stream (<see cref="SdlPointerWatch"/>), not from MonoGame's polled mouse and
/// touch state, which would lose a click shorter than a frame and freeze the pointer during a drag.
/// </summary>
public sealed class InputBridge : IDisposable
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
    private bool _keyPending;
    private readonly PointerSources _pointer = new();
    private readonly GameWindow _window;
    private readonly SdlPointerWatch? _watch;
    private List<WindowPointerEvent> _spare = new(256);

    /// <summary>Why the window's pointer cannot be heard, if it cannot (no SDL library found): for the log.</summary>
    public string? pointerFailure { get; }

    public InputBridge(GameWindow window)
    {
        _window = window;
        window.KeyDown += OnKeyDown;
        window.KeyUp += OnKeyUp;
        _watch = SdlPointerWatch.TryStart(new WindowPointerQueue(), out var failure);
        pointerFailure = failure;
    }

    /// <summary>True when Escape went down since the last poll.</summary>
    public bool escapePressed { get; private set; }

    /// <summary>True when F11 went down since the last poll.</summary>
    public bool fullScreenPressed { get; private set; }

    /// <summary>True when any key went down since the last poll.</summary>
    public bool keyPressed { get; private set; }

    private void OnKeyDown(object? sender, InputKeyEventArgs e)
    {
        int k = (int)e.Key;
        if (k < 0 || k >= _held.Length || _held[k]) return;
        _held[k] = true;
        _keyPending = true;
        if (e.Key == Keys.Escape) _escapePending = true;
        if (e.Key == Keys.F11) _fullScreenPending = true;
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
        fullScreenPressed = _fullScreenPending;
        _fullScreenPending = false;
        keyPressed = _keyPending;
        _keyPending = false;
        if (forward)
            for (int i = 0; i < _pendingCount; i++) input.KeyDown(_pending[i]);
        _pendingCount = 0;
        FeedPointer(input, box, virtualWidth, virtualHeight, forward);
    }

    // The window's own events, in order, however many came since the last frame.
    private void FeedPointer(PointerInput input, PixelRect box, int virtualWidth, int virtualHeight, bool forward)
    {
        if (_watch == null) return;
        var events = _watch.queue.Take(_spare);
        _spare = events;
        if (!forward) return;
        var client = _window.ClientBounds;
        _pointer.Feed(input, events, new WindowGeometry(client.Width, client.Height, box, virtualWidth, virtualHeight));
    }

    /// <summary>Stops hearing the window; before SDL shuts down.</summary>
    public void Dispose() => _watch?.Dispose();
}
