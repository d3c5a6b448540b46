namespace Deckmarch.Game.Tests;

/// <summary>A table depends on the seed, the waves and the content alone: any number of jobs counts the same.</summary>
public class SimJobsTests
{
    // The table, the counted summary lines (not those that measure the machine) and the notes.
    private static string Counted(SimResult r) =>
        SimReport.Table(r)
        + string.Join("\n", SimReport.Summary(r).Split('\n').Take(5))
        + $"\nruns {r.runs}, cleared {r.runsCleared}\n"
        + string.Join("\n", r.messages);

    [Theory]
    [InlineData(SimPolicy.Smart, 30)]
    [InlineData(SimPolicy.Careless, 50)]
    [InlineData(SimPolicy.Random, 8)]
    public void One_two_or_four_jobs_give_the_same_table_line_for_line(SimPolicy policy, int waves)
    {
        var options = new SimOptions { waves = waves, policy = policy, seed = 8 };
        var alone = Counted(SimRunner.Run(options, 1));
        Assert.Contains($"waves won: ", alone);
        foreach (int jobs in (int[])[2, 4])
            Assert.Equal(alone, Counted(SimRunner.Run(options, jobs)));
    }

    [Fact]
    public void Stuck_moments_count_the_same_whatever_the_jobs_and_each_run_names_its_own_files()
    {
        using var dir = new TempFolder("deckmarch-jobs-stuck");
        var content = SoakTests.EndlessContent(dir);
        var stuck = dir.File("stuck");
        var options = new SimOptions { waves = 7, policy = SimPolicy.Smart, seed = 4, contentDirectory = content, stuckDirectory = stuck, maxTurns = 3 };
        var alone = SimRunner.Run(options, 1);
        Assert.Equal(7, alone.stuck);
        var files = Directory.GetFiles(stuck).Select(Path.GetFileName).Order().ToArray();
        Assert.Equal(Enumerable.Range(1, 7).SelectMany(r => new[] { $"stuck-smart-seed4-{r}.json", $"stuck-smart-seed4-{r}.script" }).Order(), files);

        foreach (int jobs in (int[])[2, 4])
        {
            Directory.Delete(stuck, true);
            Assert.Equal(Counted(alone), Counted(SimRunner.Run(options, jobs)));
            // Runs past the last wave, played while the runs before them were not yet known, may leave theirs too.
            Assert.Subset(Directory.GetFiles(stuck).Select(Path.GetFileName).ToHashSet(), files.ToHashSet());
        }
    }

    private static SimResult RunOf(int won, int lost, string note)
    {
        var r = new SimResult { runs = 1, won = won, lost = lost };
        r.Note(note);
        return r;
    }

    [Fact]
    public void Runs_come_back_in_any_order_and_are_added_in_run_order()
    {
        var set = new SimRunSet(10);
        Assert.Equal([1, 2, 3], new[] { set.Take(), set.Take(), set.Take() });
        set.Finish(3, RunOf(2, 1, "third"), 30, endsAtDecision: false);
        set.Finish(2, RunOf(3, 1, "second"), 20, endsAtDecision: false);
        Assert.Equal(0, set.Total().runs);

        set.Finish(1, RunOf(1, 1, "first"), 10, endsAtDecision: false);
        var total = set.Total();
        Assert.Equal(["first", "second", "third"], total.messages);
        Assert.Equal((3, 9), (total.runs, total.decided));
        Assert.Equal(60 * (double)SimRunner.FrameTime, total.gameSeconds);
    }

    [Fact]
    public void Once_the_runs_taken_have_decided_every_wave_no_further_run_is_given()
    {
        var set = new SimRunSet(10);
        Assert.Equal(1, set.Take());
        Assert.Equal(2, set.Take());
        Assert.False(set.Decided(2, 4));
        Assert.False(set.Decided(1, 5));
        Assert.Equal(3, set.Take());
        Assert.False(set.Decided(1, 6));
        Assert.True(set.Decided(2, 4), "runs 1 and 2 have decided the ten waves");
        Assert.True(set.Decided(3, 1), "a run past the last wave plays on for nothing");
        Assert.Null(set.Take());
    }

    // Run 1 decides 6 of the set's 10 waves, so run 2's share is 4.
    [Theory]
    [InlineData(4, true, 10, null)]   // stopped in the frame of its fourth wave: counted as it stands
    [InlineData(4, false, 6, 4)]      // came to its own end after its fourth wave: its last frames lie past the set's end
    [InlineData(6, true, 6, 4)]       // stopped at its sixth, the runs before it not yet known
    [InlineData(3, false, 9, null)]   // short of its share: a third run is needed
    public void The_run_that_reaches_the_last_wave_counts_only_if_it_stopped_there(int decided, bool stopped, int counted, int? replayed)
    {
        var set = new SimRunSet(10);
        set.Take();
        set.Take();
        set.Finish(1, RunOf(5, 1, "first"), 100, endsAtDecision: false);
        set.Finish(2, RunOf(decided - 1, 1, "second"), 50, endsAtDecision: stopped);

        Assert.Equal(counted, set.Total().decided);
        Assert.Equal(replayed, set.replay?.waves);
        if (replayed != null) Assert.Equal(2, set.replay!.Value.run);
    }
}
