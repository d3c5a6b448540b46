/*
 * Plays a text in local space once from Start, which records its position, and again on each
 * RestartAnimation, which reuses that record; destruction stops the tweens.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Animations;

namespace Deckmarch.Game.GameSystem;

/// <summary>An enemy's damage text, in its local space: plays once at start-up, then on each restart.</summary>
public sealed class MoveAndFadeEnemy : Component
{
    private readonly float moveDuration = 10f;
    private readonly float fadeDuration = 1f;
    private readonly float targetAlpha = 0f;
    private const float RiseHeight = 2f;
    private Transform rectTransform = null!;
    private Renderer? graphic;
    private readonly FloatingTextTweens _text = new(localSpace: true);
    private Vector3 initialPosition;

    protected override void Start()
    {
        rectTransform = transform;
        graphic = GetComponent<Renderer>();
        if (graphic == null) return;
        initialPosition = rectTransform.localPosition;
        StartAnimation();
    }

    public void RestartAnimation()
    {
        // A restart can come before Start has filled these, so they are looked up on demand.
        rectTransform ??= transform;
        graphic ??= GetComponent<Renderer>();
        _text.Place(rectTransform, graphic, new Vector3(initialPosition.X, 0, initialPosition.Z));
        StartAnimation();
    }

    /// <summary>
    /// The target height comes from the recorded Y, not the current one: a recorded 1 gives 3, even
    /// on restarts placed at 0.
    /// </summary>
    private void StartAnimation() => _text.Play(rectTransform, graphic, initialPosition.Y + RiseHeight, moveDuration, targetAlpha, fadeDuration);

    protected override void OnDestroy() => _text.Stop();
}
