using Deckmarch.Game.Heroes;

namespace Deckmarch.Game.Sim;

/// <summary>
/// A sim's numbers worked out once, for the text, the report, the plot, the CSV and the JSON alike: per
/// variant its waves, worlds, heroes, enemies and targets, each rate with its 95% interval and, past the
/// base, its difference from the base.
/// </summary>
public sealed class SimAnalysis
{
    /// <summary>Runs listed per wave where runs ended, unless asked otherwise.</summary>
    public const int DefaultListed = 3;

    /// <summary>The --speed of the commands that show a run: quick to watch, the same steps as at 1×.</summary>
    public const int WatchSpeed = 4;

    public required SimSetup setup { get; init; }
    public required WorldLayout layout { get; init; }
    public SimTargets? targets { get; init; }
    public string? targetsPath { get; init; }
    public required IReadOnlyList<SimVariantAnalysis> variants { get; init; }

    /// <summary>All the variants added up: the nine lines scripts read.</summary>
    public required SimResult total { get; init; }

    public SimVariantAnalysis baseVariant => variants[0];
    public int firstWorld => layout.WorldOf(setup.startWave ?? 0);

    /// <summary>The last world a run can reach: the last wave's, or the world of --last-wave.</summary>
    public int lastWorld => setup.lastWave is { } l ? layout.WorldOf(l) : layout.worlds;

    public static SimAnalysis Build(SimSetup setup, WorldLayout layout, IReadOnlyList<(SimVariant variant, string fingerprint, SimResult result)> played,
        SimTargets? targets = null, string? targetsPath = null, int listed = DefaultListed)
    {
        var list = new List<SimVariantAnalysis>();
        foreach (var (variant, fingerprint, result) in played)
            list.Add(Analyse(setup, layout, list.Count, variant, fingerprint, result, list.Count > 0 ? list[0] : null, targets, listed));
        var total = list[0].result;
        if (list.Count > 1)
        {
            total = new SimResult();
            foreach (var v in list) total.Merge(v.result);
            // The variants play one after another: the run's own time is theirs added up.
            total.elapsedSeconds = list.Sum(v => v.result.elapsedSeconds);
        }
        return new SimAnalysis { setup = setup, layout = layout, targets = targets, targetsPath = targetsPath, variants = list, total = total };
    }

    private static SimVariantAnalysis Analyse(SimSetup setup, WorldLayout layout, int index, SimVariant variant, string fingerprint, SimResult r,
        SimVariantAnalysis? baseline, SimTargets? targets, int listed)
    {
        int count = Math.Max(layout.waveCount, r.waves.Count);
        var waves = new List<SimWaveRow>();
        for (int i = 0; i < count; i++)
        {
            var w = i < r.waves.Count ? r.waves[i] : new SimWaveStats();
            int world = layout.WorldOf(i);
            var win = w.winInterval;
            var baseRow = baseline != null && i < baseline.waves.Count ? baseline.waves[i] : null;
            waves.Add(new SimWaveRow
            {
                wave = i, boss = layout.IsBoss(i), world = world, worldWave = layout.WaveInWorld(i), wavesInWorld = layout.WavesIn(world),
                tries = w.tries, wins = w.wins, losses = w.losses,
                win = win, turns = w.turnsInterval, healthLeft = w.healthLeftInterval,
                vsBase = baseRow != null && w.tries > 0 && baseRow.tries > 0 ? SimInterval.Difference(win, baseRow.win) : null,
            });
        }

        var worlds = new List<SimWorldRow>();
        long lostSoFar = 0;
        for (int world = 1; world <= layout.worlds; world++)
        {
            int first = layout.First(world), last = Math.Min(Math.Min(layout.Last(world), count - 1), setup.lastWave ?? int.MaxValue);
            var rows = waves.Where(x => x.wave >= first && x.wave <= last).ToList();
            int survivors = rows.Count > 0 ? rows[^1].wins : 0;
            int lost = rows.Sum(x => x.losses);
            lostSoFar += lost;
            var meanWin = SimInterval.MeanOfShares(rows.Where(x => x.tries > 0).Select(x => x.win).ToList());
            var survival = SimInterval.Wilson(survivors, survivors + lost);
            var cleared = SimInterval.Wilson(survivors, survivors + lostSoFar);
            var b = baseline?.worlds[world - 1];
            worlds.Add(new SimWorldRow
            {
                world = world, first = first, last = last, meanWin = meanWin, survival = survival, survivors = survivors, entered = survivors + lost,
                cleared = cleared, clearedOf = (int)(survivors + lostSoFar),
                meanWinVsBase = b == null ? null : MeanDifference(meanWin, b.meanWin),
                survivalVsBase = b == null ? null : SimInterval.Difference(survival, b.survival),
                clearedVsBase = b == null ? null : SimInterval.Difference(cleared, b.cleared),
            });
        }

        var heroes = new List<SimHeroRow>();
        for (int h = 0; h < r.heroes.Length; h++)
        {
            var s = r.heroes[h];
            heroes.Add(new SimHeroRow
            {
                hero = ((HeroType)h).ToString(),
                dealt = s.dealt.interval, taken = s.taken.interval, armour = s.armour.interval,
                damageCards = s.damageCards.interval, armorCards = s.armorCards.interval, healthCards = s.healthCards.interval,
                shared = s.shared.interval,
                fell = SimInterval.Wilson(s.deaths, r.runsEnded), deaths = s.deaths,
                fellFirst = SimInterval.Wilson(s.fellFirst, r.wavesLostByFall), firstFalls = s.fellFirst,
            });
        }
        var enemies = r.enemies.Select(e => new SimEnemyRow
        {
            kind = e.Key, met = e.Value.met,
            dealt = e.Value.dealt.interval, killingBlows = e.Value.killingBlows.interval, killed = e.Value.deaths.interval,
            totalDealt = (long)e.Value.dealt.amount, totalKillingBlows = (long)e.Value.killingBlows.amount, deaths = (long)e.Value.deaths.amount,
        }).ToList();

        var verdicts = new List<SimVerdict>();
        if (targets != null)
        {
            // Only what the runs can reach is judged: no world before the start or past the last wave.
            int from = layout.WorldOf(setup.startWave ?? 0), to = setup.lastWave is { } end ? layout.WorldOf(end) : layout.worlds;
            foreach (var (world, range) in targets.worlds.OrderBy(t => t.Key))
            {
                if (world < from || world > to) continue;
                var shares = waves.Where(x => x.world == world && x.tries > 0 && !(x.boss && targets.bosses != null)).Select(x => x.win).ToList();
                verdicts.Add(new SimVerdict { target = $"world {world}", world = world, low = range.low, high = range.high, measured = SimInterval.MeanOfShares(shares) });
            }
            if (targets.bosses is { } bosses)
                foreach (var boss in layout.bossWaves.Where(bw => bw < count && bw >= (setup.startWave ?? 0) && bw <= (setup.lastWave ?? int.MaxValue)))
                    verdicts.Add(new SimVerdict { target = $"boss {boss}", wave = boss, world = layout.WorldOf(boss), low = bosses.low, high = bosses.high, measured = waves[boss].win });
        }

        // With --last-wave the game ends in its world: the runs that got past it "cleared the game".
        var final = worlds[(setup.lastWave is { } lw ? layout.WorldOf(lw) : layout.worlds) - 1];
        return new SimVariantAnalysis
        {
            index = index, variant = variant, fingerprint = fingerprint, result = r,
            cleared = final.cleared, clearedOf = final.clearedOf, clearedVsBase = final.clearedVsBase,
            waves = waves, worlds = worlds, heroes = heroes, enemies = enemies, verdicts = verdicts,
            listed = Listed(setup, variant, r, listed),
            stoppedEarly = setup.precision != null && r.decided < setup.waves,
            widest = SimPrecision.Widest(worlds, SimPrecision.Watched(layout, setup.startWave ?? 0, setup.precisionWorlds, setup.lastWave)),
        };
    }

