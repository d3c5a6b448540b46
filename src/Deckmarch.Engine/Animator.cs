using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>A procedural clip on the object's scale: a pulse that plays each time the animator is enabled.</summary>
public sealed class Animator : Component
{
    public float pulseAmplitude = 0.15f;
    public float pulseDuration = 0.5f;
    public int pulseCount = 2;
    private Vector3 _baseScale = Vector3.One;
    private float _t = float.MaxValue;
    private float _factor = 1;

    /// <summary>Whether a pulse is under way.</summary>
    public bool isPlaying => enabled && _t < pulseDuration * pulseCount;

    /// <summary>The scale the pulse plays around and ends on.</summary>
    public Vector3 baseScale => _baseScale;

    /// <summary>Moves the scale the pulse plays around, and the object's scale with it, so that whatever else
    /// scales the object while it pulses is not undone when the pulse ends.</summary>
    public void SetBaseScale(Vector3 scale)
    {
        _baseScale = scale;
        transform.localScale = isPlaying ? scale * new Vector3(_factor, _factor, 1) : scale;
    }

    protected override void OnEnabledChanged()
    {
        if (gameObject == null) return;
        if (enabled)
        {
            _baseScale = transform.localScale;
            _t = 0;
            _factor = 1;
        }
        else if (_t < pulseDuration * pulseCount)
        {
            // A pulse cut short leaves the object at its own scale, never at a swell of it.
            transform.localScale = _baseScale;
            _t = float.MaxValue;
            _factor = 1;
        }
    }

    protected internal override void Update()
    {
        if (_t >= pulseDuration * pulseCount) return;
        _t += time.deltaTime;
        float phase = MathF.Min(_t / pulseDuration, pulseCount) * MathF.PI;
        _factor = _t >= pulseDuration * pulseCount ? 1 : 1 + pulseAmplitude * MathF.Abs(MathF.Sin(phase));
        transform.localScale = _baseScale * new Vector3(_factor, _factor, 1);
    }
}
