/*
 * Copies a vector with one component replaced; the caller's vector is passed by value and stays
 * unchanged.
 */
using System.Numerics;

namespace Deckmarch.Engine;

public static class Vectors
{
    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);
    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);
    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}
