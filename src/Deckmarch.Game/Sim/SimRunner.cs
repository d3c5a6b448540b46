using System.Diagnostics;
using System.Globalization;
using Deckmarch.Engine;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Host;

namespace Deckmarch.Game.Sim;

/// <summary>
/// Plays the game headless with a bot at a fixed 1/60 s, run after run, counting every wave's tries, the moments
/// the game locks up, and every failure or broken invariant. A run is one game from its fresh start to its first
/// loss or the last wave cleared; run r plays a seed of its own (<see cref="RunSeed"/>), whichever job plays it, so
/// a run set (<see cref="SimRunSet"/>) played by any number of jobs counts the same.
/// </summary>
public sealed class SimRunner
{
    public const float FrameTime = GameHost.DefaultFrameTime;

    private readonly SimOptions _o;
    // The runs this runner takes its numbers from; null when a caller ticks it, where runs follow one another without end.
    private readonly SimRunSet? _set;
    private readonly List<GameObject> _cards = new();
    private readonly List<(BoxCollider collider, Button button)> _buttonColliders = new();
    private Scene? _buttonsScene;
    private int _buttonsVersion;
    private GameHost _host = null!;
    private InputRecorder _input = null!;
    private SimBot _bot = null!;
    private InvariantChecker _invariants = null!;
    private StuckBounds _bounds = null!;

    // The run in play: its number, its seed, its counts and the frame it began at.
    private int _runNumber;
    private int _runSeed;
    private SimResult _run = new();
    private long _runStartFrame;
    // The runs this runner finished, in the order it played them, and what it measured of its own speed.
    private readonly SimResult _finished = new();
    private readonly SimResult _job = new();
    // The run's game is over (its restart pressed, or the player started again), or it has decided its share.
    private bool _runOver;
    private bool _shareDecided;
    private bool _done;

    // What the last frame looked like, to see what changed.
    private int _stops, _nexts, _restarts, _heroCards, _merges, _handCount, _buttons, _failures;
    private bool _cardPhase;
    private long _hpSum;
    private int _currentWave = -1;
    private long _turnsThisTry;
    private double _waveStartedAt;
    private double _lastProgress;
    private double _legalMoveAt = -1;
    private bool _startWaveAtBegin;
    private Scene? _observed;
    private bool _freshGamePending;
    private long _frames;

    // Wall-clock time of the game as a player lives it: a paused game (time scale 0) still waits.
    private double _clock => _frames * (double)FrameTime;

    private SimTally _tally = null!;
    private WorldTable _worlds = WorldTable.Default;

    private SimRunner(SimOptions options, SimRunSet? set)
    {
        _o = options;
        _set = set;
    }

    public GameHost host => _host;
    public InputRecorder recorder => _input;

    /// <summary>Plays the options' waves in one job on this thread.</summary>
    public static SimResult Run(SimOptions options) => Run(options, 1);

