using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Heroes.Weapon;

/// <summary>A visual fireball. It has no target flag: a target at the origin means none yet.</summary>
public sealed class Fireball : Component
{
    public float speed = 10f;
    public Vector3 targetPosition;

    public void SetTarget(Vector3 target) => targetPosition = target;

    protected override void Update()
    {
        if (targetPosition.LengthSquared() < 1e-10f) return;
        ProjectileFlight.Step(this, targetPosition, speed);
    }
}
