using Deckmarch.Engine;
using Deckmarch.Game.Enemies;

namespace Deckmarch.Game.Content;

/// <summary>One enemy kind as authored: its stats, how it attacks, its look and, for ranged kinds, its missile.</summary>
public sealed class EnemyKind
{
    public required string name { get; init; }
    public required EnemyData data { get; init; }
    public required EnemyType enemyType { get; init; }
    public required Sprite sprite { get; init; }

    /// <summary>The missile's sprite for Knife and ArrowFireball kinds; none for Punch.</summary>
    public Sprite? projectile { get; init; }
}
