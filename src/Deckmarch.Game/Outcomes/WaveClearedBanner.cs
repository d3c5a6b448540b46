using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Outcomes;

/// <summary>
/// "Wave cleared" over the walk to the next wave: shown as the next level begins, then faded. Only a
/// picture: the level moves on at once, as it always has.
/// </summary>
public sealed class WaveClearedBanner : Component
{
    public const string Text = "Wave cleared";
    public const float HoldSeconds = 1.1f;
    public const float FadeSeconds = 0.5f;

    public GameObject banner = null!;
    public OpacityGroup fade = null!;
    private Tween? _fading;

    protected override void Start()
    {
        GlobalEventManager.OnNextLevel.AddListener(Show);
        banner.SetActive(false);
    }

    private void Show()
    {
        _fading?.Kill();
        fade.alpha = 1;
        banner.SetActive(true);
        _fading = fade.TweenAlpha(0, FadeSeconds).SetDelay(HoldSeconds).SetEase(Ease.InQuad).OnComplete(() => banner.SetActive(false));
    }
}
