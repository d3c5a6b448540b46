namespace Deckmarch.Game.Sim;

/// <summary>One variant of a sim as every output shows it: what it changed, its fingerprint, its tables and its blocks.</summary>
public sealed class SimVariantAnalysis
{
    public required int index { get; init; }
    public required SimVariant variant { get; init; }
    public required string fingerprint { get; init; }
    public required SimResult result { get; init; }
    public string label => variant.label;
    public bool isBase => index == 0;

    /// <summary>Of the runs decided, the share that cleared the game: the last world's clear rate.</summary>
    public required SimInterval cleared { get; init; }
    public required int clearedOf { get; init; }
    public SimInterval? clearedVsBase { get; init; }

    public required IReadOnlyList<SimWaveRow> waves { get; init; }
    public required IReadOnlyList<SimWorldRow> worlds { get; init; }
    public required IReadOnlyList<SimHeroRow> heroes { get; init; }
    public required IReadOnlyList<SimEnemyRow> enemies { get; init; }
    public required IReadOnlyList<SimVerdict> verdicts { get; init; }

    /// <summary>The runs listed for a look, a few per wave where runs ended.</summary>
    public required IReadOnlyList<SimListedRun> listed { get; init; }

    /// <summary>Whether it stopped before its waves because --precision was met.</summary>
    public required bool stoppedEarly { get; init; }

    /// <summary>The world whose survival was least sure at the end, and its half-width in points.</summary>
    public required (int world, double points) widest { get; init; }
}
