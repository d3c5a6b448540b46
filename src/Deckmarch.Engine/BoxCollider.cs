using System.Numerics;

namespace Deckmarch.Engine;

/// <summary>A box the pointer and ray casts can hit.</summary>
public sealed class BoxCollider : Component
{
    public Vector3 center;
    public Vector3 size = new(1, 1, 0.2f);
}
