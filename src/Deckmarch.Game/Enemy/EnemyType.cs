namespace Deckmarch.Game.Enemies;

/// <summary>How an enemy attacks.</summary>
public enum EnemyType
{
    Punch = 0,
    Knife = 1,
    ArrowFireball = 2,
}
