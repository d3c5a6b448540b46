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
    public float delay { get; private set; }
    public Ease ease { get; private set; } = Ease.OutQuad;

    /// <summary>True until the tween completes or is killed (also while waiting out its delay).</summary>
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool HasStarted => _started;

    public Tween SetEase(Ease value) { ease = value; return this; }
    public Tween SetDelay(float seconds) { delay = seconds; return this; }
    public Tween OnStart(Action action) { _onStart += action; return this; }
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Runs when the tween ends, whether killed or completed.</summary>
    public Tween OnKill(Action action) { _onKill += action; return this; }

    protected abstract void Begin();
    protected abstract void Apply(float easedProgress);

    internal void Step(float dt)
    {
        if (!IsActive) return;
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
            if (!IsActive) return;
        }
        float progress = duration <= 0 ? 1 : MathUtil.Clamp01((float)((_elapsed - delay) / duration));
        if (progress > 1 - 1e-6f) progress = 1;
        Apply(Easing.Evaluate(ease, progress));
        _onUpdate?.Invoke();
        if (progress >= 1 && IsActive)
        {
            IsComplete = true;
            IsActive = false;
            _onComplete?.Invoke();
            _onKill?.Invoke();
        }
    }

    /// <summary>Drops a tween whose callback failed, without running anything more of it.</summary>
    internal void Abandon() => IsActive = false;

    internal bool ownerDestroyed => owner != null && owner.IsDestroyed;

    /// <summary>Ends a tween whose object is gone: the kill action still runs, so clean-up hung on it happens.</summary>
    internal void KillWithOwner()
    {
        if (!IsActive) return;
        IsActive = false;
        _onKill?.Invoke();
    }

    /// <summary>Stops the tween; with <paramref name="complete"/> it first jumps to its end and completes.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        IsActive = false;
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
            IsComplete = true;
            _onComplete?.Invoke();
        }
        _onKill?.Invoke();
    }
}

/// <summary>A tween of one value read and written through two functions.</summary>
public sealed class ValueTween<T> : Tween
{
    private readonly Func<T> _get;
    private readonly Action<T> _set;
    private readonly Func<T, T> _end;
    private readonly Func<T, T, float, T> _lerp;
    private T _from = default!;
    private T _to = default!;

    /// <param name="end">The end value, computed from the start value when the tween starts.</param>
    public ValueTween(object target, GameObject? owner, float duration, Func<T> get, Action<T> set, Func<T, T> end, Func<T, T, float, T> lerp)
        : base(target, owner, duration)
    {
        _get = get;
        _set = set;
        _end = end;
        _lerp = lerp;
    }

    public T startValue => _from;

    protected override void Begin()
    {
        _from = _get();
        _to = _end(_from);
    }

    protected override void Apply(float easedProgress) => _set(_lerp(_from, _to, easedProgress));
}

/// <summary>Owns the running tweens; stepped once a frame by the scene.</summary>
public sealed class TweenManager
{
    private static readonly Predicate<Tween> Finished = t => !t.IsActive;
    private readonly List<Tween> _tweens = new();

    public int activeCount
    {
        get
        {
            int n = 0;
            foreach (var t in _tweens) if (t.IsActive) n++;
            return n;
        }
    }

    public T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void Step(float dt, Scene scene)
    {
        // Tweens created by callbacks during this step begin on the next frame.
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            try { t.Step(dt); }
            catch (Exception ex) when (scene.Isolate(ex, "tween of " + t.target)) { t.Abandon(); }
        }
        _tweens.RemoveAll(Finished);
    }

    /// <summary>Kills the tweens whose object was destroyed, in the end of frame that destroyed it.</summary>
    internal void KillOrphans(Scene scene)
    {
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.ownerDestroyed) continue;
            try { t.KillWithOwner(); }
            catch (Exception ex) when (scene.Isolate(ex, "kill action of a tween of " + t.target)) { }
        }
    }

    // Typed, so that a target that owns no tweens (a game object) does not compile.
    /// <summary>Kills every running tween of the transform, without completing them unless asked.</summary>
    public int Kill(Transform target, bool complete = false) => KillTarget(target, complete);

    /// <summary>Kills every running tween of the renderer, without completing them unless asked.</summary>
    public int Kill(Renderer target, bool complete = false) => KillTarget(target, complete);

    /// <summary>Kills every running tween of the opacity group, without completing them unless asked.</summary>
    public int Kill(OpacityGroup target, bool complete = false) => KillTarget(target, complete);

    public bool IsTweening(Transform target) => IsTweeningTarget(target);
    public bool IsTweening(Renderer target) => IsTweeningTarget(target);
    public bool IsTweening(OpacityGroup target) => IsTweeningTarget(target);

    private int KillTarget(object target, bool complete)
    {
        int killed = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (t.IsActive && ReferenceEquals(t.target, target))
            {
                t.Kill(complete);
                killed++;
            }
        }
        return killed;
    }

    private bool IsTweeningTarget(object target)
    {
        foreach (var t in _tweens)
            if (t.IsActive && ReferenceEquals(t.target, target)) return true;
        return false;
    }
}
