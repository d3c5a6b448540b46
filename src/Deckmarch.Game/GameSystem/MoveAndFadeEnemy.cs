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
    private Transform rectTransform = null!;
    private Renderer? graphic;
    private Tween? moveTween;
    private Tween? fadeTween;
    private Vector3 initialPosition;

    public Vector3 capturedPosition => initialPosition;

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
        rectTransform ??= transform;
        graphic ??= GetComponent<Renderer>();
        rectTransform.localPosition = new Vector3(initialPosition.X, 0, initialPosition.Z);
        FloatingTextTweens.MakeOpaque(graphic);
        StartAnimation();
    }

    private void StartAnimation()
    {
        FloatingTextTweens.KillRunning(moveTween);
        FloatingTextTweens.KillRunning(fadeTween);
        fadeTween = FloatingTextTweens.Fade(graphic, targetAlpha, fadeDuration);
        moveTween = rectTransform.TweenLocalPositionY(initialPosition.Y + 2, moveDuration);
    }

    protected override void OnDestroy()
    {
        moveTween?.Kill();
        fadeTween?.Kill();
    }
}
