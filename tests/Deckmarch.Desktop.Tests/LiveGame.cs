using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The game played live in a window of a virtual display: started with the environment and flags given, its
/// standard error kept, watched through its log, quit by SIGTERM or waited for, killed at the end if it is
/// still there.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly Process _game;
    private readonly StringBuilder _stderr = new();

    /// <summary>A player's session on seed 1, its saved progress, log and state dump in the folder, and the flags given.</summary>
    public LiveGame(XvfbDisplay display, string dir, IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyList<string>? arguments = null)
        : this(display, environment, Path.Combine(dir, "game.log"), Path.Combine(dir, "dump.json"),
            ["--seed", "1", "--prefs", Path.Combine(dir, "prefs.json"), "--dump-state", Path.Combine(dir, "dump.json"), .. arguments ?? []])
    {
    }

    private LiveGame(XvfbDisplay display, IReadOnlyDictionary<string, string>? environment, string log, string? dump, string[] args)
    {
        this.log = log;
        _dump = dump;
        var psi = GameProcess.StartInfo([.. args, "--log", log]);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        _game = Process.Start(psi)!;
        _game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (_stderr) _stderr.AppendLine(e.Data);
        };
        _game.OutputDataReceived += (_, _) => { };
        _game.BeginErrorReadLine();
        _game.BeginOutputReadLine();
    }

    /// <summary>The game with these flags and environment, its log in the folder given.</summary>
    public static LiveGame Start(XvfbDisplay display, string folder, IReadOnlyDictionary<string, string>? environment, params string[] args) =>
        new(display, environment, Path.Combine(folder, "log-" + Guid.NewGuid().ToString("N") + ".txt"), null, args);

    private readonly string? _dump;

    public string log { get; }
    public string dump => _dump ?? throw new InvalidOperationException("this game writes no state dump");
    public Process process => _game;

    public string stderr
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    /// <summary>Waits until the log holds the line (after its time stamp) at least this many times.</summary>
    public void WaitFor(string line, int times = 1) => WaitForLine(_game, log, line, _stderr, times, Timeout, wholeLine: true);

    /// <summary>Waits until a line of the log holds the text anywhere.</summary>
    public void WaitForText(string text) => WaitForLine(_game, log, text, _stderr, 1, Timeout);

    /// <summary>
    /// Waits until the game's log holds the text at least this many times (as a whole line after its time
    /// stamp, or anywhere in a line), failing the test with the game's standard error if the game exits first
    /// or the time runs out.
    /// </summary>
    public static void WaitForLine(Process game, string log, string line, StringBuilder stderr, int times, TimeSpan timeout,
        bool wholeLine = false)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) Assert.Fail($"the game exited {game.ExitCode} before \"{line}\": {Tail(stderr)}");
            int seen = Read(log).Split('\n').Count(l => wholeLine
                ? l.TrimEnd('\r').EndsWith(" " + line, StringComparison.Ordinal)
                : l.Contains(line, StringComparison.Ordinal));
            if (seen >= times) return;
            Thread.Sleep(100);
        }
        Assert.Fail($"no \"{line}\" in the log after {timeout.TotalSeconds} s: {Tail(stderr)}");
    }

    // What the game said last, at a length a failure's message can show (a line quoting a huge value is megabytes).
    private static string Tail(StringBuilder stderr)
    {
        lock (stderr) return stderr.Length <= 4000 ? stderr.ToString() : "…" + stderr.ToString(stderr.Length - 4000, 4000);
    }

    private static string Read(string log)
    {
        if (!File.Exists(log)) return "";
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    public string LogText() => Read(log);

    /// <summary>Waits until the condition holds while the game runs.</summary>
    public void WaitFor(Func<bool> condition, string what, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (_game.HasExited) Assert.Fail($"the game exited {_game.ExitCode} before {what}: {Tail(_stderr)}");
            if (DateTime.UtcNow > until) Assert.Fail($"no {what} within {timeout.TotalSeconds} s: {Tail(_stderr)}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the game to end by itself and gives its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!_game.WaitForExit(timeout)) Assert.Fail($"the game did not end within {timeout.TotalSeconds} s: {Tail(_stderr)}");
        _game.WaitForExit();
        return _game.ExitCode;
    }

    public void Signal(string signal) =>
        Process.Start("kill", ["-" + signal, _game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();

    /// <summary>Quits the game as a player's SIGTERM does and reads the state it wrote.</summary>
    public JsonNode Quit()
    {
        Signal("TERM");
        Assert.True(_game.WaitForExit(30000), "the game did not quit on SIGTERM");
        Assert.True(_game.ExitCode == 0, $"the game exited {_game.ExitCode}: {Tail(_stderr)}");
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    /// <summary>The game's window on the display.</summary>
    public static string Window(XvfbDisplay display) =>
        display.XDoTool("search", "--sync", "--name", "^Deckmarch$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];

    /// <summary>Where the game's picture lies in the window, as the host letterboxes it.</summary>
    public static PixelRect PictureIn(XvfbDisplay display, string window)
    {
        int w = 0, h = 0;
        foreach (var l in display.XDoTool("getwindowgeometry", "--shell", window).Split('\n'))
        {
            if (l.StartsWith("WIDTH=", StringComparison.Ordinal)) w = int.Parse(l[6..], CultureInfo.InvariantCulture);
            if (l.StartsWith("HEIGHT=", StringComparison.Ordinal)) h = int.Parse(l[7..], CultureInfo.InvariantCulture);
        }
        Assert.True(w > 0 && h > 0, "the window has no size");
        var camera = new Camera();
        return Letterbox.Fit(w, h, camera.pixelWidth, camera.pixelHeight);
    }

    /// <summary>A world point as xdotool's window coordinates.</summary>
    public static (string x, string y) ToWindow(PixelRect box, Vector3 world)
    {
        var camera = new Camera();
        var s = camera.WorldToScreenPoint(world);
        float x = box.x + s.X * box.width / camera.pixelWidth;
        float y = box.y + s.Y * box.height / camera.pixelHeight;
        return (MathF.Round(x).ToString(CultureInfo.InvariantCulture), MathF.Round(y).ToString(CultureInfo.InvariantCulture));
    }

    public void Dispose()
    {
        try
        {
            if (!_game.HasExited)
            {
                _game.Kill(true);
                _game.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _game.Dispose();
    }
}
