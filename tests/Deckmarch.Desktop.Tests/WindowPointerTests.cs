using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Deckmarch.Desktop;
using Deckmarch.Engine;

namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The real window, live, played with the X server's own pointer: what a player at the window does, with
/// nothing of the game's own input path left out.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class WindowPointerTests : IDisposable
{
    private static readonly TimeSpan LandTimeout = TimeSpan.FromSeconds(90);
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-pointer-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [XServerFact]
    public void AQuickClickSelectsACardAndADraggedCardFollowsThePointer()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        string log = Path.Combine(_dir, "game.log"), dump = Path.Combine(_dir, "dump.json"), record = Path.Combine(_dir, "rec.txt");
        using var game = StartGame(display, log, dump, record, out var stderr);
        try
        {
            var (window, box) = AtTheFirstHand(display, game, log, stderr);

            // A click as quick as the tool makes: press and release with no frame between them.
            var tapped = new Vector3(0, HandTemplates.SlotY, 0);
            var (tx, ty) = LiveGame.ToWindow(box, tapped);
            display.XDoTool("mousemove", "--window", window, tx, ty, "click", "1");
            Thread.Sleep(400);

            // A slow drag from the first card towards the Paladin, stopped halfway with the button held.
            var from = new Vector3(-MainScene.ColumnX, HandTemplates.SlotY, 0);
            var hero = new Vector3(0, MainScene.HeroFeetY, 0) + HeroTemplates.ColliderCenter;
            var midway = Vector3.Lerp(from, hero, 0.5f);
            var (fx, fy) = LiveGame.ToWindow(box, from);
            display.XDoTool("mousemove", "--window", window, fx, fy, "mousedown", "1");
            for (int i = 1; i <= 8; i++)
            {
                var (x, y) = LiveGame.ToWindow(box, Vector3.Lerp(from, midway, i / 8f));
                display.XDoTool("mousemove", "--window", window, x, y);
                Thread.Sleep(50);
            }
            // Time for a slow frame to take the last moves before the quit.
            Thread.Sleep(1000);
            Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(30000), "the game did not quit on SIGTERM");
            display.XDoTool("mouseup", "1");
            Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {stderr}");

            var state = JsonNode.Parse(File.ReadAllText(dump))!;
            var input = state["cardInput"]!;
            Assert.Equal(1, (int)state["events"]!["OnSelectCard"]!);
            Assert.NotNull(input["selected"]);
            var held = input["held"];
            Assert.True(held != null, "no card was held when the game quit: " + input.ToJsonString());
            Assert.True((bool)held["dragging"]!);
            Assert.NotEqual((int)input["selected"]!["index"]!, (int)held["card"]!["index"]!);
            // Pressed at its middle, the card sits under the pointer: one window pixel is under 0.03 world units.
            var at = new Vector2((float)held["x"]!, (float)held["y"]!);
            Assert.True(Vector2.Distance(at, new Vector2(midway.X, midway.Y)) < 0.1f, $"the held card is at {at}, the pointer at {midway}");

            // The recording holds the drag's moves, the last of them where the pointer stopped.
            var lines = File.ReadAllLines(record);
            int press = Array.FindLastIndex(lines, l => l.Contains(" press "));
            var moves = lines.Skip(press + 1).Where(l => l.Contains(" move ")).ToList();
            Assert.True(moves.Count >= 4, "the recording holds too few moves of the drag:\n" + string.Join("\n", lines));
            var last = moves[^1].Split(' ');
            var lastAt = new Vector2(float.Parse(last[2], CultureInfo.InvariantCulture), float.Parse(last[3], CultureInfo.InvariantCulture));
            Assert.True(Vector2.Distance(lastAt, new Vector2(midway.X, midway.Y)) < 0.1f, $"the last move is at {lastAt}");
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

    // The window's lost focus stops its ticks: the card held then must be home under the wait, not hanging
    // in the air until the player clicks the window again.
    [XServerFact]
    public void ACardHeldWhenTheWindowLosesTheFocusGoesHomeAsTheWaitBegins()
    {
        using var display = XvfbDisplay.Start(1366, 768);
        string log = Path.Combine(_dir, "game.log"), dump = Path.Combine(_dir, "dump.json"), record = Path.Combine(_dir, "rec.txt");
        using var game = StartGame(display, log, dump, record, out var stderr);
        try
        {
            var (window, box) = AtTheFirstHand(display, game, log, stderr);
            display.XDoTool("windowfocus", "--sync", window);

            var from = new Vector3(-MainScene.ColumnX, HandTemplates.SlotY, 0);
            var up = from + new Vector3(0, 1.5f, 0);
            var (fx, fy) = LiveGame.ToWindow(box, from);
            display.XDoTool("mousemove", "--window", window, fx, fy, "mousedown", "1");
            for (int i = 1; i <= 6; i++)
            {
                var (x, y) = LiveGame.ToWindow(box, Vector3.Lerp(from, up, i / 6f));
                display.XDoTool("mousemove", "--window", window, x, y);
                Thread.Sleep(50);
            }
            Thread.Sleep(500);
            // The focus goes to the root window, as a click on the desktop would take it; the button stays down.
            var root = display.XDoTool("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
            display.XDoTool("windowfocus", root);
            Thread.Sleep(1500);
            Process.Start("kill", ["-TERM", game.Id.ToString(CultureInfo.InvariantCulture)])!.WaitForExit();
            Assert.True(game.WaitForExit(30000), "the game did not quit on SIGTERM");
            display.XDoTool("mouseup", "1");
            Assert.True(game.ExitCode == 0, $"the game exited {game.ExitCode}: {stderr}");

            var state = JsonNode.Parse(File.ReadAllText(dump))!;
            var input = state["cardInput"]!;
            Assert.True(input["held"] == null, "a card is still held under the wait: " + input.ToJsonString());
            var card = state["hand"]!["cards"]![0]!;
            Assert.Equal((0, from.X, from.Y), ((int)card["slot"]!, (float)card["x"]!, (float)card["y"]!));
            Assert.Equal(0, (int)state["events"]!["OnHeroCard"]!);
            // The recording holds the press, its moves and the cancel the lost focus made.
            var lines = File.ReadAllLines(record);
            int press = Array.FindLastIndex(lines, l => l.Contains(" press "));
            Assert.True(press >= 0 && lines.Skip(press).Any(l => l.EndsWith(" cancel", StringComparison.Ordinal)), "no cancel after the press:\n" + string.Join("\n", lines));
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

    private Process StartGame(XvfbDisplay display, string log, string dump, string record, out System.Text.StringBuilder stderr)
    {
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
        foreach (var a in (ReadOnlySpan<string>)["--seed", "1", "--prefs", Path.Combine(_dir, "prefs.json"), "--log", log,
                     "--dump-state", dump, "--record", record])
            psi.ArgumentList.Add(a);
        var p = Process.Start(psi)!;
        var err = new System.Text.StringBuilder();
        p.ErrorDataReceived += (_, e) => { lock (err) err.AppendLine(e.Data); };
        p.OutputDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        p.BeginOutputReadLine();
        stderr = err;
        return p;
    }

    // The window once its first hand has landed and turned face up (the last card flips after it lands).
    private static (string window, PixelRect box) AtTheFirstHand(XvfbDisplay display, Process game, string log, System.Text.StringBuilder stderr)
    {
        WaitForLine(game, log, CardFlyIn.HandLandedMessage, stderr);
        var window = display.XDoTool("search", "--sync", "--name", "^Deckmarch$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        var box = LiveGame.PictureIn(display, window);
        Thread.Sleep(1000);
        return (window, box);
    }

    private static void WaitForLine(Process game, string log, string line, System.Text.StringBuilder stderr) =>
        LiveGame.WaitForLine(game, log, line, stderr, 1, LandTimeout);
}
