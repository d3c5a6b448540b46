/*
 * Checks the arithmetic under the sim's reports with numbers worked out by hand; no fight is
 * played. Sample fills a SimResult whose values shift with the seed, and the merge and summary
 * tests use it to see that results survive JSON and add up. The remaining tests cover the
 * allocation histogram, the split of waves into worlds, and the intervals for shares, differences,
 * ratios and means. Interval values are fractions of 1, and SimFormat turns them into percent.
 */
using System.Text.RegularExpressions;

namespace Deckmarch.Game.Tests;

public class SimResultTests
{
    [Theory]
    [InlineData(new long[] { 0, 0, 0 }, 0)]
    [InlineData(new long[] { 0, 0, 96, 96, 4000 }, 96)]
    [InlineData(new long[] { 5000, 9000, 9000 }, 8192)] // above the exact range: the bucket's lower end
    [InlineData(new long[] { 0, 1, 2, 3 }, 1)]
    public void The_median_of_allocations_per_frame(long[] frames, long median)
    {
        // With an even count the lower of the two middle values is taken, so 0, 1, 2, 3 gives 1.
        // The mean uses the exact values even where the median falls to a bucket's end: 5000,
        // 9000, 9000 averages 7666.67.
        var h = new AllocationHistogram();
        foreach (var f in frames) h.Add(f);
        Assert.Equal(median, h.median);
        Assert.Equal(frames.Average(), h.mean, 6);
    }

    private static SimResult Sample(int seed)
    {
        var r = new SimResult { won = 10 + seed, lost = 3, stuck = seed, errors = 1, runs = 4, runsCleared = 1, gameSeconds = 100.5 * seed, wallSeconds = 0.25, elapsedSeconds = 0.25, gen0 = 2, gen1 = 1, gen2 = 0 };
        r.Wave(0).tries = 4; r.Wave(0).wins = 3; r.Wave(0).losses = 1; r.Wave(0).turns = 9; r.Wave(0).healthLeft = 2.25;
        // Wave 1 is left out on purpose of the data, so merging and printing must cope with an
        // untried wave between two tried ones.
        r.Wave(2).tries = 1; r.Wave(2).losses = 1; r.Wave(2).turns = 5;
        r.Note("stuck at 5 s, seed " + seed);
        // Gives 34 zeros and 66 equal values. With the one large frame below there are 101, so the
        // median is the 51st, 120 + seed, while the large frame moves only the mean.
        for (int i = 0; i < 100; i++) r.allocations.Add(i % 3 == 0 ? 0 : 120 + seed);
        r.allocations.Add(100_000);
        return r;
    }

    [Fact]
    public void A_result_passed_between_processes_merges_to_the_same_table_and_summary()
    {
        var a = Sample(1);
        var b = Sample(2);
        var direct = new SimResult();
        direct.Merge(a);
        direct.Merge(b);
        var viaJson = new SimResult();
        viaJson.Merge(SimResult.FromJson(a.ToJson()));
        viaJson.Merge(SimResult.FromJson(b.ToJson()));

        Assert.Equal(SimReport.Table(direct), SimReport.Table(viaJson));
        Assert.Equal(SimReport.Summary(direct), SimReport.Summary(viaJson));
        Assert.Equal(8, viaJson.Wave(0).tries);
        Assert.Equal(["stuck at 5 s, seed 1", "stuck at 5 s, seed 2"], viaJson.messages);
        // Decided is won plus lost, 11 + 12 and 3 + 3. The stuck waves are not in it.
        Assert.Equal(23 + 6, viaJson.decided);
    }

