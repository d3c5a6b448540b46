using Deckmarch.Engine;
using Deckmarch.Game.Content;
using Deckmarch.Game.GameSystem;
using Deckmarch.Game.Progress;
using Deckmarch.Game.Scenes;
using Deckmarch.Game.Showcases;

namespace Deckmarch.Game.Host;

/// <summary>
/// The game without a window: loads content and saved progress, builds the real scene and ticks it.
/// The desktop host draws what it holds; tests and simulations drive it directly.
/// </summary>
public sealed class GameHost
{
    public const float DefaultFrameTime = 1f / 60f;

    private readonly ReplayHeader _start;
    private ReplayHeader? _replayHeader;

    private GameHost(Scene scene, GameContent content, MainScene main, InputScript? script, ReplayHeader start,
        Action<GameHost, InputScript.Step>? stepHook)
    {
        _stepHook = stepHook;
        this.scene = scene;
        this.content = content;
        this.main = main;
        this.script = script;
        _start = start;
        gameHeader = start;
    }

    public Scene scene { get; private set; }
    public GameContent content { get; private set; }
    public MainScene main { get; private set; }
    public InputScript? script { get; }

    /// <summary>The seed, saved progress and content fingerprint this game began with, to head a recording.</summary>
    public ReplayHeader replayHeader =>
        _replayHeader ??= _start.contentHash.Length > 0 ? _start : _start with { contentHash = ContentHash.Of(content.directory, content.texts) };

    /// <summary>The sound cues of every scene this host builds, so an output set once outlives a fresh start.</summary>
    public SoundCues sound => scene.sound;

    /// <summary>
    /// The seed and saved progress the game in play was built on: with the input since, what replays it. The
    /// session's first game, or the last <see cref="StartFresh"/> (whose content fingerprint is left to
    /// <see cref="replayHeader"/>, hashed only when asked for).
    /// </summary>
    public ReplayHeader gameHeader { get; private set; }

    // Script times run on across a fresh start and while the pause panel stops the game clock.
    private double _scriptClockOffset;

    /// <summary>Seconds of ticks so far, whatever the game clock's scale, across fresh starts: what input scripts count in.</summary>
    public double scriptClock => _scriptClockOffset + scene.time.unscaledTimeAsDouble;

    /// <summary>Builds the game; bad content or a bad input script throws <see cref="ContentException"/>.</summary>
    public static GameHost Create(GameHostOptions options) => Build(Prepare(options));

    /// <summary>
    /// Everything about the game that can be refused, checked before anything is built: the content loaded
    /// and checked, the input script read and its header checked against the content and the seed, the
    /// showcase's name. A window opens only once this has passed, so a refusal never opens one; bad input
    /// throws <see cref="ContentException"/>.
    /// </summary>
    public static GameHostStart Prepare(GameHostOptions options)
    {
        var content = GameContent.Load(options.contentDirectory ?? GameContent.DefaultDirectory(), options.contentTexts);
        var script = options.inputScriptPath != null ? InputScript.Load(options.inputScriptPath) : null;
        script?.CheckWaves(content.waves.waves.Count, options.inputScriptPath!);
        if (script != null && options.stepHook == null) CheckNoSimulatorSteps(script, options.inputScriptPath!);
        var replay = script != null ? ReplayHeader.From(script, options.inputScriptPath!) : null;
        replay?.Check(options.seed, ContentHash.Of(content.directory, content.texts), options.inputScriptPath!);
        if (options.showcase != null) Showcase.Check(options.showcase);
        return new GameHostStart(options, content, script, replay);
    }

    /// <summary>The game on what <see cref="Prepare"/> checked: the saved progress opened and the scene built.</summary>
    public static GameHost Build(GameHostStart start)
    {
        var (options, content, script, replay) = (start.options, start.content, start.script, start.replay);
        var log = new Log(options.logOutput);
        // A recording replays on its own saved progress, never over the player's default file. The file is
        // written off the game thread, so that no frame waits on the disk.
        var prefs = options.inMemoryPrefs || (replay != null && options.prefsPath == null)
            ? PreferenceStore.InMemory(log)
            : PreferenceStore.Open(options.prefsPath ?? PreferenceStore.DefaultPath(), log, background: true);
        replay?.Apply(prefs);
        var random = new GameRandom(options.seed ?? replay?.seed ?? Random.Shared.Next());
        var scene = new Scene(prefs, log, random);
        // Hashing the content waits until a recording asks for it, to keep start-up short.
        var header = ReplayHeader.Capture(random.seed, prefs, replay?.contentHash ?? "");
        MainScene main;
        using (scene.Enter())
        {
            main = MainScene.Build(scene, content);
            Settle(main, options.storedSettings, options.hideSettings);
            if (options.showcase != null) Showcase.Add(main, options.showcase);
        }
        return new GameHost(scene, content, main, script, header, options.stepHook) { _storedSettings = options.storedSettings, _hideSettings = options.hideSettings };
    }

    // Without the simulator's hook its steps would pass unseen, and the replay would quietly go another way.
    private static void CheckNoSimulatorSteps(InputScript script, string path)
    {
        foreach (var s in script.steps)
        {
            if (s.kind is InputScript.Kind.SimRestart or InputScript.Kind.SimWave or InputScript.Kind.SimRun)
                throw new ContentException($"input script {path}:{s.line}: a simulator's step, and this game was started without the simulator's step hook");
        }
    }

