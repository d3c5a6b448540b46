using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>A hero's bonus text with its icon: jumps back to its start, rises and fades out.</summary>
public sealed class MoveAndFade : Component
{
    public float moveDuration = 2f;
    public float fadeDuration = 1f;
    public float targetY = 5f;
    public float targetAlpha;
    public Vector3 initialPosition;
    public SpriteRenderer? spriteRendererIcon;
    public Transform rectTransform = null!;
    public Renderer? graphic;
    public Tween? moveTween;
    public Tween? fadeTween;
    public Tween? spriteFadeTween;

    // Looked up when created, so an owner may restart the text before its first frame.
    protected override void Awake()
    {
        rectTransform = transform;
        graphic = GetComponent<Renderer>();
    }

    public void RestartAnimation()
    {
        rectTransform.position = initialPosition;
        if (graphic != null) graphic.color = graphic.color.WithAlpha(1);
        if (spriteRendererIcon != null) spriteRendererIcon.color = spriteRendererIcon.color.WithAlpha(1);
        StartAnimation();
    }

    private void StartAnimation()
    {
        // Killing runs the kill actions: a running icon fade clears the icon's sprite at once.
        if (moveTween is { IsActive: true }) moveTween.Kill();
        if (fadeTween is { IsActive: true }) fadeTween.Kill();
        if (spriteFadeTween is { IsActive: true }) spriteFadeTween.Kill();

        if (graphic != null) fadeTween = graphic.TweenAlpha(targetAlpha, fadeDuration).SetEase(Ease.InOutQuart);
        moveTween = rectTransform.TweenPositionY(targetY, moveDuration);
        var icon = spriteRendererIcon;
        if (icon != null)
        {
            spriteFadeTween = icon.TweenAlpha(targetAlpha, fadeDuration).SetEase(Ease.InOutQuart)
                .OnKill(() => { if (!icon.IsDestroyed) icon.sprite = null; });
        }
    }
}
