namespace Deckmarch.Game.Sim;

/// <summary>What one enemy kind did over the tries of a sim: each rate per enemy of the kind met, summed run by run.</summary>
public sealed class SimEnemyStats
{
    /// <summary>Health and armour its blows took off the heroes.</summary>
    public readonly SimRatio dealt = new();

    /// <summary>Blows that felled a hero.</summary>
    public readonly SimRatio killingBlows = new();

    /// <summary>Enemies of the kind the heroes killed.</summary>
    public readonly SimRatio deaths = new();

    /// <summary>Enemies of the kind the party met: every one of the waves it tried.</summary>
    public long met => (long)dealt.per;

    public IEnumerable<SimRatio> ratios => [dealt, killingBlows, deaths];

    public void Merge(SimEnemyStats o)
    {
        foreach (var (mine, theirs) in ratios.Zip(o.ratios)) mine.Merge(theirs);
    }
}
