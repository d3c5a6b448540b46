using System.Text.Json;
using System.Text.Json.Nodes;
using Deckmarch.Game.Content;

namespace Deckmarch.Game.Sim;

/// <summary>The counts of one or more simulated games; games played in other processes merge in.</summary>
public sealed class SimResult
{
    public const int MaxMessages = 20;

    public readonly List<SimWaveStats> waves = new();
    public readonly List<string> messages = new();
    public readonly AllocationHistogram allocations = new();

    /// <summary>The worlds of the content played, which the tables label the waves by.</summary>
    public WorldTable worlds = WorldTable.Default;

    public int won;
    public int lost;
    public int stuck;
    public int errors;
    public int runs;
    public int runsCleared;
    public double gameSeconds;
    /// <summary>Real seconds the games took, each its own: side by side, they add up past the run's own time.</summary>
    public double wallSeconds;
    /// <summary>Real seconds of the whole run, from its start to its merged result.</summary>
    public double elapsedSeconds;
    public int gen0;
    public int gen1;
    public int gen2;

    public int decided => won + lost;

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

    public void Merge(SimResult o)
    {
        for (int i = 0; i < o.waves.Count; i++) Wave(i).Merge(o.waves[i]);
        // Merged results come from the one content: a fresh total takes its worlds from what it merges.
        worlds = o.worlds;
        foreach (var m in o.messages) Note(m);
        allocations.Merge(o.allocations);
        won += o.won;
        lost += o.lost;
        stuck += o.stuck;
        errors += o.errors;
        runs += o.runs;
        runsCleared += o.runsCleared;
        gameSeconds += o.gameSeconds;
        wallSeconds += o.wallSeconds;
        elapsedSeconds = Math.Max(elapsedSeconds, o.elapsedSeconds);
        gen0 += o.gen0;
        gen1 += o.gen1;
        gen2 += o.gen2;
    }

    public string ToJson()
    {
        var waveArray = new JsonArray();
        foreach (var w in waves)
            waveArray.Add((JsonNode)new JsonArray(w.tries, w.wins, w.losses, w.turns, w.healthLeft));
        var hist = new JsonArray();
        foreach (var (bucket, count) in allocations.Buckets()) hist.Add((JsonNode)new JsonArray(bucket, count));
        var messageArray = new JsonArray();
        foreach (var m in messages) messageArray.Add((JsonNode)m);
        return new JsonObject
        {
            ["won"] = won, ["lost"] = lost, ["stuck"] = stuck, ["errors"] = errors,
            ["runs"] = runs, ["runsCleared"] = runsCleared,
            ["gameSeconds"] = gameSeconds, ["wallSeconds"] = wallSeconds, ["elapsedSeconds"] = elapsedSeconds,
            ["gen"] = new JsonArray(gen0, gen1, gen2),
            ["allocatedBytes"] = allocations.totalBytes,
            ["allocations"] = hist,
            ["waves"] = waveArray,
            ["messages"] = messageArray,
        }.ToJsonString();
    }

    public static SimResult FromJson(string json)
    {
        try
        {
            var o = JsonNode.Parse(json)!.AsObject();
            var r = new SimResult
            {
                won = Int(o, "won"), lost = Int(o, "lost"), stuck = Int(o, "stuck"), errors = Int(o, "errors"),
                runs = Int(o, "runs"), runsCleared = Int(o, "runsCleared"),
                gameSeconds = o["gameSeconds"]!.GetValue<double>(), wallSeconds = o["wallSeconds"]!.GetValue<double>(),
                elapsedSeconds = o["elapsedSeconds"]!.GetValue<double>(),
            };
            var gen = o["gen"]!.AsArray();
            (r.gen0, r.gen1, r.gen2) = (gen[0]!.GetValue<int>(), gen[1]!.GetValue<int>(), gen[2]!.GetValue<int>());
            foreach (var b in o["allocations"]!.AsArray())
                r.allocations.AddBucket(b![0]!.GetValue<long>(), b[1]!.GetValue<long>());
            r.allocations.SetTotal(o["allocatedBytes"]!.GetValue<long>());
            int index = 0;
            foreach (var w in o["waves"]!.AsArray())
            {
                var s = r.Wave(index++);
                s.tries = w![0]!.GetValue<int>();
                s.wins = w[1]!.GetValue<int>();
                s.losses = w[2]!.GetValue<int>();
                s.turns = w[3]!.GetValue<long>();
                s.healthLeft = w[4]!.GetValue<double>();
            }
            foreach (var m in o["messages"]!.AsArray()) r.Note(m!.GetValue<string>());
            return r;
        }
        catch (Exception ex) when (ex is JsonException or NullReferenceException or InvalidOperationException or FormatException or IndexOutOfRangeException or ArgumentOutOfRangeException)
        {
            throw new FormatException("unreadable simulation result: " + ex.Message, ex);
        }
    }

    private static int Int(JsonObject o, string key) => o[key]!.GetValue<int>();
}
