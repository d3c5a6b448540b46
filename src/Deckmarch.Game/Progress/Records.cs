using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Progress;

/// <summary>
/// The player's records, under keys of their own beside the progress keys: the best run and where it ended,
/// the runs played, every wave won, the run's waves cleared and the time played. A won wave counts where the
/// level moves on (<c>CombatSystem.NextLevel</c>), never on the plaque's own steps. A run starts with play from
/// wave index 0 (a fresh start, the loss's restart, "Start again") and ends at a loss, at "Start again" or when
/// the last wave of the list is cleared; a quit only pauses it. The records save with the progress: the combat
/// has them written before its own save of the next level and of the restart, and the quit writes the time
/// played before its save. Nothing here saves on its own, and nothing is written to the store each frame.
/// </summary>
public sealed class Records : Component
{
    /// <summary>Waves cleared in the best run so far.</summary>
    public const string BestWaveKey = "BestWave";
    /// <summary>The plaque's world and wave on which the best run ended (a loss, or "Start again"); 0 while not known.</summary>
    public const string BestEndWorldKey = "BestEndWorld";
    public const string BestEndWaveKey = "BestEndWave";
    public const string RunsPlayedKey = "RunsPlayed";
    public const string WavesWonKey = "WavesWon";
    public const string RunWavesClearedKey = "RunWavesCleared";
    /// <summary>Seconds the player played: ticked frames' real time (the window focused), not while paused, at any speed.</summary>
    public const string TimePlayedKey = "TimePlayed";
    /// <summary>1 while a run is being played, 0 once it has ended and until the next begins.</summary>
    public const string RunInProgressKey = "RunInProgress";

    /// <summary>The count keys, which hold whole numbers from 0.</summary>
    public static readonly string[] CountKeys = [BestWaveKey, RunsPlayedKey, WavesWonKey, RunWavesClearedKey, RunInProgressKey];

    public const string NewBestText = "New best!";
    public const float NewBestHoldSeconds = 1.1f;
    public const float NewBestFadeSeconds = 0.5f;

    /// <summary>How many waves the wave list holds: a best of that many is a run that cleared them all.</summary>
    public int waveCount;

    public TextLabel pauseLine = null!;
    public TextLabel victoryLine = null!;
    public TextLabel defeatLine = null!;
    public GameObject newBest = null!;
    public OpacityGroup newBestFade = null!;

    /// <summary>The worlds a stored end of the best run must be a place of: the content's, set by the scene.</summary>
    public WorldTable worlds = WorldTable.Default;

    private double _timePlayed;
    // Once a run has passed the best held before it.
    private bool _announced;
    private Tween? _fading;

    public int bestWave => scene.prefs.GetInt(BestWaveKey);
    public int runsPlayed => scene.prefs.GetInt(RunsPlayedKey);
    public int wavesWon => scene.prefs.GetInt(WavesWonKey);
    public int runWavesCleared => scene.prefs.GetInt(RunWavesClearedKey);
    public bool runInProgress => scene.prefs.GetInt(RunInProgressKey) == 1;
    public double timePlayed => _timePlayed;

    protected override void Start()
    {
        newBest.SetActive(false);
        var prefs = scene.prefs;
        bool hadRun = prefs.HasKey(RunInProgressKey);
        // A repaired value is saved at once, as the progress keys' repairs are.
        if (Repair(prefs, scene.log, worlds)) prefs.Save();
        _timePlayed = prefs.GetFloat(TimePlayedKey);
        // Play from the first wave with no run open is a run beginning: a first start, "Start again", or a
        // loss whose restart was never pressed before the quit. A file from before the records opens one too.
        // It lasts with the next save: a kill before it begins the same run again, counted once.
        if (!hadRun || (!runInProgress && GamePrefs.ReadWaveIndex(prefs) == 0)) BeginRun(prefs);
        // A run resumed at the best has most likely announced it before the quit (a tie is the rare case).
        _announced = runInProgress && runWavesCleared > 0 && runWavesCleared >= bestWave;
        Refresh();
    }

