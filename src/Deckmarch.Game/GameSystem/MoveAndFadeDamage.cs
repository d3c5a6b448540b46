using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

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
    public Tween? moveTween;
    public Tween? fadeTween;

    protected override void Awake()
    {
        rectTransform = transform;
        graphic = GetComponent<Renderer>();
    }

    public void RestartAnimation()
    {
        rectTransform.position = initialPosition;
        if (graphic != null) graphic.color = graphic.color.WithAlpha(1);
        StartAnimation();
    }

    private void StartAnimation()
    {
        if (moveTween is { IsActive: true }) moveTween.Kill();
        if (fadeTween is { IsActive: true }) fadeTween.Kill();
        if (graphic != null) fadeTween = graphic.TweenAlpha(targetAlpha, fadeDuration).SetEase(Ease.InOutQuart);
        moveTween = rectTransform.TweenPositionY(targetY, moveDuration);
    }
}
