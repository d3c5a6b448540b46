using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Heroes.Weapon;

/// <summary>The flight step the three missiles share.</summary>
public static class ProjectileFlight
{
    /// <summary>Moves at most speed × dt along the straight line; lands exactly on the target and is destroyed there.</summary>
    public static void Step(Component missile, Vector3 target, float speed)
    {
        var t = missile.transform;
        t.position = MathUtil.MoveTowards(t.position, target, speed * missile.time.deltaTime);
        if ((t.position - target).LengthSquared() < 1e-10f) Component.Destroy(missile.gameObject);
    }
}
