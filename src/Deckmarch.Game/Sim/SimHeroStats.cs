namespace Deckmarch.Game.Sim;

/// <summary>What one hero did over the tries of a sim: each rate per wave try, summed run by run.</summary>
public sealed class SimHeroStats
{
    /// <summary>Health and armour the hero's blows took off enemies (none past an enemy's last point).</summary>
    public readonly SimRatio dealt = new();

    /// <summary>Health and armour the enemies' blows took off the hero; <see cref="armour"/> is the armour's part.</summary>
    public readonly SimRatio taken = new();
    public readonly SimRatio armour = new();

    /// <summary>Cards the hero took, by kind: Damage, Armor, Health.</summary>
    public readonly SimRatio damageCards = new();
    public readonly SimRatio armorCards = new();
    public readonly SimRatio healthCards = new();

    /// <summary>Bonus points the hero's cards gave the other heroes (half a card's value to each).</summary>
    public readonly SimRatio shared = new();

    /// <summary>Times the hero fell; a fallen hero stays down until the party is beaten, so once a run at most.</summary>
    public long deaths;

    /// <summary>Lost waves in which this hero was the first to fall.</summary>
    public long fellFirst;

    public IEnumerable<SimRatio> ratios => [dealt, taken, armour, damageCards, armorCards, healthCards, shared];

    public void Merge(SimHeroStats o)
    {
        foreach (var (mine, theirs) in ratios.Zip(o.ratios)) mine.Merge(theirs);
        deaths += o.deaths;
        fellFirst += o.fellFirst;
    }
}
