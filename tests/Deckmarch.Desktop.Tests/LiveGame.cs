using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Deckmarch.Desktop.Tests;

/// <summary>The game played live in a window of a virtual display: started, watched through its log, quit by SIGTERM.</summary>
public sealed class LiveGame : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly Process _game;
    private readonly System.Text.StringBuilder _stderr = new();

    public LiveGame(XvfbDisplay display, string dir, IReadOnlyDictionary<string, string>? environment = null,
        IReadOnlyList<string>? arguments = null)
    {
        log = Path.Combine(dir, "game.log");
        dump = Path.Combine(dir, "dump.json");
        var psi = GameProcess.StartInfo(["--seed", "1", "--prefs", Path.Combine(dir, "prefs.json"), "--log", log, "--dump-state", dump, .. arguments ?? []]);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        _game = Process.Start(psi)!;
        _game.ErrorDataReceived += (_, e) => { lock (_stderr) _stderr.AppendLine(e.Data); };
        _game.OutputDataReceived += (_, _) => { };
        _game.BeginErrorReadLine();
        _game.BeginOutputReadLine();
    }

    public string log { get; }
    public string dump { get; }

    /// <summary>Waits until the log holds the line (after its time stamp) at least this many times.</summary>
    public void WaitFor(string line, int times = 1) => WaitForLine(_game, log, line, _stderr, times, Timeout, wholeLine: true);

    /// <summary>Waits until a line of the log holds the text anywhere.</summary>
    public void WaitForText(string text) => WaitForLine(_game, log, text, _stderr, 1, Timeout);

    /// <summary>
    /// Waits until the game's log holds the text at least this many times (as a whole line after its time
    /// stamp, or anywhere in a line), failing the test with the game's standard error if the game exits first
    /// or the time runs out.
    /// </summary>
    public static void WaitForLine(Process game, string log, string line, System.Text.StringBuilder stderr, int times, TimeSpan timeout,
        bool wholeLine = false)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) Assert.Fail($"the game exited {game.ExitCode} before \"{line}\": {Tail(stderr)}");
            if (File.Exists(log))
            {
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var r = new StreamReader(s);
                int seen = r.ReadToEnd().Split('\n').Count(l => wholeLine
                    ? l.TrimEnd('\r').EndsWith(" " + line, StringComparison.Ordinal)
                    : l.Contains(line, StringComparison.Ordinal));
                if (seen >= times) return;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"no \"{line}\" in the log after {timeout.TotalSeconds} s: {Tail(stderr)}");
    }

    // What the game said last, at a length a failure's message can show (a line quoting a huge value is megabytes).
    private static string Tail(System.Text.StringBuilder stderr)
    {
        lock (stderr) return stderr.Length <= 4000 ? stderr.ToString() : "…" + stderr.ToString(stderr.Length - 4000, 4000);
    }

    /// <summary>Quits the game as a player's SIGTERM does and reads the state it wrote.</summary>
    public JsonNode Quit()
    {
        Process.Start("kill", ["-TERM", _game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(_game.WaitForExit(30000), "the game did not quit on SIGTERM");
        Assert.True(_game.ExitCode == 0, $"the game exited {_game.ExitCode}: {Tail(_stderr)}");
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    public void Dispose()
    {
        if (!_game.HasExited)
        {
            _game.Kill(true);
            _game.WaitForExit(5000);
        }
        _game.Dispose();
    }
}
