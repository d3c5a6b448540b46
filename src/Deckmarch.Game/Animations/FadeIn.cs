using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>
/// Keeps a freshly made object see-through for a moment, then fades it in. A new wave is created where
/// the approach point last stopped and only jumps above the screen 0.1 s later; this hides that jump.
/// </summary>
public sealed class FadeIn : Component
{
    public OpacityGroup group = null!;
    public float delay = 0.15f;
    public float duration = 0.25f;

    protected override void Start() => group.TweenAlpha(1f, duration, Ease.Linear).SetDelay(delay);
}
