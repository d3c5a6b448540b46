using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>Told of each pointer and key event when it is queued, in screen pixels.</summary>
public interface IInputListener
{
    void Pressed(Vector2 screen);
    void Moved(Vector2 screen);
    void Released(Vector2? screen);
    void Cancelled();
    void KeyPressed(Key key);
}
