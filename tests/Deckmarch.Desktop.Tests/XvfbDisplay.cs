using System.Diagnostics;

namespace Deckmarch.Desktop.Tests;

/// <summary>A virtual X server of the test's own, on a display number it picks itself; stopped on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _server;
    private readonly List<string> _audit;

    private XvfbDisplay(Process server, int number, List<string> audit)
    {
        _server = server;
        this.number = number;
        _audit = audit;
    }

    public int number { get; }
    public string name => ":" + number;

    /// <param name="audit">Keep the server's word of every client that connects (-audit), for <see cref="ConnectedProcesses"/>.</param>
    public static XvfbDisplay Start(int width, int height, bool audit = false)
    {
        var psi = new ProcessStartInfo(XServerFactAttribute.OnPath("Xvfb")!)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
        };
        // -displayfd: the server takes a free number itself (a lock file a killed server left behind is no
        // obstacle) and writes it once it is ready for clients.
        foreach (var a in (ReadOnlySpan<string>)["-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
        if (audit)
        {
            psi.ArgumentList.Add("-audit");
            psi.ArgumentList.Add("4");
        }
        var server = Process.Start(psi)!;
        var lines = new List<string>();
        server.ErrorDataReceived += (_, e) =>
        {
            if (audit && e.Data != null)
                lock (lines) lines.Add(e.Data);
        };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (line.Wait(TimeSpan.FromSeconds(20)) && int.TryParse(line.Result, out int n)) return new XvfbDisplay(server, n, lines);
        string why = server.HasExited ? "exited " + server.ExitCode : "gave no display number";
        Stop(server);
        throw new InvalidOperationException("no X server could be started: Xvfb " + why);
    }

    /// <summary>The processes the server saw connect, by the audit lines' "pid=N" (started with audit on).</summary>
    public IReadOnlyList<int> ConnectedProcesses()
    {
        lock (_audit)
            return _audit.Where(l => l.Contains(" connected ", StringComparison.Ordinal))
                .Select(l => System.Text.RegularExpressions.Regex.Match(l, @"pid=(\d+)"))
                .Where(m => m.Success).Select(m => int.Parse(m.Groups[1].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
    }

    /// <summary>Runs an xdotool command on this display and returns what it printed.</summary>
    public string XDoTool(params string[] args)
    {
        var psi = new ProcessStartInfo(XServerFactAttribute.OnPath("xdotool")!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = name;
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(15000))
        {
            p.Kill(true);
            throw new TimeoutException("xdotool " + string.Join(" ", args) + " did not finish");
        }
        if (p.ExitCode != 0) throw new InvalidOperationException($"xdotool {string.Join(" ", args)} failed ({p.ExitCode}): {stderr.Result}");
        return stdout.Result;
    }

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                // Asked first, so the server removes its lock and socket; killed outright it leaves them,
                // and enough of those once used up every display number.
                Process.Start("kill", ["-TERM", p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])?.WaitForExit(5000);
                if (!p.WaitForExit(5000)) p.Kill(true);
                p.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        p.Dispose();
    }

    public void Dispose() => Stop(_server);
}
