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
        using var display = new VirtualDisplay(1280, 1024);
        using var game = StartWatching(display.name, out var stderr);
        try
        {
            WaitForLine(game, CardFlyIn.HandLandedMessage, stderr);

            // As an editor saves: the new text written aside, then renamed over the file.
            var aside = heroes + ".tmp";
            File.WriteAllText(aside, File.ReadAllText(heroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 57"));
            File.Move(aside, heroes, overwrite: true);
            WaitForLine(game, "Content reloaded: heroes.json", stderr);

            // Written in place, and broken.
            File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"baseHPHero\": 57", "\"baseHPHero\": \"many\""));
            WaitForLine(game, "content error: heroes.json", stderr);
            Thread.Sleep(300);

            var state = Quit(game, stderr);
            var paladin = Paladin(state);
            Assert.Equal(57, (int)paladin["baseHP"]!);
            Assert.Equal(57, (int)paladin["currentHP"]!);
            var messages = Messages(state);
            Assert.Contains(("info", "Content reloaded: heroes.json"), messages);
            Assert.Contains(messages, m => m.Item1 == "warning" && m.Item2.StartsWith("content error: heroes.json", StringComparison.Ordinal));
        }
        finally
        {
            Stop(game);
        }
    }

    // A 5 MiB name saved once froze the window for minutes in its error's line wrapping: the good save after it
    // was never put in play, and SIGTERM took as long. Now the window goes on, takes the mend, and quits at once
    // even while such a file loads.
    [LiveWindowFact]
    public void AHugeValueNeitherHoldsUpTheWindowNorItsQuit()
    {
        using var display = new VirtualDisplay(1280, 1024);
        using var game = StartWatching(display.name, out var stderr);
        try
        {
            WaitForLine(game, CardFlyIn.HandLandedMessage, stderr);
            var enemies = Path.Combine(content, "enemies.json");
            var good = File.ReadAllText(enemies);
            var huge = good.Replace("\"kind\": \"Skeleton\"", "\"kind\": \"" + new string('x', 5 << 20) + "\"");
            File.WriteAllText(enemies, huge);
            WaitForLine(game, "content error: enemies.json", stderr);

            File.WriteAllText(enemies, good);
            File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 57"));
            WaitForLine(game, "Content reloaded: enemies.json, heroes.json", stderr);

            // Saved once more, and the game told to quit as that load begins.
            File.WriteAllText(enemies, huge);
            Thread.Sleep((int)ReloadDebounce.DefaultQuietMs + 50);
            var state = Quit(game, stderr);

            Assert.Equal(57, (int)Paladin(state)["baseHP"]!);
            Assert.All(File.ReadAllLines(log), l => Assert.True(l.Length < 1000, $"a log line of {l.Length} characters"));
            Assert.Contains(Messages(state), m => m.Item1 == "warning" && m.Item2.StartsWith("content error: enemies.json", StringComparison.Ordinal));
        }
        finally
        {
            Stop(game);
        }
    }

    // The designer saves in the editor, the window waiting for the focus: the reload builds the new wave whole
    // (no defeat popup, no empty plaque, heroes with their numbers) though the game will not tick till it is back.
    [XServerFact]
    public void AReloadWhileTheWindowIsUnfocusedShowsTheNewWaveBuilt()
    {
        using var display = XvfbDisplay.Start(1366, 768);
        using var game = StartWatching(display.name, out var stderr);
        try
        {
            WaitForLine(game, CardFlyIn.HandLandedMessage, stderr);
            var window = display.XDoTool("search", "--sync", "--name", "^Deckmarch$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            display.XDoTool("windowfocus", "--sync", window);
            Thread.Sleep(500);
            // The focus goes to the root window, as a click in another program's window would take it.
            var root = display.XDoTool("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            display.XDoTool("windowfocus", root);
            Thread.Sleep(1000);

            File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 57"));
            WaitForLine(game, "Content reloaded: heroes.json", stderr);
            Thread.Sleep(1000);
            var state = Quit(game, stderr);

            // Not a tick since the reload: the window was waiting all along.
            Assert.Equal(0, (int)state["frame"]!);
            Assert.Null(state["screen"]!["modal"]);
            Assert.False((bool)state["popups"]!["restart"]!);
            var paladin = Paladin(state);
            Assert.Equal((57, 57), ((int)paladin["baseHP"]!, (int)paladin["currentHP"]!));
            Assert.All(state["heroes"]!.AsArray(), h => Assert.True((int)h!["currentHP"]! > 0 && (int)h["baseDMG"]! > 0, h.ToJsonString()));
            Assert.Equal(("World 1", "Wave 1/3"), ((string)state["display"]!["worldText"]!, (string)state["display"]!["waveText"]!));
        }
        finally
        {
            Stop(game);
        }
    }

    private string content => Path.Combine(_dir, "content");
    private string heroes => Path.Combine(content, "heroes.json");
    private string log => Path.Combine(_dir, "game.log");
    private string dump => Path.Combine(_dir, "dump.json");

    // The game with --watch on a copy of the content, on the display named.
    private Process StartWatching(string displayName, out System.Text.StringBuilder stderr)
    {
        ContentWatchTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        var psi = new ProcessStartInfo(GameProcess.DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        psi.Environment["DISPLAY"] = displayName;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "deckmarch.dll"));
        foreach (var a in (ReadOnlySpan<string>)["--watch", "--content", content, "--seed", "1", "--prefs", Path.Combine(_dir, "prefs.json"),
                     "--log", log, "--dump-state", dump])
            psi.ArgumentList.Add(a);
        var game = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        stderr = err;
        return game;
    }

    // A polite kill, as a player's desktop sends one; the state the game wrote on its way out.
    private JsonNode Quit(Process game, System.Text.StringBuilder stderr)
    {
        Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
        Assert.True(game.WaitForExit(30000), "the game did not quit on SIGTERM");
        Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {Tail(stderr)}");
        return JsonNode.Parse(File.ReadAllText(dump))!;
    }

    private static JsonNode Paladin(JsonNode state) => state["heroes"]!.AsArray().First(h => (string)h!["type"]! == "Paladin")!;

    private static List<(string, string)> Messages(JsonNode state) =>
        state["log"]!.AsArray().Select(e => ((string)e!["level"]!, (string)e["message"]!)).ToList();

    // What the game said last, at a length a failure's message can show (a huge value's own line is megabytes).
    private static string Tail(System.Text.StringBuilder stderr)
    {
        lock (stderr) return stderr.Length <= 4000 ? stderr.ToString() : "…" + stderr.ToString(stderr.Length - 4000, 4000);
    }

    private static void Stop(Process game)
    {
        if (game.HasExited) return;
        game.Kill(true);
        game.WaitForExit(5000);
    }

    private void WaitForLine(Process game, string line, System.Text.StringBuilder stderr)
    {
        var until = DateTime.UtcNow + LineTimeout;
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) Assert.Fail($"the game exited {game.ExitCode} before \"{line}\": {Tail(stderr)}");
            if (File.Exists(log))
            {
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var r = new StreamReader(s);
                if (r.ReadToEnd().Contains(line, StringComparison.Ordinal)) return;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"no \"{line}\" in the log after {LineTimeout.TotalSeconds} s: {Tail(stderr)}");
    }

}
