using Deckmarch.Engine;

namespace Deckmarch.Game.Tutorial.TutorialTapLeftRight.Scripts.UI;

/// <summary>Sits on an animated object so that the animation's events reach the left/right hint.</summary>
public sealed class LeftRigthImageEvent : Component
{
    public TapLeftRight tapLeftRight = null!;

    public void AppearLeft() => tapLeftRight.AppearLeft();

    public void AppearRight() => tapLeftRight.AppearRight();
}
