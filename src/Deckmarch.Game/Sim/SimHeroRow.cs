namespace Deckmarch.Game.Sim;

/// <summary>One hero of one variant: what it did per wave try, how often it fell, and how often first.</summary>
public sealed class SimHeroRow
{
    public required string hero { get; init; }
    public required SimInterval dealt { get; init; }
    public required SimInterval taken { get; init; }
    public required SimInterval armour { get; init; }
    public required SimInterval damageCards { get; init; }
    public required SimInterval armorCards { get; init; }
    public required SimInterval healthCards { get; init; }
    public required SimInterval shared { get; init; }

    /// <summary>The share of the runs ended in which the hero fell.</summary>
    public required SimInterval fell { get; init; }
    public required long deaths { get; init; }

    /// <summary>The share of the waves lost in which this hero fell first.</summary>
    public required SimInterval fellFirst { get; init; }
    public required long firstFalls { get; init; }
}
