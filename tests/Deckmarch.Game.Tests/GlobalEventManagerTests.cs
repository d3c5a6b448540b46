using Deckmarch.Engine;
using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

public class GlobalEventManagerTests
{
    [Fact]
    public void SendingWithoutListenersDoesNothing()
    {
        GlobalEventManager.ClearForNewScene();
        GlobalEventManager.SendStopMoveHero();
        GlobalEventManager.SendMergerCard(new Scene().CreateObject("card"));
        Assert.Equal(1, GlobalEventManager.OnStopMoveHero.fireCount);
    }

    [Fact]
    public void ListenersHearLaterSendsOnlyInTheOrderAdded()
    {
        GlobalEventManager.ClearForNewScene();
        var heard = new List<string>();
        GlobalEventManager.OnNextLevel.AddListener(() => heard.Add("a"));
        GlobalEventManager.SendNextLevel();
        GlobalEventManager.OnNextLevel.AddListener(() => heard.Add("b"));
        Assert.Equal(["a"], heard);
        GlobalEventManager.SendNextLevel();
        Assert.Equal(["a", "a", "b"], heard);
    }

    [Fact]
    public void SelectCardPassesCardThenShadow()
    {
        GlobalEventManager.ClearForNewScene();
        var scene = new Scene();
        var card = scene.CreateObject("card");
        var shadow = scene.CreateObject("shadow");
        (GameObject, GameObject)? got = null;
        GlobalEventManager.OnSelectCard.AddListener((a, b) => got = (a, b));
        GlobalEventManager.SendSelectCard(card, shadow);
        Assert.Equal((card, shadow), got);
    }
}
