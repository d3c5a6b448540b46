/*
 * Brings up each modal of the game through keys, clicks or events and compares the dump's "screen"
 * object, flattened to one line of text, with an expected line. The theory ticks once after the
 * input so that the keyboard has seen the modal, then checks the dump's choice against the
 * keyboard's own. The last test leaves that tick out, to cover the frame on which the keyboard has
 * no focused button yet.
 */
using System.Text.Json.Nodes;
using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>The dump's screen: which modal is shown, its buttons as they read, and the one the keys have chosen.</summary>
public class StateDumpScreenTests
{
    /// <summary>
    /// Flattens the modal to its kind, title, buttons in order and chosen button, so one string
    /// comparison covers them all; with no modal the result is "none".
    /// </summary>
    private static string Modal(GameHost host)
    {
        var modal = StateDump.Build(host)["screen"]!["modal"];
        if (modal == null) return "none";
        var buttons = string.Join(", ", modal["buttons"]!.AsArray().Select(b => (string)b!));
        return $"{(string)modal["kind"]!} \"{(string?)modal["title"]}\" [{buttons}] chosen {(string?)modal["chosen"]}";
    }

    /// <summary>
    /// The button texts carry the default settings, so a changed default, label or button order has
    /// to be changed here too.
    /// </summary>
    private const string PausePanel = "pause panel \"Paused\" [Resume, Sound: on, How to play, Start again, Quit, Volume: 80, Full screen: off, Speed: 1×, Reduce motion: off]";

    public static TheoryData<string, string> Screens() => new()
    {
        { "play", "none" },
        { "pause", PausePanel + " chosen Resume" },
        { "pause, keys down twice", PausePanel + " chosen How to play" },
        { "start again", "confirm \"Start again from World 1? This run ends.\" [Start again, Cancel] chosen Cancel" },
        { "start again, then back", PausePanel + " chosen Start again" },
        { "how to play", "how to play \"How to play\" [Resume] chosen Resume" },
        { "defeat", "restart popup \"Defeat\" [Try again] chosen Try again" },
        { "victory", "victory popup \"Victory!\" [Continue] chosen Continue" },
        { "defeat, then pause", PausePanel + " chosen Resume" },
    };

    /// <summary>
    /// Each name in Screens picks a case of the switch. Two presses of Down move the choice from
    /// Resume past Sound to How to play.
    /// </summary>
    [Theory]
    [MemberData(nameof(Screens))]
    public void TheDumpNamesTheModalOnScreenItsButtonsAndTheKeysChoice(string screen, string expected)
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        var pause = host.main.pause;
        var keys = host.main.keyboardPlay;
        switch (screen)
        {
            case "play": break;
            case "pause": host.Key(Engine.Key.Escape); break;
            case "pause, keys down twice": host.Key(Engine.Key.Escape); host.Key(Engine.Key.Down); host.Key(Engine.Key.Down); break;
            case "start again": host.Key(Engine.Key.Escape); pause.startAgain.Click(); break;
            // The tick between puts the question on screen for a frame before Escape answers it;
            // the choice then returns to Start again, the button that had opened it.
            case "start again, then back": host.Key(Engine.Key.Escape); pause.startAgain.Click(); host.Tick(); host.Key(Engine.Key.Escape); break;
            case "how to play": host.Key(Engine.Key.Escape); pause.howToPlay.Click(); break;
            case "defeat": GlobalEventManager.SendRestartLevel(); break;
            case "victory": host.main.victoryPopup.root.SetActive(true); break;
            // Reached by "defeat, then pause": the pause panel must be the modal named, although
            // the defeat popup was raised first.
            default: GlobalEventManager.SendRestartLevel(); host.Tick(); host.Key(Engine.Key.Escape); break;
        }
        host.Tick();

        Assert.Equal(expected, Modal(host));
        // The dump's choice is the keys' own once they have seen the modal.
        var shown = StateDump.Build(host)["screen"]!["modal"];
        // Without a modal there is no choice to compare; the "play" case ends here.
        if (shown != null) Assert.Equal((string?)shown["chosen"], keys.focusedButton?.gameObject.GetComponentInChildren<TextLabel>()?.text);
    }

    // On the frame a modal shows, before the keys have looked at it, the dump says where they will start.
    [Fact]
    public void AModalShownThisFrameNamesWhereTheKeysWillStart()
    {
        var host = PartyHarness.Create();
        PartyHarness.RunUntilHalted(host);
        // Both calls are made with no tick after them, so the dump has to work out Cancel by
        // itself while focusedButton is still null.
        host.main.pausePanel.Open();
        host.main.pausePanel.StartAgain();

        var modal = StateDump.Build(host)["screen"]!["modal"]!;

        Assert.Equal("confirm", (string)modal["kind"]!);
        Assert.Equal("Cancel", (string)modal["chosen"]!);
        Assert.Null(host.main.keyboardPlay.focusedButton);
    }
}
