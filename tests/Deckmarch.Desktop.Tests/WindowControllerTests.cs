using System.Diagnostics;
using System.Globalization;
using System.Text.Json.Nodes;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The real window played with a controller: SDL's virtual game controller, attached by the game's test
/// switch, reaches MonoGame's GamePad as a plugged-in one does, and everything from there on is the game's own.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class WindowControllerTests : IDisposable
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-pad-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [XServerFact]
    public void TheDPadChoosesAPicksUpAndGivesAndStartOpensThePausePanel()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        string log = Path.Combine(_dir, "game.log"), dump = Path.Combine(_dir, "dump.json"), pad = Path.Combine(_dir, "pad.txt");
        File.WriteAllText(pad, "");
        var psi = GameProcess.StartInfo("--seed", "1", "--prefs", Path.Combine(_dir, "prefs.json"), "--log", log, "--dump-state", dump);
        psi.Environment["DISPLAY"] = display.name;
        psi.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        psi.Environment["SDL_AUDIODRIVER"] = "dummy";
        psi.Environment[VirtualPad.Switch] = pad;
        using var game = Process.Start(psi)!;
        var stderr = new System.Text.StringBuilder();
        game.ErrorDataReceived += (_, e) => { lock (stderr) stderr.AppendLine(e.Data); };
        game.OutputDataReceived += (_, _) => { };
        game.BeginErrorReadLine();
        game.BeginOutputReadLine();
        try
        {
            WaitFor(game, log, CardFlyIn.HandLandedMessage, 1, stderr);
            // The last card turns face up after it lands.
            Thread.Sleep(1000);

            // The D-pad chooses a card, A picks it up, the D-pad moves its way on from the Ranger facing it
            // to the Paladin, and A gives it to him.
            Press(pad, "DPadRight", "A", "DPadRight", "A");
            WaitFor(game, log, "Paladin", 1, stderr);
            // The next card, given where it points: the Ranger; then the last one, to the Mage.
            Press(pad, "DPadRight", "A", "A");
            WaitFor(game, log, "Ranger", 1, stderr);
            Press(pad, "DPadRight", "A", "A");
            WaitFor(game, log, "Mage", 1, stderr);
            // Every hero has his card: the turn plays out. Then Start opens the pause panel.
            Thread.Sleep(5000);
            Press(pad, "Start");
            Thread.Sleep(1500);

            Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(30000), "the game did not quit on SIGTERM");
            Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {stderr}");

            var state = JsonNode.Parse(File.ReadAllText(dump))!;
            var told = state["turnLog"]!.AsArray().Select(l => (string)l!).ToList();
            var cards = told.Where(l => l.Contains(" took ", StringComparison.Ordinal)).ToList();
            Assert.True(cards.Count == 3, string.Join("\n", told));
            Assert.StartsWith("Paladin took ", cards[0]);
            Assert.StartsWith("Ranger took ", cards[1]);
            Assert.StartsWith("Mage took ", cards[2]);
            Assert.Contains(told, l => l.StartsWith("Ranger hit ", StringComparison.Ordinal));
            Assert.Equal(3, (int)state["events"]!["OnHeroCard"]!);
            Assert.Contains(state["texts"]!.AsArray(), t => (string)t!["text"]! == "Paused");
            Assert.Equal("ResumeButton", (string?)state["cardInput"]!["keyboard"]!["button"]);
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

    // Each button down and up, a moment apart: the pad itself waits two frames between changes.
    private static void Press(string pad, params string[] buttons)
    {
        foreach (var b in buttons)
        {
            File.AppendAllText(pad, $"down {b}\nup {b}\n");
            Thread.Sleep(400);
        }
    }

    private static void WaitFor(Process game, string log, string line, int times, System.Text.StringBuilder stderr)
    {
        var until = DateTime.UtcNow + Timeout;
        while (DateTime.UtcNow < until)
        {
            if (game.HasExited) Assert.Fail($"the game exited {game.ExitCode} before \"{line}\": {stderr}");
            if (File.Exists(log))
            {
                using var s = new FileStream(log, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var r = new StreamReader(s);
                int seen = r.ReadToEnd().Split('\n').Count(l => l.EndsWith(" " + line, StringComparison.Ordinal));
                if (seen >= times) return;
            }
            Thread.Sleep(100);
        }
        Assert.Fail($"no \"{line}\" in the log after {Timeout.TotalSeconds} s: {stderr}");
    }
}
