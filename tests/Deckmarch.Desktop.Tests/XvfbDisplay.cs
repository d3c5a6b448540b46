using System.Diagnostics;

namespace Deckmarch.Desktop.Tests;

/// <summary>A virtual X server of the test's own, on the first free display number; stopped on dispose.</summary>
public sealed class XvfbDisplay : IDisposable
{
    private readonly Process _server;

    private XvfbDisplay(Process server, int number)
    {
        _server = server;
        this.number = number;
    }

    public int number { get; }
    public string name => ":" + number;

    public static XvfbDisplay Start(int width, int height)
    {
        var failures = new List<string>();
        for (int n = 140; n < 200; n++)
        {
            // Taken by a running server. A lock left behind by a server that was killed outright names a
            // process that is gone: Xvfb takes such a display over, and so may this.
            if (LockOwnerAlive(n)) continue;
            bool leftBehind = File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}");
            var psi = new ProcessStartInfo(XServerFactAttribute.OnPath("Xvfb")!)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            foreach (var a in (ReadOnlySpan<string>)[":" + n, "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp"]) psi.ArgumentList.Add(a);
            var server = Process.Start(psi)!;
            server.BeginErrorReadLine();
            server.BeginOutputReadLine();
            var until = DateTime.UtcNow.AddSeconds(10);
            // Over a display left behind, the old socket is there from the start: wait for the new lock too.
            bool Ready() => File.Exists($"/tmp/.X11-unix/X{n}") && (!leftBehind || LockOwner(n) == server.Id);
            while (DateTime.UtcNow < until && !server.HasExited && !Ready()) Thread.Sleep(50);
            if (!server.HasExited && Ready()) return new XvfbDisplay(server, n);
            // Another server took the number meanwhile, or this one would not start: try the next.
            failures.Add($":{n} {(server.HasExited ? "exited " + server.ExitCode : "did not open its socket")}");
            Stop(server);
        }
        throw new InvalidOperationException("no X server could be started: " + string.Join("; ", failures));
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

    private static int? LockOwner(int n)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int pid) ? pid : null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    private static bool LockOwnerAlive(int n) =>
        File.Exists($"/tmp/.X{n}-lock") && (LockOwner(n) is not { } pid || Directory.Exists($"/proc/{pid}"));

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
