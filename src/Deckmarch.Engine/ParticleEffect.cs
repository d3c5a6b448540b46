namespace Deckmarch.Engine;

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
