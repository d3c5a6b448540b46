/*
 * Carries the winning collider, with distance in world units, 0 when the ray starts inside the
 * box.
 */
using System.Numerics;

namespace Deckmarch.Engine;

public readonly record struct RaycastHit(BoxCollider collider, Vector3 point, float distance);
