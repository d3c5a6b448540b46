/*
 * Plays a floating text only on request: RestartAnimation puts it back at initialPosition, then
 * starts the rise and the fade together through the shared tween helper.
 */
using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Animations;

namespace Deckmarch.Game.GameSystem;

/// <summary>A hero's damage text: jumps back to its start, rises and fades out.</summary>
public sealed class MoveAndFadeDamage : Component
{
    public float moveDuration = 2f;
    public float fadeDuration = 1f;
    public float targetY = 5f;
    public float targetAlpha;
    public Vector3 initialPosition;
    public Transform rectTransform = null!;
    public Renderer? graphic;
    public Tween? moveTween => _text.moveTween;
    public Tween? fadeTween => _text.fadeTween;
    private readonly FloatingTextTweens _text = new(localSpace: false);

    /// <summary>
    /// Looked up here, not in Start, so that an owner may call RestartAnimation before the first
    /// frame; graphic stays null without a Renderer.
    /// </summary>
    protected override void Awake()
    {
        rectTransform = transform;
        graphic = GetComponent<Renderer>();
    }

    public void RestartAnimation()
    {
        _text.Place(rectTransform, graphic, initialPosition);
        StartAnimation();
    }

    private void StartAnimation() => _text.Play(rectTransform, graphic, targetY, moveDuration, targetAlpha, fadeDuration);
}