    /// <summary>
    /// Counts time played: the host hands each tick's share of a frame it drew for the player (the real
    /// time of the frame over the ticks it ran, so speed does not count twice); a paused tick adds nothing.
    /// Kept here and written into the store only before a save.
    /// </summary>
    public void CountPlayed(double seconds)
    {
        if (seconds > 0 && time.deltaTime > 0) _timePlayed += seconds;
    }

    /// <summary>Writes the time played into the store, for the save that follows.</summary>
    public void StoreTimePlayed() => scene.prefs.SetFloat(TimePlayedKey, (float)_timePlayed);

    /// <summary>The restart popup's button: a new run from wave 1. It lasts with the next save.</summary>
    public void StartRun()
    {
        BeginRun(scene.prefs);
        _announced = false;
        Refresh();
    }

    /// <summary>
    /// The level of wave index <paramref name="wonWaveIndex"/> is won and moves on to
    /// <paramref name="nextWaveIndex"/>: the records count it, written before the combat saves the next
    /// level, so they reach the file with it.
    /// </summary>
    public void LevelWon(int wonWaveIndex, int nextWaveIndex)
    {
        var prefs = scene.prefs;
        prefs.SetInt(WavesWonKey, Increment(wavesWon));
        if (runInProgress)
        {
            int cleared = Increment(runWavesCleared);
            prefs.SetInt(RunWavesClearedKey, cleared);
            int best = bestWave;
            if (cleared > best)
            {
                if (!_announced && best > 0) AnnounceNewBest();
                _announced = true;
                prefs.SetInt(BestWaveKey, cleared);
                // The best is the run in play's now: where it ends is not known yet.
                prefs.DeleteKey(BestEndWorldKey);
                prefs.DeleteKey(BestEndWaveKey);
            }
            // The index wraps back after the last wave of the list: the run is complete, not set back.
            if (nextWaveIndex <= wonWaveIndex) EndRun(prefs);
        }
        StoreTimePlayed();
        Refresh();
    }

    /// <summary>The party is lost: the run ends where it fell, written before the combat saves the restart.</summary>
    public void RunLost()
    {
        EndRunHere();
        StoreTimePlayed();
        Refresh();
    }

    /// <summary>"Start again": the run in play ends at the wave it was on, and the time played is written; the caller saves.</summary>
    public void StopRun()
    {
        EndRunHere();
        StoreTimePlayed();
        Refresh();
    }

    // A run that holds the best keeps the plaque's place it ended on, read before the display starts over.
    private void EndRunHere()
    {
        var prefs = scene.prefs;
        if (holdsBest)
        {
            prefs.SetInt(BestEndWorldKey, GamePrefs.ReadLocation(prefs));
            prefs.SetInt(BestEndWaveKey, GamePrefs.ReadWaveInWorld(prefs));
        }
        EndRun(prefs);
    }

    // The run in play has set the best and has not ended (a tie with an earlier best does not take it).
    private bool holdsBest => runInProgress && bestWave > 0 && runWavesCleared == bestWave && !bestEndKnown;

    private bool bestEndKnown => scene.prefs.GetInt(BestEndWorldKey) > 0;

    /// <summary>
    /// Every record gone, for a simulator's fresh game: its replay starts from the seed and the progress keys
    /// alone, so the records it counts must start from nothing too.
    /// </summary>
    public static void ForgetAll(PreferenceStore prefs)
    {
        foreach (var key in CountKeys) prefs.DeleteKey(key);
        prefs.DeleteKey(TimePlayedKey);
        prefs.DeleteKey(BestEndWorldKey);
        prefs.DeleteKey(BestEndWaveKey);
    }

    private static void EndRun(PreferenceStore prefs) => prefs.SetInt(RunInProgressKey, 0);

    private static void BeginRun(PreferenceStore prefs)
    {
        prefs.SetInt(RunsPlayedKey, prefs.GetInt(RunsPlayedKey) + 1);
        prefs.SetInt(RunWavesClearedKey, 0);
        prefs.SetInt(RunInProgressKey, 1);
    }

    // A count never wraps to a negative number, however long the game is played.
    private static int Increment(int count) => count == int.MaxValue ? count : count + 1;

    private void AnnounceNewBest()
    {
        _fading?.Kill();
        newBestFade.alpha = 1;
        newBest.SetActive(true);
        _fading = newBestFade.TweenAlpha(0, NewBestFadeSeconds).SetDelay(NewBestHoldSeconds).SetEase(Ease.InQuad)
            .OnComplete(() => newBest.SetActive(false));
    }

