using Deckmarch.Engine;

namespace Deckmarch.Game.Tutorial.TutorialTapLeftRight.Scripts.UI;

/// <summary>
/// Fades a left and a right image in by turns, right first. Self-driven it alternates on its own;
/// event-driven it fades in the side that an animation event last chose, once.
/// </summary>
public sealed class TapLeftRight : Component
{
    /// <summary>True: only <see cref="AppearLeft"/> and <see cref="AppearRight"/> change the side.</summary>
    public bool isAutomatic;
    public OpacityGroup leftImage = null!;
    public OpacityGroup rightImage = null!;
    public float delayAppear = 0.5f;
    public float appearAlpha = 0.5f;
    public bool appearRight = true;
    public new float time;

    protected override void Start()
    {
        leftImage.alpha = 0;
        rightImage.alpha = 0;
        time = 0;
    }

    protected override void Update()
    {
        time += scene.time.deltaTime / delayAppear;
        var shown = appearRight ? rightImage : leftImage;
        if (!isAutomatic)
        {
            if (shown.alpha >= appearAlpha)
            {
                var other = appearRight ? leftImage : rightImage;
                other.alpha = 0;
                appearRight = !appearRight;
                time = 0;
                shown.alpha = 0;
            }
            else shown.alpha = appearAlpha * Math.Clamp(time, 0f, 1f);
            return;
        }
        if (leftImage.alpha >= appearAlpha || rightImage.alpha >= appearAlpha || time > 1) return;
        shown.alpha = appearAlpha * MathF.Max(time, 0f);
    }

    public void AppearLeft()
    {
        if (!isAutomatic || leftImage.alpha > 0) return;
        appearRight = false;
        time = 0;
        rightImage.alpha = 0;
    }

    public void AppearRight()
    {
        if (!isAutomatic || rightImage.alpha > 0) return;
        appearRight = true;
        time = 0;
        leftImage.alpha = 0;
    }
}
