/*
 * Fills its stats from enemyData once the base Start is done.
 */
namespace Deckmarch.Game.Enemies;

public sealed class SkeletonMage : Enemy
{
    internal EnemyData enemyData = null!;

    protected override void Start()
    {
        base.Start();
        InitializeStats(enemyData);
    }
}
