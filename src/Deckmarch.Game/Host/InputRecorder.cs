using System.Globalization;
using System.Numerics;
using System.Text;
using Deckmarch.Engine;

namespace Deckmarch.Game.Host;

/// <summary>
/// Feeds input to the scene and writes it down as an input script that replays it: each event is stamped
/// with the time by which the host's next tick takes it, as <see cref="InputScript.Feed"/> does. Bots
/// give their input through it; <see cref="Listen"/> makes it write down the player's input instead.
/// Beside the whole session it keeps the input of the game in play alone (<see cref="BeginGame"/>), timed from
/// that game's start, which with the game's header replays just that game.
/// </summary>
public sealed class InputRecorder : IInputListener
{
    private const string Title = "# deckmarch input recording\n";

    private readonly GameHost _host;
    // The session's lines; the header goes before them when they are asked for, so that starting to record
    // costs no hashing of the content.
    private readonly StringBuilder _text = new();
    // The game in play's events, written out only when saved: a bot's every drag step needs no text until then.
    private readonly List<Event> _game = new();
    private readonly bool _keepSession;

    private readonly record struct Event(double due, string what, float x, float y, bool at)
    {
        public void AppendTo(StringBuilder sb, double since)
        {
            var inv = CultureInfo.InvariantCulture;
            sb.Append((due - since).ToString("R", inv)).Append(' ').Append(what);
            if (at) sb.Append(' ').Append(x.ToString("R", inv)).Append(' ').Append(y.ToString("R", inv));
            sb.Append('\n');
        }
    }
    private ReplayHeader? _gameHeader;
    private double _gameStart;

    /// <param name="keepSession">False keeps the game in play's input alone: a long simulation that saves no
    /// recording must not hold every game's input it ever played.</param>
    public InputRecorder(GameHost host, bool keepSession = true)
    {
        _host = host;
        _keepSession = keepSession;
    }

    public int eventCount { get; private set; }

    /// <summary>
    /// Events written down at most, or null for no bound (a player's whole session kept in memory, in case it
    /// crashes, must not grow without end). Past it nothing more is written down, and <see cref="full"/> says so.
    /// </summary>
    public int? eventLimit { get; init; }

    /// <summary>Whether events were left out because the limit was reached: what was kept no longer replays the session.</summary>
    public bool full { get; private set; }

    public string text => Title + _host.replayHeader.Format() + _text;

    // The host's script clock, not game time: it runs on while the pause panel stops the game's clock
    // and across a fresh start, which builds a new scene.
    private Scene _scene => _host.scene;

    private double Due() => _host.scriptClock + GameHost.DefaultFrameTime;

    private void Line(string what, float x, float y) => Add(new Event(Due(), what, x, y, true));

    private void Write(string what) => Add(new Event(Due(), what, 0, 0, false));

    private void Add(Event e)
    {
        if (eventCount >= eventLimit)
        {
            full = true;
            return;
        }
        if (_keepSession) e.AppendTo(_text, 0);
        _game.Add(e);
        eventCount++;
    }

    /// <summary>The game in play was built afresh just now (<see cref="GameHost.StartFresh"/>): its own input begins.</summary>
    public void BeginGame()
    {
        _gameHeader = _host.gameHeader;
        _gameStart = _host.scriptClock;
        _game.Clear();
    }

    /// <summary>Writes the game in play's header and input: what replays it, from its start to now.</summary>
    public void SaveGame(string path) => Write(path, GameText());

    /// <summary>The game in play's header and input, as <see cref="SaveGame"/> writes them.</summary>
    public string GameText()
    {
        var header = _gameHeader is { } h ? h with { contentHash = _host.replayHeader.contentHash } : _host.replayHeader;
        var text = new StringBuilder(Title).Append(header.Format());
        foreach (var e in _game) e.AppendTo(text, _gameStart);
        return text.ToString();
    }

    public void PressWorld(float x, float y)
    {
        Line("press", x, y);
        _scene.input.PressWorld(x, y);
    }

    public void MoveWorld(float x, float y)
    {
        Line("move", x, y);
        _scene.input.MoveWorld(x, y);
    }

    public void ReleaseWorld(float x, float y)
    {
        Line("release", x, y);
        _scene.input.ReleaseWorld(x, y);
    }

    public void KeyDown(Key key)
    {
        Write("key " + key);
        _scene.input.KeyDown(key);
    }

    /// <summary>Writes down one of the simulator's own moves (its restarts, runs and starting waves), made just now.</summary>
    public void Intervene(InputScript.Kind kind, int number = 0) => Write(kind switch
    {
        InputScript.Kind.SimRestart => "sim restart",
        InputScript.Kind.SimRun => "sim run " + number.ToString(CultureInfo.InvariantCulture),
        _ => "sim wave " + number.ToString(CultureInfo.InvariantCulture),
    });

    /// <summary>Writes down whatever the host queues from now on (the window's mouse and keys).</summary>
    public void Listen() => _scene.input.listener = this;

    private Vector3 World(Vector2 screen) => _scene.camera.ScreenToWorldPoint(new Vector3(screen, 10));

    void IInputListener.Pressed(Vector2 screen) { var w = World(screen); Line("press", w.X, w.Y); }
    void IInputListener.Moved(Vector2 screen) { var w = World(screen); Line("move", w.X, w.Y); }

    void IInputListener.Released(Vector2? screen)
    {
        if (screen is { } s)
        {
            var w = World(s);
            Line("release", w.X, w.Y);
            return;
        }
        Write("release");
    }

    void IInputListener.Cancelled() => Write("cancel");

    void IInputListener.KeyPressed(Key key) => Write("key " + key);

    public void Save(string path) => Write(path, text);

    private static void Write(string path, string text)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }
}
