using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Animations;

/// <summary>
/// The one way a floating text plays, for all three of them: the label goes back to its start at full
/// opacity, then fades and rises; a new run kills (never completes) the one in progress. World or local space.
/// </summary>
public sealed class FloatingTextTweens
{
    private readonly bool _localSpace;

    public FloatingTextTweens(bool localSpace) => _localSpace = localSpace;

    public Tween? moveTween { get; private set; }
    public Tween? fadeTween { get; private set; }

    public void Place(Transform label, Renderer? graphic, Vector3 start)
    {
        if (_localSpace) label.localPosition = start;
        else label.position = start;
        MakeOpaque(graphic);
    }

    public void Play(Transform label, Renderer? graphic, float riseToY, float moveDuration, float alpha, float fadeDuration)
    {
        Stop();
        fadeTween = Fade(graphic, alpha, fadeDuration);
        moveTween = _localSpace ? label.TweenLocalPositionY(riseToY, moveDuration) : label.TweenPositionY(riseToY, moveDuration);
    }

    public void Stop()
    {
        KillRunning(moveTween);
        KillRunning(fadeTween);
    }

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
        graphic?.TweenAlpha(alpha, duration, Ease.InOutQuart);
}
