using System.Numerics;
using Deckmarch.Engine;
using Deckmarch.Game.Animations;

namespace Deckmarch.Game.GameSystem;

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
    public Tween? moveTween => _text.moveTween;
    public Tween? fadeTween => _text.fadeTween;
    public Tween? spriteFadeTween;
    private readonly FloatingTextTweens _text = new(localSpace: false);

    // Looked up when created, so an owner may restart the text before its first frame.
    protected override void Awake()
    {
        rectTransform = transform;
        graphic = GetComponent<Renderer>();
    }

    public void RestartAnimation()
    {
        _text.Place(rectTransform, graphic, initialPosition);
        FloatingTextTweens.MakeOpaque(spriteRendererIcon);
        StartAnimation();
    }

    private void StartAnimation()
    {
        // A running icon fade's kill action clears the icon's sprite at once.
        FloatingTextTweens.KillRunning(spriteFadeTween);
        _text.Play(rectTransform, graphic, targetY, moveDuration, targetAlpha, fadeDuration);
        var icon = spriteRendererIcon;
        spriteFadeTween = FloatingTextTweens.Fade(icon, targetAlpha, fadeDuration)
            ?.OnKill(() => { if (!icon!.isDestroyed) icon.sprite = null; });
    }
}
