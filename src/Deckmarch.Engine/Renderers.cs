using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>Something the host draws. Higher sorting orders draw on top.</summary>
public abstract class Renderer : Component
{
    public int sortingOrder;
    public Color color = Color.White;

    /// <summary>A tint multiplied into the colour, like a material's colour.</summary>
    public Color materialColor = Color.White;
}

public sealed class SpriteRenderer : Renderer
{
    public Sprite? sprite;
    public bool flipX;

    /// <summary>World-space box around the sprite's corners (zero size without a sprite).</summary>
    public Bounds bounds
    {
        get
        {
            if (sprite == null) return new Bounds(transform.position, Vector3.Zero);
            var size = sprite.worldSize;
            var left = -sprite.pivot.X * size.X;
            var bottom = -sprite.pivot.Y * size.Y;
            var m = transform.localToWorldMatrix;
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var corner = new Vector3(left + ((i & 1) == 0 ? 0 : size.X), bottom + ((i & 2) == 0 ? 0 : size.Y), 0);
                var w = Vector3.Transform(corner, m);
                min = Vector3.Min(min, w);
                max = Vector3.Max(max, w);
            }
            return new Bounds((min + max) * 0.5f, max - min);
        }
    }
}

public enum TextAlign { Left, Center, Right }

/// <summary>A line of text drawn in world space at the object's position.</summary>
public sealed class TextLabel : Renderer
{
    public string text = "";

    /// <summary>Height of a line in world units.</summary>
    public float fontSize = 0.5f;

    public TextAlign alignment = TextAlign.Center;

    /// <summary>Drawn as a one-pixel outline around the glyphs when not clear.</summary>
    public Color outlineColor = Color.Clear;
}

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

/// <summary>One opacity for an object and all its children.</summary>
public sealed class OpacityGroup : Component
{
    public float alpha = 1f;

    /// <summary>Product of the opacity groups from this object up to the root.</summary>
    public static float EffectiveAlpha(GameObject obj)
    {
        float a = 1f;
        for (var t = obj.transform; t != null; t = t.parent)
        {
            var g = t.GameObject.GetComponent<OpacityGroup>();
            if (g != null && g.enabled) a *= g.alpha;
        }
        return a;
    }
}

/// <summary>A burst of particles. The host draws it from the play time, so it keeps no per-frame state.</summary>
public sealed class ParticleEffect : Component
{
    public Sprite? sprite;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);
    public int count = 12;
    public float lifetime = 0.6f;
    public float speed = 2.5f;
    public float gravity = -3f;
    public float startSize = 1f;
    public float endSize = 0.3f;
    public int sortingOrder = 500;
    public bool playOnStart;
    public int seed = 1;

    public double playTime { get; private set; } = double.NegativeInfinity;
    public int playCount { get; private set; }
    public bool isPlaying => scene.time.timeAsDouble - playTime < lifetime;

    public void Play()
    {
        playTime = scene.time.timeAsDouble;
        playCount++;
    }

    protected internal override void Start()
    {
        if (playOnStart) Play();
    }
}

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
