/*
 * Pairs an origin with a direction of any nonzero length, which Raycaster normalises.
 */
using System.Numerics;

namespace Deckmarch.Engine;

public readonly record struct Ray(Vector3 origin, Vector3 direction);
