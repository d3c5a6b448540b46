using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Heroes.Weapon;

/// <summary>A visual arrow: turns to its target, flies straight to it and vanishes there. It carries no damage.</summary>
public sealed class Arrow : Component
{
    public float speed = 10f;
    public Vector3 targetPosition;
    public bool hasTarget;

    public void SetTarget(Vector3 target)
    {
        targetPosition = target;
        hasTarget = true;
        var p = transform.position;
        float angle = MathF.Atan2(target.Y - p.Y, target.X - p.X) * MathUtil.Rad2Deg;
        transform.rotation = MathUtil.Euler(0, 0, angle);
    }

    protected override void Update()
    {
        if (!hasTarget) return;
        ProjectileFlight.Step(this, targetPosition, speed);
    }
}