    /// <summary>
    /// Plays the options' waves in <paramref name="jobs"/> jobs, each on a thread of its own (one job plays on this
    /// thread) taking run numbers from one run set, and adds the runs up in run order. The garbage collections are
    /// the process's, counted once for all the jobs.
    /// </summary>
    public static SimResult Run(SimOptions options, int jobs)
    {
        if (options.waves < 1) throw new ArgumentException("waves must be at least 1");
        if (jobs < 1) throw new ArgumentException("jobs must be at least 1");
        var clock = Stopwatch.StartNew();
        int gen0 = GC.CollectionCount(0), gen1 = GC.CollectionCount(1), gen2 = GC.CollectionCount(2);
        var set = new SimRunSet(options.waves, progress: options.progress);
        var played = new SimResult?[jobs];
        if (jobs == 1)
        {
            played[0] = new SimRunner(options, set).Play();
        }
        else
        {
            var failures = new Exception?[jobs];
            var threads = new Thread[jobs];
            for (int i = 0; i < jobs; i++)
            {
                int job = i;
                threads[i] = new Thread(() =>
                {
                    try { played[job] = new SimRunner(options, set).Play(); }
                    catch (Exception ex) { failures[job] = ex; }
                }) { Name = $"sim job {i}", IsBackground = true };
                threads[i].Start();
            }
            foreach (var t in threads) t.Join();
            if (failures.FirstOrDefault(f => f != null) is { } failure) throw failure;
        }

        SimRunSet? again = null;
        if (set.replay is { } cut)
        {
            // The run that reached the last wave, alone and stopped there; its log and files are the first play's.
            again = new SimRunSet(cut.waves, cut.run);
            new SimRunner(options with { log = null, progress = null, recordPath = null, waveDecided = null, stop = null }, again).Play();
        }
        var total = set.Total(again);
        foreach (var job in played)
        {
            total.wallSeconds += job!.wallSeconds;
            total.allocations.Merge(job.allocations);
        }
        total.elapsedSeconds = clock.Elapsed.TotalSeconds;
        total.gen0 = GC.CollectionCount(0) - gen0;
        total.gen1 = GC.CollectionCount(1) - gen1;
        total.gen2 = GC.CollectionCount(2) - gen2;
        return total;
    }

    /// <summary>Builds the game and its bot without playing, for callers that tick it themselves.</summary>
    public static SimRunner Start(SimOptions options)
    {
        var r = new SimRunner(options, null);
        r.Begin(1);
        return r;
    }

