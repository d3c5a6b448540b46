using System.Numerics;

namespace Deckmarch.Engine;

public enum RotateMode
{
    /// <summary>The rotation's own shortest way from start to end.</summary>
    Shortest,

    /// <summary>Each Euler angle interpolated from its start reading ([0, 360)) to the given value.</summary>
    Literal,
}

/// <summary>The kinds of tween: each is a start reading and an apply on top of <see cref="ValueTween{T}"/>.</summary>
public static class TweenExtensions
{
    private static readonly Func<float, float, float, float> LerpFloat = (a, b, t) => a + (b - a) * t;
    private static readonly Func<Vector3, Vector3, float, Vector3> LerpVector = MathUtil.LerpUnclamped;
    private static readonly Func<Color, Color, float, Color> LerpColor = Color.Lerp;

    private static T Add<T>(GameObject owner, T tween) where T : Tween => owner.scene.tweens.Add(tween);

    public static Tween TweenPosition(this Transform t, Vector3 to, float duration) =>
        Add(t.GameObject, new ValueTween<Vector3>(t, t.GameObject, duration, () => t.position, v => t.position = v, _ => to, LerpVector));

    public static Tween TweenPositionX(this Transform t, float to, float duration) =>
        Add(t.GameObject, new ValueTween<float>(t, t.GameObject, duration, () => t.position.X, v => t.position = t.position.WithX(v), _ => to, LerpFloat));

    public static Tween TweenPositionY(this Transform t, float to, float duration) =>
        Add(t.GameObject, new ValueTween<float>(t, t.GameObject, duration, () => t.position.Y, v => t.position = t.position.WithY(v), _ => to, LerpFloat));

    public static Tween TweenLocalPosition(this Transform t, Vector3 to, float duration) =>
        Add(t.GameObject, new ValueTween<Vector3>(t, t.GameObject, duration, () => t.localPosition, v => t.localPosition = v, _ => to, LerpVector));

    public static Tween TweenLocalPositionX(this Transform t, float to, float duration) =>
        Add(t.GameObject, new ValueTween<float>(t, t.GameObject, duration, () => t.localPosition.X, v => t.localPosition = t.localPosition.WithX(v), _ => to, LerpFloat));

    public static Tween TweenLocalPositionY(this Transform t, float to, float duration) =>
        Add(t.GameObject, new ValueTween<float>(t, t.GameObject, duration, () => t.localPosition.Y, v => t.localPosition = t.localPosition.WithY(v), _ => to, LerpFloat));

    public static Tween TweenLocalScale(this Transform t, Vector3 to, float duration) =>
        Add(t.GameObject, new ValueTween<Vector3>(t, t.GameObject, duration, () => t.localScale, v => t.localScale = v, _ => to, LerpVector));

    /// <summary>Turns the world rotation to the given Euler angles (degrees).</summary>
    public static Tween TweenRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Literal
            ? Add(t.GameObject, new ValueTween<Vector3>(t, t.GameObject, duration, () => t.eulerAngles, v => t.rotation = MathUtil.Euler(v), _ => euler, LerpVector))
            : Add(t.GameObject, new ValueTween<Quaternion>(t, t.GameObject, duration, () => t.rotation, q => t.rotation = q, _ => MathUtil.Euler(euler), Quaternion.Slerp));

    /// <summary>Turns the local rotation to the given Euler angles (degrees).</summary>
    public static Tween TweenLocalRotation(this Transform t, Vector3 euler, float duration, RotateMode mode = RotateMode.Shortest) =>
        mode == RotateMode.Literal
            ? Add(t.GameObject, new ValueTween<Vector3>(t, t.GameObject, duration, () => t.localEulerAngles, v => t.localRotation = MathUtil.Euler(v), _ => euler, LerpVector))
            : Add(t.GameObject, new ValueTween<Quaternion>(t, t.GameObject, duration, () => t.localRotation, q => t.localRotation = q, _ => MathUtil.Euler(euler), Quaternion.Slerp));

