namespace Deckmarch.Engine;

public enum RotateMode
{
    /// <summary>The rotation's own shortest way from start to end.</summary>
    Shortest,

    /// <summary>Each Euler angle interpolated from its start reading ([0, 360)) to the given value.</summary>
    Literal,
}