    /// <summary>The seed of run <paramref name="run"/> (from 1) of a session on <paramref name="seed"/>: the first run
    /// plays the seed itself, each later one a seed mixed from both, clear of the seeds beside it.</summary>
    public static int RunSeed(int seed, int run)
    {
        if (run <= 1) return seed;
        ulong z = unchecked(((ulong)(uint)seed << 32 | (uint)(run - 1)) + 0x9E3779B97F4A7C15UL);
        z = unchecked((z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL);
        z = unchecked((z ^ (z >> 27)) * 0x94D049BB133111EBUL);
        return (int)(z ^ (z >> 31));
    }

    /// <param name="keepSession">Whether the recorder keeps the whole session's input (a caller may save it),
    /// or only the game in play's, which a stuck moment's replay needs.</param>
    private void Begin(int run, bool keepSession = true)
    {
        if (_o.waves < 1) throw new ArgumentException("waves must be at least 1");
        _runNumber = run;
        _runSeed = RunSeed(_o.seed, run);
        _host = GameHost.Create(new GameHostOptions
        {
            prefsPath = _o.prefsPath,
            inMemoryPrefs = _o.prefsPath == null,
            seed = _runSeed,
            contentDirectory = _o.contentDirectory,
            contentTexts = _o.contentTexts,
            logOutput = _o.log,
            hideSettings = true,
        });
        if (_o.startWave is { } k)
        {
            if (k < 0 || k >= _host.main.waveManager.waves.Length)
                throw new ArgumentException($"--start-wave must be a wave index from 0 to {_host.main.waveManager.waves.Length - 1}, not {k}");
            // The stored wave is read when the spawner starts, on the first tick.
            SimIntervention.Apply(_host, InputScript.Kind.SimWave, k);
            _startWaveAtBegin = true;
        }
        _bounds = StuckBounds.For(_o, _host.content.gameData, _host.main.cardFlyIn.targetPositions.Length);
        _worlds = _host.content.waves.worlds;
        // The shipped game's rule: a failing component is logged and skipped, and the sim counts it.
        _host.scene.catchExceptions = true;
        using var entered = _host.Enter();
        _input = new InputRecorder(_host, keepSession);
        if (_startWaveAtBegin) _input.Intervene(InputScript.Kind.SimWave, _o.startWave!.Value);
        _bot = SimBot.Create(_o.policy, _host, _input, BotSeed(_runSeed));
        _invariants = new InvariantChecker(_host);
        BeginRun();
        _observed = _host.scene;
        Snapshot();
    }

    private void BeginRun()
    {
        _run = new SimResult { runs = 1, worlds = _worlds };
        // The run's heroes and enemies are counted into its own result, from its own game's fights.
        _tally = new SimTally(_run);
        _tally.Attach(_host.scene);
        _tally.RunStarted(_runSeed, _o.startWave ?? 0);
        _runStartFrame = _frames;
        _runOver = false;
        _shareDecided = false;
    }

    // A job: runs taken from the set until it needs no more.
    private SimResult Play()
    {
        if (_set!.Take() is not { } first) return _job;
        Begin(first, keepSession: _o.recordPath != null);
        var clock = Stopwatch.StartNew();
        // A guard against a game that never decides anything, whatever the detector says.
        double limit = _o.waves * 3600.0 * _bounds.stretch;
        while (!_done)
        {
            // An answer already clear: the run in play ends where it stands, and so does the job.
            if (_o.stop != null && _o.stop())
            {
                using (_host.Enter()) EndRun(stopped: true);
                break;
            }
            if (_clock >= limit)
            {
                _run.Note($"stopped after {limit:0} game seconds with {_run.decided} waves decided in run {_runNumber}");
                using (_host.Enter()) EndRun(stopped: true);
                break;
            }
            Frame();
        }
        _job.wallSeconds = clock.Elapsed.TotalSeconds;
        if (_o.recordPath != null) _input.Save(_o.recordPath);
        // A run on a file: its last saves are written before the process ends.
        _host.scene.prefs.Flush();
        return _job;
    }

    /// <summary>The counts of the runs played so far, the run in play's included.</summary>
    public SimResult result
    {
        get
        {
            var r = new SimResult();
            r.Merge(_job);
            r.Merge(_finished);
            r.Merge(_run);
            r.gameSeconds = _clock;
            return r;
        }
    }

    /// <summary>One frame: the bot acts, the game ticks, the runner looks at what happened.</summary>
    public void Frame()
    {
        // One scope for the whole frame: a fresh game built in the tick takes the old one's place in it.
        using var entered = _host.Enter();
        _bot.Step();
        long before = GC.GetAllocatedBytesForCurrentThread();
        _host.Tick(FrameTime);
        _job.allocations.Add(GC.GetAllocatedBytesForCurrentThread() - before);
        _frames++;
        Observe();
        if (_runOver || (_shareDecided && _set != null)) EndRun(stopped: !_runOver);
    }

    /// <summary>
    /// The run in play is over: its counts go to the set, and the next run's fresh game is built, or this runner is
    /// done. <paramref name="stopped"/>: the run was stopped where it stands rather than having come to its end.
    /// </summary>
    private void EndRun(bool stopped)
    {
        // A run cut short (its share decided, the answer clear) ends unfinished; one that ended is closed already.
        _tally.RunEnded(SimRunEnd.Unfinished);
        long frames = _frames - _runStartFrame;
        _run.gameSeconds = frames * (double)FrameTime;
        int? next;
        if (_set != null)
        {
            _set.Finish(_runNumber, _run, frames, endsAtDecision: stopped && _shareDecided);
            next = _set.Take();
        }
        else
        {
            _finished.Merge(_run);
            next = _runNumber + 1;
        }
        if (next is not { } run)
        {
            _done = true;
            _run = new SimResult();
            return;
        }
        StartGame(run);
    }

    // The hub of the game in play, looked up again only when a fresh game replaces it.
    private Scene? _eventsScene;
    private GlobalEventManager? _eventsOfScene;

    private GlobalEventManager events
    {
        get
        {
            var scene = _host.scene;
            if (scene != _eventsScene)
            {
                _eventsScene = scene;
                _eventsOfScene = GlobalEventManager.Of(scene);
            }
            return _eventsOfScene!;
        }
    }

    private int CountCards()
    {
        _host.scene.FindGameObjectsWithTag("Card", _cards);
        return _cards.Count;
    }

    private long HpSum()
    {
        long sum = _host.main.paladin.currentHP + _host.main.ranger.currentHP + _host.main.mage.currentHP;
        foreach (var e in _host.main.enemyManager.enemyList) sum = sum * 31 + e.currentHP;
        return sum;
    }

    private int CountButtons()
    {
        var scene = _host.scene;
        if (scene != _buttonsScene || scene.componentVersion != _buttonsVersion)
        {
            // Which colliders carry a button changes only when components come or go.
            _buttonsScene = scene;
            _buttonsVersion = scene.componentVersion;
            _buttonColliders.Clear();
            foreach (var c in scene.colliders)
                if (ButtonOf(c.gameObject) is { } b) _buttonColliders.Add((c, b));
        }
        int n = 0;
        foreach (var (c, b) in _buttonColliders)
            // The walk up the hierarchy last: it is the dearest test.
            if (c.enabled && b.interactable && c.gameObject.activeInHierarchy) n++;
        return n;
    }

    // GetComponent<Button>() without the generic lookup, which every collider of every frame would pay.
    private static Button? ButtonOf(GameObject go)
    {
        var components = go.components;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is Button b) return b;
        return null;
    }

