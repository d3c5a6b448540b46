namespace Deckmarch.Game.Sim;

/// <summary>One wave of one variant as every output shows it: where it is, its counts, and each rate with its interval.</summary>
public sealed class SimWaveRow
{
    public required int wave { get; init; }
    public required bool boss { get; init; }
    public required int world { get; init; }
    public required int worldWave { get; init; }
    public required int wavesInWorld { get; init; }
    public required int tries { get; init; }
    public required int wins { get; init; }
    public required int losses { get; init; }

    /// <summary>Wins per try, a share.</summary>
    public required SimInterval win { get; init; }

    /// <summary>Card phases per try.</summary>
    public required SimInterval turns { get; init; }

    /// <summary>The party's health left after a win, a share of its full health; unknown where never won.</summary>
    public required SimInterval healthLeft { get; init; }

    /// <summary>The win rate less the base's at this wave; null for the base itself.</summary>
    public SimInterval? vsBase { get; init; }
}
