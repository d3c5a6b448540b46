using Deckmarch.Engine;

namespace Deckmarch.Game.Enemies;

/// <summary>One wave: enemy templates with counts, in spawn order.</summary>
public sealed class EnemyWave
{
    public EnemyData[] enemies = [];

    /// <summary>One entry of a wave; not the stats asset of the same name.</summary>
    public sealed class EnemyData
    {
        public Prefab enemyPrefab = null!;
        public int count;
    }
}
