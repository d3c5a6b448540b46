/*
 * Runs the shared start-up, then takes its stats from enemyData.
 */
namespace Deckmarch.Game.Enemies;

public sealed class Skeleton : Enemy
{
    internal EnemyData enemyData = null!;

    protected override void Start()
    {
        base.Start();
        InitializeStats(enemyData);
    }
}