    private readonly Action<GameHost, InputScript.Step>? _stepHook;
    private bool _storedSettings;
    private bool _hideSettings;

    private static void Settle(MainScene main, bool storedSettings, bool hideSettings)
    {
        main.playerSettings.Begin(storedSettings);
        if (hideSettings) main.pause.settings.SetActive(false);
    }
    private Action<InputScript.Step>? _simStep;
    private Func<PointerInput>? _input;

    private void SimStep(InputScript.Step step) => _stepHook?.Invoke(this, step);

    /// <summary>
    /// Enters the game in play on this thread (<see cref="Scene.Enter"/>), for calls into it from outside a
    /// tick: a fresh game built meanwhile takes its place in the scope.
    /// </summary>
    public Scene.Scope Enter() => scene.Enter();

    /// <summary>
    /// One tick: scripted input due by the end of this frame, then the scene's tick. A host draws a frame
    /// after <see cref="Panels.GameSpeed.ticksPerFrame"/> ticks of the frame's own time, and ticks only while the
    /// player is there (the window has focus): each tick's share of the frame is time played, unless paused.
    /// </summary>
    public void Tick(float dt = DefaultFrameTime)
    {
        using var entered = Enter();
        // The input of the scene in play when each step is fed: a simulator's step may build a fresh one.
        script?.Feed(_input ??= () => scene.input, scriptClock + dt, _simStep ??= SimStep);
        scene.Tick(dt);
        main.records.CountPlayed(dt / (double)main.gameSpeed.ticksPerFrame);
        scene.prefs.ReportWrites();
        if (main.pausePanel.startAgainRequested) StartAgain();
    }

    /// <summary>
    /// Start again from wave 1: the saved progress goes back to a first run (other preferences stay), and
    /// the scene is built afresh, so nothing of the fight in progress carries over.
    /// </summary>
    public void StartAgain()
    {
        using var entered = Enter();
        var prefs = scene.prefs;
        main.records.StopRun();
        GamePrefs.ForgetAll(prefs);
        prefs.Save();
        int speed = main.gameSpeed.ticksPerFrame;
        Rebuild(scene.log, scene.random);
        main.gameSpeed.Set(speed);
        scene.Settle();
        scene.log.Info("started again from wave 1");
    }

    /// <summary>
    /// A fresh game on the saved progress as it stands: a new scene, log and random source seeded anew, at the
    /// game's own speed, as a new process given the same seed and progress builds it (a simulator's run).
    /// </summary>
    public void StartFresh(int seed)
    {
        using var entered = Enter();
        Records.ForgetAll(scene.prefs);
        gameHeader = ReplayHeader.Capture(seed, scene.prefs, "");
        Rebuild(scene.log.Fresh(), new GameRandom(seed));
    }

    /// <summary>
    /// The game on content loaded afresh: the wave in play begins again with fresh heroes, on the saved
    /// progress as it stands and at the same speed (a designer's edit, seen at once).
    /// </summary>
    public void Reload(GameContent fresh)
    {
        using var entered = Enter();
        // The fresh scene's records start from the store.
        main.records.StoreTimePlayed();
        content = fresh;
        _replayHeader = null;
        int speed = main.gameSpeed.ticksPerFrame;
        Rebuild(scene.log, scene.random);
        main.gameSpeed.Set(speed);
        scene.Settle();
    }

    private void Rebuild(Log log, GameRandom random)
    {
        _scriptClockOffset += scene.time.unscaledTimeAsDouble;
        var old = scene;
        var fresh = new Scene(old.prefs, log, random) { sound = old.sound, catchExceptions = old.catchExceptions };
        // The store outlives the game; left on the first game's log it would warn there, and keep that game.
        old.prefs.log = log;
        // A recording of the session goes on writing down the new scene's input.
        fresh.input.listener = old.input.listener;
        main = MainScene.Build(fresh, content);
        Settle(main, _storedSettings, _hideSettings);
        scene = fresh;
        old.HandOver(fresh);
    }

    public void RunFrames(int frames, float dt = DefaultFrameTime)
    {
        for (int i = 0; i < frames; i++) Tick(dt);
    }

    /// <summary>Ticks until the condition holds or the game time runs out; true if it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds, float dt = DefaultFrameTime)
    {
        double end = scene.time.timeAsDouble + maxSeconds;
        while (!Holds(condition))
        {
            if (scene.time.timeAsDouble >= end) return false;
            Tick(dt);
        }
        return true;
    }

    /// <summary>How long a quit waits for the file to be written before it goes without (it warns).</summary>
    public static readonly TimeSpan QuitSaveWait = TimeSpan.FromSeconds(20);

    /// <summary>
    /// What quitting by any normal path does: saves the store, so keys written without a save request
    /// (the progress display's, the time played) are kept, and waits until the file is written. False if
    /// the save failed or did not finish in <see cref="QuitSaveWait"/> (it has warned).
    /// </summary>
    public bool Quit()
    {
        using var entered = Enter();
        main.records.StoreTimePlayed();
        scene.prefs.Save();
        return scene.prefs.Flush(QuitSaveWait);
    }

    private bool Holds(Func<bool> condition)
    {
        using var entered = Enter();
        return condition();
    }

    public void RunSeconds(float seconds, float dt = DefaultFrameTime)
    {
        double end = scene.time.timeAsDouble + seconds - 1e-9;
        while (scene.time.timeAsDouble < end) Tick(dt);
    }
}
