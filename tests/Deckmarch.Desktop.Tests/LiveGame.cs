using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The game as a process in a window on a test's own X server: started with the environment and flags given,
/// its standard error kept, waited for by the lines of its log file, killed at the end if it is still there.
/// </summary>
public sealed class LiveGame : IDisposable
{
    private readonly StringBuilder _stderr = new();

    private LiveGame(Process process, string log)
    {
        this.process = process;
        this.log = log;
    }

    public Process process { get; }
    public string log { get; }

    public string stderr
    {
        get
        {
            lock (_stderr) return _stderr.ToString();
        }
    }

    /// <summary>Starts the game on the display, its log in the folder given (unless the flags name one).</summary>
    public static LiveGame Start(XvfbDisplay display, string folder, IReadOnlyDictionary<string, string>? environment, params string[] args)
    {
        var log = Path.Combine(folder, "log-" + Guid.NewGuid().ToString("N") + ".txt");
        var psi = GameProcess.StartInfo([.. args, "--log", log]);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) psi.Environment[k] = v;
        var p = Process.Start(psi)!;
        var game = new LiveGame(p, log);
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (game._stderr) game._stderr.AppendLine(e.Data);
        };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        return game;
    }

    public string LogText()
    {
        if (!File.Exists(log)) return "";
        using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        using var r = new StreamReader(s);
        return r.ReadToEnd();
    }

    /// <summary>Waits until the log holds the line, failing if the game ends or the time runs out first.</summary>
    public void WaitForLog(string line, TimeSpan timeout) => WaitFor(() => LogText().Contains(line, StringComparison.Ordinal), $"\"{line}\" in the log", timeout);

    /// <summary>Waits until the condition holds while the game runs.</summary>
    public void WaitFor(Func<bool> condition, string what, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!condition())
        {
            if (process.HasExited) Assert.Fail($"the game exited {process.ExitCode} before {what}: {stderr}");
            if (DateTime.UtcNow > until) Assert.Fail($"no {what} within {timeout.TotalSeconds} s: {stderr}");
            Thread.Sleep(50);
        }
    }

    /// <summary>Waits for the game to end by itself and gives its exit code.</summary>
    public int WaitForExit(TimeSpan timeout)
    {
        if (!process.WaitForExit(timeout)) Assert.Fail($"the game did not end within {timeout.TotalSeconds} s: {stderr}");
        process.WaitForExit();
        return process.ExitCode;
    }

    public void Signal(string signal) =>
        Process.Start("kill", ["-" + signal, process.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();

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
            if (!process.HasExited)
            {
                process.Kill(true);
                process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        process.Dispose();
    }
}
