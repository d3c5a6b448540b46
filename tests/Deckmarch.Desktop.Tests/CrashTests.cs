using System.Globalization;
using System.Numerics;
using Deckmarch.Desktop;
using StbImageSharp;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// A crash in the real window, raised by the test switch in the window's own frame after the player has
/// played: its report in the per-user state folder, its one error line, its screen, its exit code, and the
/// replay of its report raising the same exception at the same frame.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class CrashTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-crash-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    private Dictionary<string, string> Environment(string state, int frame) => new()
    {
        ["XDG_STATE_HOME"] = Path.Combine(_dir, state),
        [FaultSwitch.Variable] = frame.ToString(CultureInfo.InvariantCulture),
    };

    private string[] Reports(string state)
    {
        var folder = Path.Combine(_dir, state, "deckmarch");
        return Directory.Exists(folder) ? Directory.GetFiles(folder, CrashReport.FilePrefix + "*.txt") : [];
    }

    // The hand of seed 5 lands before frame 300; the fault comes well after the player's click.
    private const int FaultFrame = 600;

    [XServerFact]
    public void ACrashIsReportedAndShownInTheWindowAndItsReportReplaysToTheSameFault()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        var shot = Path.Combine(_dir, "shot.png");
        using var game = LiveGame.Start(display, _dir, Environment("state", FaultFrame),
            "--seed", "5", "--prefs", Path.Combine(_dir, "prefs.json"), "--screenshot", shot);
        game.WaitForText(Deckmarch.Game.Cards.CardFlyIn.HandLandedMessage);
        Thread.Sleep(500);
        var window = LiveGame.Window(display);
        var (x, y) = LiveGame.ToWindow(LiveGame.PictureIn(display, window), new Vector3(0, HandTemplates.SlotY, 0));
        display.XDoTool("mousemove", "--window", window, x, y, "click", "1");

        Assert.Equal(Program.ExitCrash, game.WaitForExit(TimeSpan.FromSeconds(120)));

        // One line, saying what and where the report is.
        var report = Assert.Single(Reports("state"));
        var line = Assert.Single(game.stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith($"error: the game crashed at frame {FaultFrame}: DeliberateFault: deliberate fault at frame {FaultFrame} ({FaultSwitch.Variable}); game state ", line);
        Assert.EndsWith("; the report, with a replay of the session, is in " + report, line);
        Assert.Contains(line["error: ".Length..], game.LogText());

        var text = File.ReadAllText(report);
        Assert.Contains("\n# version: " + CrashReport.BuildVersion() + "\n", text);
        Assert.Contains("\n# seed: 5\n", text);
        Assert.Contains($"\n# frame: {FaultFrame} (", text);
        var exception = ExceptionLine(text);
        Assert.StartsWith("Deckmarch.Desktop.Lifecycle.DeliberateFault: deliberate fault at frame", exception);
        // The report is the session's replay: its header, and the click the player made.
        var script = Deckmarch.Game.Host.InputScript.Parse(text, report);
        Assert.Equal("5", script.header["seed"]);
        Assert.Contains($"\n# content: {script.header["content"]}\n", text);
        Assert.Contains(script.steps, s => s.kind == Deckmarch.Game.Host.InputScript.Kind.Press);

        // The window showed the crash screen: its last frame, kept by --screenshot.
        var picture = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int background = 0, other = 0;
        for (int i = 0; i < picture.Data.Length; i += 3)
        {
            if (picture.Data[i] == CrashScreen.Background.R && picture.Data[i + 1] == CrashScreen.Background.G && picture.Data[i + 2] == CrashScreen.Background.B) background++;
            else other++;
        }
        Assert.True(background > 0.8 * (background + other), $"the last frame is not the crash screen: {background} of {background + other} pixels are its background");
        Assert.True(other > 1000, "the crash screen shows no text");

        // The same build replaying the report raises the same exception at the same frame.
        var replay = GameProcess.StartInfo("--input-script", report, "--log", Path.Combine(_dir, "replay.log"));
        replay.Environment["DISPLAY"] = display.name;
        replay.Environment["LIBGL_ALWAYS_SOFTWARE"] = "1";
        foreach (var (k, v) in Environment("replay-state", FaultFrame)) replay.Environment[k] = v;
        var (code, _, stderr) = GameProcess.Run(replay, 120_000, "the replay");
        Assert.True(code == Program.ExitCrash, $"the replay exited {code}: {stderr}");
        var again = File.ReadAllText(Assert.Single(Reports("replay-state")));
        Assert.Equal(exception, ExceptionLine(again));
        Assert.Contains($"\n# frame: {FaultFrame} (", again);
    }

    private static string ExceptionLine(string report)
    {
        var lines = report.Split('\n');
        return lines[Array.IndexOf(lines, "# exception:") + 1].Trim('#', ' ');
    }

    [XServerFact]
    public void APlayersCrashScreenStaysUntilAKeyIsPressed()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        using var game = LiveGame.Start(display, _dir, Environment("state", 30), "--seed", "1", "--prefs", Path.Combine(_dir, "prefs.json"));
        game.WaitFor(() => Reports("state").Length == 1, "crash report", TimeSpan.FromSeconds(90));

        // Long past the moment a key would count: the screen waits for the player.
        Thread.Sleep(DeckmarchGame.CrashKeyDelay + TimeSpan.FromSeconds(1));
        Assert.False(game.process.HasExited, "the crash screen did not wait: " + game.stderr);
        display.XDoTool("key", "space");

        Assert.Equal(Program.ExitCrash, game.WaitForExit(TimeSpan.FromSeconds(60)));
    }
}