    private static SimInterval MeanDifference(SimInterval a, SimInterval b)
    {
        if (!a.known || !b.known) return new SimInterval(double.NaN, -1, 1);
        double d = a.value - b.value;
        double half = Math.Sqrt(a.halfWidth * a.halfWidth + b.halfWidth * b.halfWidth);
        return new SimInterval(d, d - half, d + half);
    }

    // A few runs per wave where runs ended, in the order they were played, and a few that cleared the game.
    private static List<SimListedRun> Listed(SimSetup setup, SimVariant variant, SimResult r, int perWave)
    {
        var picked = r.runLog.Where(run => run.end != SimRunEnd.Unfinished && run.lastWave >= 0)
            .GroupBy(run => (cleared: run.end == SimRunEnd.Cleared, run.lastWave))
            .OrderBy(g => g.Key.cleared).ThenBy(g => g.Key.lastWave)
            .SelectMany(g => g.Take(perWave));
        return picked.Select(run => new SimListedRun(run, WatchCommand(setup, variant, run), PlayCommand(setup, variant, run))).ToList();
    }

    /// <summary>The window with the run's own bot on the run's seed and start: it plays the run again move for move.</summary>
    public static string? WatchCommand(SimSetup setup, SimVariant variant, SimRun run) =>
        setup.policy == SimPolicy.Random ? null
        : Command(setup, variant, run.seed, run.startWave, $" --autoplay {setup.policyName} --speed {WatchSpeed}");

    /// <summary>The window with a fresh party at the wave where the run ended, on its seed, to play by hand.</summary>
    public static string PlayCommand(SimSetup setup, SimVariant variant, SimRun run) =>
        Command(setup, variant, run.seed, Math.Max(run.lastWave, 0), "");

    private static string Command(SimSetup setup, SimVariant variant, int seed, int wave, string extra)
    {
        var c = $"{setup.executable} --seed {seed} --start-wave {wave}{extra} --content {Quote(setup.contentFolder)}";
        return variant.changes.Count == 0 ? c : c + " --vary " + Quote(variant.argument);
    }

    /// <summary>A word as a POSIX shell reads it back: as it is when plain, else in single quotes.</summary>
    public static string Quote(string word) =>
        word.Length > 0 && word.All(c => char.IsAsciiLetterOrDigit(c) || "-_./=:,+@%".Contains(c)) ? word : "'" + word.Replace("'", "'\\''") + "'";
}
