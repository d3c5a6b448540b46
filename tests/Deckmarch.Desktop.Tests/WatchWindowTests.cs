using System.Text.Json.Nodes;

namespace Deckmarch.Desktop.Tests;

/// <summary>--watch in the real window: a designer edits a copy of the content while the game runs.</summary>
[Collection(RealPointerCollection.Name)]
public sealed class WatchWindowTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-watch-window-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [LiveWindowFact]
    public void AnEditReloadsTheRunningGameAndABrokenOneKeepsItsContent()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        using var game = StartWatching(display);
        game.WaitFor(CardFlyIn.HandLandedMessage);

        // As an editor saves: the new text written aside, then renamed over the file.
        var aside = heroes + ".tmp";
        File.WriteAllText(aside, File.ReadAllText(heroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 57"));
        File.Move(aside, heroes, overwrite: true);
        game.WaitFor("Content reloaded: heroes.json: Paladin.baseHPHero 42 → 57");

        // Written in place, and broken.
        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"baseHPHero\": 57", "\"baseHPHero\": \"many\""));
        game.WaitForText("content error: heroes.json");
        Thread.Sleep(300);

        var state = game.Quit();
        var paladin = Paladin(state);
        Assert.Equal(57, (int)paladin["baseHP"]!);
        Assert.Equal(57, (int)paladin["currentHP"]!);
        var messages = Messages(state);
        Assert.Contains(("info", "Content reloaded: heroes.json: Paladin.baseHPHero 42 → 57"), messages);
        Assert.Contains(messages, m => m.Item1 == "warning" && m.Item2.StartsWith("content error: heroes.json", StringComparison.Ordinal));
    }

    // A 5 MiB name saved once froze the window for minutes in its error's line wrapping: the good save after it
    // was never put in play, and SIGTERM took as long. Now the window goes on, takes the mend, and quits at once
    // even while such a file loads.
    [LiveWindowFact]
    public void AHugeValueNeitherHoldsUpTheWindowNorItsQuit()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        using var game = StartWatching(display);
        game.WaitFor(CardFlyIn.HandLandedMessage);
        var enemies = Path.Combine(content, "enemies.json");
        var good = File.ReadAllText(enemies);
        var huge = good.Replace("\"kind\": \"Skeleton\"", "\"kind\": \"" + new string('x', 5 << 20) + "\"");
        File.WriteAllText(enemies, huge);
        game.WaitForText("content error: enemies.json");

        File.WriteAllText(enemies, good);
        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 57"));
        // Told against the last content that loaded: enemies.json is back as it was, heroes.json changed.
        game.WaitFor("Content reloaded: heroes.json: Paladin.baseHPHero 42 → 57");

        // Saved once more, and the game told to quit as that load begins.
        File.WriteAllText(enemies, huge);
        Thread.Sleep((int)ReloadDebounce.DefaultQuietMs + 50);
        var state = game.Quit();

        Assert.Equal(57, (int)Paladin(state)["baseHP"]!);
        Assert.All(File.ReadAllLines(game.log), l => Assert.True(l.Length < 1000, $"a log line of {l.Length} characters"));
        Assert.Contains(Messages(state), m => m.Item1 == "warning" && m.Item2.StartsWith("content error: enemies.json", StringComparison.Ordinal));
    }

    // The designer saves in the editor, the window waiting for the focus: the reload builds the new wave whole
    // (no defeat popup, no empty plaque, heroes with their numbers) though the game will not tick till it is back.
    [XServerFact]
    public void AReloadWhileTheWindowIsUnfocusedShowsTheNewWaveBuilt()
    {
        using var display = XvfbDisplay.Start(1366, 768);
        using var game = StartWatching(display);
        game.WaitFor(CardFlyIn.HandLandedMessage);
        var window = display.XDoTool("search", "--sync", "--name", "^Deckmarch$").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        display.XDoTool("windowfocus", "--sync", window);
        Thread.Sleep(500);
        // The focus goes to the root window, as a click in another program's window would take it.
        var root = display.XDoTool("search", "--maxdepth", "0", "--name", "").Split('\n', StringSplitOptions.RemoveEmptyEntries)[0];
        display.XDoTool("windowfocus", root);
        Thread.Sleep(1000);

        File.WriteAllText(heroes, File.ReadAllText(heroes).Replace("\"baseHPHero\": 42", "\"baseHPHero\": 57"));
        game.WaitFor("Content reloaded: heroes.json: Paladin.baseHPHero 42 → 57");
        Thread.Sleep(1000);
        var state = game.Quit();

        // Not a tick since the reload: the window was waiting all along.
        Assert.Equal(0, (int)state["frame"]!);
        Assert.Null(state["screen"]!["modal"]);
        Assert.False((bool)state["popups"]!["restart"]!);
        var paladin = Paladin(state);
        Assert.Equal((57, 57), ((int)paladin["baseHP"]!, (int)paladin["currentHP"]!));
        Assert.All(state["heroes"]!.AsArray(), h => Assert.True((int)h!["currentHP"]! > 0 && (int)h["baseDMG"]! > 0, h.ToJsonString()));
        Assert.Equal(("World 1", "Wave 1/3"), ((string)state["display"]!["worldText"]!, (string)state["display"]!["waveText"]!));
        // The bars' numbers as drawn.
        var texts = state["screen"]!["texts"]!.AsArray().Select(t => (string)t!["text"]!).ToList();
        Assert.Contains("57/57", texts);
        Assert.Contains("30/30", texts);
    }

    private string content => Path.Combine(_dir, "content");
    private string heroes => Path.Combine(content, "heroes.json");

    // The game with --watch on a copy of the content.
    private LiveGame StartWatching(XvfbDisplay display)
    {
        ContentWatchTests.CopyFolder(Path.Combine(AppContext.BaseDirectory, "content"), content);
        return new LiveGame(display, _dir, arguments: ["--watch", "--content", content]);
    }

    private static JsonNode Paladin(JsonNode state) => state["heroes"]!.AsArray().First(h => (string)h!["type"]! == "Paladin")!;

    private static List<(string, string)> Messages(JsonNode state) =>
        state["log"]!.AsArray().Select(e => ((string)e!["level"]!, (string)e["message"]!)).ToList();
}