    private void Snapshot()
    {
        _stops = events.onStopMoveHero.fireCount;
        _nexts = events.onNextLevel.fireCount;
        _restarts = events.onRestartLevel.fireCount;
        _heroCards = events.onHeroCard.fireCount;
        _merges = events.onMergerCard.fireCount;
        _handCount = CountCards();
        _buttons = CountButtons();
        _hpSum = HpSum();
        _failures = _host.scene.failureCount;
        _lastProgress = _clock;
    }

    private void Observe()
    {
        var scene = _host.scene;
        if (scene != _observed)
        {
            // The player started again from wave 1 (the pause panel): the run ends, and the try under way is
            // abandoned, neither won nor lost.
            _runOver = true;
            return;
        }
        // A run after the first starts once the restart popup has been pressed, in a fresh game.
        if (_freshGamePending && !_host.main.restartPopup.root.activeSelf)
        {
            _runOver = true;
            return;
        }
        double now = _clock;
        bool progress = false;

        int stops = events.onStopMoveHero.fireCount;
        if (stops != _stops)
        {
            _stops = stops;
            _currentWave = GamePrefs.ReadWaveIndex(scene.prefs);
            _turnsThisTry = 0;
            _waveStartedAt = now;
            _invariants.AtWaveStart();
            var waves = _host.main.waveManager.waves;
            _tally.WaveStarted(_currentWave, _currentWave >= 0 && _currentWave < waves.Length ? waves[_currentWave] : null);
            progress = true;
        }

        // A turn is one card phase of the combat: it opens with a deal and closes when the heroes attack.
        bool phase = _host.main.combatSystem.cardPhaseOpen;
        if (phase && !_cardPhase)
        {
            _turnsThisTry++;
            _invariants.AtTurnStart();
        }
        _cardPhase = phase;

        int hand = CountCards();
        if (hand > _handCount) progress = true;
        _handCount = hand;

        int heroCards = events.onHeroCard.fireCount;
        if (heroCards != _heroCards) { _invariants.CardsTaken(heroCards - _heroCards); _heroCards = heroCards; progress = true; }
        int merges = events.onMergerCard.fireCount;
        if (merges != _merges) { _merges = merges; progress = true; }

        long hp = HpSum();
        if (hp != _hpSum) { _hpSum = hp; progress = true; }

        int buttons = CountButtons();
        if (buttons > _buttons) progress = true;
        _buttons = buttons;

        int nexts = events.onNextLevel.fireCount;
        if (nexts != _nexts)
        {
            _nexts = nexts;
            progress = true;
            Won();
        }
        int restarts = events.onRestartLevel.fireCount;
        if (restarts != _restarts)
        {
            _restarts = restarts;
            progress = true;
            Lost();
        }

        int failures = scene.failureCount;
        if (failures != _failures)
        {
            _run.errors += failures - _failures;
            _failures = failures;
            foreach (var e in LastErrors()) _run.Note("error: " + e);
        }
        foreach (var v in _invariants.Check())
        {
            _run.errors++;
            double inRun = (_frames - _runStartFrame) * (double)FrameTime;
            _run.Note($"invariant at {inRun.ToString("0.00", CultureInfo.InvariantCulture)} s of run {_runNumber} (seed {_runSeed}): {v}");
            scene.log.Error("invariant broken: " + v);
            _failures = scene.failureCount;
        }

        if (_currentWave >= 0 && _turnsThisTry > _bounds.maxTurns)
        {
            Stuck($"wave undecided after {_bounds.maxTurns} turns");
            return;
        }
        if (_currentWave >= 0 && now - _waveStartedAt > _bounds.maxWaveSeconds)
        {
            Stuck($"wave undecided after {_bounds.maxWaveSeconds:0} s");
            return;
        }
        if (progress)
        {
            _lastProgress = now;
            _legalMoveAt = -1;
            return;
        }
        CheckStuck(now);
    }

