/*
 * Measures the height of on-screen texts in window pixels, as the state dump reports them, and
 * holds them to TextPixels.MinHeight. The tests bring a game to a moment, set the camera's window
 * height and pass the host to AllReadable, which takes a new dump on each call. The last test
 * checks the measure itself against worked heights.
 */
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

public class ScreenTextTests
{
    // The first window on a 1366×768 laptop: 9:16 in nine tenths of the free height.
    private const int LaptopPictureHeight = 688;

    private static List<(string text, double height)> Texts(GameHost host)
    {
        var list = new List<(string, double)>();
        foreach (var t in StateDump.Build(host)["screen"]!["texts"]!.AsArray())
            list.Add(((string)t!["text"]!, (double)t["height"]!));
        return list;
    }

    private static void AllReadable(GameHost host, string moment, params string[] expected)
    {
        var texts = Texts(host);
        // The expected texts must be present first, so a screen that shows nothing cannot pass for
        // a readable one. With none given, only the heights are checked.
        foreach (var e in expected) Assert.Contains(texts, t => t.text == e);
        var small = texts.Where(t => t.height < TextPixels.MinHeight).ToList();
        Assert.True(small.Count == 0, $"{moment}: " + string.Join(", ", small.Select(t => $"\"{t.text}\" {t.height} px")));
    }

    [Fact]
    public void EveryTextAPlayerReadsOnTheLaptopsFirstWindowStandsAtLeastNinePixelsTall()
    {
        var host = PartyHarness.Halted(("Skeleton", 2));
        var main = host.main;
        host.scene.camera.windowPixelHeight = LaptopPictureHeight;
        Assert.True(host.RunUntil(() => main.cardManager.confirmButton.activeSelf, 6f), "the first hand never came");
        AllReadable(host, "the first hand", "3 heroes", "need a card", "New hand", "World 1", "34/34", "18/18");

        main.pausePanel.Open();
        host.Tick();
        AllReadable(host, "the pause panel", "Paused", "Resume", "Quit");
        main.pausePanel.Resume();
        host.Tick();

        // A refusal over the rail, the badges, the bonus words and the blows' numbers as they rise.
        Assert.True(main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, "Health", 4, 4)));
        host.Tick();
        // The same hero refuses a second card. The refusal line is then shown by hand, because
        // this direct call is used only for its result.
        Assert.False(main.ranger.HeroheroContactCard(PartyHarness.Card(host.scene, "Health", 4, 4)));
        main.cardPhasePrompt.refusalLine!.Show("The Ranger already has a card");
        host.Tick();
        AllReadable(host, "a card given", "Healer", "4", "The Ranger already has a card");
        // With the Ranger's card already given, these two complete the party's hand and the blows
        // can begin.
        Assert.True(main.paladin.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 2, 2)));
        Assert.True(main.mage.HeroheroContactCard(PartyHarness.Card(host.scene, "Damage", 2, 2)));
        // Every frame is checked, since the numbers come and go and a single look could miss one
        // that is too small.
        for (int i = 0; i < 90; i++)
        {
            host.Tick();
            AllReadable(host, $"the blows, frame {i}");
        }
    }

    [Fact]
    public void ThePopupsReadAtTheLaptopsFirstWindowToo()
    {
        var host = PartyHarness.Halted(("Skeleton", 1));
        var main = host.main;
        host.scene.camera.windowPixelHeight = LaptopPictureHeight;
        // The popups are switched on directly, one at a time, so no fight has to be won or lost to
        // measure them.
        main.victoryPopup.root.SetActive(true);
        host.Tick();
        AllReadable(host, "the victory popup");
        main.victoryPopup.root.SetActive(false);
        main.restartPopup.root.SetActive(true);
        host.Tick();
        AllReadable(host, "the defeat popup", "Try again");
    }

    [Fact]
    public void TheDumpGivesEachTextsHeightInTheWindowsOwnPixels()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        // Takes a new dump per call, so a changed window height shows at once without a tick;
        // First throws if the text is not on screen.
        double World(string text) => Texts(host).First(t => t.text == text).height;

        // At 540×960 the plaque's words are 4 screen pixels a font pixel, their capitals 28 tall.
        Assert.Equal(28, World("World 1"));
        // In a picture half as tall they keep whole pixels: 2 a font pixel.
        host.scene.camera.windowPixelHeight = 480;
        // The capitals are 7 font pixels tall (28 / 4), so at 2 screen pixels each they come to
        // 14.
        Assert.Equal(14, World("World 1"));
        Assert.Equal(480, (int)StateDump.Build(host)["screen"]!["window"]!["pictureHeight"]!);
    }
}
