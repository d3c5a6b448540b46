/*
 * Holds a box by centre and full size, working out its corners on demand.
 */
using System.Numerics;

namespace Deckmarch.Engine;

public readonly record struct Bounds(Vector3 center, Vector3 size)
{
    public Vector3 extents => size * 0.5f;
    public Vector3 min => center - extents;
    public Vector3 max => center + extents;
}