    private IEnumerable<string> LastErrors()
    {
        var entries = _host.scene.log.entries;
        long frame = _host.scene.time.frameCount;
        for (int i = entries.Count - 1; i >= 0 && entries[i].frame >= frame; i--)
            if (entries[i].level == LogLevel.Error) yield return entries[i].message;
    }

    private void Won()
    {
        if (_currentWave < 0) return;
        var w = _run.Wave(_currentWave);
        w.tries++;
        w.wins++;
        w.turns += _turnsThisTry;
        w.turnsSquares += (double)_turnsThisTry * _turnsThisTry;
        var m = _host.main;
        int left = Math.Max(0, m.paladin.currentHP) + Math.Max(0, m.ranger.currentHP) + Math.Max(0, m.mage.currentHP);
        int full = m.paladin.baseHP + m.ranger.baseHP + m.mage.baseHP;
        double share = full > 0 ? (double)left / full : 0;
        w.healthLeft += share;
        w.healthLeftSquares += share * share;
        _run.won++;
        _tally.WaveEnded(won: true);
        _o.waveDecided?.Invoke(_currentWave, true);
        bool last = _currentWave == (_o.lastWave ?? _host.main.waveManager.waves.Length - 1);
        _currentWave = -1;
        if (last)
        {
            // A run ends when it clears the game: the next one starts afresh, so every wave's tries come
            // from parties that got there the same way.
            _run.runsCleared++;
            _tally.RunEnded(SimRunEnd.Cleared);
            ForceRestart();
            NextRun();
        }
        Decided();
    }

    // A wave was decided just now: the run may have decided its share of the set.
    private void Decided()
    {
        if (_set != null && _set.Decided(_runNumber, _run.decided)) _shareDecided = true;
    }

    private void Lost()
    {
        if (_currentWave >= 0)
        {
            CountLostTry();
            _run.lost++;
            _tally.WaveEnded(won: false);
            Decided();
        }
        _tally.RunEnded(SimRunEnd.Lost);
        _currentWave = -1;
        NextRun();
    }

    private void CountLostTry()
    {
        var w = _run.Wave(_currentWave);
        w.tries++;
        w.losses++;
        w.turns += _turnsThisTry;
        w.turnsSquares += (double)_turnsThisTry * _turnsThisTry;
        _o.waveDecided?.Invoke(_currentWave, false);
    }

    // The run's game is over; the next starts once its restart popup has been pressed.
    private void NextRun() => _freshGamePending = true;

