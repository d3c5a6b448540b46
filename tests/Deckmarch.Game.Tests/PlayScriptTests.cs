using Deckmarch.Game;

namespace Deckmarch.Game.Tests;

/// <summary>The scripts in scripts/play, which show card play in the window, still play out as they say.</summary>
public class PlayScriptTests
{
    private static string Script(string name)
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "scripts", "play", name + ".txt");
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException(name);
    }

    // Script, selects, cards picked up (pressed or by key), merges, cards taken by heroes, waves won.
    [Theory]
    [InlineData("first-wave", 0, 3, 0, 3, 1)]
    [InlineData("merge", 0, 4, 1, 3, 1)]
    [InlineData("hero-twice", 0, 4, 0, 3, 1)]
    [InlineData("swap", 2, 5, 0, 3, 1)]
    [InlineData("keyboard", 0, 3, 0, 3, 1)]
    public void EachScriptPlaysOutInTheGame(string name, int selects, int presses, int merges, int heroCards, int waves)
    {
        // The scripts win their wave only with the numbers they were written for.
        using var temp = new TempFolder("deckmarch-play");
        var host = GameHost.Create(new GameHostOptions { inMemoryPrefs = true, seed = 1, inputScriptPath = Script(name), contentDirectory = FixtureContent.Build(temp) });

        Assert.True(host.RunUntil(() => host.script!.finished, 60f), "the script never ran out");
        host.RunSeconds(8f);

        Assert.Equal(selects, GlobalEventManager.OnSelectCard.fireCount);
        Assert.Equal(presses, GlobalEventManager.OnDragCard.fireCount);
        Assert.Equal(presses, GlobalEventManager.OnUpCard.fireCount);
        Assert.Equal(merges, GlobalEventManager.OnMergerCard.fireCount);
        Assert.Equal(heroCards, GlobalEventManager.OnHeroCard.fireCount);
        Assert.Equal(waves, host.scene.prefs.GetInt(GamePrefs.CauntWaveKey));
        Assert.Equal(0, host.scene.failureCount);
    }
}
