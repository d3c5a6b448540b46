using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>A progress bar: a back and a fill proportional to value within min..max.</summary>
public sealed class Slider : Renderer
{
    public float minValue;
    public float maxValue = 1;
    private float _value;
    public Vector2 size = new(1f, 0.15f);
    public Color fillColor = new(0.8f, 0.15f, 0.15f, 1);
    public Color backColor = new(0.1f, 0.08f, 0.1f, 0.85f);

    public float value
    {
        get => _value;
        set => _value = Math.Clamp(value, minValue, MathF.Max(minValue, maxValue));
    }

    public float normalizedValue => maxValue <= minValue ? 0 : (_value - minValue) / (maxValue - minValue);
}
