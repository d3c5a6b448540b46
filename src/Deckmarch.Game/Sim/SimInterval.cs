namespace Deckmarch.Game.Sim;

/// <summary>
/// A number the simulator measured and the range it lies in at 95% confidence. A share is in 0…1; a share
/// with nothing to stand on (no tries) is unknown, its value NaN and its range the whole of 0…1.
/// </summary>
public readonly record struct SimInterval(double value, double low, double high)
{
    /// <summary>The normal quantile of a two-sided 95% interval.</summary>
    public const double Z = 1.959963984540054;

    public bool known => !double.IsNaN(value);

    /// <summary>Half the range: what "±" says of a mean.</summary>
    public double halfWidth => (high - low) / 2;

    /// <summary>Whether the range leaves out 0: a difference that the sample can tell from none.</summary>
    public bool excludesZero => known && (low > 0 || high < 0);

    public static readonly SimInterval Unknown = new(double.NaN, 0, 1);

    /// <summary>
    /// The Wilson score interval of <paramref name="k"/> successes in <paramref name="n"/> tries: unlike
    /// p ± z·√(p(1−p)/n), it stays inside 0…1 and does not shrink to nothing at 0% or 100%.
    /// </summary>
    public static SimInterval Wilson(long k, long n)
    {
        if (n <= 0) return Unknown;
        double p = (double)k / n;
        double z2 = Z * Z;
        double denominator = 1 + z2 / n;
        double centre = (p + z2 / (2.0 * n)) / denominator;
        double half = Z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / denominator;
        // At 0 and 1 the formula's own rounding may step a hair outside.
        return new SimInterval(p, Math.Max(0, centre - half), Math.Min(1, centre + half));
    }

    /// <summary>
    /// The difference a − b of two shares measured on separate samples, with Newcombe's interval (built from
    /// each share's Wilson interval), which keeps its good coverage where one share is near 0 or 1.
    /// </summary>
    public static SimInterval Difference(SimInterval a, SimInterval b)
    {
        if (!a.known || !b.known) return new SimInterval(double.NaN, -1, 1);
        double d = a.value - b.value;
        double below = Math.Sqrt(Sq(a.value - a.low) + Sq(b.high - b.value));
        double above = Math.Sqrt(Sq(a.high - a.value) + Sq(b.value - b.low));
        return new SimInterval(d, Math.Max(-1, d - below), Math.Min(1, d + above));
    }

    /// <summary>The mean of <paramref name="n"/> values from their sum and sum of squares, ± z standard errors.</summary>
    public static SimInterval Mean(long n, double sum, double squares)
    {
        if (n <= 0) return new SimInterval(double.NaN, double.NaN, double.NaN);
        double mean = sum / n;
        if (n == 1) return new SimInterval(mean, double.NegativeInfinity, double.PositiveInfinity);
        double variance = Math.Max(0, (squares - sum * mean) / (n - 1));
        double half = Z * Math.Sqrt(variance / n);
        return new SimInterval(mean, mean - half, mean + half);
    }

    /// <summary>
    /// The mean of independent shares (a world's waves, each its own sample): each share's standard error read
    /// off the wider side of its Wilson interval, so a wave won every time (whose interval has one side) still
    /// adds its whole doubt.
    /// </summary>
    public static SimInterval MeanOfShares(IReadOnlyList<SimInterval> shares)
    {
        int count = 0;
        double sum = 0, variance = 0;
        foreach (var s in shares)
        {
            if (!s.known) continue;
            count++;
            sum += s.value;
            variance += Sq(Math.Max(s.value - s.low, s.high - s.value) / Z);
        }
        if (count == 0) return Unknown;
        double mean = sum / count;
        double half = Z * Math.Sqrt(variance) / count;
        return new SimInterval(mean, Math.Max(0, mean - half), Math.Min(1, mean + half));
    }

    private static double Sq(double x) => x * x;
}
