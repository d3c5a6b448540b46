/*
 * Runs the real game on a 1366×768 virtual display until its hand has landed, quits it, and checks
 * the picture's height and each text's height in the state dump written on the way out.
 */
namespace Deckmarch.Desktop.Tests;

/// <summary>What a laptop player reads in the real first window: the dump's texts as the window drew them.</summary>
[Collection(RealPointerCollection.Name)]
public sealed class LiveWindowTextTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("deckmarch-text-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [XServerFact]
    public void OnA1366By768ScreenTheFieldIs688PixelsTallAndEveryTextOnItAtLeastNine()
    {
        // Disposal runs in reverse order, so the game ends before the display it draws on.
        using var display = XvfbDisplay.Start(1366, 768);
        using var game = new LiveGame(display, _dir);
        game.WaitFor(CardFlyIn.HandLandedMessage);
        Thread.Sleep(1500);
        var state = game.Quit();

        // 43 steps of 16 pixels make 688, the tallest such picture the placement leaves room for.
        Assert.Equal(688, (int)state["screen"]!["window"]!["pictureHeight"]!);
        var texts = state["screen"]!["texts"]!.AsArray().Select(t => ((string)t!["text"]!, (double)t["height"]!)).ToList();
        Assert.Contains(texts, t => t.Item1 == "need a card");
        Assert.Contains(texts, t => t.Item1 == "New hand");
        var small = texts.Where(t => t.Item2 < Deckmarch.Engine.TextPixels.MinHeight).ToList();
        Assert.True(small.Count == 0, string.Join(", ", small));
    }
}
