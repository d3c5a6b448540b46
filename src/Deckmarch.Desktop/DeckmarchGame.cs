using Deckmarch.Desktop.Drawing;
using Deckmarch.Desktop.Input;
using Deckmarch.Desktop.Lifecycle;
using Deckmarch.Desktop.Placement;
using Deckmarch.Desktop.Profiling;
using Deckmarch.Desktop.Sound;
using Deckmarch.Game.Host;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using XColor = Microsoft.Xna.Framework.Color;

namespace Deckmarch.Desktop;

/// <summary>
/// The window: hands frame time to the game host and the scene to the renderer. An exception that escapes a
/// frame (the host's, the renderer's: the scene already keeps its components' own from escaping) is a crash:
/// it is reported once (<see cref="onCrash"/>), the game ticks no more and the window shows where the report
/// is until a key is pressed (at once, in runs nobody watches).
/// </summary>
public sealed class DeckmarchGame : Microsoft.Xna.Framework.Game
{
    public const float FixedFrameTime = 1f / 60f;

    private static readonly XColor ClearColor = new(0x1E, 0x2A, 0x25);

    private readonly GraphicsDeviceManager _graphics;
    // The game is built on another thread while the window and its GL context open; the first use waits for it.
    private readonly Task<GameHost> _building;
    private GameHost? _built;
    private GameHost _host => _built ?? Resolve();
    private readonly DesktopOptions _options;
    private readonly InputBridge _input;
    private readonly WindowPlacer? _placer;
    private readonly GamePadKeys _pad = new();
    private VirtualPad? _virtualPad;
    private readonly int _virtualWidth;
    private readonly int _virtualHeight;
    private SceneRenderer? _renderer;
    private RenderTarget2D? _target;
    private SidePanels? _panels;
    // The font of a --watch reload, once there is one; until then the content's.
    private Deckmarch.Engine.PixelFont? _font;
    private SoundPlayer? _sound;
    private SpriteBatch? _blit;
    private PixelRect _box;
    private SideRooms _rooms;
    private int _appliedFrameRate = int.MinValue;
    private int _framesTicked;
    private int _framesDrawn;
    private bool _drawn;
    private volatile bool _quitRequested;
    private readonly int? _faultFrame = FaultSwitch.Frame(out _);
    private CrashScreen? _crashScreen;
    private bool _crashDrawn;
    private long _crashShownAt;

    /// <summary>Keys pressed this soon after the crash screen shows were meant for the game, not for it.</summary>
    public static readonly TimeSpan CrashKeyDelay = TimeSpan.FromSeconds(1);

    /// <summary>Runs once a frame before the ticks, even while the game waits for the focus (--watch).</summary>
    public Action? beforeFrame;

    /// <summary>Runs before each tick (the autoplay bot).</summary>
    public Action? beforeTick;

    /// <summary>Frame timings for --stats, or null.</summary>
    public FrameStats? stats;

    /// <summary>The sound cues synthesized while the game was built, asked for once it is; null to synthesize them here.</summary>
    public Func<IReadOnlyDictionary<string, byte[]>?>? renderedSounds;

    /// <summary>Told once the game is built, before the window first uses it (helpers that need the game).</summary>
    public Action<GameHost>? hostReady;

    /// <summary>Told of a crash and the frame it happened in, once; gives the report's path, or null if none was written.</summary>
    public Func<Exception, int, string?>? onCrash;

    /// <summary>Told when a quit is asked for from outside the frame (a signal, the window taken away).</summary>
    public Action? onQuitAsked;

    /// <summary>A line for the log about the window (an X error that the game plays on through).</summary>
    public Action<string>? onNote;

    /// <summary>The window or its display is gone, said in a line: write what can be written and end the process; never returns.</summary>
    public Action<string>? onWindowGone;

    /// <summary>The crash that ended the play, if one did.</summary>
    public Exception? crash { get; private set; }

    /// <summary>The frames that ticked the game so far.</summary>
    public int framesTicked => _framesTicked;

    /// <summary>Whether a frame was drawn: a failure after it is a crash, not a start-up's failure.</summary>
    public bool firstFrameDrawn => _framesDrawn > 0;

    /// <summary>Whether --screenshot's picture was written.</summary>
    public bool screenshotSaved { get; private set; }

    public DeckmarchGame(GameHost host, DesktopOptions options) : this(Task.FromResult(host), options) { }