    private void Refresh()
    {
        var prefs = scene.prefs;
        pauseLine.text = PauseText(bestWave, holdsBest, prefs.GetInt(BestEndWorldKey), prefs.GetInt(BestEndWaveKey), waveCount);
        int cleared = runWavesCleared;
        // The victory popup waits on its button before the level moves on: the wave it shows is beaten but not yet counted.
        victoryLine.text = runInProgress
            ? "Waves cleared this run: " + Count(Increment(cleared))
            : "Waves cleared in the run: " + Count(cleared);
        defeatLine.text = "Waves cleared: " + Count(cleared) + " (best: " + Count(bestWave) + ")";
    }

    /// <summary>
    /// The pause panel's line: the best run's waves cleared, and where it ended — the plaque's world and wave
    /// it fell on (or stopped at), in the way games number their levels ("World 2-6"); the run in play while it
    /// holds the best; or every wave of the list. A file from before the place was kept says the count alone.
    /// Short, to fit the panel in one line.
    /// </summary>
    public static string PauseText(int bestWave, bool heldByRunInPlay, int endWorld, int endWave, int waveCount)
    {
        if (bestWave <= 0) return "Best: no wave cleared yet";
        string cleared = "Best: " + Count(bestWave) + (bestWave == 1 ? " wave" : " waves");
        if (heldByRunInPlay) return cleared + ", this run";
        if (endWorld > 0 && endWave > 0) return cleared + ", ended at World " + Count(endWorld) + "-" + Count(endWave);
        if (waveCount > 0 && bestWave >= waveCount) return "Best: all " + Count(bestWave) + " waves";
        return cleared;
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A hand-edited or damaged value (text, a fraction, a negative count, a run flag other than 0 or 1) falls
    /// back to 0 with a warning naming it; a missing key is written as 0. True if a stored value was repaired.
    /// </summary>
    public static bool Repair(PreferenceStore prefs, Log log, WorldTable worlds)
    {
        bool changed = false;
        foreach (var key in CountKeys)
        {
            var raw = prefs.GetRaw(key);
            if (raw is int n && n >= 0 && (key != RunInProgressKey || n <= 1)) continue;
            prefs.SetInt(key, 0);
            if (raw == null) continue;
            log.Warning($"saved \"{key}\" is {Shown(raw)}, not {(key == RunInProgressKey ? "0 or 1" : "a count from 0")}; starting it again at 0");
            changed = true;
        }
        changed |= RepairBestEnd(prefs, log, worlds);
        var time = prefs.GetRaw(TimePlayedKey);
        if (time is float f && float.IsFinite(f) && f >= 0) return changed;
        if (time is int seconds && seconds >= 0)
        {
            prefs.SetFloat(TimePlayedKey, seconds);
            return changed;
        }
        prefs.SetFloat(TimePlayedKey, 0);
        if (time == null) return changed;
        log.Warning($"saved \"{TimePlayedKey}\" is {Shown(time)}, not a number of seconds from 0; starting it again at 0");
        return true;
    }

    // The best run's end is a place on the plaque, both keys or neither (0 and 0 also mean not known).
    private static bool RepairBestEnd(PreferenceStore prefs, Log log, WorldTable worlds)
    {
        object? world = prefs.GetRaw(BestEndWorldKey), wave = prefs.GetRaw(BestEndWaveKey);
        if (world == null && wave == null) return false;
        if (world is int w && wave is int k && ((w == 0 && k == 0) || (w >= 1 && w <= worlds.worldCount && k >= 1 && k <= worlds.WavesIn(w))))
            return false;
        log.Warning($"saved \"{BestEndWorldKey}\" and \"{BestEndWaveKey}\" are {Shown(world)} and {Shown(wave)}, not a world and a wave of the plaque; forgetting where the best run ended");
        prefs.DeleteKey(BestEndWorldKey);
        prefs.DeleteKey(BestEndWaveKey);
        return true;
    }

    private static string Shown(object? raw) => raw switch
    {
        null => "missing",
        string s => "\"" + MessageText.Cut(s) + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.ToString() ?? "",
    };
}
