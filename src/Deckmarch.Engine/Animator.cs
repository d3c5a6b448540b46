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

    protected override void OnEnabledChanged()
    {
        if (gameObject == null) return;
        if (enabled)
        {
            _baseScale = transform.localScale;
            _t = 0;
        }
    }

    protected internal override void Update()
    {
        if (_t >= pulseDuration * pulseCount) return;
        _t += time.deltaTime;
        float phase = MathF.Min(_t / pulseDuration, pulseCount) * MathF.PI;
        float k = 1 + pulseAmplitude * MathF.Abs(MathF.Sin(phase));
        transform.localScale = _t >= pulseDuration * pulseCount ? _baseScale : _baseScale * new Vector3(k, k, 1);
    }
}
