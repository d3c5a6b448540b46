namespace Deckmarch.Game.Chronicle;

/// <summary>What a line of the turn log tells, so whoever draws it can colour it.</summary>
public enum ChronicleKind
{
    Wave,
    Turn,
    Card,
    Share,
    Merge,
    HeroBlow,
    EnemyBlow,
    Fall,
    Won,
    Lost,
}
