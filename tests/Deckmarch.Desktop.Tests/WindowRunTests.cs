using System.Diagnostics;

namespace Deckmarch.Desktop.Tests;

/// <summary>The game in its window, run as a real process under the virtual display the tests run in.</summary>
public sealed class WindowRunTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-window").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private (int code, string stdout, string stderr) Run(params string[] args)
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "run the tests under a display (xvfb-run)");
        var psi = GameProcess.StartInfo([.. args, "--prefs", Path.Combine(_dir, "p.json"), "--log", Path.Combine(_dir, "log.txt")]);
        return GameProcess.Run(psi, 120_000, "the game");
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    [InlineData(30)]
    public void FramesNDrawsNFramesAndStandardErrorShowsNoDesignedDebugLine(int frames)
    {
        var (code, _, stderr) = Run("--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture), "--stats", "--seed", "1");

        Assert.True(code == 0, $"exit {code}: {stderr}");
        Assert.Contains($"frames drawn: {frames}\n", stderr.ReplaceLineEndings("\n"));
        // The location line is written at start: to the log file, not to standard error.
        var location = "1" + new string('+', 33);
        Assert.DoesNotContain(location, stderr);
        Assert.Contains(location, File.ReadAllText(Path.Combine(_dir, "log.txt")));
    }
}
