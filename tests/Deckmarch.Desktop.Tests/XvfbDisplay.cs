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
            // Taken by another server, running or left behind.
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}")) continue;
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
            while (DateTime.UtcNow < until && !server.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}")) Thread.Sleep(50);
            if (!server.HasExited && File.Exists($"/tmp/.X11-unix/X{n}")) return new XvfbDisplay(server, n);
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

    private static void Stop(Process p)
    {
        try
        {
            if (!p.HasExited)
            {
                p.Kill(true);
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
