namespace Deckmarch.Game.Sim;

/// <summary>What happened at one wave index over all its tries.</summary>
public sealed class SimWaveStats
{
    public int tries;
    public int wins;
    public int losses;
    public long turns;

    /// <summary>Sum over won tries of the party's health left, as a fraction of its full health.</summary>
    public double healthLeft;

    // The sums of squares, for the means' intervals: a run tries a wave once, so the tries are independent.
    public double turnsSquares;
    public double healthLeftSquares;

    public double winRate => tries == 0 ? 0 : (double)wins / tries;
    public double meanTurns => tries == 0 ? 0 : (double)turns / tries;
    public double meanHealthLeft => wins == 0 ? 0 : healthLeft / wins;

    public SimInterval winInterval => SimInterval.Wilson(wins, tries);
    public SimInterval turnsInterval => SimInterval.Mean(tries, turns, turnsSquares);
    public SimInterval healthLeftInterval => SimInterval.Mean(wins, healthLeft, healthLeftSquares);

    public void Merge(SimWaveStats o)
    {
        tries += o.tries;
        wins += o.wins;
        losses += o.losses;
        turns += o.turns;
        healthLeft += o.healthLeft;
        turnsSquares += o.turnsSquares;
        healthLeftSquares += o.healthLeftSquares;
    }
}
