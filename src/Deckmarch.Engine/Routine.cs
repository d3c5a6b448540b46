using System.Collections;

namespace Deckmarch.Engine;

/// <summary>A timed routine: a C# iterator stepped by the frame loop.</summary>
/// <remarks>
/// Yield <c>null</c> to wait one frame, a <see cref="WaitForSeconds"/> to wait game time, a
/// <see cref="WaitForTween"/> to wait for a tween to end, an <see cref="IEnumerator"/> to run a nested routine
/// inline, or a <see cref="Routine"/> to wait for it. Anything else is a mistake and fails the routine.
/// </remarks>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly IEnumerator _body;
    private double _resumeAt;
    private Routine? _waitingOn;
    private Tween? _waitingOnTween;

    internal Routine(Component owner, IEnumerator body)
    {
        this.owner = owner;
        _body = body;
        _stack.Push(body);
    }

    public Component owner { get; }
    public bool isDone { get; private set; }
    internal long stepFrame;

    /// <summary>The iterator method's own name (the compiler's class name is unreadable).</summary>
    public string name => NameOf(_body);

    public void Stop()
    {
        isDone = true;
        _stack.Clear();
    }

    internal bool CanResume(GameTime time) =>
        !isDone && stepFrame < time.frameCount
        && (_waitingOn == null || _waitingOn.isDone)
        && (_waitingOnTween == null || !_waitingOnTween.isActive)
        && time.timeAsDouble + 1e-6 >= _resumeAt;

    /// <summary>Runs until the next yield that waits.</summary>
    internal void Step(GameTime time)
    {
        stepFrame = time.frameCount;
        _waitingOn = null;
        _waitingOnTween = null;
        _resumeAt = double.NegativeInfinity;
        while (!isDone && _stack.Count > 0)
        {
            var top = _stack.Peek();
            bool more = top.MoveNext();
            // It may have stopped itself (or its object) in the step just run.
            if (isDone) return;
            if (!more)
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
                case WaitForTween w:
                    if (!w.tween.isActive) continue;
                    _waitingOnTween = w.tween;
                    return;
                case Routine r:
                    if (r.isDone) continue;
                    _waitingOn = r;
                    return;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    var value = top.Current;
                    Stop();
                    throw new InvalidOperationException(
                        $"routine {name} of {Scene.Describe(owner)} yielded {Describe(value)}, which it cannot wait for "
                        + "(yield null, a WaitForSeconds, a WaitForTween, a routine or an iterator)");
            }
        }
        isDone = true;
    }

    private static string Describe(object value) => value switch
    {
        Tween => "a tween",
        string s => $"a word (\"{s}\")",
        int or long or float or double => $"a number ({value})",
        _ => "a " + value.GetType().Name,
    };

    // Iterator classes are named "<Method>d__N", or "<<Outer>g__Local|N_M>d" for a local function.
    private static string NameOf(IEnumerator body)
    {
        var type = body.GetType().Name;
        int local = type.IndexOf("g__", StringComparison.Ordinal);
        if (local >= 0)
        {
            int end = type.IndexOf('|', local);
            if (end > local) return type.Substring(local + 3, end - local - 3);
        }
        if (type.StartsWith('<'))
        {
            int end = type.IndexOf('>');
            if (end > 1) return type.Substring(1, end - 1);
        }
        return type;
    }
}
