namespace Deckmarch.Game.Tutorial.TutorialJoystick.Scripts.UI;

/// <summary>A direction a hint graphic slides in.</summary>
public enum Direction
{
    Up = 0,
    Down = 1,
    Left = 2,
    Right = 3,
}
