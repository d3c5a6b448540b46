/*
 * Gathers the counters of simulated games, adds several results into one and carries them as JSON
 * text from one process to another. Counting code reaches the right entry through Hero, Enemy and
 * Wave, the last two of which create it on first use, and reports problems through Note. Merge
 * folds a second result into this one, while ToJson and FromJson are a matched pair. Much of the
 * JSON is bare arrays read back by position, so the two must change together, and a new counter
 * needs a place in Merge as well. Nothing here locks, so an instance must not be changed by two
 * threads at once.
 */
using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Sim;

/// <summary>The counts of one or more simulated games; games played in other processes merge in.</summary>
public sealed class SimResult
{
    /// <summary>
    /// The limit holds for merged results too, because Merge adds messages through Note.
    /// </summary>
    public const int MaxMessages = 20;

    /// <summary>
    /// The position is the wave index. Wave fills gaps, so an entry may have no tries.
    /// </summary>
    public readonly List<SimWaveStats> waves = new();
    /// <summary>
    /// Add through Note, which keeps the list within MaxMessages.
    /// </summary>
    public readonly List<string> messages = new();
    /// <summary>
    /// Bytes allocated per frame, held as counts per bucket, so results merge without keeping each
    /// frame's figure.
    /// </summary>
    public readonly AllocationHistogram allocations = new();

    /// <summary>Each hero's counts, in the order of <see cref="Heroes.HeroType"/>: Paladin, Ranger, Mage.</summary>
    public readonly SimHeroStats[] heroes = [new(), new(), new()];

    /// <summary>Each enemy kind's counts, by its name in enemies.json.</summary>
    public readonly SortedDictionary<string, SimEnemyStats> enemies = new(StringComparer.Ordinal);

    /// <summary>Every run, in run order (whichever job played it).</summary>
    public readonly List<SimRun> runLog = new();
    /// <summary>The worlds of the content played, which the tables label the waves by.</summary>
    public WorldTable worlds = WorldTable.Default;

    /// <summary>
    /// won and lost count waves, while the counters that begin with runs count whole runs.
    /// </summary>
    public int won;
    public int lost;
    public int stuck;
    public int errors;
    public int runs;
    public int runsCleared;
    /// <summary>Runs that ended (lost, cleared or stuck), not the ones still under way when the sim stopped.</summary>
    public int runsEnded;
    /// <summary>Waves lost because the whole party fell (not cut short as stuck).</summary>
    public int wavesLostByFall;
    /// <summary>
    /// Time as the simulated game counts it; divided by real seconds it gives the speeds in the
    /// summary.
    /// </summary>
    public double gameSeconds;
    /// <summary>Real seconds the games took, each its own: side by side, they add up past the run's own time.</summary>
    public double wallSeconds;
    /// <summary>Real seconds of the whole run, from its start to its merged result.</summary>
    public double elapsedSeconds;
    /// <summary>
    /// Garbage collections by generation, summed over merged results.
    /// </summary>
    public int gen0;
    public int gen1;
    public int gen2;

    /// <summary>
    /// Stuck waves are not added on top; only won and lost enter the sum.
    /// </summary>
    public int decided => won + lost;

    /// <summary>
    /// Takes 0 to 2, in the order of the heroes array; anything else throws.
    /// </summary>
    public SimHeroStats Hero(int heroType) => heroes[heroType];

    /// <summary>
    /// Creates the entry when the kind is new, so even a mere look through here adds an empty kind
    /// to the result.
    /// </summary>
    public SimEnemyStats Enemy(string kind)
    {
        // The same new object goes into the dictionary and back to the caller, so counts made on
        // it are kept.
        if (!enemies.TryGetValue(kind, out var stats)) enemies[kind] = stats = new SimEnemyStats();
        return stats;
    }

    /// <summary>
    /// Grows the list up to the index: asking an empty result for wave 5 adds six entries, 0 to 5.
    /// </summary>
    public SimWaveStats Wave(int index)
    {
        while (waves.Count <= index) waves.Add(new SimWaveStats());
        return waves[index];
    }

    /// <summary>Keeps the first few problem reports, so a long run's output stays readable.</summary>
    public void Note(string message)
    {
        if (messages.Count < MaxMessages) messages.Add(message);
    }

