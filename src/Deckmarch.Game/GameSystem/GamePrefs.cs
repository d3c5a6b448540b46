using System.Globalization;
using Deckmarch.Engine;

namespace Deckmarch.Game.GameSystem;

/// <summary>
/// The saved progress: the four keys' names and defaults, their typed reads and writes, and the start-up
/// step that makes sure they exist (and hold sense) before anything reads them. Also caps the frame rate.
/// </summary>
public sealed class GamePrefs : Component
{
    public const string StartGameKey = "START_GAME";
    public const string CauntWaveKey = "CAUNT_WAVE";
    public const string CurrentLocationKey = "CurrentLocation";
    public const string CurrentWaveKey = "CurrentWave";

    /// <summary>The four keys, in the order they are set up.</summary>
    public static readonly string[] Keys = [StartGameKey, CauntWaveKey, CurrentLocationKey, CurrentWaveKey];

    private const string StartGameDefault = "0";
    private const int WaveIndexDefault = 0;
    // Text at first, ints once a wave is counted.
    private const string LocationDefault = "1";
    private const string WaveInWorldDefault = "1";

    /// <summary>How many waves the wave list holds; a stored wave index must fall inside it.</summary>
    public int waveCount;

    /// <summary>The worlds a stored place must fall inside: the content's, set by the scene.</summary>
    public WorldTable worlds = WorldTable.Default;

    public void InitializeaGamePrefs()
    {
        var prefs = scene.prefs;
        if (!prefs.HasKey(StartGameKey)) { prefs.SetString(StartGameKey, StartGameDefault); prefs.Save(); }
        if (!prefs.HasKey(CauntWaveKey)) { prefs.SetInt(CauntWaveKey, WaveIndexDefault); prefs.Save(); }
        if (!prefs.HasKey(CurrentLocationKey)) { prefs.SetString(CurrentLocationKey, LocationDefault); prefs.Save(); }
        if (!prefs.HasKey(CurrentWaveKey)) { prefs.SetString(CurrentWaveKey, WaveInWorldDefault); prefs.Save(); }
        RepairWaveIndex();
        RepairStoredProgress(prefs, scene.log, worlds);
    }

    /// <summary>Index of the wave to fight next, into the wave list; 0 also marks a first run or a run after a loss.</summary>
    public static int ReadWaveIndex(PreferenceStore prefs) => prefs.GetInt(CauntWaveKey, WaveIndexDefault);

    /// <summary>Sets the wave index; it lasts with the store's next save.</summary>
    public static void WriteWaveIndex(PreferenceStore prefs, int index) => prefs.SetInt(CauntWaveKey, index);

    /// <summary>Sets the wave index and saves at once.</summary>
    public static void SaveWaveIndex(PreferenceStore prefs, int index)
    {
        WriteWaveIndex(prefs, index);
        prefs.Save();
    }

    /// <summary>The world shown and the scenery chosen, from 1: a missing key, the first run's text and 0 all read as world 1.</summary>
    public static int ReadLocation(PreferenceStore prefs)
    {
        int location = prefs.GetInt(CurrentLocationKey, 1);
        return location == 0 ? 1 : location;
    }

    /// <summary>The wave shown within its world, from 1: a missing key or the first run's text reads as wave 1.</summary>
    public static int ReadWaveInWorld(PreferenceStore prefs) => prefs.GetInt(CurrentWaveKey, 1);

    /// <summary>The display's place after a counted wave; it lasts with the store's next save.</summary>
    public static void WriteDisplayProgress(PreferenceStore prefs, int location, int waveInWorld)
    {
        prefs.SetInt(CurrentLocationKey, location);
        prefs.SetInt(CurrentWaveKey, waveInWorld);
    }

    /// <summary>The display's place after a loss: gone until the next counted wave, read meanwhile as world 1, wave 1.</summary>
    public static void ForgetDisplayProgress(PreferenceStore prefs)
    {
        prefs.DeleteKey(CurrentLocationKey);
        prefs.DeleteKey(CurrentWaveKey);
    }

    /// <summary>Back to a first run: every progress key gone (other preferences stay); the caller saves.</summary>
    public static void ForgetAll(PreferenceStore prefs)
    {
        foreach (var key in Keys) prefs.DeleteKey(key);
    }

    // A hand-edited file or a shorter wave list can leave an index that no wave has (or text, a fraction, a
    // number beyond 32 bits, which every reader would take as 0 without a word); the spawner, the tutorial
    // check and the next-wave rule must all see the same start again.
    private void RepairWaveIndex()
    {
        var prefs = scene.prefs;
        var raw = prefs.GetRaw(CauntWaveKey);
        if (waveCount <= 0 || (raw is int wave && wave >= 0 && wave < waveCount)) return;
        string count = waveCount.ToString(CultureInfo.InvariantCulture);
        scene.log.Warning(raw is int or long
            ? $"saved \"{CauntWaveKey}\" is {Shown(raw)}, outside the {count} waves of the wave list; starting from wave index 0"
            : $"saved \"{CauntWaveKey}\" is {Shown(raw)}, not a wave index from 0 to {(waveCount - 1).ToString(CultureInfo.InvariantCulture)}; starting from wave index 0");
        SaveWaveIndex(prefs, 0);
    }

    /// <summary>
    /// A damaged or hand-edited save can hold a world outside the table or a wave past its world's end
    /// (a number beyond 32 bits among them): such a key is rewritten to 1 (a bad world takes its wave with
    /// it), with a warning naming it. Text and missing keys read as world 1, wave 1 everywhere, so they are
    /// left alone. Run with the other key checks before any start-up step, so that the display and the
    /// scenery agree on the world.
    /// </summary>
    public static void RepairStoredProgress(PreferenceStore prefs, Log log, WorldTable worlds)
    {
        var table = worlds.wavesPerLocation;
        int world = 1;
        if (WholeNumber(prefs.GetRaw(CurrentLocationKey)) is { } location)
        {
            if (location >= 1 && location <= table.Count) world = (int)location;
            else
            {
                log.Warning($"saved \"{CurrentLocationKey}\" is {location.ToString(CultureInfo.InvariantCulture)}, not a world from 1 to {table.Count.ToString(CultureInfo.InvariantCulture)}; starting again at world 1, wave 1");
                WriteDisplayProgress(prefs, 1, 1);
                prefs.Save();
                return;
            }
        }
        if (WholeNumber(prefs.GetRaw(CurrentWaveKey)) is { } wave && (wave < 1 || wave > table[world - 1]))
        {
            log.Warning($"saved \"{CurrentWaveKey}\" is {wave.ToString(CultureInfo.InvariantCulture)}, not a wave from 1 to {table[world - 1].ToString(CultureInfo.InvariantCulture)} of world {world.ToString(CultureInfo.InvariantCulture)}; starting that world again at wave 1");
            prefs.SetInt(CurrentWaveKey, 1);
            prefs.Save();
        }
    }

    // An int of the store, whether or not it fits 32 bits.
    private static long? WholeNumber(object? raw) => raw switch
    {
        int i => i,
        long l => l,
        _ => null,
    };

    private static string Shown(object? raw) => raw switch
    {
        string s => "\"" + MessageText.Cut(s) + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => "nothing",
    };

    protected override void Start() => time.targetFrameRate = 60;
}
