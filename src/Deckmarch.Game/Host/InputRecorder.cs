using System.Globalization;
using System.Numerics;
using System.Text;
using Deckmarch.Engine;

namespace Deckmarch.Game;

/// <summary>
/// Feeds input to the scene and writes it down as an input script that replays it: each event is stamped
/// with the time by which the host's next tick takes it, as <see cref="InputScript.Feed"/> does. Bots
/// give their input through it; <see cref="Listen"/> makes it write down the player's input instead.
/// </summary>
public sealed class InputRecorder : IInputListener
{
    private readonly GameHost _host;
    private readonly StringBuilder _text = new();

    public InputRecorder(GameHost host)
    {
        _host = host;
        _text.Append("# deckmarch input recording\n");
        _text.Append(host.replayHeader.Format());
    }

    public int eventCount { get; private set; }

    public string text => _text.ToString();

    // The host's script clock, not game time: it runs on while the pause panel stops the game's clock
    // and across a fresh start, which builds a new scene.
    private Scene _scene => _host.scene;

    private double Due() => _host.scriptClock + GameHost.DefaultFrameTime;

    private void Line(string what, float x, float y)
    {
        var inv = CultureInfo.InvariantCulture;
        _text.Append(Due().ToString("R", inv)).Append(' ').Append(what).Append(' ')
            .Append(x.ToString("R", inv)).Append(' ').Append(y.ToString("R", inv)).Append('\n');
        eventCount++;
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
        _text.Append(Due().ToString("R", CultureInfo.InvariantCulture)).Append(" key ").Append(key).Append('\n');
        eventCount++;
        _scene.input.KeyDown(key);
    }

    /// <summary>Writes down one of the simulator's own moves (<see cref="SimIntervention"/>), made just now.</summary>
    public void Intervene(InputScript.Kind kind, int wave = 0)
    {
        var due = Due().ToString("R", CultureInfo.InvariantCulture);
        _text.Append(due).Append(kind == InputScript.Kind.SimRestart ? " sim restart\n" : " sim wave " + wave.ToString(CultureInfo.InvariantCulture) + "\n");
        eventCount++;
    }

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
        _text.Append(Due().ToString("R", CultureInfo.InvariantCulture)).Append(" release\n");
        eventCount++;
    }

    void IInputListener.Cancelled()
    {
        _text.Append(Due().ToString("R", CultureInfo.InvariantCulture)).Append(" cancel\n");
        eventCount++;
    }

    void IInputListener.KeyPressed(Key key)
    {
        _text.Append(Due().ToString("R", CultureInfo.InvariantCulture)).Append(" key ").Append(key).Append('\n');
        eventCount++;
    }

    public void Save(string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, _text.ToString());
    }
}