    /// <summary>
    /// Runs are appended and messages kept in the order of the calls, so the results must be merged
    /// in run order for runLog to be in that order.
    /// </summary>
    public void Merge(SimResult o)
    {
        // Going through Wave lengthens this list when the other result got further.
        for (int i = 0; i < o.waves.Count; i++) Wave(i).Merge(o.waves[i]);
        // Merged results come from the one content: a fresh total takes its worlds from what it merges.
        worlds = o.worlds;
        // With 15 messages here and 10 there, the first 5 of those are kept.
        foreach (var m in o.messages) Note(m);
        allocations.Merge(o.allocations);
        for (int h = 0; h < heroes.Length; h++) heroes[h].Merge(o.heroes[h]);
        foreach (var (kind, stats) in o.enemies) Enemy(kind).Merge(stats);
        runLog.AddRange(o.runLog);
        runsEnded += o.runsEnded;
        wavesLostByFall += o.wavesLostByFall;
        won += o.won;
        lost += o.lost;
        stuck += o.stuck;
        errors += o.errors;
        runs += o.runs;
        runsCleared += o.runsCleared;
        gameSeconds += o.gameSeconds;
        wallSeconds += o.wallSeconds;
        // Games side by side share the same real time, so the longest counts: 60 and 75 seconds
        // give 75, while wallSeconds adds up to 135.
        elapsedSeconds = Math.Max(elapsedSeconds, o.elapsedSeconds);
        gen0 += o.gen0;
        gen1 += o.gen1;
        gen2 += o.gen2;
    }

    /// <summary>
    /// Writes each counter, but not worlds: a result read back has WorldTable.Default until its
    /// caller sets another.
    /// </summary>
    public string ToJson()
    {
        var waveArray = new JsonArray();
        // FromJson reads these seven numbers by position, so their order is part of the format.
        foreach (var w in waves)
            waveArray.Add((JsonNode)new JsonArray(w.tries, w.wins, w.losses, w.turns, w.healthLeft, w.turnsSquares, w.healthLeftSquares));
        var hist = new JsonArray();
        foreach (var (bucket, count) in allocations.Buckets()) hist.Add((JsonNode)new JsonArray(bucket, count));
        var messageArray = new JsonArray();
        foreach (var m in messages) messageArray.Add((JsonNode)m);
        var heroArray = new JsonArray();
        foreach (var h in heroes)
        {
            var ratios = new JsonArray();
            // Six sums per ratio, in the order in which ratios yields them; reading relies on that
            // same order.
            foreach (var r in h.ratios) ratios.Add((JsonNode)Numbers(r.ToArray()));
            heroArray.Add((JsonNode)new JsonObject { ["ratios"] = ratios, ["deaths"] = h.deaths, ["fellFirst"] = h.fellFirst });
        }
        var enemyObject = new JsonObject();
        foreach (var (kind, e) in enemies)
        {
            var ratios = new JsonArray();
            foreach (var r in e.ratios) ratios.Add((JsonNode)Numbers(r.ToArray()));
            enemyObject[kind] = ratios;
        }
        var runArray = new JsonArray();
        // The end is written as its number, so writer and reader must agree on the values of
        // SimRunEnd.
        foreach (var run in runLog) runArray.Add((JsonNode)new JsonArray(run.seed, run.startWave, run.lastWave, (int)run.end));
        return new JsonObject
        {
            ["won"] = won, ["lost"] = lost, ["stuck"] = stuck, ["errors"] = errors,
            ["runs"] = runs, ["runsCleared"] = runsCleared, ["runsEnded"] = runsEnded, ["wavesLostByFall"] = wavesLostByFall,
            ["gameSeconds"] = gameSeconds, ["wallSeconds"] = wallSeconds, ["elapsedSeconds"] = elapsedSeconds,
            ["gen"] = new JsonArray(gen0, gen1, gen2),
            ["allocatedBytes"] = allocations.totalBytes,
            ["allocations"] = hist,
            ["waves"] = waveArray,
            ["messages"] = messageArray,
            ["heroes"] = heroArray,
            ["enemies"] = enemyObject,
            ["runLog"] = runArray,
        }.ToJsonString();
    }

