using Deckmarch.Engine;

namespace Deckmarch.Game.Tests;

/// <summary>What the scene's wiring fixes beyond each component: the order the channels are heard in, and the party's one order.</summary>
public class SceneWiringTests
{
    private static string Describe(Delegate listener)
    {
        // A lambda's method has a compiler-made name: it says nothing, its owner does.
        string method = listener.Method.Name.StartsWith('<') ? "lambda" : listener.Method.Name;
        return listener.Target is Component c ? $"{c.gameObject.name}/{c.GetType().Name}.{method}" : method;
    }

    // The order the scene makes its parts in is the order they start and so the order they hear a send:
    // the next wave is sent for before the heroes walk and the hand is cleared, and the turn log tells last.
    public static TheoryData<string, string[]> Listeners => new()
    {
        {
            "OnNextLevel",
            [
                "GameManager/GameManager.Initializea",
                "Ranger/Hero.RestartMovement", "Paladin/Hero.RestartMovement", "Mage/Hero.RestartMovement",
                "CardFlyIn/CardFlyIn.RemoveAllCards", "CardManager/CardManager.InvisibleUiCard",
                "WaveCleared/WaveClearedBanner.Show", "ControllerWave/ControllerWave.CompleteWave",
                "Tutorial/ToggleObjects.StopToggleObjects", "TurnLog/TurnLog.WaveWon",
            ]
        },
        {
            "OnRestartLevel",
            [
                "GameManager/GameManager.OpenPopupRestartLevel", "CardManager/CardManager.HideAfterLoss",
                "ControllerWave/ControllerWave.ResetProgress", "Tutorial/ToggleObjects.StopToggleObjects",
                "WindowControls/SoundCueHooks.lambda", "TurnLog/TurnLog.WaveLost",
            ]
        },
        {
            "OnStopMoveHero",
            [
                "GameManager/GameManager.StopMovement",
                "Ranger/Hero.StopMovement", "Paladin/Hero.StopMovement", "Mage/Hero.StopMovement",
                "CardController/CardController.CardTapMovi", "TurnLog/TurnLog.WaveMet",
            ]
        },
    };

    [Theory]
    [MemberData(nameof(Listeners))]
    public void A_channels_listeners_hear_in_the_order_the_scene_makes_them(string channel, string[] expected)
    {
        var host = PartyHarness.Create();
        host.Tick();
        var heard = GlobalEventManager.Of(host.scene).allChannels.Single(c => c.name == channel).listeners.Select(Describe);
        Assert.Equal(expected, heard);
    }

    [Fact]
    public void The_party_stands_left_to_right_and_every_part_that_lists_it_keeps_that_order()
    {
        var main = PartyHarness.Create().main;
        Assert.Equal([main.ranger, main.paladin, main.mage], main.party);
        Assert.True(main.party[0].transform.position.X < main.party[1].transform.position.X
            && main.party[1].transform.position.X < main.party[2].transform.position.X, "the party does not stand left to right");

        Assert.Equal(main.party, main.cardFlyIn.heroes);
        Assert.Equal(main.party, main.keyboardPlay.heroes);
        Assert.Equal(main.party, main.cardPhasePrompt.heroes);
        Assert.Equal(main.party, main.cardController.refusalLine!.heroes);
        for (int i = 0; i < main.party.Length; i++)
            Assert.Equal(main.party[i].transform.position.X, main.cardFlyIn.targetPositions[i].X);

        // Each popup's picture shows the hero the defeat's greying follows, in the same place.
        var fallen = main.restartPopup.root.GetComponent<FallenPortraits>()!;
        Assert.Equal(main.party, fallen.heroes);
        Assert.Same(main.restartPopup.party, fallen.portraits);
        foreach (var popup in new[] { main.victoryPopup, main.restartPopup })
            for (int i = 0; i < main.party.Length; i++)
                Assert.Equal($"hero_{main.party[i].heroType.ToString().ToLowerInvariant()}_idle", popup.party[i].sprite!.name);
    }
}
