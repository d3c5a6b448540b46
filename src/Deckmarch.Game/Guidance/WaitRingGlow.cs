using Deckmarch.Engine;

namespace Deckmarch.Game.Guidance;

/// <summary>A slow, quiet breath of the waiting ring's opacity: alive enough to be seen, never a blink.</summary>
public sealed class WaitRingGlow : Component
{
    public SpriteRenderer ring = null!;
    public float period = 1.6f;
    public float low = 0.7f;

    protected override void Update()
    {
        float t = 0.5f + 0.5f * MathF.Sin(time.time * MathF.Tau / period);
        var c = ring.color;
        ring.color = c.WithAlpha(low + (1 - low) * t);
    }
}
