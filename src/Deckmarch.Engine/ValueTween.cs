namespace Deckmarch.Engine;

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

    protected override void Begin()
    {
        _from = _get();
        _to = _end(_from);
    }

    protected override void Apply(float easedProgress) => _set(_lerp(_from, _to, easedProgress));
}
