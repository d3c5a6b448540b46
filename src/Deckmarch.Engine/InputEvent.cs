using System.Numerics;

namespace Deckmarch.Engine;

// hasScreen: a release may or may not carry a position, and (0, 0) is a real pixel.
internal readonly record struct InputEvent(InputKind kind, Vector2 screen, Key key, bool hasScreen = true);
