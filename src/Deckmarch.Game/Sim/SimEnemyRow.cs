namespace Deckmarch.Game.Sim;

/// <summary>One enemy kind of one variant: per enemy of the kind met, what it dealt, the heroes it felled, and how often it was killed.</summary>
public sealed class SimEnemyRow
{
    public required string kind { get; init; }
    public required long met { get; init; }
    public required SimInterval dealt { get; init; }
    public required SimInterval killingBlows { get; init; }
    public required SimInterval killed { get; init; }
    public required long totalDealt { get; init; }
    public required long totalKillingBlows { get; init; }
    public required long deaths { get; init; }
}
