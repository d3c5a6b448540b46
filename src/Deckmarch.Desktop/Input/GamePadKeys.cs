using Deckmarch.Engine;
using Deckmarch.Game.Panels;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;

namespace Deckmarch.Desktop.Input;

/// <summary>
/// A game controller as the keys keyboard play knows, so that it plays through the same actions and
/// recordings and scripts replay it: the D-pad or the left stick is Left or Right, repeated while held;
/// A is Enter (pick up, let go, press a button), B is Down (put back), X is N (a fresh hand), Start is Escape.
/// On the pause panel, its question and its page B is Escape, one step back; on a popup it does nothing.
/// The controller gives no events, only a state per poll: a button counts when it goes down between two polls.
/// </summary>
public sealed class GamePadKeys
{
    /// <summary>How far the stick must lean left or right to choose.</summary>
    public const float DeadZone = 0.5f;

    /// <summary>A direction held repeats after this long, then every <see cref="RepeatInterval"/>.</summary>
    public const float RepeatDelay = 0.4f;

    public const float RepeatInterval = 0.15f;

    // Float frame times summed: 0.4 s of 1/60 s polls must not land a hair short of the repeat.
    private const double Slack = 1e-6;

    private static readonly (Buttons button, Key key)[] ButtonKeys =
        [(Buttons.A, Key.Enter), (Buttons.B, Key.Down), (Buttons.X, Key.N), (Buttons.Start, Key.Escape)];

    private readonly List<Key> _keys = new(4);
    private readonly bool[] _down = new bool[ButtonKeys.Length];
    private int _direction;
    private bool _upDown;
    private bool _downDown;
    private double _heldFor;
    private double _nextRepeat;

    /// <summary>
    /// The keys this poll gives, direction first. The list is reused by the next poll.
    /// </summary>
    /// <param name="seconds">Real time since the last poll.</param>
    /// <param name="modal">A popup or the pause panel is shown: B is no Down there, where Down would move the choice.</param>
    /// <param name="active">False while the window waits for focus: nothing is given, and what is held then is no press later.</param>
    /// <param name="stepsBack">The modal shown is one Escape steps back from: B is Escape there.</param>
    public IReadOnlyList<Key> Step(GamePadState state, float seconds, bool modal, bool active = true, bool stepsBack = false)
    {
        _keys.Clear();
        int direction = Direction(state);
        if (direction != _direction)
        {
            _direction = direction;
            _heldFor = 0;
            _nextRepeat = RepeatDelay;
            if (direction != 0 && active) _keys.Add(direction > 0 ? Key.Right : Key.Left);
        }
        else if (direction != 0)
        {
            _heldFor += seconds;
            if (_heldFor + Slack >= _nextRepeat)
            {
                // One step a poll at most: a stalled frame must not jump the choice several cards.
                while (_nextRepeat <= _heldFor + Slack) _nextRepeat += RepeatInterval;
                if (active) _keys.Add(direction > 0 ? Key.Right : Key.Left);
            }
        }
        // In a modal the D-pad's Up and Down move the choice too: on a slider's row Left and Right move the slider.
        bool up = state.IsButtonDown(Buttons.DPadUp), downPad = state.IsButtonDown(Buttons.DPadDown);
        if (modal && active && up && !_upDown) _keys.Add(Key.Up);
        if (modal && active && downPad && !_downDown) _keys.Add(Key.Down);
        _upDown = up;
        _downDown = downPad;
        for (int i = 0; i < ButtonKeys.Length; i++)
        {
            bool down = state.IsButtonDown(ButtonKeys[i].button);
            bool pressed = down && !_down[i];
            _down[i] = down;
            if (!pressed || !active) continue;
            if (ButtonKeys[i].key == Key.Down && modal)
            {
                if (stepsBack) _keys.Add(Key.Escape);
                continue;
            }
            _keys.Add(ButtonKeys[i].key);
        }
        return _keys;
    }

    /// <summary>Polls the first controller into the scene's keys, once a frame.</summary>
    public void Poll(PointerInput input, float seconds, bool active) =>
        Feed(input, GamePad.GetState(PlayerIndex.One), seconds, active);

    /// <summary>One poll's keys into the scene, as the window's keyboard gives its own.</summary>
    public void Feed(PointerInput input, GamePadState state, float seconds, bool active)
    {
        var top = input.topModal;
        var keys = Step(state, seconds, top != null, active, top?.GetComponent<ModalPanel>() is { stepsBack: true });
        for (int i = 0; i < keys.Count; i++) input.KeyDown(keys[i]);
    }

    // The D-pad wins over the stick when both lean; left and right together cancel.
    private static int Direction(GamePadState state)
    {
        int pad = (state.IsButtonDown(Buttons.DPadRight) ? 1 : 0) - (state.IsButtonDown(Buttons.DPadLeft) ? 1 : 0);
        if (pad != 0) return pad;
        float x = state.ThumbSticks.Left.X;
        return x > DeadZone ? 1 : x < -DeadZone ? -1 : 0;
    }
}