    /// <summary>Adds an angle (degrees, any size) about the object's own z axis.</summary>
    public static Tween TweenRotateByLocalZ(this Transform t, float degrees, float duration)
    {
        Quaternion from = Quaternion.Identity;
        return Add(t.GameObject, new ValueTween<float>(t, t.GameObject, duration,
            () => { from = t.rotation; return 0f; },
            a => t.rotation = Quaternion.Normalize(from * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, a * MathUtil.Deg2Rad)),
            _ => degrees, LerpFloat));
    }

    /// <summary>Moves the world position along a Catmull-Rom path from the present position through the points.</summary>
    public static Tween TweenPath(this Transform t, Vector3[] points, float duration, int resolution = 10)
    {
        CatmullRomPath? path = null;
        return Add(t.GameObject, new ValueTween<float>(t, t.GameObject, duration,
            () => { path = new CatmullRomPath(t.position, points, resolution); return 0f; },
            p => t.position = path!.Evaluate(p),
            _ => 1f, LerpFloat));
    }

    public static Tween TweenColor(this Renderer r, Color to, float duration) =>
        Add(r.gameObject, new ValueTween<Color>(r, r.gameObject, duration, () => r.color, c => r.color = c, _ => to, LerpColor));

    /// <summary>Fades the alpha alone, keeping the colour the renderer has when the tween starts.</summary>
    public static Tween TweenAlpha(this Renderer r, float to, float duration) =>
        Add(r.gameObject, new ValueTween<Color>(r, r.gameObject, duration, () => r.color, c => r.color = c, c => c.WithAlpha(to), LerpColor));

    public static Tween TweenMaterialColor(this Renderer r, Color to, float duration) =>
        Add(r.gameObject, new ValueTween<Color>(r, r.gameObject, duration, () => r.materialColor, c => r.materialColor = c, _ => to, LerpColor));

    public static Tween TweenAlpha(this OpacityGroup g, float to, float duration) =>
        Add(g.gameObject, new ValueTween<float>(g, g.gameObject, duration, () => g.alpha, a => g.alpha = a, _ => to, LerpFloat));

    /// <summary>A tween of any float through a getter and setter, owned by the given object.</summary>
    public static Tween TweenFloat(this GameObject owner, object target, Func<float> get, Action<float> set, float to, float duration) =>
        Add(owner, new ValueTween<float>(target, owner, duration, get, set, _ => to, LerpFloat));
}

/// <summary>A centripetal-free (uniform) Catmull-Rom spline, walked at constant speed.</summary>
public sealed class CatmullRomPath
{
    private readonly Vector3[] _points;
    private readonly float[] _lengths;
    private readonly int _resolution;
    private readonly float _total;

    public CatmullRomPath(Vector3 start, Vector3[] waypoints, int resolution)
    {
        _points = new Vector3[waypoints.Length + 1];
        _points[0] = start;
        Array.Copy(waypoints, 0, _points, 1, waypoints.Length);
        _resolution = Math.Max(1, resolution);
        int segments = Math.Max(0, _points.Length - 1);
        // Cumulative arc length at each sample: segments × resolution samples.
        _lengths = new float[segments * _resolution + 1];
        var prev = _points[0];
        for (int s = 0; s < segments; s++)
        for (int k = 1; k <= _resolution; k++)
        {
            var p = Segment(s, (float)k / _resolution);
            int idx = s * _resolution + k;
            _lengths[idx] = _lengths[idx - 1] + Vector3.Distance(prev, p);
            prev = p;
        }
        _total = _lengths[^1];
    }

    public float length => _total;

    /// <summary>The point at the given fraction (0..1) of the path's length.</summary>
    public Vector3 Evaluate(float fraction)
    {
        if (_points.Length == 1) return _points[0];
        if (fraction <= 0) return _points[0];
        if (fraction >= 1) return _points[^1];
        if (_total <= 0) return _points[^1];
        float target = fraction * _total;
        int lo = 0, hi = _lengths.Length - 1;
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_lengths[mid] < target) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float local = span <= 0 ? 0 : (target - _lengths[lo]) / span;
        float sampleParam = (lo + local) / _resolution;
        int seg = Math.Min((int)sampleParam, _points.Length - 2);
        return Segment(seg, sampleParam - seg);
    }

    private Vector3 Segment(int s, float u)
    {
        var p1 = _points[s];
        var p2 = _points[s + 1];
        // Virtual end points mirror the neighbours, so the curve starts and ends along its chords.
        var p0 = s > 0 ? _points[s - 1] : p1 + (p1 - p2);
        var p3 = s + 2 < _points.Length ? _points[s + 2] : p2 + (p2 - p1);
        float u2 = u * u, u3 = u2 * u;
        return 0.5f * (2 * p1 + (-p0 + p2) * u + (2 * p0 - 5 * p1 + 4 * p2 - p3) * u2 + (-p0 + 3 * p1 - 3 * p2 + p3) * u3);
    }
}
