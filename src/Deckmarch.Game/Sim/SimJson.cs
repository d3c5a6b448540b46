/*
 * Turns a finished analysis into one indented JSON document and returns it as a string; nothing
 * here measures or decides, it only reads. Write opens the root object and hands the same writer
 * down to Parameters, Variant and Summary, which write in document order straight into whatever
 * object or array is open. Numbers that may be unknown go through Share, Mean or Number, which put
 * null where JSON has no way to write NaN or infinity. Property names and the order inside the
 * compact arrays are what a reading script depends on, so changing them changes the format.
 */
using System.Text;
using System.Text.Json;

namespace Deckmarch.Game.Sim;

/// <summary>
/// --json: everything the report holds, per variant, for a script of a designer's own. The layout is the
/// README's ("schema": "deckmarch-sim/1"); a share is in percent with its 95% interval as
/// <c>{"value", "low", "high"}</c>, a mean as <c>{"mean", "low", "high"}</c>, an unknown one null.
/// </summary>
public static class SimJson
{
    /// <summary>
    /// Written as the first property of the document, so a reader can check it before relying on
    /// the names and units below.
    /// </summary>
    public const string Schema = "deckmarch-sim/1";

    /// <summary>
    /// Builds the whole document in memory. Each start call needs its matching end call in the same
    /// order: the writer checks nesting by default and throws on a property name inside an array or
    /// a bare value inside an object.
    /// </summary>
    public static string Write(SimAnalysis a)
    {
        using var stream = new MemoryStream();
        // The writer buffers its output, so this block has to end, which flushes it, before the
        // stream's bytes are read below.
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            w.WriteStartObject();
            w.WriteString("schema", Schema);
            Parameters(w, a);
            w.WriteStartObject("layout");
            w.WritePropertyName("wavesPerWorld");
            Ints(w, a.layout.wavesPerWorld);
            w.WritePropertyName("bossWaves");
            Ints(w, a.layout.bossWaves);
            w.WriteNumber("waves", a.layout.waveCount);
            w.WriteEndObject();
            w.WriteStartArray("variants");
            foreach (var v in a.variants) Variant(w, a, v);
            w.WriteEndArray();
            w.WriteStartObject("total");
            Summary(w, a.total);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>
    /// Writes the settings the sim was run with, so that a saved result also says how it was made.
    /// An optional setting keeps its property and gets null, except startWave.
    /// </summary>
    private static void Parameters(Utf8JsonWriter w, SimAnalysis a)
    {
        var s = a.setup;
        w.WriteStartObject("parameters");
        w.WriteString("policy", s.policyName);
        w.WriteNumber("seed", s.seed);
        w.WriteNumber("jobs", s.jobs);
        w.WriteNumber("waves", s.waves);
        // An unset start wave is written as 0, the first index, so a reader cannot tell it from a
        // start wave of 0 given outright; lastWave below keeps that distinction with null.
        w.WriteNumber("startWave", s.startWave ?? 0);
        if (s.lastWave is { } last) w.WriteNumber("lastWave", last);
        else w.WriteNull("lastWave");
        if (s.precision is { } p) w.WriteNumber("precision", p);
        else w.WriteNull("precision");
        w.WritePropertyName("precisionWorlds");
        // The list is what SimPrecision.Watched returns for this layout and wave range, not the
        // setting as it was given.
        Ints(w, SimPrecision.Watched(a.layout, s.startWave ?? 0, s.precisionWorlds, s.lastWave));
        w.WriteString("contentFolder", s.contentFolder);
        if (s.prefs != null) w.WriteString("prefs", s.prefs);
        else w.WriteNull("prefs");
        w.WriteStartArray("vary");
        foreach (var v in s.varies) w.WriteStringValue(v);
        w.WriteEndArray();
        w.WriteBoolean("grid", s.grid);
        if (a.targetsPath != null) w.WriteString("targets", a.targetsPath);
        else w.WriteNull("targets");
        w.WriteString("command", s.command);
        // A literal that has to agree with SimInterval.Z, the 95% quantile behind the intervals;
        // changing one alone would mislabel each range.
        w.WriteNumber("confidence", 0.95);
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes one element of the variants array: its changes and summary first, then one array each
    /// for waves, worlds, targets, heroes, enemies and runs. The VsBase values are differences of
    /// shares, so they come out in points and can be negative: 0.08 is written as 8.
    /// </summary>
    private static void Variant(Utf8JsonWriter w, SimAnalysis a, SimVariantAnalysis v)
    {
        w.WriteStartObject();
        w.WriteString("label", v.label);
        w.WriteString("fingerprint", v.fingerprint);
        w.WriteStartArray("changes");
        foreach (var c in v.variant.changes)
        {
            w.WriteStartObject();
            // The full path, not the short name a label uses, so the number can be found again
            // without knowing what else was varied.
            w.WriteString("path", c.patch.path);
            w.WriteNumber("shipped", c.shipped);
            w.WriteNumber("value", c.value);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteString("vary", v.variant.argument);
        w.WriteStartObject("summary");
        Summary(w, v.result);
        w.WriteEndObject();
        Share(w, "cleared", v.cleared);
        w.WriteNumber("clearedOf", v.clearedOf);
        Share(w, "clearedVsBase", v.clearedVsBase);
        w.WriteStartObject("stop");
        w.WriteString("by", v.stoppedEarly ? "precision" : "waves");
        w.WriteNumber("widestWorld", v.widest.world);
        // Goes through Number rather than WriteNumber so that a width that is not finite becomes
        // null instead of an exception.
        Number(w, "widestPoints", v.widest.points);
        w.WriteEndObject();

        w.WriteStartArray("waves");
        foreach (var x in v.waves)
        {
            w.WriteStartObject();
            w.WriteNumber("wave", x.wave);
            w.WriteString("shown", a.layout.Shown(x.wave));
            w.WriteNumber("world", x.world);
            w.WriteNumber("worldWave", x.worldWave);
            w.WriteBoolean("boss", x.boss);
            w.WriteNumber("tries", x.tries);
            w.WriteNumber("wins", x.wins);
            w.WriteNumber("losses", x.losses);
            Share(w, "win", x.win);
            Share(w, "winVsBase", x.vsBase);
            Mean(w, "turns", x.turns);
            // A fraction scaled to percent but written by Mean, so its key is "mean" and not
            // "value": 0.42 is written as 42.
            Mean(w, "healthLeft", x.healthLeft, 100);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("worlds");
        foreach (var x in v.worlds)
        {
            w.WriteStartObject();
            w.WriteNumber("world", x.world);
            w.WriteNumber("first", x.first);
            w.WriteNumber("last", x.last);
            Share(w, "meanWin", x.meanWin);
            Share(w, "survival", x.survival);
            w.WriteNumber("survivors", x.survivors);
            w.WriteNumber("entered", x.entered);
            Share(w, "cleared", x.cleared);
            w.WriteNumber("clearedOf", x.clearedOf);
            Share(w, "meanWinVsBase", x.meanWinVsBase);
            Share(w, "survivalVsBase", x.survivalVsBase);
            Share(w, "clearedVsBase", x.clearedVsBase);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("targets");
        foreach (var x in v.verdicts)
        {
            w.WriteStartObject();
            w.WriteString("target", x.target);
            w.WriteNumber("low", x.low);
            w.WriteNumber("high", x.high);
            Share(w, "measured", x.measured);
            w.WriteString("verdict", x.outcome);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("heroes");
        foreach (var x in v.heroes)
        {
            w.WriteStartObject();
            w.WriteString("hero", x.hero);
            w.WriteStartObject("perTry");
            Mean(w, "dealt", x.dealt);
            Mean(w, "taken", x.taken);
            Mean(w, "armourTook", x.armour);
            Mean(w, "damageCards", x.damageCards);
            Mean(w, "armorCards", x.armorCards);
            Mean(w, "healthCards", x.healthCards);
            Mean(w, "shared", x.shared);
            w.WriteEndObject();
            w.WriteNumber("deaths", x.deaths);
            Share(w, "fell", x.fell);
            w.WriteNumber("firstFalls", x.firstFalls);
            Share(w, "fellFirst", x.fellFirst);
            w.WriteEndObject();
        }
        w.WriteEndArray();

        w.WriteStartArray("enemies");
        foreach (var x in v.enemies)
        {
            w.WriteStartObject();
            w.WriteString("kind", x.kind);
            w.WriteNumber("met", x.met);
            // dealt, killingBlows and deaths at this level are totals over the enemies met; the
            // first two names come again inside perMet as rates for one enemy.
            w.WriteNumber("dealt", x.totalDealt);
            w.WriteNumber("killingBlows", x.totalKillingBlows);
            w.WriteNumber("deaths", x.deaths);
            w.WriteStartObject("perMet");
            Mean(w, "dealt", x.dealt);
            Mean(w, "killingBlows", x.killingBlows);
            Mean(w, "killed", x.killed, 100);
            w.WriteEndObject();
            w.WriteEndObject();
        }
        w.WriteEndArray();

        // Every run, compact; a few of them with the commands that show them.
        w.WriteStartArray("runs");
        // Each run is an array without names, so position carries the meaning: seed, start wave,
        // last wave, end. A new value belongs after these, or readers that go by index will take
        // the wrong one.
        foreach (var run in v.result.runLog)
        {
            w.WriteStartArray();
            w.WriteNumberValue(run.seed);
            w.WriteNumberValue(run.startWave);
            w.WriteNumberValue(run.lastWave);
            // The end is the enum member's own name in lower case, so renaming a member changes
            // the output.
            w.WriteStringValue(run.end.ToString().ToLowerInvariant());
            w.WriteEndArray();
        }
        w.WriteEndArray();
        w.WriteStartArray("listedRuns");
        foreach (var l in v.listed)
        {
            w.WriteStartObject();
            w.WriteNumber("seed", l.run.seed);
            w.WriteNumber("startWave", l.run.startWave);
            w.WriteNumber("lastWave", l.run.lastWave);
            w.WriteString("end", l.run.end.ToString().ToLowerInvariant());
            if (l.watch != null) w.WriteString("watch", l.watch);
            else w.WriteNull("watch");
            w.WriteString("play", l.play);
            w.WriteEndObject();
        }
        w.WriteEndArray();
        w.WriteEndObject();
    }

    /// <summary>
    /// Writes properties only and opens no object, so the caller must have one open; this lets a
    /// variant's summary and the total over the variants share one layout.
    /// </summary>
    private static void Summary(Utf8JsonWriter w, SimResult r)
    {
        w.WriteNumber("wavesWon", r.won);
        w.WriteNumber("wavesLost", r.lost);
        w.WriteNumber("stuck", r.stuck);
        w.WriteNumber("errors", r.errors);
        w.WriteNumber("runs", r.runs);
        w.WriteNumber("runsEnded", r.runsEnded);
        w.WriteNumber("runsCleared", r.runsCleared);
        Number(w, "gameSeconds", r.gameSeconds);
        // Game seconds per wall second: 3600 played in 40 gives 90. With no time measured the
        // speed is 0, where the bare division would give infinity or NaN and so a null.
        Number(w, "simSpeed", r.wallSeconds > 0 ? r.gameSeconds / r.wallSeconds : 0);
        Number(w, "throughput", r.elapsedSeconds > 0 ? r.gameSeconds / r.elapsedSeconds : 0);
        w.WriteNumber("allocatedMedianBytes", r.allocations.median);
        Number(w, "allocatedMeanBytes", r.allocations.mean);
        w.WritePropertyName("gcCollections");
        Ints(w, [r.gen0, r.gen1, r.gen2]);
        w.WriteStartArray("notes");
        foreach (var m in r.messages) w.WriteStringValue(m);
        w.WriteEndArray();
    }

    /// <summary>A share in percent with its interval; null when unknown (no tries).</summary>
    private static void Share(Utf8JsonWriter w, string name, SimInterval? i)
    {
        // Null stands both for a difference that was not given and for a share whose value is NaN;
        // the pattern tests the two at once and unwraps the rest into x.
        if (i is not { known: true } x)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        Number(w, "value", 100 * x.value);
        Number(w, "low", 100 * x.low);
        Number(w, "high", 100 * x.high);
        w.WriteEndObject();
    }

    /// <summary>A mean with its 95% interval; the ends are null where one value gives no margin.</summary>
    private static void Mean(Utf8JsonWriter w, string name, SimInterval i, double scale = 1)
    {
        if (!i.known)
        {
            w.WriteNull(name);
            return;
        }
        w.WriteStartObject(name);
        Number(w, "mean", scale * i.value);
        // A mean of one value has infinite ends, which stay infinite when scaled, so Number writes
        // them as null while the mean itself is kept.
        Number(w, "low", scale * i.low);
        Number(w, "high", scale * i.high);
        w.WriteEndObject();
    }

    private static void Number(Utf8JsonWriter w, string name, double v)
    {
        // The JSON writer throws on NaN and infinity, so they become null here. The rest is
        // rounded to four decimals after any scaling, so a share of 0.87234567 reads 87.2346.
        if (double.IsFinite(v)) w.WriteNumber(name, Math.Round(v, 4));
        else w.WriteNull(name);
    }

    /// <summary>
    /// Writes a bare array, so inside an object the caller has to write the property name first; an
    /// empty sequence gives an empty array.
    /// </summary>
    private static void Ints(Utf8JsonWriter w, IEnumerable<int> values)
    {
        w.WriteStartArray();
        foreach (var v in values) w.WriteNumberValue(v);
        w.WriteEndArray();
    }
}
