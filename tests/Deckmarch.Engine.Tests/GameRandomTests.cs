/*
 * Checks that GameRandom repeats its sequence for a seed and keeps the end rules of its ranges: an
 * int range leaves out its top, a float range can return both ends. Fixed seeds make every run
 * draw the same values.
 */
using Deckmarch.Engine;

namespace Deckmarch.Engine.Tests;

public class GameRandomTests
{
    [Fact]
    public void The_same_seed_gives_the_same_sequence()
    {
        var a = new GameRandom(1234);
        var b = new GameRandom(1234);
        var c = new GameRandom(1235);
        var seqA = Enumerable.Range(0, 50).Select(_ => (a.Range(0, 1000), a.value, a.Range(-5f, 5f))).ToList();
        var seqB = Enumerable.Range(0, 50).Select(_ => (b.Range(0, 1000), b.value, b.Range(-5f, 5f))).ToList();
        var seqC = Enumerable.Range(0, 50).Select(_ => (c.Range(0, 1000), c.value, c.Range(-5f, 5f))).ToList();

        Assert.Equal(seqA, seqB);
        Assert.NotEqual(seqA, seqC);

        // After 150 draws, reseeding must bring a back to the first value of the sequence.
        a.Reseed(1234);
        Assert.Equal(seqB[0].Item1, a.Range(0, 1000));
        Assert.Equal(1234, a.seed);
    }

    /// <summary>
    /// 2000 draws cover at most four possible values; for -2 and 2 these are -2, -1, 0 and 1.
    /// </summary>
    [Theory]
    [InlineData(0, 3)]
    [InlineData(-2, 2)]
    [InlineData(5, 6)]
    public void An_int_range_covers_every_value_below_the_top(int min, int max)
    {
        var rng = new GameRandom(7);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++) seen.Add(rng.Range(min, max));

        Assert.Equal(Enumerable.Range(min, max - min).ToHashSet(), seen);
    }

    [Theory]
    [InlineData(4, 4)]
    [InlineData(4, 1)]
    public void An_empty_int_range_gives_its_bottom(int min, int max)
    {
        Assert.Equal(min, new GameRandom(3).Range(min, max));
    }

    /// <summary>
    /// Bounds such as -1.3 and 0.35 have no exact float form, so rounding could carry a draw past
    /// an end; each draw is checked, and the loop stops once both ends have turned up.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-1.3f, 0.7f)]
    [InlineData(-1.3f, 0.35f)]
    [InlineData(-1.3f, 0.3f)]
    [InlineData(0.1f, 0.7f)]
    [InlineData(2f, 2f)]
    public void A_float_range_reaches_both_ends_and_never_leaves_them(float min, float max)
    {
        // Each end comes about once in 2^24 draws; this seed meets both within 200k.
        var rng = new GameRandom(312);
        bool sawMin = false, sawMax = false;
        for (int i = 0; i < 400_000 && !(sawMin && sawMax); i++)
        {
            float v = rng.Range(min, max);
            if (v < min || v > max) Assert.Fail($"draw {i} gave {v:R}, outside [{min:R}, {max:R}]");
            sawMin |= v == min;
            sawMax |= v == max;
        }

        Assert.True(sawMin, "never drew the bottom end");
        Assert.True(sawMax, "never drew the top end");
    }
}
