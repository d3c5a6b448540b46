using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>
/// Pointer and keyboard. Hosts and tests queue events; the frame loop delivers them in order:
/// a press goes to the collider the player sees on top under the pointer (see <see cref="Scene.Raycast"/>);
/// drags and the release go to the handlers that took that press. A press ends in one of three ways: its
/// release; the next press, which releases it first, as its release was lost; or a cancel (the host's, when
/// the window loses focus, or a modal object shown over the pressed one), after which nothing is dropped.
/// </summary>
public sealed class PointerInput
{
    private readonly Scene _scene;
    private readonly List<InputEvent> _queue = new();
    private readonly List<InputEvent> _processing = new();
    private readonly bool[] _keysDown = new bool[(int)Key.Count];
    // The handlers that took the press: only they hear its drags and its release.
    private readonly List<Component> _pressedHandlers = new();
    private GameObject? _pressTarget;

    internal PointerInput(Scene scene) => _scene = scene;

    public Vector2 pointerScreenPosition { get; private set; }
    public bool isPressed { get; private set; }
    public GameObject? pressTarget => _pressTarget;

    /// <summary>A modal object is shown: presses reach only it, and keyboard handlers should hold back too.</summary>
    public bool modalActive => _scene.raycaster.topModal != null;

    /// <summary>The shown modal object that takes the presses, if any: keyboard play offers its buttons.</summary>
    public GameObject? topModal => _scene.raycaster.topModal;

    public Vector3 pointerWorldPosition => _scene.camera.ScreenToWorldPoint(new Vector3(pointerScreenPosition, 10));

    /// <summary>Hears every event as a host queues it (a recorder of the player's input).</summary>
    public IInputListener? listener { get; set; }

    /// <summary>
    /// Told of each press as it is delivered, with the object it hit (none for empty space), before that
    /// object's handlers hear it, so that whatever else holds something can give way to the press first.
    /// </summary>
    public Action<GameObject?>? onPress;

    public void Press(Vector2 screen) { listener?.Pressed(screen); _queue.Add(new InputEvent(InputKind.Press, screen, default)); }
    public void Move(Vector2 screen) { listener?.Moved(screen); _queue.Add(new InputEvent(InputKind.Move, screen, default)); }
    public void Release() { listener?.Released(null); _queue.Add(new InputEvent(InputKind.Release, default, default, hasScreen: false)); }
    public void Release(Vector2 screen) { listener?.Released(screen); _queue.Add(new InputEvent(InputKind.Release, screen, default)); }
    /// <summary>Ends the press in progress, if any, without a release: the window lost the pointer.</summary>
    public void Cancel() { listener?.Cancelled(); _queue.Add(new InputEvent(InputKind.Cancel, default, default, hasScreen: false)); }
    public void KeyDown(Key key) { listener?.KeyPressed(key); _queue.Add(new InputEvent(InputKind.Key, default, key)); }

    /// <summary>
    /// Ends the press held now as a cancel, at once rather than at the next tick: the host stops ticking
    /// (the window waits for the player), and what the press held must not wait with it. Events still queued
    /// are fed at the next tick as ever; a cancel among them then finds nothing to end.
    /// </summary>
    public void CancelNow()
    {
        if (isPressed) CancelPress();
    }

    public void PressWorld(float x, float y) => Press(ToScreen(x, y));
    public void MoveWorld(float x, float y) => Move(ToScreen(x, y));
    public void ReleaseWorld(float x, float y) => Release(ToScreen(x, y));

    private Vector2 ToScreen(float x, float y)
    {
        var s = _scene.camera.WorldToScreenPoint(new Vector3(x, y, 0));
        return new Vector2(s.X, s.Y);
    }

    /// <summary>True in the frame in which the key went down.</summary>
    public bool GetKeyDown(Key key) => _keysDown[(int)key];

