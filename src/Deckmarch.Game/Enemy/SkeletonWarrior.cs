/*
 * Sets its stats from enemyData, after the base Start records the yaw.
 */
namespace Deckmarch.Game.Enemies;

public sealed class SkeletonWarrior : Enemy
{
    internal EnemyData enemyData = null!;

    protected override void Start()
    {
        base.Start();
        InitializeStats(enemyData);
    }
}
