namespace Deckmarch.Engine;

/// <summary>
/// One animation of a value over time: a target, a way to read its start value (when it actually
/// starts, after its delay), a way to apply a value, a duration, an ease and callbacks.
/// </summary>
public abstract class Tween
{
    // Double, so that summing many float frame steps still lands on the last frame.
    private double _elapsed;
    private bool _started;
    private Action? _onStart, _onUpdate, _onComplete, _onKill;

    protected Tween(object target, GameObject? owner, float duration)
    {
        this.target = target;
        this.owner = owner;
        this.duration = duration;
    }

    /// <summary>The animated object (a transform, a renderer...), used to kill its tweens.</summary>
    public object target { get; }
    internal GameObject? owner { get; }
    public float duration { get; }
    /// <summary>The ease of a tween that is given none.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    public float delay { get; private set; }
    public Ease ease { get; private set; } = DefaultEase;

    /// <summary>True until the tween completes or is killed (also while waiting out its delay).</summary>
    public bool isActive { get; private set; } = true;
    public bool isComplete { get; private set; }

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }

    /// <summary>
    /// Starts <paramref name="next"/> as this one ends: its delay becomes this one's delay and duration,
    /// plus the delay it had, as a gap. Both run from now on, so a kill of their object stops the rest of
    /// the chain, and the next reads its start value when it begins.
    /// </summary>
    /// <returns>The next tween, to chain on from.</returns>
    public Tween Then(Tween next)
    {
        next.delay = delay + duration + next.delay;
        return next;
    }

    /// <summary>
    /// Makes the next tween when this one completes, from wherever this one left its object (it begins on
    /// the following frame). Killed before its end, this one makes none.
    /// </summary>
    public Tween Then(Func<Tween> next) => OnComplete(() => next());

    public Tween OnStart(Action action) { _onStart += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Runs when the tween ends, whether killed or completed.</summary>
    public Tween OnKill(Action action) { _onKill += action; return this; }

    protected abstract void Begin();
    protected abstract void Apply(float easedProgress);

    internal void Step(float dt)
    {
        if (!isActive) return;
        if (ownerDestroyed)
        {
            KillWithOwner();
            return;
        }
        _elapsed += dt;
        if (_elapsed + 1e-6 < delay) return;
        if (!_started)
        {
            _started = true;
            Begin();
            _onStart?.Invoke();
            if (!isActive) return;
        }
        float progress = duration <= 0 ? 1 : MathUtil.Clamp01((float)((_elapsed - delay) / duration));
        if (progress > 1 - 1e-6f) progress = 1;
        Apply(Easing.Evaluate(ease, progress));
        _onUpdate?.Invoke();
        if (progress >= 1 && isActive)
        {
            isComplete = true;
            isActive = false;
            _onComplete?.Invoke();
            _onKill?.Invoke();
        }
    }

    /// <summary>Drops a tween whose callback failed, without running anything more of it.</summary>
    internal void Abandon() => isActive = false;

    internal bool ownerDestroyed => owner != null && owner.isDestroyed;

    /// <summary>Ends a tween whose object is gone: the kill action still runs, so clean-up hung on it happens.</summary>
    internal void KillWithOwner()
    {
        if (!isActive) return;
        isActive = false;
        _onKill?.Invoke();
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!isActive) return;
        isActive = false;
        if (complete)
        {
            // Clean-up hung on the start and on the end then runs once each, in order.
            if (!_started)
            {
                _started = true;
                Begin();
                _onStart?.Invoke();
            }
            Apply(1);
            isComplete = true;
            _onComplete?.Invoke();
        }
        _onKill?.Invoke();
    }
}
