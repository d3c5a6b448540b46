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
        var h = new AllocationHistogram();
        foreach (var f in frames) h.Add(f);
        Assert.Equal(median, h.median);
        Assert.Equal(frames.Average(), h.mean, 6);
    }

    private static SimResult Sample(int seed)
    {
        var r = new SimResult { won = 10 + seed, lost = 3, stuck = seed, errors = 1, runs = 4, runsCleared = 1, gameSeconds = 100.5 * seed, wallSeconds = 0.25, elapsedSeconds = 0.25, gen0 = 2, gen1 = 1, gen2 = 0 };
        r.Wave(0).tries = 4; r.Wave(0).wins = 3; r.Wave(0).losses = 1; r.Wave(0).turns = 9; r.Wave(0).healthLeft = 2.25;
        r.Wave(2).tries = 1; r.Wave(2).losses = 1; r.Wave(2).turns = 5;
        r.Note("stuck at 5 s, seed " + seed);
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
        Assert.Equal(23 + 6, viaJson.decided);
    }

    [Fact]
    public void The_summary_is_exactly_the_nine_lines_scripts_read()
    {
        var lines = SimReport.Summary(Sample(1)).Split('\n', StringSplitOptions.RemoveEmptyEntries);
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

        var lines = SimReport.Summary(merged).Split('\n');
        Assert.Contains("sim speed: 603.0 x real time", lines);
        Assert.Contains("throughput: 1206.0 x real time", lines);
    }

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

    [Theory]
    [InlineData("{}")]
    [InlineData("not json")]
    [InlineData("{\"won\": 1}")]
    public void An_unreadable_result_is_a_format_error(string json) =>
        Assert.Throws<FormatException>(() => SimResult.FromJson(json));
}