    /// <summary>
    /// A run's own game, built afresh on its own seed, so that the run's header and its input alone replay any
    /// moment of it: a stuck moment's replay holds one run, not the whole session.
    /// </summary>
    private void StartGame(int run)
    {
        _freshGamePending = false;
        _runNumber = run;
        _runSeed = RunSeed(_o.seed, run);
        Intervene(InputScript.Kind.SimRun, _runSeed);
        _input.BeginGame();
        if (_o.startWave is { } k) Intervene(InputScript.Kind.SimWave, k);
        // A fresh player too: nothing it had under way belongs to the new game.
        _bot = SimBot.Create(_o.policy, _host, _input, BotSeed(_runSeed));
        _observed = _host.scene;
        _invariants = new InvariantChecker(_host);
        _currentWave = -1;
        _cardPhase = false;
        _legalMoveAt = -1;
        BeginRun();
        Snapshot();
    }

    private static int BotSeed(int seed) => SimBot.SeedFor(seed);

    private void Intervene(InputScript.Kind kind, int wave = 0)
    {
        _input.Intervene(kind, wave);
        SimIntervention.Apply(_host, kind, wave);
    }

    private void CheckStuck(double now)
    {
        double idle = now - _lastProgress;
        if (_o.policy != SimPolicy.Random)
        {
            if (idle > _bounds.stuckSeconds) Stuck($"no progress for {_bounds.stuckSeconds:0} s");
            return;
        }
        if (_legalMoveAt < 0)
        {
            if (idle <= _bounds.monkeyPatience) return;
            if (_bot.busy) return;
            if (!_bot.TryLegalMove()) { Stuck($"no progress for {_bounds.monkeyPatience:0} s and no legal move"); return; }
            _legalMoveAt = now;
        }
        else if (now - _legalMoveAt > _bounds.monkeyPatience)
        {
            Stuck($"no progress for {_bounds.monkeyPatience:0} s after a legal move");
        }
    }

    private void Stuck(string why)
    {
        var scene = _host.scene;
        _run.stuck++;
        var dir = _o.stuckDirectory ?? Path.Combine(Path.GetTempPath(), "deckmarch-sim-stuck");
        // Named by the session's seed and the run's number: a stuck moment ends its run, so each has its own.
        var stem = Path.Combine(dir, $"stuck-{_o.policy.ToString().ToLowerInvariant()}-seed{_o.seed}-{_runNumber}");
        string where = "";
        try
        {
            StateDump.Write(_host, stem + ".json");
            _input.SaveGame(stem + ".script");
            where = $"; state {stem}.json, replay {stem}.script";
            if (_o.contentTexts is { Count: > 0 } texts)
            {
                // The variant's own numbers: the replay plays on the content folder with these files over it.
                Directory.CreateDirectory(stem + "-content");
                foreach (var (file, text) in texts) File.WriteAllText(Path.Combine(stem + "-content", file), text);
                where += $", its patched content {stem}-content";
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            where = "; could not write its files: " + ex.Message;
        }
        string wave = _currentWave >= 0 ? "wave " + _currentWave.ToString(CultureInfo.InvariantCulture) : "between waves";
        var message = $"stuck at {scene.time.timeAsDouble.ToString("0.00", CultureInfo.InvariantCulture)} s, {wave} of run {_runNumber} (seed {_runSeed}): {why}{where}";
        _run.Note(message);
        scene.log.Warning(message);

        // The wave counts as lost, and the party starts over; between waves no wave was under way to lose.
        if (_currentWave >= 0)
        {
            CountLostTry();
            _run.lost++;
            _tally.WaveEnded(won: false);
            Decided();
        }
        _tally.RunEnded(SimRunEnd.Stuck);
        _currentWave = -1;
        ForceRestart();
        _bot.TryLegalMove();
        _lastProgress = _clock;
        _legalMoveAt = -1;
        NextRun();
    }

    /// <summary>Ends the fight where it stands and brings up the restart, without counting a loss.</summary>
    private void ForceRestart()
    {
        Intervene(InputScript.Kind.SimRestart);
        _restarts = events.onRestartLevel.fireCount;
    }
}
