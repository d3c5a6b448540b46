using System.Collections;

namespace Deckmarch.Engine;

/// <summary>Yield this from a routine to pause for seconds of game time.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds) => this.seconds = seconds;
    public float seconds { get; }
}

/// <summary>A timed routine: a C# iterator stepped by the frame loop.</summary>
/// <remarks>
/// Yield <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/> to wait game time,
/// an <see cref="IEnumerator"/> to run a nested routine inline, or a <see cref="Routine"/> to wait for it.
/// </remarks>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private double _resumeAt;
    private Routine? _waitingOn;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        _stack.Push(body);
    }

    public Component owner { get; }
    public bool IsDone { get; private set; }
    internal long stepFrame;

    public void Stop()
    {
        IsDone = true;
        _stack.Clear();
    }

    internal bool CanResume(GameTime time) =>
        !IsDone && stepFrame < time.frameCount
        && (_waitingOn == null || _waitingOn.IsDone)
        && time.timeAsDouble + 1e-6 >= _resumeAt;

    /// <summary>Runs until the next yield that waits.</summary>
    internal void Step(GameTime time)
    {
        stepFrame = time.frameCount;
        _waitingOn = null;
        _resumeAt = double.NegativeInfinity;
        while (!IsDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }
            switch (top.Current)
            {
                case null:
                    return;
                case WaitForSeconds w:
                    _resumeAt = time.timeAsDouble + w.seconds;
                    return;
                case Routine r:
                    if (r.IsDone) continue;
                    _waitingOn = r;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    return;
            }
        }
        IsDone = true;
    }
}