    internal void Process()
    {
        Array.Clear(_keysDown);
        // Before the queue: a release must not complete a press that a modal shown since has taken.
        EndPressUnderModal();
        _processing.Clear();
        _processing.AddRange(_queue);
        _queue.Clear();
        foreach (var e in _processing)
        {
            switch (e.kind)
            {
                case InputKind.Move:
                    pointerScreenPosition = e.screen;
                    break;
                case InputKind.Press:
                    // A press while one is held means its release was lost: it happened where the pointer was last seen.
                    if (isPressed) EndPress();
                    pointerScreenPosition = e.screen;
                    BeginPress(e.screen);
                    break;
                case InputKind.Release:
                    if (e.hasScreen) pointerScreenPosition = e.screen;
                    if (isPressed) EndPress();
                    break;
                case InputKind.Cancel:
                    if (isPressed) CancelPress();
                    break;
                case InputKind.Key:
                    _keysDown[(int)e.key] = true;
                    break;
            }
        }
        if (isPressed && _pressTarget != null)
        {
            // A destroyed pressed object ends the press without a word.
            if (_pressTarget.isDestroyed) ClearPress();
            else
            {
                for (int i = 0; i < _pressedHandlers.Count; i++)
                {
                    var c = _pressedHandlers[i];
                    if (c.isActiveAndEnabled && c is IPointerDragHandler drag) Call(c, drag, static h => h.OnPointerDrag());
                }
            }
        }
    }

    /// <summary>
    /// A modal shown over the pressed object takes the press from it: the press ends as a cancel, never a
    /// drop or a click. The frame checks this before its input and again at its end, so no frame is drawn
    /// with a held card over a panel that has just opened.
    /// </summary>
    internal void EndPressUnderModal()
    {
        if (!isPressed || _pressTarget == null || _pressTarget.isDestroyed) return;
        if (_scene.raycaster.topModal is { } modal && !Raycaster.IsUnder(_pressTarget.transform, modal.transform))
            CancelPress();
    }

    private void BeginPress(Vector2 screen)
    {
        isPressed = true;
        _pressedHandlers.Clear();
        _pressTarget = _scene.Raycast(_scene.camera.ScreenPointToRay(screen), out var hit) ? hit.collider.gameObject : null;
        if (onPress != null)
        {
            try { onPress(_pressTarget); }
            catch (Exception ex) when (_scene.Isolate(ex, "press listener")) { }
        }
        if (_pressTarget == null) return;
        var comps = _pressTarget.components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i].isActiveAndEnabled && comps[i] is IPointerDownHandler or IPointerDragHandler or IPointerUpHandler or IPointerCancelHandler)
                _pressedHandlers.Add(comps[i]);
        for (int i = 0; i < _pressedHandlers.Count; i++)
            if (_pressedHandlers[i] is IPointerDownHandler down) Call(_pressedHandlers[i], down, static h => h.OnPointerDown());
    }

    // The release reaches the pressed object even if it was deactivated or disabled since: a held card put
    // away mid-drag must still end its drag.
    private void EndPress()
    {
        var target = _pressTarget;
        if (target != null && !target.isDestroyed)
        {
            for (int i = 0; i < _pressedHandlers.Count; i++)
            {
                var c = _pressedHandlers[i];
                if (!c.removed && c is IPointerUpHandler up) Call(c, up, static h => h.OnPointerUp());
            }
        }
        ClearPress();
    }

    private void CancelPress()
    {
        var target = _pressTarget;
        if (target != null && !target.isDestroyed)
        {
            for (int i = 0; i < _pressedHandlers.Count; i++)
            {
                var c = _pressedHandlers[i];
                if (!c.removed && c is IPointerCancelHandler cancel) Call(c, cancel, static h => h.OnPointerCancel());
            }
        }
        ClearPress();
    }

    private void ClearPress()
    {
        isPressed = false;
        _pressTarget = null;
        _pressedHandlers.Clear();
    }

    private void Call<T>(Component c, T handler, Action<T> call)
    {
        try { call(handler); }
        catch (Exception ex) when (_scene.Isolate(ex, "pointer handler", c)) { }
    }
}
