using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.GameSystem;

namespace Deckmarch.Game.Progress;

/// <summary>
/// The player's records, under keys of their own beside the progress keys: the best run, the runs played,
/// every wave won, the run's waves cleared and the time played. A won wave counts where the level moves on
/// (<c>OnNextLevel</c>), never on the plaque's own steps. A run starts with play from wave index 0 (a fresh
/// start, the loss's restart, "Start again") and ends at a loss, at "Start again" or when the last wave of the
/// list is cleared; a quit only pauses it. Written where the progress is saved, so they last as it does.
/// </summary>
public sealed class Records : Component
{
    /// <summary>Waves cleared in the best run so far; shown as the plaque's place after that many waves.</summary>
    public const string BestWaveKey = "BestWave";
    public const string RunsPlayedKey = "RunsPlayed";
    public const string WavesWonKey = "WavesWon";
    public const string RunWavesClearedKey = "RunWavesCleared";
    /// <summary>Seconds of game time while not paused.</summary>
    public const string TimePlayedKey = "TimePlayed";
    /// <summary>1 while a run is being played, 0 once it has ended and until the next begins.</summary>
    public const string RunInProgressKey = "RunInProgress";

    /// <summary>The count keys, which hold whole numbers from 0.</summary>
    public static readonly string[] CountKeys = [BestWaveKey, RunsPlayedKey, WavesWonKey, RunWavesClearedKey, RunInProgressKey];

    public const string NewBestText = "New best!";
    public const float NewBestHoldSeconds = 1.1f;
    public const float NewBestFadeSeconds = 0.5f;

    public TextLabel pauseLine = null!;
    public TextLabel victoryLine = null!;
    public TextLabel defeatLine = null!;
    public GameObject newBest = null!;
    public OpacityGroup newBestFade = null!;

    /// <summary>The worlds the best run's place is told in: the content's, set by the scene.</summary>
    public WorldTable worlds = WorldTable.Default;

    private double _timePlayed;
    private int _waveInPlay;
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
        GlobalEventManager.OnNextLevel.AddListener(CountWonWave);
        GlobalEventManager.OnRestartLevel.AddListener(EndRunAtLoss);
        newBest.SetActive(false);
        var prefs = scene.prefs;
        bool hadRun = prefs.HasKey(RunInProgressKey);
        // A repaired value is saved at once, as the progress keys' repairs are.
        if (Repair(prefs, scene.log)) prefs.Save();
        _timePlayed = prefs.GetFloat(TimePlayedKey);
        _waveInPlay = GamePrefs.ReadWaveIndex(prefs);
        // Play from the first wave with no run open is a run beginning: a first start, "Start again", or a
        // loss whose restart was never pressed before the quit. A file from before the records opens one too.
        // It lasts with the next save: a kill before it begins the same run again, counted once.
        if (!hadRun || (!runInProgress && _waveInPlay == 0)) BeginRun(prefs);
        // A run resumed at the best has most likely announced it before the quit (a tie is the rare case).
        _announced = runInProgress && runWavesCleared > 0 && runWavesCleared >= bestWave;
        Refresh();
    }

    protected override void Update()
    {
        float dt = time.deltaTime;
        if (dt <= 0) return;
        _timePlayed += dt;
        scene.prefs.SetFloat(TimePlayedKey, (float)_timePlayed);
    }

    /// <summary>The restart popup's button: a new run from wave 1.</summary>
    public void StartRun()
    {
        BeginRun(scene.prefs);
        _waveInPlay = 0;
        _announced = false;
        scene.prefs.Save();
        Refresh();
    }

    /// <summary>
    /// Every record gone, for a simulator's fresh game: its replay starts from the seed and the progress keys
    /// alone, so the records it counts must start from nothing too.
    /// </summary>
    public static void ForgetAll(PreferenceStore prefs)
    {
        foreach (var key in CountKeys) prefs.DeleteKey(key);
        prefs.DeleteKey(TimePlayedKey);
    }

    /// <summary>"Start again" ends the run in play; the fresh game's start begins the next. The caller saves.</summary>
    public static void EndRun(PreferenceStore prefs) => prefs.SetInt(RunInProgressKey, 0);

    private static void BeginRun(PreferenceStore prefs)
    {
        prefs.SetInt(RunsPlayedKey, prefs.GetInt(RunsPlayedKey) + 1);
        prefs.SetInt(RunWavesClearedKey, 0);
        prefs.SetInt(RunInProgressKey, 1);
    }

    private void CountWonWave()
    {
        var prefs = scene.prefs;
        int won = _waveInPlay;
        _waveInPlay = GamePrefs.ReadWaveIndex(prefs);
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
            }
            // The index wraps back after the last wave of the list: the run is complete, not set back.
            if (_waveInPlay <= won) EndRun(prefs);
        }
        prefs.Save();
        Refresh();
    }

    private void EndRunAtLoss()
    {
        _waveInPlay = 0;
        EndRun(scene.prefs);
        scene.prefs.Save();
        Refresh();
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
        pauseLine.text = PauseText(bestWave, worlds);
        int cleared = runWavesCleared;
        // The victory popup waits on its button before the level moves on: the wave it shows is beaten but not yet counted.
        victoryLine.text = runInProgress
            ? "Waves cleared this run: " + Count(Increment(cleared))
            : "Waves cleared in the run: " + Count(cleared);
        defeatLine.text = "Waves cleared: " + Count(cleared) + " (best: " + Count(bestWave) + ")";
    }

    /// <summary>The pause panel's line: the best run as the plaque shows the place it reached.</summary>
    public static string PauseText(int bestWave, WorldTable worlds)
    {
        var (location, wave) = worlds.PlaceAfter(bestWave);
        return "Best: World " + Count(location) + ", Wave " + Count(wave) + "/" + Count(worlds.WavesIn(location));
    }

    private static string Count(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// A hand-edited or damaged value (text, a fraction, a negative count, a run flag other than 0 or 1) falls
    /// back to 0 with a warning naming it; a missing key is written as 0. True if a stored value was repaired.
    /// </summary>
    public static bool Repair(PreferenceStore prefs, Log log)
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

    private static string Shown(object raw) => raw switch
    {
        string s => "\"" + s + "\"",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => raw.ToString() ?? "",
    };
}
