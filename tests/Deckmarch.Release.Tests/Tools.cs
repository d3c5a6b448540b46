/*
 * Runs external programs for the release tests and hands back what they printed. Program builds
 * the start info, the caller may add environment variables or a working folder, and Run then
 * executes it within a time limit.
 */
using System.Diagnostics;

namespace Deckmarch.Release.Tests;

internal static class Tools
{
    public static string? OnPath(string name) => Deckmarch.Desktop.Tests.XServerFactAttribute.OnPath(name);

    /// <summary>Runs a program to its end (killed past the time given) and returns its exit code and output.</summary>
    public static (int code, string stdout, string stderr) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        psi.RedirectStandardOutput = true;
        psi.RedirectStandardError = true;
        psi.UseShellExecute = false;
        using var p = Process.Start(psi)!;
        // Both streams are read while the program runs: a pipe nobody empties fills up, and the
        // program would block before its exit.
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{psi.FileName} {string.Join(' ', psi.ArgumentList)} did not end within {timeout.TotalSeconds:0} s");
        }
        p.WaitForExit();
        return (p.ExitCode, stdout.Result, stderr.Result);
    }

    public static ProcessStartInfo Program(string file, params string[] args)
    {
        var psi = new ProcessStartInfo(file);
        foreach (var a in args) psi.ArgumentList.Add(a);
        return psi;
    }
}
