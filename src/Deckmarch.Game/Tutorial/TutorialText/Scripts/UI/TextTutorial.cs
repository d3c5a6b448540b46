/*
 * While isBlinking is on, each Update lets Blink turn the time since timer into an alpha from 0 to
 * 1; past blinkTime it flips fadingIn and restarts timer.
 */
using Deckmarch.Engine;

namespace Deckmarch.Game.Tutorial.TutorialText.Scripts.UI;

/// <summary>Blinks a hint text: fades it out and in again, endlessly, while blinking is on.</summary>
public sealed class TextTutorial : Component
{
    public OpacityGroup canvasGroup = null!;
    public bool isBlinking;
    public float blinkTime = 1f;
    public bool fadingIn;
    public float timer;
    public float tmpDeltaTime;

    protected override void Update()
    {
        if (isBlinking) Blink();
    }

    private void Blink()
    {
        float now = time.time;
        tmpDeltaTime = (now - timer) / blinkTime;
        // The frame that ends a fade overshoots 1, hence the clamp.
        float t = Math.Clamp(tmpDeltaTime, 0f, 1f);
        canvasGroup.alpha = fadingIn ? t : 1 - t;
        if (tmpDeltaTime > 1)
        {
            fadingIn = !fadingIn;
            timer = now;
        }
    }
}
