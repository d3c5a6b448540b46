/*
 * Loads its stats from enemyData after the shared start-up has run.
 */
namespace Deckmarch.Game.Enemies;

public sealed class Necromancer : Enemy
{
    internal EnemyData enemyData = null!;

    protected override void Start()
    {
        base.Start();
        InitializeStats(enemyData);
    }
}
