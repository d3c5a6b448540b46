using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>The steps the three floating texts share: kill what still runs, make opaque, fade out.</summary>
internal static class FloatingTextTweens
{
    /// <summary>Killing (never completing) runs the tween's kill action.</summary>
    public static void KillRunning(Tween? tween)
    {
        if (tween is { isActive: true }) tween.Kill();
    }

    public static void MakeOpaque(Renderer? graphic)
    {
        if (graphic != null) graphic.color = graphic.color.WithAlpha(1);
    }

    public static Tween? Fade(Renderer? graphic, float alpha, float duration) =>
        graphic?.TweenAlpha(alpha, duration).SetEase(Ease.InOutQuart);
}