    public DeckmarchGame(Task<GameHost> building, DesktopOptions options)
    {
        _building = building;
        _options = options;
        // The frame's size is the camera's, which every scene keeps at its default.
        var camera = new Deckmarch.Engine.Camera();
        _virtualWidth = camera.pixelWidth;
        _virtualHeight = camera.pixelHeight;
        _graphics = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = _virtualWidth,
            PreferredBackBufferHeight = _virtualHeight,
            SynchronizeWithVerticalRetrace = !countedRun,
        };
        Window.AllowUserResizing = true;
        Window.Title = "Deckmarch";
        // F11 goes to a borderless window the size of the desktop rather than changing the display's mode.
        _graphics.HardwareModeSwitch = false;
        IsMouseVisible = true;
        _input = new InputBridge(Window);
        _placer = WindowPlacer.ForSession(options);
        ApplyFrameRate();
    }

    protected override void Initialize()
    {
        // The window exists now, still hidden, on the display it will show on.
        _placer?.Place(_graphics, Window);
        // After SDL opened the display (it put its own error handler in) and after the input bridge, whose
        // pointer watch resolves the SDL library for the watch's calls too.
        XDisplayWatch.Start(Window.Handle,
            onGone: why => onWindowGone?.Invoke(why),
            onOtherWindowGone: line => onNote?.Invoke(line + ": a window that is already gone; the game plays on"),
            onError: line =>
            {
                exitFailure ??= new IOException(line);
                RequestQuit();
            });
        base.Initialize();
    }

    private GameHost Resolve()
    {
        // A build that failed (bad content, a bad script) rethrows here, before any frame is drawn.
        var host = _building.GetAwaiter().GetResult();
        _built = host;
        hostReady?.Invoke(host);
        return host;
    }

    /// <summary>What went wrong while shutting down (saving the screenshot), for the caller to report.</summary>
    public Exception? exitFailure { get; private set; }

    /// <summary>Asks the loop to quit at its next frame, as Escape would; safe from any thread.</summary>
    public void RequestQuit()
    {
        _quitRequested = true;
        onQuitAsked?.Invoke();
    }

    /// <summary>Writes the window's last placement into the store (a play session's), from what was last seen of it, asking the window nothing.</summary>
    public void KeepPlacement(Deckmarch.Engine.PreferenceStore prefs) => _placer?.Write(prefs);

    public bool quitRequested => _quitRequested;

    private bool countedRun => RunPacing.Counted(_options);

    protected override void LoadContent()
    {
        _target = new RenderTarget2D(GraphicsDevice, _virtualWidth, _virtualHeight, false, SurfaceFormat.Color,
            DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        _renderer = new SceneRenderer(GraphicsDevice, _host.content.font);
        _blit = new SpriteBatch(GraphicsDevice);
        stats?.Phase("graphics loaded");
        _sound = SoundPlayer.TryCreate(_host.content.sounds, _host.scene.log, renderedSounds?.Invoke());
        _host.sound.output = _sound;
        _host.sound.noDevice = _sound == null;
        if (_input.pointerFailure is { } failure) _host.scene.log.Warning("the mouse and touch cannot be heard: " + failure);
        _virtualPad = VirtualPad.FromEnvironment(_host.scene.log.Warning);
    }

    protected override void Update(GameTime gameTime)
    {
        if (crash != null)
        {
            UpdateCrashed();
            return;
        }
        try
        {
            // The host builds the game on another thread: this thread enters it for each frame's calls into it.
            using (_host.Enter()) UpdateEntered(gameTime);
        }
        catch (Exception ex)
        {
            Crashed(ex, _framesTicked + 1);
        }
    }

    private void UpdateEntered(GameTime gameTime)
    {
        // The input poll counts as update: what it allocates (if anything) shows in --stats with the tick's.
        stats?.BeginUpdate();
        _placer?.Track(Window, _graphics.IsFullScreen);
        beforeFrame?.Invoke();
        UpdateBox();
        // What the player sees of the text, for the state dump: the field is drawn at the window's pixels.
        _host.scene.camera.windowPixelHeight = _box.height;
        bool liveInput = _options.inputScriptPath == null && !_options.autoplay;
        _input.Poll(_host.scene.input, _box, _virtualWidth, _virtualHeight, IsActive, liveInput);
        _virtualPad?.Apply();
        if (liveInput) _pad.Poll(_host.scene.input, (float)gameTime.ElapsedGameTime.TotalSeconds, IsActive);
        // Escape is the pause panel's key; only a run that ignores live keys still quits on it.
        bool escapeQuits = !liveInput && _input.escapePressed;
        if (escapeQuits || _quitRequested || _host.main.pausePanel.quitRequested)
        {
            Exit();
            return;
        }
        FollowFullScreen();
        // MonoGame updates once before its first draw: a counted run ticks a frame only once the one before
        // it is drawn, so that --frames N draws N frames, each after its own tick.
        if (_options.frames is { } limit && (_framesTicked >= limit || _framesTicked > _framesDrawn)) return;
        // Away from the window the game waits; counted and scripted runs never do, so that they behave
        // the same under a virtual display. The wait is shown, so that a still game is not taken for a hung one.
        bool waiting = !IsActive && !_options.neverPause;
        _host.main.focusWait.Show(waiting);
        if (waiting) return;

        if (_options.speed is { } speed && _framesTicked == 0) _host.main.gameSpeed.Set(speed);
        if (_faultFrame == _framesTicked + 1) throw FaultSwitch.Fault(_host, _faultFrame.Value);
        // 2× and --speed are the same thing: more steps of the same length for each frame drawn.
        int steps = _host.main.gameSpeed.ticksPerFrame;
        for (int i = 0; i < steps; i++)
        {
            beforeTick?.Invoke();
            _host.Tick(FixedFrameTime);
        }
        stats?.EndUpdate();
        _framesTicked++;
        ApplyFrameRate();
    }

    // F11 and the pause panel's row both set the kept setting, which a player's window follows; the
    // windows of compared runs leave the setting alone.
    private void FollowFullScreen()
    {
        var settings = _host.main.playerSettings;
        if (_options.fixedWindow)
        {
            if (_input.fullScreenPressed) _graphics.ToggleFullScreen();
            return;
        }
        if (_input.fullScreenPressed)
        {
            settings.SetFullScreen(!_graphics.IsFullScreen);
            if (_host.main.pausePanel.isOpen) _host.main.pausePanel.ShowSettings();
        }
        if (settings.fullScreen != _graphics.IsFullScreen) _graphics.ToggleFullScreen();
    }

    protected override void Draw(GameTime gameTime)
    {
        if (crash != null)
        {
            DrawCrashed();
            return;
        }
        try
        {
            DrawFrame();
        }
        catch (Exception ex)
        {
            // The frame drawn follows the last tick.
            Crashed(ex, _framesTicked);
            DrawCrashed();
        }
    }

    private void DrawFrame()
    {
        stats?.BeginDraw();
        var device = GraphicsDevice;
        UpdateBox();
        // The field is drawn at the window's own resolution, so its text keeps whole screen pixels at any size.
        var target = FieldTarget(_box.width, _box.height);
        device.SetRenderTarget(target);
        device.Clear(ClearColor);
        _renderer!.Draw(_host.scene, target.Width, target.Height);
        Show(target);
        var pp = device.PresentationParameters;
        // Made the first time there is room for them: a compared run's 540×960 window never pays for them.
        if (_rooms.shown)
        {
            _panels ??= new SidePanels(GraphicsDevice, _font ?? _host.content.font);
            _panels.Draw(_rooms, _host.main.turnLog, pp.BackBufferWidth, pp.BackBufferHeight);
        }
        _drawn = true;
        _framesDrawn++;
        stats?.EndDraw();

        // The frame just drawn follows the last tick: it is the one to keep.
        if (_options.frames is { } limit && _framesTicked >= limit) Exit();
    }

    // The field's picture, fitted into its place in the window.
    private void Show(RenderTarget2D target)
    {
        var device = GraphicsDevice;
        device.SetRenderTarget(null);
        device.Clear(XColor.Black);
        _blit!.Begin(SpriteSortMode.Immediate, BlendState.Opaque, SamplerState.PointClamp, DepthStencilState.None, RasterizerState.CullNone);
        _blit.Draw(target, new Rectangle(_box.x, _box.y, _box.width, _box.height), XColor.White);
        _blit.End();
    }

    private void Crashed(Exception ex, int frame)
    {
        crash = ex;
        try
        {
            var path = onCrash?.Invoke(ex, frame);
            if (_built != null) _crashScreen = new CrashScreen(GraphicsDevice, _font ?? _built.content.font, path);
        }
        catch (Exception)
        {
            // Without its screen the window has nothing more to show: the report and the error line are what is left.
            _crashScreen = null;
        }
        if (_crashScreen == null) Exit();
    }

    // After a crash nothing is ticked: the window waits for a key, for a quit, or for nothing in a run nobody watches.
    private void UpdateCrashed()
    {
        _input.Poll(_built!.scene.input, _box, _virtualWidth, _virtualHeight, IsActive, forward: false);
        bool read = _crashDrawn && System.Diagnostics.Stopwatch.GetElapsedTime(_crashShownAt) >= CrashKeyDelay;
        if (_quitRequested || (_input.keyPressed && read) || (_options.neverPause && _crashDrawn)) Exit();
    }

    private void DrawCrashed()
    {
        if (_crashScreen == null) return;
        try
        {
            UpdateBox();
            var target = FieldTarget(_box.width, _box.height);
            GraphicsDevice.SetRenderTarget(target);
            _crashScreen.Draw(GraphicsDevice, target.Width, target.Height);
            Show(target);
            _drawn = true;
            if (!_crashDrawn) _crashShownAt = System.Diagnostics.Stopwatch.GetTimestamp();
            _crashDrawn = true;
        }
        catch (Exception)
        {
            _crashScreen.Dispose();
            _crashScreen = null;
            Exit();
        }
    }

    // The field's picture, as large as its place in the window; made again only when that changes.
    private RenderTarget2D FieldTarget(int width, int height)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (_target == null || _target.Width != width || _target.Height != height)
        {
            _target?.Dispose();
            _target = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color,
                DepthFormat.None, 0, RenderTargetUsage.PreserveContents);
        }
        return _target;
    }

    protected override void OnExiting(object sender, ExitingEventArgs args)
    {
        if (_built != null) _placer?.Write(_built.scene.prefs);
        if (_options.screenshotPath != null && _drawn && _target != null)
        {
            try
            {
                SavePng(_target, _options.screenshotPath);
                screenshotSaved = true;
            }
            catch (Exception ex)
            {
                exitFailure = new IOException($"screenshot {_options.screenshotPath}: {ex.Message}", ex);
            }
        }
        base.OnExiting(sender, args);
    }

    /// <summary>Draws with this font from now on, and with textures made afresh from the sprites drawn.</summary>
    public void UseFont(Deckmarch.Engine.PixelFont font)
    {
        _renderer?.Dispose();
        _renderer = new SceneRenderer(GraphicsDevice, font);
        _panels?.Dispose();
        _panels = null;
        _font = font;
    }

    /// <summary>
    /// Plays these cues from now on (a designer's edit of sounds.json under --watch), with the samples in
    /// <paramref name="rendered"/> and any missing there synthesized afresh; without a device nothing is made,
    /// and nothing more is said than at the start.
    /// </summary>
    public void UseSounds(Deckmarch.Game.Content.SoundContent sounds, IReadOnlyDictionary<string, byte[]>? rendered = null)
    {
        if (_sound == null) return;
        _sound.Dispose();
        _sound = SoundPlayer.TryCreate(sounds, _host.scene.log, rendered);
        _host.sound.output = _sound;
        _host.sound.noDevice = _sound == null;
    }

    private void UpdateBox()
    {
        var pp = GraphicsDevice.PresentationParameters;
        _rooms = SideRooms.For(pp.BackBufferWidth, pp.BackBufferHeight, _virtualWidth, _virtualHeight, panels: true);
        _box = _rooms.field;
    }

    private void ApplyFrameRate()
    {
        // Until the game is built the window keeps MonoGame's own pace; the first update applies the game's.
        if (_built == null) return;
        int rate = _host.scene.time.targetFrameRate;
        if (rate == _appliedFrameRate) return;
        _appliedFrameRate = rate;
        if (FramePeriod(countedRun, rate) is { } period)
        {
            IsFixedTimeStep = true;
            TargetElapsedTime = period;
        }
        else IsFixedTimeStep = false;
    }

    /// <summary>
    /// How long the window waits between frames, or null to run as fast as it can draw. A counted or
    /// scripted run ticks a fixed 1/60 s a frame whatever the wall clock says, so waiting would only slow it.
    /// </summary>
    public static TimeSpan? FramePeriod(bool fixedStep, int targetFrameRate) =>
        fixedStep || targetFrameRate <= 0 ? null : TimeSpan.FromTicks(TimeSpan.TicksPerSecond / targetFrameRate);

    private static void SavePng(Texture2D texture, string path)
    {
        var full = Path.GetFullPath(path);
        var dir = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        using var stream = File.Create(full);
        texture.SaveAsPng(stream, texture.Width, texture.Height);
    }

    protected override void Dispose(bool disposing)
    {
        // The event watch goes before SDL does.
        if (disposing)
        {
            _virtualPad?.Dispose();
            _input.Dispose();
            GraphicsIdle.Wait();
        }
        if (FaultSwitch.hangAtClose) Thread.Sleep(Timeout.Infinite);
        base.Dispose(disposing);
    }

    protected override void UnloadContent()
    {
        _renderer?.Dispose();
        _target?.Dispose();
        _panels?.Dispose();
        _blit?.Dispose();
        _crashScreen?.Dispose();
        if (_built != null) _built.sound.output = null;
        _sound?.Dispose();
        base.UnloadContent();
    }
}
