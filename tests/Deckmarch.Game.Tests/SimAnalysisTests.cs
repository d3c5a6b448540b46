/*
 * Checks SimAnalysis, which turns played results into survival, win rates, comparisons and
 * verdicts, and the reports written from it. Some tests build results by hand with Result and pass
 * them through Analyse, so each expected share can be worked out on paper; others play real sims
 * with SimRunner. The base variant goes first in the played list, and the tests read it as index 0
 * and the changed one as index 1. Waves are zero-based indices: the worlds start at 0, 3, 9 and
 * 19.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace Deckmarch.Game.Tests;

/// <summary>The sim's numbers worked out once, and the text, CSV and JSON that show them.</summary>
public sealed class SimAnalysisTests
{
    private static readonly SimVariant Base = new() { label = SimVariant.BaseLabel };

    // Tries and wins per wave; a run tries each wave once, so each wave's losses are runs that ended there.
    private static SimResult Result(params (int wave, int tries, int wins)[] waves)
    {
        // Callers name only the waves they need. The totals are summed from the same tuples, so
        // won and lost agree with the wave entries.
        var r = new SimResult();
        foreach (var (wave, tries, wins) in waves)
        {
            // The entry is filled in place, so Wave has to hand back the stored one.
            var w = r.Wave(wave);
            (w.tries, w.wins, w.losses) = (tries, wins, tries - wins);
            r.won += wins;
            r.lost += tries - wins;
        }
        return r;
    }

    private static SimAnalysis Analyse(SimResult r, SimSetup? setup = null, SimTargets? targets = null, SimResult? variant = null)
    {
        // Order matters: the base must be first, since the variant is compared against it. The
        // strings stand in the place of the content fingerprints.
        var played = new List<(SimVariant, string, SimResult)> { (Base, "f0", r) };
        if (variant != null) played.Add((new SimVariant { label = "v" }, "f1", variant));
        return SimAnalysis.Build(setup ?? new SimSetup { waves = 100 }, WorldLayout.Default, played, targets);
    }

    [Fact]
    public void A_worlds_survival_counts_the_runs_that_played_in_it_and_its_clear_rate_all_runs_decided_before_its_end()
    {
        // 100 runs: 10 lost in world 1, 18 in world 2 (of 90), 36 of 72 in world 3; world 4 is never finished.
        var r = Result((0, 100, 95), (1, 95, 92), (2, 92, 90), (3, 90, 85), (8, 85, 72), (9, 72, 60), (18, 60, 36), (19, 36, 30));
        // World 1 ends at index 2, whose 90 wins are its survivors out of the 100 tries at index
        // 0. Those 90 enter world 2 at index 3, and 72 of them win index 8.
        var worlds = Analyse(r).baseVariant.worlds;

        Assert.Equal((90, 100), (worlds[0].survivors, worlds[0].entered));
        Assert.Equal(SimInterval.Wilson(90, 100), worlds[0].survival);
        Assert.Equal((72, 90), (worlds[1].survivors, worlds[1].entered));
        Assert.Equal(SimInterval.Wilson(36, 72), worlds[2].survival);
        // Survival divides by the runs that entered world 3, 36 of 72 or 50%. The clear rate
        // divides the same 36 by all 100 runs, 64 of which were lost by the end of that world, so
        // it is 36%.
        Assert.Equal(SimInterval.Wilson(36, 100), worlds[2].cleared);
        // World 4's last wave was never tried: no run is known to have cleared it, 6 lost in it.
        Assert.Equal((0, 6), (worlds[3].survivors, worlds[3].entered));
        // A world's mean is over the waves it tried, each with its own doubt.
        Assert.Equal((0.95 + 92.0 / 95 + 90.0 / 92) / 3, worlds[0].meanWin.value, 9);
        // World 2 spans indices 3 to 8, but only 3 and 8 have tries here; the four between them
        // add neither a share nor doubt.
        Assert.Equal(SimInterval.MeanOfShares([SimInterval.Wilson(85, 90), SimInterval.Wilson(72, 85)]), worlds[1].meanWin);
    }

    [Fact]
    public void A_variant_is_told_from_the_base_only_where_its_interval_leaves_out_zero()
    {
        // Wave 0 goes from 90% to 95%, a gap wide enough for 1000 tries to show. Wave 1 goes from
        // 97.8% (880 of 900) to 98.0% (931 of 950), which is too close to tell apart.
        var baseline = Result((0, 1000, 900), (1, 900, 880));
        var variant = Result((0, 1000, 950), (1, 950, 931));
        var v = Analyse(baseline, variant: variant).variants[1];

        Assert.Equal(SimInterval.Difference(SimInterval.Wilson(950, 1000), SimInterval.Wilson(900, 1000)), v.waves[0].vsBase);
        Assert.True(v.waves[0].vsBase!.Value.excludesZero);
        Assert.False(v.waves[1].vsBase!.Value.excludesZero);
        // The bounds are signed percentage points, and the trailing mark appears only when the
        // interval leaves out zero.
        Assert.Equal("[+2.7, +7.3] !", SimFormat.PointsRange(v.waves[0].vsBase));
        Assert.DoesNotContain("!", SimFormat.PointsRange(v.waves[1].vsBase));
        // The base has nothing to be compared with, so its comparison is null and not a zero
        // difference.
        Assert.Null(Analyse(baseline).baseVariant.waves[0].vsBase);
    }

    // A range and a measured share: pass inside, fail outside, unclear across an end.
    [Theory]
    [InlineData(80, 100, 950, 1000, "pass")]
    [InlineData(97, 100, 950, 1000, "fail")]
    [InlineData(94, 100, 950, 1000, "unclear")]
    [InlineData(95.5, 100, 950, 1000, "unclear")]
    [InlineData(60, 95, 950, 1000, "unclear")]
    [InlineData(60, 93, 950, 1000, "fail")]
    [InlineData(60, 95, 0, 0, "unclear")]
    public void A_target_passes_only_when_its_whole_interval_lies_in_the_range(double low, double high, int wins, int tries, string outcome) =>
        Assert.Equal(outcome, new SimVerdict { target = "t", low = low, high = high, measured = SimInterval.Wilson(wins, tries) }.outcome);

    [Fact]
    public void Targets_are_judged_on_a_worlds_mean_bosses_aside_and_on_each_boss()
    {
        // The one boss range is applied to each boss, while a world's range is looked up by its
        // number, counted from 1.
        var targets = new SimTargets { bosses = (60, 95) };
        targets.worlds[1] = (97, 100);
        // Index 2 is world 1's boss. Its 70.4% (700 of 995) would pull the world's mean down to
        // about 90%, below the target of 97, if it were not left out.
        var r = Result((0, 1000, 1000), (1, 1000, 995), (2, 995, 700));
        var verdicts = Analyse(r, targets: targets).baseVariant.verdicts;

        // Worlds are named by number but bosses by wave index. Worlds 2 to 4 have no target yet,
        // so they get no verdict.
        Assert.Equal(["world 1", "boss 2", "boss 8", "boss 18", "boss 27"], verdicts.Select(v => v.target));
        Assert.Equal(SimInterval.MeanOfShares([SimInterval.Wilson(1000, 1000), SimInterval.Wilson(995, 1000)]), verdicts[0].measured);
        Assert.Equal("pass", verdicts[0].outcome);
        Assert.Equal(SimInterval.Wilson(700, 995), verdicts[1].measured);
        Assert.Equal("pass", verdicts[1].outcome);
        // Boss 8 was never tried in this result: no tries means unclear, not fail.
        Assert.Equal("unclear", verdicts[2].outcome);
        // Runs from wave 3 to wave 8 reach neither world 1 nor the bosses past world 2.
        targets.worlds[2] = (90, 100);
        // Only the choice of targets is checked here, as the result holds no tries for waves 3 to
        // 8.
        var some = Analyse(r, new SimSetup { waves = 100, startWave = 3, lastWave = 8 }, targets).baseVariant.verdicts;
        Assert.Equal(["world 2", "boss 8"], some.Select(v => v.target));
    }

    /// <summary>
    /// Plays the shipped content and one variant with the archer's base damage set to 16, both with
    /// seed 2 and 40 waves. Each run gets its own variant's texts, and the fingerprint is taken
    /// from those same texts, so it names the content that was really played.
    /// </summary>
    private static SimAnalysis Played()
    {
        var dir = GameContent.DefaultDirectory();
        var variants = SimVariant.Build(dir, ["enemies.json:kinds.SkeletonArcher.baseDMGEnemy=16"]);
        var played = variants.Select(v => (v, ContentHash.Of(dir, v.texts), SimRunner.Run(new SimOptions { waves = 40, seed = 2, contentTexts = v.texts }))).ToList();
        return SimAnalysis.Build(new SimSetup { waves = 40, seed = 2, contentFolder = dir }, WorldLayout.Default, played);
    }

    [Fact]
    public void The_text_the_csv_and_the_json_say_the_same_numbers()
    {
        // One analysis feeds all three writers, so any disagreement below comes from the writing
        // and not from a second run.
        var a = Played();
        var text = SimReport.Text(a);
        var csv = SimCsv.Write(a).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var json = JsonNode.Parse(SimJson.Write(a))!;

        Assert.Equal(string.Join(',', SimCsv.Columns), csv[0]);
        // Each of the two variants has a row for each of the 29 waves, reached or not; the header
        // is taken off. The row arithmetic below depends on this.
        Assert.Equal(2 * 29, csv.Length - 1);
        Assert.StartsWith($"content: {a.setup.contentFolder}, fingerprint {a.baseVariant.fingerprint}", text);
        var inv = CultureInfo.InvariantCulture;
        int checkedRows = 0;
        string? label = null;
        // Kept from one match to the next, because only the first line of a wave carries its
        // index.
        int wave = -1;
        // The vary table: a wave's first line names it, the lines under it are its other variants.
        foreach (Match m in Regex.Matches(text, @"^\s*(\d+)?\*?\s+(?:\d+\s+\d \d+/\d+\s+)?(base|SkeletonArcher\.baseDMGEnemy=16)\s+(\d+)\s+(\d+\.\d)\s+\[(\d+\.\d), (\d+\.\d)\]", RegexOptions.Multiline))
        {
            if (m.Groups[1].Success) wave = int.Parse(m.Groups[1].Value);
            label = m.Groups[2].Value;
            int v = label == "base" ? 0 : 1;
            // Row 0 is the header, rows 1 to 29 are the base and 30 to 58 the variant. Wave 5 of
            // the variant is at 1 + 29 + 5 = 35.
            var row = csv[1 + v * 29 + wave].Split(',');
            Assert.Equal([label, wave.ToString(inv), m.Groups[3].Value], new[] { row[0], row[1], row[5] });
            // The CSV keeps more digits: it rounds to the text's.
            for (int g = 4; g <= 6; g++)
                Assert.Equal(double.Parse(m.Groups[g].Value, inv), double.Parse(row[7 + g - 4], inv), 0.051);
            var j = json["variants"]![v]!["waves"]![wave]!;
            Assert.Equal(int.Parse(m.Groups[3].Value), j["tries"]!.GetValue<int>());
            // Shares are in percent here, as in the text. Rounding to one decimal moves a number
            // by up to 0.05, and the last 0.001 leaves room for floating point.
            Assert.Equal(double.Parse(m.Groups[4].Value, inv), j["win"]!["value"]!.GetValue<double>(), 0.051);
            Assert.Equal(double.Parse(m.Groups[5].Value, inv), j["win"]!["low"]!.GetValue<double>(), 0.051);
            checkedRows++;
        }
        // If the table's layout stopped fitting the pattern, the loop would match nothing and
        // pass, so a least number of rows is asked for.
        Assert.True(checkedRows >= 10, text);
        Assert.Equal(a.variants.Select(v => v.label), json["variants"]!.AsArray().Select(v => v!["label"]!.GetValue<string>()));
        Assert.Equal(a.variants[1].fingerprint, json["variants"]![1]!["fingerprint"]!.GetValue<string>());
        // The change keeps the value it replaced, 12, beside the new 16.
        Assert.Equal(12, json["variants"]![1]!["changes"]![0]!["shipped"]!.GetValue<double>());
        Assert.Equal("deckmarch-sim/1", json["schema"]!.GetValue<string>());
        // No worlds were picked in the setup, and the JSON then lists all four.
        Assert.Equal([1, 2, 3, 4], json["parameters"]!["precisionWorlds"]!.AsArray().Select(n => n!.GetValue<int>()));
        Assert.Equal(40, json["parameters"]!["waves"]!.GetValue<int>());
        // Each hero's block in the text is the JSON's.
        var mage = json["variants"]![0]!["heroes"]![2]!;
        Assert.Equal("Mage", mage["hero"]!.GetValue<string>());
        Assert.Contains(SimFormat.Mean(a.baseVariant.heroes[2].dealt), Regex.Match(text, @"^\s+Mage\s+base\s.*$", RegexOptions.Multiline).Value);
        // The JSON holds the unrounded mean, so the tolerance is far smaller than for the text.
        Assert.Equal(a.baseVariant.heroes[2].dealt.value, mage["perTry"]!["dealt"]!["mean"]!.GetValue<double>(), 0.0001);
    }

    [Fact]
    public void Precision_stops_a_sim_once_every_worlds_survival_is_that_sure_and_says_so()
    {
        var layout = WorldLayout.Default;
        var loose = new SimPrecision(layout, 49, startWave: 0);
        // The same object hears each decided wave and answers whether to stop, so the sim ends as
        // soon as the last world is sure enough.
        var r = SimRunner.Run(new SimOptions { waves = 400, seed = 3, waveDecided = loose.Decided, stop = () => loose.reached });
        Assert.True(loose.reached);
        // The upper bound of 399 proves it stopped short of the 400 waves allowed.
        Assert.InRange(r.decided, 1, 399);

        var setup = new SimSetup { waves = 400, precision = 49 };
        var a = SimAnalysis.Build(setup, layout, [(Base, "f", r)]);
        Assert.True(a.baseVariant.stoppedEarly);
        Assert.All(a.baseVariant.worlds, w => Assert.True(SimPrecision.HalfWidth(w.survival) <= 49, $"world {w.world}"));
        Assert.StartsWith($"precision: stopped after {r.decided} waves, every world's survival within ±49 points", SimReport.Precision(a, a.baseVariant));

        // Unmet, it plays every wave and names the least sure world.
        var strict = new SimPrecision(layout, 0.5, startWave: 0);
        var all = SimRunner.Run(new SimOptions { waves = 30, seed = 3, waveDecided = strict.Decided, stop = () => strict.reached });
        Assert.Equal(30, all.decided);
        var b = SimAnalysis.Build(setup with { waves = 30, precision = 0.5 }, layout, [(Base, "f", all)]);
        Assert.False(b.baseVariant.stoppedEarly);
        Assert.Matches(@"^precision: played all 30 waves before every world's survival was within ±0.5 points \(the widest: world \d", SimReport.Precision(b, b.baseVariant));
    }

    [Fact]
    public void Precision_leaves_out_the_worlds_before_the_start_and_waits_for_every_world_after_it()
    {
        // World 4 starts at index 19 and ends at 28. The 200 wins at 28 count as survivals and the
        // 200 losses at 20 as deaths, so survival is 50% of 400, within about 5 points. Worlds 1
        // to 3 have no results and must not hold it back.
        var p = new SimPrecision(WorldLayout.Default, 10, startWave: 19);
        for (int i = 0; i < 200; i++) p.Decided(28, won: true);
        for (int i = 0; i < 200; i++) p.Decided(20, won: false);
        Assert.True(p.reached);
        // From index 9 world 3 counts as well, and it has no results, so a sure world 4 is not
        // enough.
        var q = new SimPrecision(WorldLayout.Default, 10, startWave: 9);
        for (int i = 0; i < 200; i++) q.Decided(28, won: true);
        Assert.False(q.reached);
        // Asked for world 3 alone, it waits for world 3 alone.
        var only = new SimPrecision(WorldLayout.Default, 10, startWave: 0, worlds: [3]);
        var every = new SimPrecision(WorldLayout.Default, 10, startWave: 0);
        foreach (var watch in new[] { only, every })
            for (int i = 0; i < 200; i++) watch.Decided(28, won: true);
        // Wins at index 28 belong to world 4 and tell the world 3 watch nothing.
        Assert.False(only.reached);
        foreach (var watch in new[] { only, every })
            for (int i = 0; i < 200; i++) watch.Decided(18, won: true);
        // Index 18 is world 3's last wave, so 200 wins there settle it. The other watch still
        // lacks worlds 1 and 2.
        Assert.True(only.reached);
        Assert.False(every.reached);
        Assert.Equal("world 3's", SimReport.Watched(new SimSetup { precisionWorlds = [3] }));
        // The phrase is a possessive, so a list ending in a number takes a bare apostrophe.
        Assert.Equal("worlds 2, 3 and 4'", SimReport.Watched(new SimSetup { precisionWorlds = [2, 3, 4] }));
    }

    [Fact]
    public void A_last_wave_ends_every_run_there_as_if_the_game_ended_and_its_world_is_judged_to_it()
    {
        // The last wave is an index and is itself played: waves 0 to 3 have tries, and the check
        // skips those four.
        var r = SimRunner.Run(new SimOptions { waves = 30, seed = 2, lastWave = 3 });

        Assert.All(r.waves.Skip(4), w => Assert.Equal(0, w.tries));
        // Also keeps the next check from passing on an empty list.
        Assert.True(r.runsCleared > 3, $"{r.runsCleared} runs won wave 3");
        Assert.All(r.runLog.Where(x => x.end == SimRunEnd.Cleared), x => Assert.Equal(3, x.lastWave));
        var a = SimAnalysis.Build(new SimSetup { waves = 30, lastWave = 3 }, WorldLayout.Default, [(Base, "f", r)]);
        // World 2 ends, for these runs, at index 3: its survival and the clear rate are counted to it.
        Assert.Equal((3, r.waves[3].wins), (a.baseVariant.worlds[1].last, a.baseVariant.worlds[1].survivors));
        // The rate is over runs that were cleared or lost. A run cut off by the 30-wave limit is
        // in neither count.
        Assert.Equal(SimInterval.Wilson(r.runsCleared, r.runsCleared + r.lost), a.baseVariant.cleared);
        Assert.Equal(2, a.lastWorld);
        Assert.Contains($"runs: {r.runs}, won index 3, the last played: {r.runsCleared} of ", SimReport.Text(a));
        // World 3, indices 9 to 18, lies past the last wave and gets no row.
        Assert.DoesNotContain("\n      3   9-18", SimReport.Text(a));
    }
}
