/*
 * Turns a start point and waypoints into a curve that can be read by distance travelled. The
 * constructor samples each segment and sums the chord lengths into a table; Evaluate searches that
 * table for a distance, then converts the place found back to a spline parameter for Segment.
 * Nothing is changed after construction, so fractions can be asked for in any order.
 */
using System.Numerics;

namespace Deckmarch.Engine;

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
        // With no waypoints there are no segments: the table holds a single zero and Evaluate
        // returns the start.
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
        // Keeps _lengths[lo] < target <= _lengths[hi], so the loop ends on the two neighbouring
        // samples around the target.
        while (hi - lo > 1)
        {
            int mid = (lo + hi) / 2;
            if (_lengths[mid] < target) lo = mid; else hi = mid;
        }
        float span = _lengths[hi] - _lengths[lo];
        float local = span <= 0 ? 0 : (target - _lengths[lo]) / span;
        // Turns the table index back into a spline parameter: at resolution 10, lo 23 and local
        // 0.5 give 2.35, which is segment 2 at u 0.35.
        float sampleParam = (lo + local) / _resolution;
        // A parameter rounded up to the segment count stays in the last segment, at u 1.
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
