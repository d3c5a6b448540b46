using System.Numerics;
using Deckmarch.Engine;

namespace Deckmarch.Game.Heroes.Weapon;

/// <summary>A visual knife: spins about its own z axis while it flies to its target.</summary>
public sealed class ThrowingKnife : Component
{
    public float speed = 10f;
    public float rotationSpeed = 200f;
    public Vector3 targetPosition;
    public bool hasTarget;

    public void SetTarget(Vector3 target)
    {
        targetPosition = target;
        hasTarget = true;
    }

    protected override void Update()
    {
        transform.rotation = Quaternion.Normalize(transform.rotation * MathUtil.Euler(0, 0, rotationSpeed * time.deltaTime));
        if (!hasTarget) return;
        ProjectileFlight.Step(this, targetPosition, speed);
    }
}
