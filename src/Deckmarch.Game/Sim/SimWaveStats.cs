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

    public double winRate => tries == 0 ? 0 : (double)wins / tries;
    public double meanTurns => tries == 0 ? 0 : (double)turns / tries;
    public double meanHealthLeft => wins == 0 ? 0 : healthLeft / wins;

    public void Merge(SimWaveStats o)
    {
        tries += o.tries;
        wins += o.wins;
        losses += o.losses;
        turns += o.turns;
        healthLeft += o.healthLeft;
    }
}