    [Fact]
    public void The_summary_is_exactly_the_nine_lines_scripts_read()
    {
        var lines = SimReport.Summary(Sample(1)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // For seed 1, 100.5 game seconds over 0.25 s give 402 for both speed and throughput. The
        // anchors reject extra words on a line, and the count below rejects extra lines.
        string[] patterns =
        [
            @"^waves won: 11$", @"^waves lost: 3$", @"^stuck: 1$", @"^errors: 1$", @"^game time: 100\.5 s$",
            @"^sim speed: 402\.0 x real time$", @"^throughput: 402\.0 x real time$", @"^allocated per frame: median 121 bytes, mean \d+\.\d bytes$",
            @"^gc collections: 2 gen0, 1 gen1, 0 gen2$",
        ];
        Assert.Equal(patterns.Length, lines.Length);
        for (int i = 0; i < lines.Length; i++) Assert.Matches(new Regex(patterns[i]), lines[i]);
    }

    [Fact]
    public void Jobs_side_by_side_keep_one_job_s_speed_and_add_up_to_the_run_s_throughput()
    {
        var merged = new SimResult();
        merged.Merge(SimResult.FromJson(Sample(1).ToJson()));
        merged.Merge(SimResult.FromJson(Sample(2).ToJson()));
        // Both took their quarter second at once, and the run as long.
        merged.elapsedSeconds = 0.25;

        // Speed divides by the summed wall time, throughput by the elapsed time: 100.5 + 201 =
        // 301.5 game seconds over 0.5 s is 603, and over 0.25 s it is 1206.
        var lines = SimReport.Summary(merged).Split('\n');
        Assert.Contains("sim speed: 603.0 x real time", lines);
        Assert.Contains("throughput: 1206.0 x real time", lines);
    }

    /// <summary>
    /// The cases sit on both sides of each border, and index 40 shows that waves past the end stay
    /// in world 4.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(2, 1)]
    [InlineData(3, 2)]
    [InlineData(8, 2)]
    [InlineData(9, 3)]
    [InlineData(18, 3)]
    [InlineData(19, 4)]
    [InlineData(28, 4)]
    [InlineData(40, 4)]
    public void Waves_fall_into_the_worlds_the_progress_display_counts(int wave, int world) =>
        Assert.Equal(world, WorldTable.Default.WorldOf(wave));

    [Fact]
    public void Each_wave_is_shown_as_the_windows_flag_and_plaque_show_it()
    {
        var layout = WorldLayout.Default;
        // The index counts from 0 and the display from 1. World 3 starts at index 9, so index 17
        // is its wave 17 - 9 + 1 = 9 of 10.
        Assert.Equal("Wave 18, World 3 Wave 9/10", layout.Shown(17));
        Assert.Equal("3 9/10", layout.Plaque(17));
        for (int i = 0; i < layout.waveCount; i++)
        {
            // The plaque counts won waves from world 1 wave 1, on its own: the same place, counted its way.
            var (world, wave) = WorldTable.Default.PlaceAfter(i);
            Assert.Equal($"{world} {wave}/{WorldTable.Default.WavesIn(world)}", layout.Plaque(i));
        }
        Assert.Equal((9, 18, 10), (layout.First(3), layout.Last(3), layout.WavesIn(3)));
        Assert.True(layout.IsBoss(18) && !layout.IsBoss(17));
    }

    // Wilson's interval at the edges and the middle, and Newcombe's worked example of a difference (56/70 against 48/80).
    [Theory]
    [InlineData(0, 10, 0.0, 0.0, 0.2775)]
    [InlineData(10, 10, 1.0, 0.7225, 1.0)]
    [InlineData(5, 10, 0.5, 0.2366, 0.7634)]
    [InlineData(56, 70, 0.8, 0.6918, 0.877)]
    public void A_share_has_its_wilson_interval(int k, int n, double value, double low, double high)
    {
        // At 0 of 10 and 10 of 10 the interval stops at the end of the scale on one side but still
        // reaches 27.75 points inwards on the other.
        var i = SimInterval.Wilson(k, n);
        Assert.Equal((value, low, high), (Math.Round(i.value, 4), Math.Round(i.low, 4), Math.Round(i.high, 4)));
    }

    [Fact]
    public void A_difference_of_shares_has_newcombes_interval_and_no_tries_know_nothing()
    {
        var d = SimInterval.Difference(SimInterval.Wilson(56, 70), SimInterval.Wilson(48, 80));
        Assert.Equal((0.2, 0.0524, 0.3339), (Math.Round(d.value, 4), Math.Round(d.low, 4), Math.Round(d.high, 4)));
        Assert.True(d.excludesZero);
        // A gap of 10 points over ten tries each is too little to rule out no difference.
        Assert.False(SimInterval.Difference(SimInterval.Wilson(5, 10), SimInterval.Wilson(4, 10)).excludesZero);
        Assert.False(SimInterval.Wilson(0, 0).known);
        // A side with no tries must never look like a proven difference.
        Assert.False(SimInterval.Difference(SimInterval.Wilson(0, 0), SimInterval.Wilson(4, 10)).excludesZero);
    }

    [Fact]
    public void A_rate_summed_run_by_run_has_the_ratio_estimators_interval_over_runs()
    {
        // Each call adds one run, first its amount and then its tries. The runs are kept apart in
        // the spread, not just in the two sums.
        var r = new SimRatio();
        r.Add(2, 1);
        r.Add(4, 2);
        r.Add(9, 3);
        var i = r.interval;
        // 15 over 6 tries; the runs' residuals from 2.5 a try are -0.5, -1 and 1.5.
        Assert.Equal(2.5, i.value, 9);
        // The squared residuals 0.25, 1 and 2.25 sum to 3.5. The factor 3 / 2 is runs over runs
        // less one, and the root is divided by the 6 tries.
        Assert.Equal(SimInterval.Z * Math.Sqrt(3.5 * 3 / 2) / 6, i.halfWidth, 9);
        var merged = new SimRatio();
        merged.Merge(SimRatio.FromArray(r.ToArray()));
        // Exact equality shows that the array carries all the interval needs, not just amount and
        // tries.
        Assert.Equal(i, merged.interval);
        Assert.False(new SimRatio().interval.known);
    }

    [Fact]
    public void A_mean_of_shares_adds_each_shares_doubt_even_at_100_percent()
    {
        var a = SimInterval.Wilson(10, 10);
        var b = SimInterval.Wilson(5, 10);
        // The share with no tries is skipped, so the mean is (1 + 0.5) / 2 and the margin is
        // divided by 2, not 3.
        var m = SimInterval.MeanOfShares([a, b, SimInterval.Wilson(0, 0)]);
        // 100% has its doubt below only: the whole of it counts.
        double sa = (1 - a.low) / SimInterval.Z, sb = (b.high - b.low) / (2 * SimInterval.Z);
        Assert.Equal(0.75, m.value, 9);
        // The margins 0.2775 and 0.2634 combine as the root of their squares, about 0.383, and
        // half of that is about 0.191.
        Assert.Equal(SimInterval.Z * Math.Sqrt(sa * sa + sb * sb) / 2, m.high - m.value, 9);
    }

    [Fact]
    public void A_mean_has_its_margin_from_the_sum_and_the_squares()
    {
        // 4, 6 and 8: mean 6, standard deviation 2.
        var i = SimInterval.Mean(3, 18, 16 + 36 + 64);
        // The arguments are count, sum and sum of squares. The variance is (116 - 3 * 36) / 2 = 4,
        // hence the deviation of 2.
        Assert.Equal(6, i.value, 9);
        Assert.Equal(SimInterval.Z * 2 / Math.Sqrt(3), i.halfWidth, 9);
        // One value has a mean but no spread to judge it by, so the margin is a question mark;
        // with no values only a dash is left.
        Assert.Equal("6.0±?", SimFormat.Mean(SimInterval.Mean(1, 6, 36)));
        // One decimal would round 99.97 up to 100.0 and hide the doubt, so a range this close to
        // the end gets two.
        Assert.Equal("[99.97, 100.00]", SimFormat.PercentRange(SimInterval.Wilson(11_300, 11_300)));
        Assert.Equal("[93.5, 96.2]", SimFormat.PercentRange(SimInterval.Wilson(950, 1000)));
        Assert.Equal("-", SimFormat.Mean(SimInterval.Mean(0, 0, 0)));
    }

    /// <summary>
    /// Valid JSON with fields missing fails in the same way as text that is not JSON, so a caller
    /// has one exception type to catch.
    /// </summary>
    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("{\"won\": 1}")]
    public void An_unreadable_result_is_a_format_error(string json) =>
        Assert.Throws<FormatException>(() => SimResult.FromJson(json));
}
