namespace Deckmarch.Game.Enemies;

/// <summary>One enemy kind's base stats, authored and shared read-only.</summary>
public sealed class EnemyData
{
    /// <summary>Authored for reference only: the enemy component's own type decides the attack.</summary>
    public EnemyType typeEnemy;
    public int baseHPEnemy;
    public int baseArmorEnemy;
    public int baseDMGEnemy;
}
