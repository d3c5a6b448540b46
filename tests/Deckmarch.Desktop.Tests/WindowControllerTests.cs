namespace Deckmarch.Desktop.Tests;

/// <summary>
/// The real window played with a controller: SDL's virtual game controller, attached by the game's test
/// switch, reaches MonoGame's GamePad as a plugged-in one does, and everything from there on is the game's own.
/// </summary>
[Collection(RealPointerCollection.Name)]
public sealed class WindowControllerTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-pad-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [XServerFact]
    public void TheDPadChoosesAPicksUpAndGivesAndStartOpensThePausePanel()
    {
        using var display = XvfbDisplay.Start(1280, 1024);
        string pad = Path.Combine(_dir, "pad.txt");
        File.WriteAllText(pad, "");
        using var game = new LiveGame(display, _dir, new Dictionary<string, string> { [VirtualPad.Switch] = pad });
        game.WaitFor(CardFlyIn.HandLandedMessage);
        // The last card turns face up after it lands.
        Thread.Sleep(1000);

        // The D-pad chooses a card, A picks it up, the D-pad moves its way on from the Ranger facing it
        // to the Paladin, and A gives it to him.
        Press(pad, "DPadRight", "A", "DPadRight", "A");
        game.WaitFor("Paladin");
        // The next card, given where it points: the Ranger; then the last one, to the Mage.
        Press(pad, "DPadRight", "A", "A");
        game.WaitFor("Ranger");
        Press(pad, "DPadRight", "A", "A");
        game.WaitFor("Mage");
        // Every hero has his card: the turn plays out. Then Start opens the pause panel.
        Thread.Sleep(5000);
        Press(pad, "Start");
        Thread.Sleep(1500);
        var state = game.Quit();

        var told = state["turnLog"]!.AsArray().Select(l => (string)l!).ToList();
        var cards = told.Where(l => l.Contains(" took ", StringComparison.Ordinal)).ToList();
        Assert.True(cards.Count == 3, string.Join("\n", told));
        Assert.StartsWith("Paladin took ", cards[0]);
        Assert.StartsWith("Ranger took ", cards[1]);
        Assert.StartsWith("Mage took ", cards[2]);
        Assert.Contains(told, l => l.StartsWith("Ranger hit ", StringComparison.Ordinal));
        Assert.Equal(3, (int)state["events"]!["OnHeroCard"]!);
        Assert.Contains(state["screen"]!["texts"]!.AsArray(), t => (string)t!["text"]! == "Paused");
        Assert.Equal("ResumeButton", (string?)state["cardInput"]!["keyboard"]!["button"]);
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
}
