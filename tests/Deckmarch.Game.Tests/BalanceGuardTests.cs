
namespace Deckmarch.Game.Tests;

/// <summary>
/// A short seeded sim over the shipped content, with loose bounds: it does not hold the balance to its
/// targets (that is the designers' 50,000-wave sim), it only catches content that drifted far off them.
/// </summary>
public class BalanceGuardTests
{
    [Fact]
    public void The_shipped_waves_are_neither_a_walkover_nor_a_wall_for_the_smart_bot()
    {
        var r = SimRunner.Run(new SimOptions { waves = 120, policy = SimPolicy.Smart, seed = 21 });

        Assert.Equal(0, r.stuck);
        Assert.Equal(0, r.errors);
        int worldOneTries = 0, worldOneWins = 0;
        for (int i = 0; i < 3 && i < r.waves.Count; i++)
        {
            worldOneTries += r.waves[i].tries;
            worldOneWins += r.waves[i].wins;
        }
        Assert.True(worldOneWins >= 0.9 * worldOneTries, $"world 1 won {worldOneWins} of {worldOneTries} tries");
        // The designers' sim wins about 95% of all tries: a walkover wins them all, a wall far fewer.
        double rate = (double)r.won / r.decided;
        Assert.InRange(rate, 0.85, 0.99);
        // Runs get as far as the last world.
        int deepest = r.waves.FindLastIndex(w => w.tries > 0);
        Assert.True(deepest >= 19, $"no run of {r.runs} reached world 4 (deepest wave index {deepest})");
    }
}
