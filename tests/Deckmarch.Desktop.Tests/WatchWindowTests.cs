using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Deckmarch.Desktop.Tests;

/// <summary>--watch in the real window: a designer edits a copy of the content while the game runs.</summary>
[Collection(RealPointerCollection.Name)]
public sealed class WatchWindowTests : IDisposable
{
    private static readonly TimeSpan LineTimeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-watch-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [LiveWindowFact]
    public void AnEditReloadsTheRunningGameAndABrokenOneKeepsItsContent()
    {
        var content = Path.Combine(_dir, "content");
        ContentWatchTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var heroes = Path.Combine(content, "heroes.json");
        string log = Path.Combine(_dir, "game.log"), dump = Path.Combine(_dir, "dump.json");
        using var display = new VirtualDisplay(1280, 1024);
        var psi = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deckmarch.dll"));
        foreach (var a in (ReadOnlySpan<string>)["--watch", "--content", content, "--seed", "1", "--prefs", Path.Combine(_dir, "prefs.json"),
                     "--log", log, "--dump-state", dump])
            psi.ArgumentList.Add(a);
        using var game = Process.Start(psi)!;
        var stderr = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            WaitForLine(game, log, CardFlyIn.HandLandedMessage, stderr);

            // As an editor saves: the new text written aside, then renamed over the file.
            var aside = heroes + ".tmp";
            File.WriteAllText(aside, File.ReadAllText(heroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 57"));
            File.Move(aside, heroes, overwrite: true);
            WaitForLine(game, log, "Content reloaded: heroes.json", stderr);

            // Written in place, and broken.
            File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"baseHPHero\": 57", "\"baseHPHero\": \"many\""));
            WaitForLine(game, log, "content error: heroes.json", stderr);
            Thread.Sleep(300);

            Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(30000), "the game did not quit on SIGTERM");
            Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {stderr}");

            var state = JsonNode.Parse(File.ReadAllText(dump))!;
            var paladin = state["heroes"]!.AsArray().First(h => (string)h!["type"]! == "Paladin")!;
            Assert.Equal(57, (int)paladin["baseHP"]!);
            Assert.Equal(57, (int)paladin["currentHP"]!);
            var messages = state["log"]!.AsArray().Select(e => ((string)e!["level"]!, (string)e["message"]!)).ToList();
            Assert.Contains(("info", "Content reloaded: heroes.json"), messages);
            Assert.Contains(messages, m => m.Item1 == "warning" && m.Item2.StartsWith("content error: heroes.json", StringComparison.Ordinal));
        }
        finally
        {
            if (!game.HasExited)
            {
                game.Kill(true);
                game.WaitForExit(5000);
            }
        }
    }

    private static void WaitForLine(Process game, string log, string line, System.Text.StringBuilder stderr) =>
        LiveGame.WaitForLine(game, log, line, stderr, 1, LineTimeout);

}
