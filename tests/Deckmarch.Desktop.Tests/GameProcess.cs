using System.Diagnostics;

namespace Deckmarch.Desktop.Tests;

/// <summary>The built game (or workbench) as a process of its own, the way the tests that need a real process start it.</summary>
public static class GameProcess
{
    /// <summary>The dotnet that runs the tests (the CLI says which), so the game runs on the same runtime.</summary>
    public static string DotnetHost()
    {
        var fromCli = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(fromCli) && File.Exists(fromCli)) return fromCli;
        var self = Environment.ProcessPath;
        return self != null && Path.GetFileNameWithoutExtension(self) == "dotnet" ? self : "dotnet";
    }

    /// <summary>The game with these arguments, its output redirected, started from the test's own folder.</summary>
    public static ProcessStartInfo StartInfo(params string[] args)
    {
        var psi = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deckmarch.dll"));
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }

    /// <summary>The workbench (the designer's tools) with these arguments, started as the game is.</summary>
    public static ProcessStartInfo WorkbenchStartInfo(params string[] args)
    {
        var psi = StartInfo(args);
        psi.ArgumentList[0] = Path.Combine(AppContext.BaseDirectory, "deckmarch-workbench.dll");
        return psi;
    }

    /// <summary>Runs it to its end, failing the test (and killing it) if it takes longer than the time given.</summary>
    public static (int code, string stdout, string stderr) Run(ProcessStartInfo psi, int timeoutMs, string what)
    {
        using var p = Process.Start(psi)!;
        // Both read on the side: a process that never ends never closes them, and the timeout must still come.
        var stderr = p.StandardError.ReadToEndAsync();
        var stdout = p.StandardOutput.ReadToEndAsync();
        if (!p.WaitForExit(timeoutMs))
        {
            p.Kill(entireProcessTree: true);
            Assert.Fail(what + " did not finish");
        }
        return (p.ExitCode, stdout.Result, stderr.Result);
    }
}