    /// <summary>
    /// Rebuilds a result from ToJson's text. A missing key gives null and then a
    /// NullReferenceException, which the catch below turns into a FormatException, so no key is
    /// checked on its own.
    /// </summary>
    public static SimResult FromJson(string json)
    {
        try
        {
            var o = JsonNode.Parse(json)!.AsObject();
            var r = new SimResult
            {
                won = Int(o, "won"), lost = Int(o, "lost"), stuck = Int(o, "stuck"), errors = Int(o, "errors"),
                runs = Int(o, "runs"), runsCleared = Int(o, "runsCleared"), runsEnded = Int(o, "runsEnded"), wavesLostByFall = Int(o, "wavesLostByFall"),
                gameSeconds = o["gameSeconds"]!.GetValue<double>(), wallSeconds = o["wallSeconds"]!.GetValue<double>(),
                elapsedSeconds = o["elapsedSeconds"]!.GetValue<double>(),
            };
            var gen = o["gen"]!.AsArray();
            (r.gen0, r.gen1, r.gen2) = (gen[0]!.GetValue<int>(), gen[1]!.GetValue<int>(), gen[2]!.GetValue<int>());
            foreach (var b in o["allocations"]!.AsArray())
                r.allocations.AddBucket(b![0]!.GetValue<long>(), b[1]!.GetValue<long>());
            // Restores the byte total as it was written, after the buckets are in.
            r.allocations.SetTotal(o["allocatedBytes"]!.GetValue<long>());
            int index = 0;
            foreach (var w in o["waves"]!.AsArray())
            {
                // The array holds no wave numbers: the position is the index, and Wave creates the
                // entry.
                var s = r.Wave(index++);
                s.tries = w![0]!.GetValue<int>();
                s.wins = w[1]!.GetValue<int>();
                s.losses = w[2]!.GetValue<int>();
                s.turns = w[3]!.GetValue<long>();
                s.healthLeft = w[4]!.GetValue<double>();
                s.turnsSquares = w[5]!.GetValue<double>();
                s.healthLeftSquares = w[6]!.GetValue<double>();
            }
            var heroArray = o["heroes"]!.AsArray();
            for (int h = 0; h < r.heroes.Length; h++)
            {
                var ho = heroArray[h]!.AsObject();
                var ratios = ho["ratios"]!.AsArray();
                int i = 0;
                // The ratios of a new result are all zero, so merging the sums that were read
                // amounts to setting them. It works because ratios yields the hero's own objects.
                foreach (var ratio in r.heroes[h].ratios) ratio.Merge(SimRatio.FromArray(Doubles(ratios[i++]!)));
                r.heroes[h].deaths = ho["deaths"]!.GetValue<long>();
                r.heroes[h].fellFirst = ho["fellFirst"]!.GetValue<long>();
            }
            foreach (var (kind, node) in o["enemies"]!.AsObject())
            {
                var ratios = node!.AsArray();
                int i = 0;
                foreach (var ratio in r.Enemy(kind).ratios) ratio.Merge(SimRatio.FromArray(Doubles(ratios[i++]!)));
            }
            foreach (var run in o["runLog"]!.AsArray())
                r.runLog.Add(new SimRun(run![0]!.GetValue<int>(), run[1]!.GetValue<int>(), run[2]!.GetValue<int>(), (SimRunEnd)run[3]!.GetValue<int>()));
            foreach (var m in o["messages"]!.AsArray()) r.Note(m!.GetValue<string>());
            return r;
        }
        catch (Exception ex) when (ex is JsonException or NullReferenceException or InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            // Callers need to catch just one type for damaged text; the first cause stays as the
            // inner exception.
            throw new FormatException("unreadable simulation result: " + ex.Message, ex);
        }
    }

    private static int Int(JsonObject o, string key) => o[key]!.GetValue<int>();

    private static JsonArray Numbers(double[] values)
    {
        var a = new JsonArray();
        foreach (var v in values) a.Add((JsonNode)v);
        return a;
    }

    /// <summary>
    /// The reverse of Numbers. An array with fewer than the six sums fails in SimRatio.FromArray
    /// and ends as a FormatException.
    /// </summary>
    private static double[] Doubles(JsonNode node) => node.AsArray().Select(n => n!.GetValue<double>()).ToArray();
}
