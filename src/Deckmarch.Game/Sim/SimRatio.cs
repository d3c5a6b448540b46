namespace Deckmarch.Game.Sim;

/// <summary>
/// A rate such as damage per try, summed run by run: the runs are independent, the tries within a run are
/// not (health carries over), so its interval is the ratio estimator's over runs, not a count's over tries.
/// </summary>
public sealed class SimRatio
{
    public long runs;
    public double amount;
    public double per;
    public double amountSquares;
    public double perSquares;
    public double cross;

    /// <summary>One run's total and what it is counted per (its tries, say).</summary>
    public void Add(double runAmount, double runPer)
    {
        runs++;
        amount += runAmount;
        per += runPer;
        amountSquares += runAmount * runAmount;
        perSquares += runPer * runPer;
        cross += runAmount * runPer;
    }

    public void Merge(SimRatio o)
    {
        runs += o.runs;
        amount += o.amount;
        per += o.per;
        amountSquares += o.amountSquares;
        perSquares += o.perSquares;
        cross += o.cross;
    }

    public SimInterval interval
    {
        get
        {
            if (per <= 0) return new SimInterval(double.NaN, double.NaN, double.NaN);
            double r = amount / per;
            if (runs < 2) return new SimInterval(r, double.NegativeInfinity, double.PositiveInfinity);
            // Σ (amount − r·per)² over the runs, from the sums.
            double spread = Math.Max(0, amountSquares - 2 * r * cross + r * r * perSquares);
            double half = SimInterval.Z * Math.Sqrt(spread * runs / (runs - 1)) / per;
            return new SimInterval(r, r - half, r + half);
        }
    }

    public double[] ToArray() => [runs, amount, per, amountSquares, perSquares, cross];

    public static SimRatio FromArray(IReadOnlyList<double> a) => new()
    {
        runs = (long)a[0], amount = a[1], per = a[2], amountSquares = a[3], perSquares = a[4], cross = a[5],
    };
}
