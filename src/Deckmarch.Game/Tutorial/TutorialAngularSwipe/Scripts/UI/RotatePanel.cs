/*
 * Turns its object from one angle to the other and back without end, by the time passed since the
 * current swing began.
 */
using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tutorial.TutorialAngularSwipe.Scripts.UI;

/// <summary>Swings a panel about the depth axis between two angles, one swing per <see cref="timeTranslation"/> seconds.</summary>
public sealed class RotatePanel : Component
{
    public bool goRight;
    public float angleLeft;
    public float angleRight;
    public float timeTranslation = 1f;
    public float timer;
    public float tmpDeltaTime;

    protected override void Start() => timer = time.time;

    protected override void Update()
    {
        float now = time.time;
        tmpDeltaTime = (now - timer) / timeTranslation;
        float from = goRight ? angleLeft : angleRight;
        float to = goRight ? angleRight : angleLeft;
        var target = MathUtil.Euler(0, 0, to);
        transform.rotation = Quaternion.Lerp(MathUtil.Euler(0, 0, from), target, Math.Clamp(tmpDeltaTime, 0f, 1f));
        // The dot of two unit rotations is the cosine of half the angle between them, so this
        // passes within about 0.16 degrees of the target, and the next swing starts from there.
        if (Quaternion.Dot(transform.rotation, target) > 0.999999f)
        {
            goRight = !goRight;
            timer = now;
        }
    }
}
